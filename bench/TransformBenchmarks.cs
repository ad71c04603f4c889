using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sortie.Core;
using Sortie.Core.Scene;

namespace Sortie.Bench;

/// <summary>
/// The world position of an object 16 levels deep (a weapon in a hand in an arm ...), against composing the
/// chain by hand from each link's position and rotation (what the engine must do when nothing is cached). Read when nothing changed (what the renderer and ray casts mostly do),
/// and after the root moved (the chain must be composed again).
/// </summary>
public class TransformBenchmarks
{
    private const int Depth = 16;
    private Transform _root = null!;
    private Transform _leaf = null!;
    private Vector3[] _positions = null!;
    private Quaternion[] _rotations = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        var engine = new Engine();
        Transform? parent = null;
        _positions = new Vector3[Depth];
        _rotations = new Quaternion[Depth];
        for (var i = 0; i < Depth; i++)
        {
            var t = engine.World.CreateObject("Link " + i, parent).Transform;
            t.LocalPosition = new Vector3(0.1f * i, 1, 0);
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0);
            _positions[i] = t.LocalPosition;
            _rotations[i] = t.LocalRotation;
            parent = t;
        }
        _root = parent!;
        while (_root.Parent is not null)
        {
            _root = _root.Parent;
        }
        _leaf = parent!;
        var byHand = ComposeChainOnce();
        if (Vector3.Distance(byHand, _leaf.Position) > 1e-3f)
        {
            throw new InvalidOperationException($"the two sides disagree: {byHand} and {_leaf.Position}");
        }
    }

    [Benchmark(Baseline = true)]
    public Vector3 ComposeChainOnce()
    {
        var m = Matrix4x4.Identity;
        for (var i = Depth - 1; i >= 0; i--)
        {
            m *= Matrix4x4.CreateFromQuaternion(_rotations[i]) * Matrix4x4.CreateTranslation(_positions[i]);
        }
        return m.Translation;
    }

    [Benchmark]
    public Vector3 LeafPositionUnchanged() => _leaf.Position;

    [Benchmark]
    public Vector3 LeafPositionAfterRootMoved()
    {
        _x += 0.001f;
        _root.LocalPosition = new Vector3(_x, 1, 0);
        return _leaf.Position;
    }
}
