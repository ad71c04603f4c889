using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sortie.Core;
using Sortie.Core.Physics;

namespace Sortie.Bench;

/// <summary>
/// A view ray across a level of N crates on a 2-unit grid (the objective's ray: 5 units, hitting the crate
/// ahead, and a long one across the level that meets a far wall), with the broad phase against testing every
/// collider. The baseline is the same engine with its grid switched off.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private Engine _engine = null!;

    [Params(200, 2000, 20000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        _engine = new Engine();
        var side = (int)MathF.Sqrt(Colliders);
        for (var i = 0; i < Colliders; i++)
        {
            var o = _engine.World.CreateObject("Crate " + i);
            o.Transform.Position = new Vector3(i % side * 2f, 0.5f, i / side * 2f);
            o.AddComponent(new Collider { Size = new Vector3(0.8f, 1, 0.8f) });
        }
        _engine.RunFrame(1f / 60f);
        foreach (var grid in new[] { true, false })
        {
            _engine.Physics.UseRayGrid = grid;
            if (!_engine.Physics.Raycast(new Vector3(0, 0.5f, -1), Vector3.UnitZ, out var hit, 5f) || hit.Collider.GameObject.Name != "Crate 0")
            {
                throw new InvalidOperationException("the short ray should meet the first crate");
            }
        }
    }

    [Benchmark(Baseline = true)]
    public bool ShortRayEveryCollider()
    {
        _engine.Physics.UseRayGrid = false;
        return _engine.Physics.Raycast(new Vector3(0, 0.5f, -1), Vector3.UnitZ, out _, 5f);
    }

    [Benchmark]
    public bool ShortRayGrid()
    {
        _engine.Physics.UseRayGrid = true;
        return _engine.Physics.Raycast(new Vector3(0, 0.5f, -1), Vector3.UnitZ, out _, 5f);
    }

    /// <summary>Over the crates' tops, the full length of the level: the worst case for the grid walk.</summary>
    [Benchmark]
    public bool LongRayEveryCollider()
    {
        _engine.Physics.UseRayGrid = false;
        return _engine.Physics.Raycast(new Vector3(-1, 1.2f, -1), new Vector3(1, 0, 1), out _);
    }

    [Benchmark]
    public bool LongRayGrid()
    {
        _engine.Physics.UseRayGrid = true;
        return _engine.Physics.Raycast(new Vector3(-1, 1.2f, -1), new Vector3(1, 0, 1), out _);
    }
}
