using BenchmarkDotNet.Attributes;
using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Platform;
using Sortie.Game;
using Sortie.Packages.Controller;

namespace Sortie.Bench;

/// <summary>
/// The game logic of one steady frame of a shipped level, headless (physics, updates, sequences, GUI passes;
/// no drawing): the share of the window's frame the game itself takes, and that a steady frame allocates nothing.
/// The window's own figure for the same is the logic time of SORTIE_FRAME_STATS=1.
/// </summary>
[MemoryDiagnoser]
public class ShippedLevelBenchmarks
{
    [Params("level1", "mission1", "outpost")]
    public string Scene { get; set; } = "level1";

    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        var library = new ContentLibrary(ContentFolder(), new ComponentTypes(GameAssemblies.All));
        _engine = new Engine(new EngineOptions { Scenes = library, Platform = new HeadlessPlatform() });
        if (_engine.Scenes.LoadNow(Scene).Count > 0)
        {
            throw new InvalidOperationException($"{Scene} does not load");
        }
        // The guards of mission1 would win after some 2,600 unanswered frames and the level would start
        // again: a load is not a steady frame. They keep shooting; the player just outlasts them.
        foreach (var o in _engine.World.Objects)
        {
            if (o.GetComponent<PlayerHealth>() is { } health)
            {
                health.health = 1e6f;
            }
        }
        // Past the fade-in and the first frames, where components start.
        for (var i = 0; i < 180; i++)
        {
            _engine.RunFrame(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _engine.RunFrame(1f / 60f);

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sortie.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new InvalidOperationException("the benchmarks run from the repository's build output");
    }
}
