using BenchmarkDotNet.Attributes;
using Sortie.Core;
using Sortie.Core.Scene;
using Sortie.Core.Timing;

namespace Sortie.Bench;

/// <summary>
/// The resumption point alone: 500 pending sequences, of which 100 are due each frame (each waits five
/// frames, staggered). The baseline is what a component writer would do by hand: a list of iterators with
/// their resume times, scanned every frame.
/// </summary>
[MemoryDiagnoser]
public class SchedulerResumeBenchmarks
{
    private const float Frame = 1f / 60f;
    private Engine _engine = null!;
    private Pulser _pulser = null!;
    private NaiveScheduler _naive = null!;
    private double _naiveTime;

    [Params(500, 5000)]
    public int Pending;

    internal sealed class Pulser : Component
    {
        public long Steps;

        public IEnumerator<Wait> Pulse(float first, float period)
        {
            yield return Wait.ForSeconds(first);
            while (true)
            {
                Steps++;
                yield return Wait.ForSeconds(period);
            }
        }
    }

    /// <summary>One step per due sequence per frame; with <see cref="Pending"/> above 500 the extra ones wait
    /// far in the future, so a scheduler whose cost follows the due ones stays flat.</summary>
    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        _engine = new Engine();
        _pulser = _engine.World.CreateObject("P").AddComponent(new Pulser());
        _engine.RunFrame(Frame);
        _naive = new NaiveScheduler();
        for (var i = 0; i < Pending; i++)
        {
            var (first, period) = i < 500 ? ((i % 5 + 0.5f) * Frame, 5 * Frame) : (1e6f, 1e6f);
            _pulser.StartCoroutine(_pulser.Pulse(first, period));
            _naive.Start(_pulser.Pulse(first, period), 0);
        }
        // Both sides must do the same work: 100 steps a frame after the warm-up.
        var before = _pulser.Steps;
        for (var f = 0; f < 10; f++)
        {
            Scheduler();
        }
        var scheduled = _pulser.Steps - before;
        before = _pulser.Steps;
        for (var f = 0; f < 10; f++)
        {
            Naive();
        }
        var naive = _pulser.Steps - before;
        if (scheduled != 1000 || naive != 1000)
        {
            throw new InvalidOperationException($"uneven work: scheduler {scheduled} steps, naive {naive} in 10 frames");
        }
    }

    [Benchmark]
    public void Scheduler()
    {
        _engine.Time.BeginFrame(Frame);
        _engine.Scheduler.ResumeDue();
    }

    [Benchmark(Baseline = true)]
    public void Naive()
    {
        _naiveTime += Frame;
        _naive.ResumeDue(_naiveTime);
    }

    /// <summary>Starting many sequences at once (a level that sets up all its timers in Start).</summary>
    [Benchmark(OperationsPerInvoke = 100_000)]
    public void Start100k()
    {
        var engine = new Engine();
        var p = engine.World.CreateObject("P").AddComponent(new Pulser());
        for (var i = 0; i < 100_000; i++)
        {
            p.StartCoroutine(p.Pulse(1f, 1f));
        }
    }

    [Benchmark(OperationsPerInvoke = 100_000)]
    public void Start100kNaive()
    {
        var naive = new NaiveScheduler();
        var p = _pulser;
        for (var i = 0; i < 100_000; i++)
        {
            naive.Start(p.Pulse(1f, 1f), 0);
        }
    }

    /// <summary>The hand-written list: every pending iterator with its resume time, all scanned each frame.</summary>
    internal sealed class NaiveScheduler
    {
        private readonly List<(IEnumerator<Wait> Routine, double At)> _pending = [];

        public void Start(IEnumerator<Wait> routine, double now)
        {
            if (routine.MoveNext())
            {
                _pending.Add((routine, now + routine.Current.Seconds));
            }
        }

        public void ResumeDue(double now)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                var (routine, at) = _pending[i];
                if (now >= at)
                {
                    _pending[i] = routine.MoveNext() ? (routine, now + routine.Current.Seconds) : (routine, double.MaxValue);
                }
            }
        }
    }
}
