using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sortie.Core;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Bench;

/// <summary>
/// A frame of 2,000 or 20,000 objects, each with a solid box collider and a component that updates, against the loop
/// a programmer would write by hand: the same components' updates called one after another. A frame here
/// has no GUI and no sequences, so what is left is the update walk and the physics steps.
/// The hand loop holds its components as their abstract base, as the walk does: typed as the sealed class,
/// the JIT would turn its calls into inlined field increments, and the loop would no longer call anything.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    [Params(2000, 20000)]
    public int Count;

    private Engine _engine = null!;
    private Tickable[] _plain = null!;

    public abstract class Tickable : Component
    {
        public int Ticks;

        public abstract void Tick();
    }

    public sealed class Counter : Tickable
    {
        public override void Tick() => Ticks++;

        protected override void Update() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        _engine = new Engine();
        _plain = new Tickable[Count];
        for (var i = 0; i < Count; i++)
        {
            var o = _engine.World.CreateObject("Wall " + i);
            o.Transform.LocalPosition = new Vector3(i % 50 * 2, 0, i / 50 * 2);
            o.AddComponent(new Collider { Size = Vector3.One });
            _plain[i] = o.AddComponent(new Counter());
        }
        _engine.RunFrame(1f / 60f);
        _engine.RunFrame(1f / 60f);
        var before = _plain.Sum(c => c.Ticks);
        Frame();
        var framed = _plain.Sum(c => c.Ticks) - before;
        before = _plain.Sum(c => c.Ticks);
        PlainLoop();
        var plain = _plain.Sum(c => c.Ticks) - before;
        if (framed != Count || plain != Count)
        {
            throw new InvalidOperationException($"uneven work: frame {framed} updates, plain loop {plain}");
        }
    }

    [Benchmark]
    public void Frame() => _engine.RunFrame(1f / 60f);

    /// <summary>The update part of the frame alone: the walk over the components that have an update.</summary>
    [Benchmark]
    public void UpdatePhase() => _engine.RunUpdates(_engine.World.Updaters, late: false);

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var all = _plain;
        for (var i = 0; i < all.Length; i++)
        {
            all[i].Tick();
        }
    }
}
