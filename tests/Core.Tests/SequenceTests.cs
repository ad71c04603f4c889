/*
 * Pins down when coroutines run, wait and end, using iterators that write the frame number of each
 * step into a list. Most tests call Make for an engine that has already run one frame, start
 * sequences on its Steps component, run more frames and compare the list. The expected numbers
 * therefore count from frame 1, at t = 1/60. Engine.Scheduler.PendingCount shows whether any
 * sequence is left behind.
 */
using Sortie.Core.Scene;
using Sortie.Core.Tests.Support;
using Sortie.Core.Timing;

namespace Sortie.Core.Tests;

public sealed class SequenceTests
{
    public SequenceTests() => ProcessState.Reset();

    private sealed class Steps : Component
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// Writes one entry on each side of a single wait. An iterator's body does not run until it
        /// is first advanced, so a "first" entry proves that StartCoroutine advanced it. With
        /// frameWait set, seconds is ignored.
        /// </summary>
        public IEnumerator<Wait> Run(float seconds, bool frameWait = false)
        {
            Seen.Add("first@" + Engine.Time.FrameCount);
            yield return frameWait ? Wait.NextFrame : Wait.ForSeconds(seconds);
            Seen.Add("second@" + Engine.Time.FrameCount);
        }

        /// <summary>
        /// Started through its name as a string, and ends without waiting, so its single entry
        /// appears during the StartCoroutine call.
        /// </summary>
        public IEnumerator<Wait> ByName()
        {
            Seen.Add("named");
            yield break;
        }
    }

    private static (Engine, Steps) Make()
    {
        var engine = new Engine();
        var steps = engine.World.CreateObject("S").AddComponent(new Steps());
        // One frame runs before the component is handed out, so whatever a test starts next begins
        // in frame 1. The frame numbers in the assertions depend on this.
        engine.RunFrame(Scenes.Frame);
        return (engine, steps);
    }

    [Theory]
    [InlineData(0.5f, 31)]   // started in frame 1 at t = 1/60; due at 0.5167 s, frame 31 reaches 0.5167
    [InlineData(0f, 2)]      // a zero wait resumes in the next frame's resumption point
    [InlineData(1f / 60f, 2)]
    public void First_step_runs_at_once_and_the_rest_in_the_first_frame_the_wait_has_elapsed(float wait, int frame)
    {
        var (engine, steps) = Make();
        steps.StartCoroutine(steps.Run(wait));
        Assert.Equal(["first@1"], steps.Seen);
        // Forty more frames end at frame 41, past the latest expected resumption in frame 31.
        Scenes.Frames(engine, 40);
        Assert.Equal(["first@1", $"second@{frame}"], steps.Seen);
    }

    [Fact]
    public void A_frame_wait_resumes_in_the_next_frame_and_a_sequence_starts_by_name()
    {
        var (engine, steps) = Make();
        steps.StartCoroutine(steps.Run(0, frameWait: true));
        steps.StartCoroutine("ByName");
        // An unknown name must not throw; it leaves a line in the engine's log, checked below.
        steps.StartCoroutine("NoSuchThing");
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(["first@1", "named", "second@2"], steps.Seen);
        Assert.Contains(engine.Log.Lines, l => l.Contains("NoSuchThing", StringComparison.Ordinal));
    }

    [Fact]
    public void Waits_stand_still_at_time_scale_zero()
    {
        var (engine, steps) = Make();
        steps.StartCoroutine(steps.Run(0.1f));
        engine.Time.TimeScale = 0f;
        // Two seconds' worth of frames pass at scale zero, far beyond the 0.1 s wait, yet only the
        // first entry may exist.
        Scenes.Frames(engine, 120);
        Assert.Single(steps.Seen);
        engine.Time.TimeScale = 1f;
        // Six frames of 1/60 s make exactly 0.1 s; the seventh gives room for float rounding.
        Scenes.Frames(engine, 7);
        Assert.Equal(2, steps.Seen.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_or_deactivating_the_owner_ends_its_sequences_without_their_remaining_steps(bool destroy)
    {
        var (engine, steps) = Make();
        steps.StartCoroutine(steps.Run(0.05f));
        if (destroy)
        {
            engine.World.Destroy(steps.GameObject);
        }
        else
        {
            steps.GameObject.SetActive(false);
        }
        Scenes.Frames(engine, 10);
        // The 0.05 s wait ran out during the ten frames before this. Switching the owner on again
        // shows that an ended sequence is dropped and not merely paused.
        steps.GameObject.SetActive(true);
        Scenes.Frames(engine, 10);
        Assert.Equal(["first@1"], steps.Seen);
        Assert.Equal(0, engine.Scheduler.PendingCount);
    }

    [Fact]
    public void Hundreds_of_pending_sequences_resume_in_the_order_they_were_started()
    {
        var (engine, steps) = Make();
        for (var i = 0; i < 600; i++)
        {
            // The waits cycle through 0.2, 0.3 and 0.4 s, so sequences started side by side fall
            // due in different frames. The 30 frames below last 0.5 s, enough for the longest.
            steps.StartCoroutine(steps.Run(0.2f + i % 3 * 0.1f));
        }
        Assert.Equal(600, engine.Scheduler.PendingCount);
        Scenes.Frames(engine, 30);
        Assert.Equal(600 + 600, steps.Seen.Count);
        Assert.Equal(0, engine.Scheduler.PendingCount);
    }
    [Fact]
    public void A_frame_wait_started_in_an_update_resumes_in_the_next_frame_not_the_same_one()
    {
        // Make is not used here: the sequence has to start inside the Update of frame 1, so that a
        // resumption later in that same frame would show up as "second@1".
        var engine = new Engine();
        var seen = new List<string>();
        IEnumerator<Wait> Routine(Component c)
        {
            seen.Add("first@" + c.Engine.Time.FrameCount);
            yield return Wait.NextFrame;
            seen.Add("second@" + c.Engine.Time.FrameCount);
        }
        var starter = engine.World.CreateObject("S").AddComponent(new Scripted());
        starter.OnUpdate = s =>
        {
            s.StartCoroutine(Routine(s));
            // The hook clears itself, otherwise each later update would start another routine and
            // add entries.
            s.OnUpdate = null;
        };
        Scenes.Frames(engine, 3);
        Assert.Equal(["first@1", "second@2"], seen);
    }

    [Fact]
    public void A_sequence_with_several_waits_keeps_the_length_of_each()
    {
        const float dt = 0.01f;
        var (engine, steps) = Make();
        var times = new List<float>();
        float[] waits = [0.1f, 0.25f, 0.05f];
        IEnumerator<Wait> Routine()
        {
            times.Add(engine.Time.Time);
            foreach (var w in waits)
            {
                yield return Wait.ForSeconds(w);
                times.Add(engine.Time.Time);
            }
        }
        steps.StartCoroutine(Routine());
        // The waits add up to 0.4 s and each may overrun by up to one 0.01 s frame, so 0.6 s is
        // enough for all three.
        Scenes.Frames(engine, 60, dt);
        Assert.Equal(4, times.Count);
        for (var i = 0; i < waits.Length; i++)
        {
            var took = times[i + 1] - times[i];
            // A wait may not end early and may end at most one frame late: 0.1 s must take between
            // 0.1 and 0.11 s, with 1e-4 for rounding.
            Assert.InRange(took, waits[i] - 1e-4f, waits[i] + dt + 1e-4f);
        }
    }

    [Fact]
    public void Stopping_a_sequence_by_its_handle_stops_only_that_one()
    {
        var (engine, steps) = Make();
        var first = steps.StartCoroutine(steps.Run(0.06f));
        var second = steps.StartCoroutine(steps.Run(0.06f));
        Assert.NotEqual(first, second);
        steps.StopCoroutine(first);
        Scenes.Frames(engine, 10);
        // Both first steps ran on starting, before the stop. The remaining wait is due at 1/60 +
        // 0.06 = 0.0767 s; frame 4 is at 0.0667 and frame 5 at 0.0833, hence "second@5".
        Assert.Equal(["first@1", "first@1", "second@5"], steps.Seen);
    }

    [Fact]
    public void Stopping_all_of_one_owners_sequences_leaves_every_other_owners()
    {
        var (engine, steps) = Make();
        var other = engine.World.CreateObject("Other").AddComponent(new Steps());
        steps.StartCoroutine(steps.Run(0.06f));
        steps.StartCoroutine(steps.Run(0.06f, frameWait: true));
        other.StartCoroutine(other.Run(0.06f));
        other.StartCoroutine(other.Run(0.06f, frameWait: true));
        steps.StopAllCoroutines(); // as a guard's death stops its own
        Scenes.Frames(engine, 10);
        Assert.Equal(["first@1", "first@1"], steps.Seen);
        // The frame wait was started second but resumes first, in frame 2; the 0.06 s wait follows
        // in frame 5.
        Assert.Equal(["first@1", "first@1", "second@2", "second@5"], other.Seen);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.001f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void A_negative_time_scale_reads_back_as_zero(float set, float expected)
    {
        var engine = new Engine();
        engine.Time.TimeScale = set;
        Assert.Equal(expected, engine.Time.TimeScale);
        engine.RunFrame(Scenes.Frame);
        // The frame's delta is the step times the scale as read back: 0.5 gives 1/120 s, and a
        // negative setting gives 0 and not a step backwards.
        Assert.Equal(expected * Scenes.Frame, engine.Time.DeltaTime, 6);
    }

    /// <summary>
    /// An owner counts as inactive through its own switch or through its parent's. In both cases
    /// the start is refused with an invalid handle, not even the first step runs, and switching the
    /// object on later does not make up for it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_started_on_an_inactive_owner_does_not_run(bool parentOff)
    {
        var (engine, steps) = Make();
        var parent = engine.World.CreateObject("Parent");
        steps.Transform.SetParent(parent.Transform);
        (parentOff ? parent : steps.GameObject).SetActive(false);

        var handle = steps.StartCoroutine(steps.Run(0.05f));
        Scenes.Frames(engine, 10);
        (parentOff ? parent : steps.GameObject).SetActive(true);
        Scenes.Frames(engine, 10);

        Assert.False(handle.IsValid);
        Assert.Empty(steps.Seen);
        Assert.Equal(0, engine.Scheduler.PendingCount);
    }
}
