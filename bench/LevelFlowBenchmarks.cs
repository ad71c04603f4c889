using BenchmarkDotNet.Attributes;
using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Headless;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Game;

namespace Sortie.Bench;

/// <summary>
/// A level's end as the player meets it: level2 played by its input file from just before its exit (frame 115)
/// through the progress write, the fade and the load of the story slides that follow (frame 182). The baseline
/// does the same work without the level flow: as many frames of the level with nobody at the exit, then the
/// same write and the same load, called directly.
/// </summary>
[MemoryDiagnoser]
public class LevelFlowBenchmarks
{
    private const int Before = 115;
    private const int Through = 70;
    private InputScript _script = null!;
    private Engine _engine = null!;
    private Simulation _sim = null!;

    [IterationSetup(Target = nameof(PlayThroughTheExit))]
    public void ToTheExit()
    {
        ProcessState.Reset();
        var root = RepositoryRoot();
        _script = InputScript.Parse(File.ReadAllText(Path.Combine(root, "tests", "Game.Tests", "Objectives", "Playthroughs", "level2.input")));
        var platform = new HeadlessPlatform();
        _engine = new Engine(new EngineOptions
        {
            Scenes = new ContentLibrary(Path.Combine(root, "content"), new ComponentTypes(GameAssemblies.All)),
            Platform = platform,
            Prefs = new MemoryPreferenceStore(),
        });
        _sim = new Simulation(_engine, TextWriter.Null, platform);
        _sim.Load("level2");
        _sim.Run(Before, 1f / 60f, _script);
    }

    [IterationSetup(Target = nameof(SameFramesThenLoad))]
    public void StandingInTheLevel()
    {
        ToTheExit();
        _script = InputScript.Empty;
    }

    [Benchmark]
    public string PlayThroughTheExit()
    {
        _sim.Run(Through, 1f / 60f, _script);
        return Check("story-lab3");
    }

    [Benchmark(Baseline = true)]
    public string SameFramesThenLoad()
    {
        _sim.Run(Through, 1f / 60f, _script);
        _engine.Prefs.SetInt("Level", 3);
        _engine.Scenes.LoadNow("story-lab3");
        return Check("story-lab3");
    }

    private string Check(string scene) => _engine.Scenes.ActiveSceneName == scene
        ? scene
        : throw new InvalidOperationException($"expected {scene} after the exit, found {_engine.Scenes.ActiveSceneName}");

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sortie.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the benchmarks run from the repository's build output");
    }
}
