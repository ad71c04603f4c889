using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Physics;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Game;

namespace Sortie.Bench;

/// <summary>
/// Loading a scene of N objects (half of them instances of one prefab, each with a collider and a tag) and
/// tearing it down again by loading an empty scene, against parsing the same file as JSON: the loader should
/// cost a small, fixed multiple of reading its input, at every size.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private string _root = null!;
    private string _text = null!;
    private Engine _engine = null!;

    [Params(500, 5000, 20000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        _root = Path.Combine(Path.GetTempPath(), "sortie-bench-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": [ "level0", "big" ] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "level0.json"), """{ "scene": "level0", "objects": [] }""");
        File.WriteAllText(Path.Combine(_root, "prefabs", "crate.json"),
            """{ "name": "Crate", "tag": "Crate", "collider": { "box": { "size": [1, 1, 1] } }, "look": { "shape": "box", "color": [0.6, 0.4, 0.2] } }""");
        var sb = new StringBuilder("""{ "scene": "big", "objects": [""");
        for (var i = 0; i < Objects; i++)
        {
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append(i % 2 == 0
                ? $$"""{ "prefab": "prefabs/crate", "name": "Crate {{i}}", "position": [{{i % 100}}, 0, {{i / 100}}] }"""
                : $$"""{ "name": "Wall {{i}}", "tag": "Wall", "position": [{{i % 100}}, 2, {{i / 100}}], "collider": { "box": { "size": [1, 2, 1] } } }""");
        }
        sb.Append("\n] }");
        _text = sb.ToString();
        File.WriteAllText(Path.Combine(_root, "scenes", "big.json"), _text);
        _engine = new Engine(new EngineOptions { Scenes = new ContentLibrary(_root, new ComponentTypes(GameAssemblies.All)) });
        var errors = _engine.Scenes.LoadNow("big");
        if (errors.Count > 0 || _engine.World.Objects.Count != Objects)
        {
            throw new InvalidOperationException($"the scene did not load: {errors.Count} errors, {_engine.World.Objects.Count} objects");
        }
        _engine.Scenes.LoadNow("level0");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public JsonNode? ParseFile() => JsonNode.Parse(File.ReadAllText(Path.Combine(_root, "scenes", "big.json")), ContentLibrary.NodeOptions, ContentLibrary.DocumentOptions);

    /// <summary>What a process pays for its first scene: the content folder's index (every scene file of the
    /// build read for its name), then the load and the tear-down.</summary>
    [Benchmark]
    public int IndexLoadAndTearDown()
    {
        var engine = new Engine(new EngineOptions { Scenes = new ContentLibrary(_root, new ComponentTypes(GameAssemblies.All)) });
        engine.Scenes.LoadNow("big");
        var n = engine.World.Objects.Count;
        engine.Scenes.LoadNow("level0");
        return n;
    }

    [Benchmark]
    public int LoadAndTearDown()
    {
        _engine.Scenes.LoadNow("big");
        var n = _engine.World.Objects.Count;
        _engine.Scenes.LoadNow("level0");
        return n;
    }

    // Where a load's time goes, each part on its own: what stands between the load and the parse.

    /// <summary>The loader's reading of the file before it builds anything: the bytes, the check for keys given
    /// twice, and the parse into the document the builder reads in place.</summary>
    [Benchmark]
    public int ReadAndCheck()
    {
        var library = (ContentLibrary)_engine.Scenes.Source!;
        return library.ReadJson(library.SceneFile("big")!, out _)!.Value.GetProperty("objects").GetArrayLength();
    }

    /// <summary>The same world made by code, without a file, and torn down: what the objects themselves cost.</summary>
    [Benchmark]
    public int MakeTheWorldByHand()
    {
        var world = _engine.World;
        for (var i = 0; i < Objects; i++)
        {
            var crate = i % 2 == 0;
            var o = world.CreateObject(crate ? "Crate " + i : "Wall " + i);
            o.Tag = crate ? "Crate" : "Wall";
            o.Transform.LocalPosition = new Vector3(i % 100, crate ? 0 : 2, i / 100);
            o.AddComponent(new Collider { Shape = ColliderShape.Box, Size = crate ? Vector3.One : new Vector3(1, 2, 1) });
            if (crate)
            {
                o.Look = new Look { Shape = LookShape.Box, Color = new Color(0.6f, 0.4f, 0.2f) };
            }
        }
        var n = world.Objects.Count;
        _engine.Scenes.LoadNow("level0");
        return n;
    }
}
