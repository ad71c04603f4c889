using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sortie.Core;
using Sortie.Core.Physics;

namespace Sortie.Bench;

/// <summary>
/// A view ray across a level of N crates on a 2-unit grid (the objective's ray: 5 units, hitting the crate
/// ahead, and a long one across the level that meets a far wall), with the broad phase against testing every
/// collider. The baseline is what one would write by hand: a loop over a plain array of the same boxes with
/// the slab test, nearest hit kept. The engine's own every-collider walk is the same engine with its grid off.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private Engine _engine = null!;
    private Vector3[] _min = null!;
    private Vector3[] _max = null!;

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
        _min = new Vector3[Colliders];
        _max = new Vector3[Colliders];
        for (var i = 0; i < Colliders; i++)
        {
            var centre = new Vector3(i % side * 2f, 0.5f, i / side * 2f);
            _min[i] = centre - new Vector3(0.4f, 0.5f, 0.4f);
            _max[i] = centre + new Vector3(0.4f, 0.5f, 0.4f);
        }
        if (!PlainLoop(new Vector3(0, 0.5f, -1), Vector3.UnitZ, 5f, out var first) || first != 0)
        {
            throw new InvalidOperationException("the plain loop should meet the first crate");
        }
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
    public bool ShortRayPlainLoop() => PlainLoop(new Vector3(0, 0.5f, -1), Vector3.UnitZ, 5f, out _);

    [Benchmark]
    public bool LongRayPlainLoop() => PlainLoop(new Vector3(-1, 1.2f, -1), Vector3.Normalize(new Vector3(1, 0, 1)), float.PositiveInfinity, out _);

    private bool PlainLoop(Vector3 origin, Vector3 direction, float length, out int nearest)
    {
        var inv = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var best = length;
        nearest = -1;
        for (var i = 0; i < _min.Length; i++)
        {
            var t1 = (_min[i] - origin) * inv;
            var t2 = (_max[i] - origin) * inv;
            var lo = Vector3.Min(t1, t2);
            var hi = Vector3.Max(t1, t2);
            var enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
            var exit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
            if (enter <= exit && enter < best)
            {
                best = enter;
                nearest = i;
            }
        }
        return nearest >= 0;
    }

    [Benchmark]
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
