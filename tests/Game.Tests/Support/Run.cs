using System.Text;
using Sortie.Core;
using Sortie.Core.Headless;
using Sortie.Core.Platform;

namespace Sortie.Game.Tests.Support;

/// <summary>Frame stepping for scene tests.</summary>
public static class Run
{
    public const float Frame = 1f / 60f;

    public static void Frames(Engine engine, int count, float dt = Frame)
    {
        for (var i = 0; i < count; i++)
        {
            engine.RunFrame(dt);
        }
    }

    /// <summary>
    /// The runner's lines without those every level with a pause writes as it starts (its interstitial request
    /// and "ShowAdMobAds"), for tests that look at what a level itself does.
    /// </summary>
    public static string[] WithoutLevelStartup(string[] lines) =>
        [.. lines.Where(l => !l.EndsWith(" log ShowAdMobAds", StringComparison.Ordinal) && !l.Contains(" log ads: ", StringComparison.Ordinal))];

    /// <summary>
    /// Replays a recording made in the window as <c>sortie simulate --input</c> does: from its store and scene,
    /// to its last frame, its digests checked. Returns the printed lines and the runner.
    /// </summary>
    public static (string[] Lines, Simulation Sim) Replay(string contentRoot, string recording)
    {
        var script = InputScript.Parse(recording, "recording");
        var output = new StringWriter(new StringBuilder());
        var prefs = new Sortie.Core.Prefs.MemoryPreferenceStore();
        script.SeedStore(prefs);
        var platform = new HeadlessPlatform();
        var library = new Sortie.Core.Content.ContentLibrary(contentRoot, new Sortie.Core.Content.ComponentTypes(GameAssemblies.All));
        var engine = new Engine(new EngineOptions { Scenes = library, Platform = platform, Prefs = prefs });
        var sim = new Simulation(engine, output, platform, GameStatics.AddTo);
        Assert.True(sim.Load(script.Scene ?? "level0", script), "the recording's scene loads");
        sim.Run(script.EndFrame ?? 600, Frame, script);
        sim.PrintDigestSummary();
        sim.PrintPrefs();
        return (output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), sim);
    }

    /// <summary>Runs the headless runner over a content folder and returns its printed lines.</summary>
    public static string[] Simulate(string contentRoot, string scene, int frames, string script = "", Sortie.Core.Prefs.IPreferenceStore? prefs = null,
        TraceKinds trace = TraceKinds.None)
    {
        var output = new StringWriter(new StringBuilder());
        var platform = new HeadlessPlatform();
        var library = new Sortie.Core.Content.ContentLibrary(contentRoot, new Sortie.Core.Content.ComponentTypes(GameAssemblies.All));
        var engine = new Engine(new EngineOptions { Scenes = library, Platform = platform, Prefs = prefs });
        var sim = new Simulation(engine, output, platform);
        sim.EnableTrace(trace);
        sim.Load(scene);
        sim.Run(frames, Frame, InputScript.Parse(script));
        sim.PrintPrefs();
        return output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The log lines of a run, less those every level with a pause writes as it starts.</summary>
    public static string[] LogLines(string[] lines) =>
        [.. WithoutLevelStartup(lines).Where(l => l.Contains(" log ", StringComparison.Ordinal))];
}
