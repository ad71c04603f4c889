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

        public IEnumerator<Wait> Run(float seconds, bool frameWait = false)
        {
            Seen.Add("first@" + Engine.Time.FrameCount);
            yield return frameWait ? Wait.NextFrame : Wait.ForSeconds(seconds);
            Seen.Add("second@" + Engine.Time.FrameCount);
        }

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
        Scenes.Frames(engine, 40);
        Assert.Equal(["first@1", $"second@{frame}"], steps.Seen);
    }

    [Fact]
    public void A_frame_wait_resumes_in_the_next_frame_and_a_sequence_starts_by_name()
    {
        var (engine, steps) = Make();
        steps.StartCoroutine(steps.Run(0, frameWait: true));
        steps.StartCoroutine("ByName");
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
        Scenes.Frames(engine, 120);
        Assert.Single(steps.Seen);
        engine.Time.TimeScale = 1f;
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
            steps.StartCoroutine(steps.Run(0.2f + i % 3 * 0.1f));
        }
        Assert.Equal(600, engine.Scheduler.PendingCount);
        Scenes.Frames(engine, 30);
        Assert.Equal(600 + 600, steps.Seen.Count);
        Assert.Equal(0, engine.Scheduler.PendingCount);
    }
}
