/*
 * Covers the triggers that show a text object to the player, either for a set time or for good.
 * Content builds the scene for most tests: the player outside the volume, a guard, a text that is
 * placed active, and the trigger under test. Timed cases check just before and just after the wait
 * ends, and the scheduler's pending count shows whether any timers are left behind.
 */
using Sortie.Game.Tests.Support;
using static Sortie.Game.Tests.Events.EventScene;
using static Sortie.Game.Tests.Objectives.ObjectiveScene;

namespace Sortie.Game.Tests.Events;

public sealed class TextTriggerTests : ProcessWide
{
    /// <summary>
    /// Only NoTimeTextTrigger is written without a waitTime. Hint is placed active on purpose, so
    /// that the trigger hiding it at the start can be seen.
    /// </summary>
    private static TestContent Content(string type, int waitTime = 5) => new TestContent().Scene("s", string.Join(", ",
        Player(-10), Guard(), Switched("Hint", true),
        Volume("Trigger", type == "NoTimeTextTrigger"
            ? $$"""{ "type": "{{type}}", "textObject": "Hint" }"""
            : $$"""{ "type": "{{type}}", "textObject": "Hint", "waitTime": {{waitTime}} }""")));

    [Theory]
    [InlineData("TextTriggerNew1")]
    [InlineData("TextTriggerNew2")]
    [InlineData("TextTriggerNew3")]
    [InlineData("NoTimeTextTrigger")]
    public void ATextPlacedActiveIsHiddenBeforeTheFirstFrameAndOtherBodiesNeverShowIt(string type)
    {
        using var content = Content(type);
        var engine = content.Start("s");
        Run.Frames(engine, 1);
        Assert.False(Active(engine, "Hint"));

        engine.Input.SetButton("Use", true);
        // The guard stands inside while Use is held, so both ways of firing are offered at once
        // and only the kind of body can keep the text hidden.
        Put(engine, "Guard", true, frames: 30);
        Assert.False(Active(engine, "Hint"));
        Assert.True(Exists(engine, "Trigger"));
    }

    [Fact]
    public void TextTriggerNew1EnteredTwiceGoesWithItsTextFiveSecondsAfterTheFirstEntry()
    {
        using var content = Content("TextTriggerNew1");
        var engine = content.Start("s");

        Put(engine, "Player", true);
        var first = engine.Time.Time;
        Assert.True(Active(engine, "Hint"));
        Put(engine, "Player", false);
        Run.Frames(engine, Seconds(1));
        // The second entry comes about a second after the first. If it restarted the wait, trigger
        // and text would still exist when checked shortly after five seconds.
        Put(engine, "Player", true);

        while (engine.Time.Time < first + 4.95f)
        {
            Run.Frames(engine, 1);
        }
        Assert.True(Exists(engine, "Trigger"));
        Assert.True(Active(engine, "Hint"));
        Run.Frames(engine, Seconds(0.1f));
        Assert.False(Exists(engine, "Trigger"));
        Assert.False(Exists(engine, "Hint"));
        Assert.Equal(0, engine.Scheduler.PendingCount);
    }

    [Fact]
    public void TextTriggerNew2PressedForOneStepShowsTheTextForItsTimeAndCanShowItAgain()
    {
        using var content = Content("TextTriggerNew2", waitTime: 2);
        var engine = content.Start("s");
        Put(engine, "Player", true, frames: 30);
        Assert.False(Active(engine, "Hint"));

        // Held for exactly one physics step: the frames of 0.02 s each run one step.
        engine.Input.SetButton("Use", true);
        Run.Frames(engine, 1, dt: 0.02f);
        engine.Input.SetButton("Use", false);
        Assert.True(Active(engine, "Hint"));
        Assert.Equal(1, engine.Scheduler.PendingCount);

        // 95 frames after the press are 1.9 seconds, just under the wait of 2; ten more make 2.1,
        // just over it.
        Run.Frames(engine, 95, dt: 0.02f);
        Assert.True(Active(engine, "Hint"));
        Run.Frames(engine, 10, dt: 0.02f);
        Assert.False(Active(engine, "Hint"));

        engine.Input.SetButton("Use", true);
        Run.Frames(engine, 1, dt: 0.02f);
        Assert.True(Active(engine, "Hint"));
        Assert.True(Exists(engine, "Trigger"));
    }

    [Fact]
    public void TextTriggerNew3HeldGoesWithItsTextItsWaitAfterTheFirstHeldStep()
    {
        using var content = Content("TextTriggerNew3", waitTime: 2);
        var engine = content.Start("s");
        Put(engine, "Player", true, frames: 10);
        engine.Input.SetButton("Use", true);

        Run.Frames(engine, 1, dt: 0.02f);
        Assert.True(Active(engine, "Hint"));
        Run.Frames(engine, 95, dt: 0.02f);
        Assert.True(Exists(engine, "Trigger"));
        // Each held step queues a call of its own, so over 90 are pending here. The first one due
        // removes the trigger, and the count of 0 below shows that the rest, not yet due, went
        // with it.
        Assert.True(engine.Scheduler.PendingCount > 90);

        Run.Frames(engine, 10, dt: 0.02f);
        Assert.False(Exists(engine, "Trigger"));
        Assert.False(Exists(engine, "Hint"));
        Assert.Equal(0, engine.Scheduler.PendingCount);
    }

    [Fact]
    public void NoTimeTextTriggerKeepsTheTextForTheRestOfTheScene()
    {
        using var content = Content("NoTimeTextTrigger");
        var engine = content.Start("s");

        Enter(engine);
        // Twenty seconds go well beyond the five-second waitTime that Content gives the timed
        // triggers.
        Run.Frames(engine, Seconds(20));
        Enter(engine);

        Assert.True(Active(engine, "Hint"));
        Assert.True(Exists(engine, "Trigger"));
        Assert.Equal(0, engine.Scheduler.PendingCount);
    }

    [Fact]
    public void AnEmptyTextObjectIsLoggedOnceAndTheTriggerStillEnds()
    {
        using var content = new TestContent().Scene("s", string.Join(", ",
            Player(-10), Volume("Trigger", """{ "type": "TextTriggerNew1", "waitTime": 1 }""")));
        var engine = content.Start("s");

        // Two entries with the field empty must still give one log line, and the trigger must
        // still go after its wait of 1 second.
        Enter(engine);
        Enter(engine);
        Run.Frames(engine, Seconds(1.2f));

        Assert.False(Exists(engine, "Trigger"));
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Trigger: TextTriggerNew1.textObject is not set", StringComparison.Ordinal));
    }
}
