/*
 * Checks the mission counters: each shows a static count on its UI text and switches its
 * ObjTrigger object on when no active target is left. The count and the opening are independent,
 * so the tests drive them apart: targets vanish without being counted, and counts rise while
 * targets remain. Scenes are assembled from the helper strings, started, and then advanced a few
 * frames at a time, since a counter reacts only while frames run. Because the counts are static,
 * the first frame has to reset them.
 */
using Sortie.Game.Objectives;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Controller;
using static Sortie.Game.Tests.Objectives.MissionScene;
using static Sortie.Game.Tests.Objectives.ObjectiveScene;

namespace Sortie.Game.Tests.Objectives;

public sealed class MissionCounterTests : ProcessWide
{
    [Theory]
    [InlineData(typeof(CivilianSaveMission), "saveCount")]
    [InlineData(typeof(DefuseBombMission), "bombCount")]
    [InlineData(typeof(DefuseBombMission2), "bombCount")]
    [InlineData(typeof(EnemyKillMission), "killCount")]
    [InlineData(typeof(BriefcaseMission), "briefcaseCount")]
    public void ALevelWithoutTargetsOpensInTheFirstFrameWithItsCountResetToZero(Type counter, string staticCounter)
    {
        using var content = new TestContent();
        content.Scene("s", string.Join(", ", Player(-10), Counter("Counter", counter.Name, "ObjTrigger"), Switched("ObjTrigger", false)));
        var engine = content.Start("s");
        // The field is static, hence the null instance. Writing 7 after the start but before any
        // frame shows that the reset belongs to the first frame and clears what an earlier level
        // left behind.
        var field = counter.GetField(staticCounter)!;
        field.SetValue(null, 7);

        Run.Frames(engine, 1);

        Assert.Equal(0, field.GetValue(null));
        Assert.Equal("0", Text(engine, "Counter"));
        Assert.True(engine.World.Find("ObjTrigger")!.ActiveSelf);
    }

    [Fact]
    public void TheOpeningFollowsTheActiveTargetsNotTheCount()
    {
        using var content = new TestContent();
        content.Scene("s", string.Join(", ",
            Player(-10), CounterOpening("Counter", "CivilianSaveMission", "Exit"), Switched("Exit", false),
            """{ "name": "C1", "tag": "Civilian" }, { "name": "C2", "tag": "Civilian" }"""));
        var engine = content.Start("s");

        // Switching C1 off leaves C2 active, and one active target is enough to keep the exit
        // closed.
        engine.World.Find("C1")!.SetActive(false);
        Run.Frames(engine, 1);
        Assert.False(engine.World.Find("Exit")!.ActiveSelf);

        // A destroyed target still counts in the frame's updates; it is gone from the next frame on.
        engine.World.Destroy(engine.World.Find("C2")!);
        Run.Frames(engine, 1);
        Assert.False(engine.World.Find("Exit")!.ActiveSelf);
        Run.Frames(engine, 1);
        Assert.True(engine.World.Find("Exit")!.ActiveSelf);
        // Both targets went without an interactable reporting them, so the way is open while the
        // count is still 0.
        Assert.Equal("0", Text(engine, "Counter"));

        // Once open it stays open, also when a target comes back.
        engine.World.Find("C1")!.SetActive(true);
        engine.World.Find("Exit")!.SetActive(false);
        Run.Frames(engine, 1);
        Assert.False(engine.World.Find("Exit")!.ActiveSelf);
    }

    [Fact]
    public void TheTwoBombCountersKeepSeparateCounts()
    {
        // Both bombs report to "One". Bomb2 stands at x 20, out of the player's reach, so a single
        // defusal must give 1 and 0.
        using var content = new TestContent().Write("sounds/target.wav");
        content.Scene("s", string.Join(", ",
            Player(-10),
            Counter("One", "DefuseBombMission", "ObjTrigger"),
            Counter("Two", "DefuseBombMission2", "ObjTrigger", "ObjTrigger1", "ObjTrigger2"),
            Switched("ObjTrigger", false), Switched("ObjTrigger1", false), Switched("ObjTrigger2", true),
            Target("Bomb1", "Bomb", "BombDefuse", "bombSound", "One.SaveCivilian"),
            Target("Bomb2", "Bomb", "BombDefuse", "bombSound", "One.SaveCivilian", x: 20)));
        var engine = content.Start("s");
        engine.Input.SetButton("Use", true);

        MovePlayer(engine, 0);
        Run.Frames(engine, 3);

        Assert.Equal("1", Text(engine, "One"));
        Assert.Equal("0", Text(engine, "Two"));
        Assert.Equal((1, 0), (DefuseBombMission.bombCount, DefuseBombMission2.bombCount));
    }

    [Fact]
    public void TheSecondBombCounterSwitchesObjTrigger2OffAgainEveryFrameWhileNoBombIsLeft()
    {
        using var content = new TestContent();
        content.Scene("s", string.Join(", ",
            Player(-10),
            Counter("Counter", "DefuseBombMission2", "ObjTrigger", "ObjTrigger1", "ObjTrigger2"),
            Switched("ObjTrigger", false), Switched("ObjTrigger1", false), Switched("ObjTrigger2", true)));
        var engine = content.Start("s");
        // A local function, so that each call reads the objects afresh after the frames in
        // between.
        bool[] States() => [.. new[] { "ObjTrigger", "ObjTrigger1", "ObjTrigger2" }.Select(n => engine.World.Find(n)!.ActiveSelf)];

        Run.Frames(engine, 1);
        Assert.Equal([true, true, false], States());

        // Switched on by hand, ObjTrigger2 must be off again one frame later, which shows that the
        // counter writes it repeatedly and not just at the opening.
        engine.World.Find("ObjTrigger2")!.SetActive(true);
        Run.Frames(engine, 1);
        Assert.Equal([true, true, false], States());
    }

    [Fact]
    public void KillsCountThroughTheEnemyDeathListAndTheWayOpensWithTheLastEnemyDown()
    {
        using var content = new TestContent();
        // NAME and X are placeholders filled by Replace, which is case-sensitive and hits every
        // occurrence. Another capital X anywhere in this text would be overwritten too.
        const string enemy = """
            { "name": "NAME", "tag": "Flesh", "position": [X, 1, 8], "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {},
              "components": [ { "type": "Enemy", "hitPoints": 50, "onDeath": "KillCounter.CountingKills" } ] }
            """;
        content.Scene("s", string.Join(", ",
            Player(-10), CounterOpening("KillCounter", "EnemyKillMission", "Exit"), Switched("Exit", false),
            enemy.Replace("NAME", "E1").Replace("X", "0"), enemy.Replace("NAME", "E2").Replace("X", "3")));
        var engine = content.Start("s");
        var e1 = engine.World.Find("E1")!.GetComponent<Enemy>()!;
        var e2 = engine.World.Find("E2")!.GetComponent<Enemy>()!;
        // The first frame resets the count to 0, so it has to pass before any kill is made.
        Run.Frames(engine, 1);

        e1.TakeDamage(60);
        // The first hit of 60 already exceeds the 50 hit points; the second one on the same enemy
        // must not count as another kill.
        e1.TakeDamage(60);
        Run.Frames(engine, 1);
        Assert.Equal("1", Text(engine, "KillCounter"));
        Assert.False(engine.World.Find("Exit")!.ActiveSelf);

        // Damage equal to the hit points is the boundary case: 50 - 50 = 0 must already be a
        // death.
        e2.TakeDamage(50);
        Run.Frames(engine, 1);
        Assert.Equal("2", Text(engine, "KillCounter"));
        Assert.True(engine.World.Find("Exit")!.ActiveSelf);
    }

    [Fact]
    public void ACounterWithoutTextOrObjTriggerLogsEachGapOnceAndKeepsCounting()
    {
        using var content = new TestContent();
        content.Scene("s", """{ "name": "Counter", "components": [ { "type": "BriefcaseMission" } ] }""");
        var engine = content.Start("s");
        var counter = engine.World.Find("Counter")!.GetComponent<BriefcaseMission>()!;

        Run.Frames(engine, 5);
        // Called directly, as there is no target to report. Frames run before and after it, so a
        // gap logged per frame or again after a count would break the single-line checks below.
        counter.SaveCivilian();
        Run.Frames(engine, 5);

        // The component has no text to show the number, so the static field is read instead.
        Assert.Equal(1, BriefcaseMission.briefcaseCount);
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Counter: BriefcaseMission.text is not set", StringComparison.Ordinal));
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Counter: BriefcaseMission.ObjTrigger is not set", StringComparison.Ordinal));
    }
}
