/*
 * Loads each scene of the shipped build list into one headless engine, runs a few frames and lays
 * out the labels found in the UI and GUI command lists with the window's own TextLayout. Each
 * laid-out line becomes a box that is tested against the Use and Fire rectangles from
 * OnScreenButtons. Overlaps are gathered over the whole run, so one failure names them all. Scenes
 * with no active Player object are passed over.
 */
using Sortie.Core;
using Sortie.Core.Assets;
using Sortie.Core.Content;
using Sortie.Core.Gui;
using Sortie.Core.Platform;
using Sortie.Desktop.Input;
using Sortie.Desktop.Rendering;
using Sortie.Desktop.Tests.Support;
using Sortie.Game;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>
/// Every level of the shipped content, at the window sizes players use, with its texts laid out as the
/// window lays them out: no text may run under the on-screen Use and Fire buttons. Glyphs are taken as
/// 0.6 of the font size wide, wider than the game font's widest.
/// </summary>
public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void No_level_text_runs_under_the_on_screen_buttons(int width, int height)
    {
        Sortie.Core.ProcessState.Reset();
        var library = new ContentLibrary(WindowSession.ShippedContent(), new ComponentTypes(GameAssemblies.All));
        var platform = new HeadlessPlatform { ScreenWidth = width, ScreenHeight = height };
        var engine = new Engine(new EngineOptions { Scenes = library, Platform = platform });
        var (use, fire) = OnScreenButtons.Layout(width, height);
        var lines = new List<TextLine>();
        var measure = new WideGlyphs();
        var levels = 0;
        var faults = new List<string>();
        foreach (var scene in library.BuildList)
        {
            engine.Scenes.LoadNow(scene);
            for (var i = 0; i < 3; i++)
            {
                engine.RunFrame(1f / 60f);
            }
            if (engine.World.Tags.FindFirstActive("Player") is null)
            {
                continue;
            }
            levels++;
            foreach (var c in engine.Ui.Commands.Concat(engine.Gui.Commands))
            {
                if (c.Kind != GuiCommandKind.Label || string.IsNullOrEmpty(c.Text))
                {
                    continue;
                }
                var style = c.Style ?? GuiStyle.Label();
                // Layout empties the shared list before filling it, so no line of an earlier label
                // is tested again.
                TextLayout.Layout(c.Text, c.Rect, style.FontSize, style.Alignment, style.WordWrap, style.Padding, measure, lines);
                foreach (var line in lines)
                {
                    // Start and Length index into the label's text, so each wrapped line gets a
                    // box of its own. Ten characters at font size 20 make a box 120 wide and 24
                    // high.
                    var box = new Sortie.Core.Primitives.Rect(line.X, line.Y, measure.Measure(c.Text.AsSpan(line.Start, line.Length), style.FontSize), style.FontSize * 1.2f);
                    if (Overlaps(box, use) || Overlaps(box, fire))
                    {
                        faults.Add($"{scene}: \"{c.Text.Substring(line.Start, line.Length)}\" at {box}");
                    }
                }
            }
        }
        // Without this floor, content in which no Player is found would pass with nothing checked.
        Assert.True(levels >= 4, $"only {levels} levels found");
        Assert.True(faults.Count == 0, $"at {width}x{height}, under the pads {use} and {fire}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: text ending at
    /// x = 100 clears a button starting there.
    /// </summary>
    private static bool Overlaps(Sortie.Core.Primitives.Rect a, Sortie.Core.Primitives.Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private sealed class WideGlyphs : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text, float size) => text.Length * size * 0.6f;
    }
}
