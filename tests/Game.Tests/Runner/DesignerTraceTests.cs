using Sortie.Core;
using Sortie.Core.Headless;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Runner;

/// <summary>
/// The trace kinds that show a designer what the screen does not: the quality settings applied, the web addresses
/// opened, and the terms and privacy dialog, on the shipped main menu.
/// </summary>
public sealed class DesignerTraceTests : ProcessWide
{
    // The dialog closes in frame 3; "More games" and "Privacy" are clicked after it.
    private const string Script = "3 consent close\n20 click 720 442\n30 click 558 442\n";

    public static TheoryData<TraceKinds, string, string[]> Kinds => new()
    {
        {
            TraceKinds.Consent, "consent",
            [
                "1 consent create",
                "1 consent link terms https://www.sortie-games.example/terms/",
                "1 consent link privacy https://www.sortie-games.example/apps-privacy-policy/",
                "1 consent show",
                "3 consent close",
            ]
        },
        {
            TraceKinds.Browser, "browser",
            ["20 browser https://play.google.com/store/apps/developer?id=Sortie%20Games", "30 browser https://www.sortie-games.example/apps-privacy-policy/"]
        },
        {
            // The stored choice of the options screen (level 1, 4x multisampling) is what the menu applies.
            TraceKinds.Quality, "quality",
            ["quality qualityLevel 1 \"Low\"", "quality drawDistance 100", "quality antiAliasing 4"]
        },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_prints_its_own_lines_in_order(TraceKinds kind, string word, string[] expected)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("TavQuality", 1);
        prefs.SetInt("TavAntiAliasing", 2);
        var lines = Run.Simulate(TestContent.Shipped, "level0", 40, Script, prefs, kind);

        var own = lines.Where(l => l.Split(' ').ElementAtOrDefault(1) == word).ToArray();
        var at = 0;
        foreach (var line in own)
        {
            if (at < expected.Length && line.EndsWith(expected[at], StringComparison.Ordinal))
            {
                at++;
            }
        }
        Assert.True(at == expected.Length, $"missing or out of order: {expected.ElementAtOrDefault(at)}\n{string.Join("\n", lines)}");
        // No other kind's lines leak in.
        Assert.DoesNotContain(lines, l => l.Split(' ').ElementAtOrDefault(1) is "quality" or "browser" or "consent" && !l.Contains($" {word} ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_address_is_traced_as_refused()
    {
        using var content = new TestContent();
        content.Scene("level0", """{ "name": "Nothing" }""");
        var engine = new Engine(new EngineOptions { Scenes = content.Library("level0"), Platform = new HeadlessPlatform() });
        var output = new StringWriter();
        var trace = new SimulationTrace(engine, output, TraceKinds.Browser, () => 7);

        engine.Platform.OpenUrl("file:///etc/passwd");
        engine.Platform.OpenUrl("https://example.org/a");

        Assert.Equal(["7 browser refused file:///etc/passwd", "7 browser https://example.org/a"], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(TraceKinds.Browser, trace.Kinds);
    }
}
