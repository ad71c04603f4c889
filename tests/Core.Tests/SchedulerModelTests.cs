using Sortie.Core.Scene;
using Sortie.Core.Tests.Support;
using Sortie.Core.Timing;

namespace Sortie.Core.Tests;

/// <summary>
/// Many sequences with mixed waits, started and stopped at random frames, checked against the plain rule:
/// each step runs in the first frame whose time has reached the wait's end (a frame wait: the next frame),
/// and a stopped sequence runs no further step.
/// </summary>
public sealed class SchedulerModelTests
{
    public SchedulerModelTests() => ProcessState.Reset();

    private sealed class Runner : Component
    {
        public List<(int Sequence, int Step, int Frame)> Seen { get; } = [];

        public IEnumerator<Wait> Run(int sequence, float[] waits)
        {
            for (var step = 0; ; step++)
            {
                Seen.Add((sequence, step, Engine.Time.FrameCount));
                if (step == waits.Length)
                {
                    yield break;
                }
                yield return waits[step] < 0 ? Wait.NextFrame : Wait.ForSeconds(waits[step]);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Steps_run_in_the_first_frame_their_wait_has_elapsed_and_stopped_sequences_end(int seed)
    {
        var random = new Random(seed);
        var engine = new Engine();
        var runner = engine.World.CreateObject("R").AddComponent(new Runner());
        engine.RunFrame(Scenes.Frame);
        var plans = new List<(int StartFrame, float[] Waits, int StopFrame)>();
        var handles = new List<Coroutine>();
        const int frames = 400;
        var times = new List<double> { 0, engine.Time.TimePrecise }; // by frame number
        for (var frame = 1; frame <= frames; frame++)
        {
            // Between frame `frame` and the next: start a few (the first step runs at once) and stop some.
            var starts = random.Next(4);
            for (var k = 0; k < starts; k++)
            {
                var waits = new float[random.Next(1, 5)];
                for (var w = 0; w < waits.Length; w++)
                {
                    waits[w] = random.Next(5) == 0 ? -1 : random.Next(8) == 0 ? random.Next(120, 400) / 60f : random.Next(0, 90) / 60f;
                }
                var stop = random.Next(3) == 0 ? frame + random.Next(1, 60) : int.MaxValue;
                plans.Add((engine.Time.FrameCount, waits, stop));
                handles.Add(runner.StartCoroutine(runner.Run(plans.Count - 1, waits)));
            }
            for (var i = 0; i < plans.Count; i++)
            {
                if (plans[i].StopFrame == frame)
                {
                    runner.StopCoroutine(handles[i]);
                    runner.StopCoroutine(handles[i]); // twice: a stale handle must not touch a reused slot
                }
            }
            // Mostly steady frames; now and then a paused one, a hitch, or a jump past the scheduler's horizon.
            var roll = random.Next(40);
            ProcessState.TimeScale = roll == 0 ? 0f : 1f;
            engine.RunFrame(roll == 1 ? 0.4f : roll == 2 ? 3f : roll < 8 ? 1f / 144f : Scenes.Frame);
            times.Add(engine.Time.TimePrecise);
        }

        for (var i = 0; i < plans.Count; i++)
        {
            var (startFrame, waits, stopFrame) = plans[i];
            var expected = new List<(int, int, int)> { (i, 0, startFrame) };
            var at = startFrame;
            var startTime = times[startFrame];
            for (var step = 0; step < waits.Length; step++)
            {
                int next;
                if (waits[step] < 0)
                {
                    next = at + 1;
                }
                else
                {
                    var due = startTime + waits[step];
                    next = at + 1;
                    while (next < times.Count && times[next] < due)
                    {
                        next++;
                    }
                }
                // Stopped after frame stopFrame, before the frame it would have resumed in.
                if (next >= times.Count || next > stopFrame)
                {
                    break;
                }
                expected.Add((i, step + 1, next));
                at = next;
                startTime = times[next];
            }
            Assert.Equal(expected, runner.Seen.Where(s => s.Sequence == i).Select(s => (s.Sequence, s.Step, s.Frame)).ToList());
        }
        Assert.True(plans.Count > 100);
    }
}
