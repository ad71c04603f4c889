/*
 * Covers the triggers that switch, enable or remove other objects when a body enters or while Use
 * is held. A table of trigger types drives one shared test, whose scene is built by Content with
 * one target per field. The other tests build scenes for timing, sounds, colliders and empty
 * fields. Player(0) starts inside the volume, while Player(-10) starts outside and has to be moved
 * in with Put or Enter.
 */
using Sortie.Core.Physics;
using Sortie.Game.Tests.Support;
using static Sortie.Game.Tests.Events.EventScene;
using static Sortie.Game.Tests.Objectives.ObjectiveScene;

namespace Sortie.Game.Tests.Events;

public sealed class SwitchTriggerTests : ProcessWide
{

    /// <summary>Class, fields, fires on Use, what each field ends as ('+' on, '-' off), whether the trigger removes itself.</summary>
    public static TheoryData<string, string[], bool, string, bool> Rows => new()
    {
        { "NewTrigger", ["ObjTrigger", "ObjTrigger2"], false, "++", true },
        { "NewTrigger2", ["ObjTrigger", "ObjTrigger2"], true, "++", false },
        { "NewTrigger2a", ["ObjTrigger", "ObjTrigger2"], true, "+-", false },
        { "NewTrigger3", ["ObjTrigger", "ObjTrigger2", "ObjTrigger3"], false, "+++", false },
        { "NewTriggerExp", ["ObjTrigger", "ObjTrigger1", "ObjTrigger2", "ObjTrigger3", "ObjTrigger4"], true, "-++++", false },
        { "NewTriggerFinal", ["ObjTrigger", "ObjTrigger1", "ObjTrigger2"], true, "-++", false },
        { "NewTriggerKey1", ["ObjTrigger", "ObjTrigger1"], true, "++", false },
        { "NewTriggerSoldier", ["ObjTrigger", "ObjTrigger2"], true, "-+", false },
        { "New2TriggerSoldier", ["ObjTrigger", "ObjTrigger2", "ObjTrigger3"], false, "-++", true },
    };

    /// <summary>Every target starts the opposite of what the trigger makes of it, so each switch shows.</summary>
    private static TestContent Content(string type, string[] fields, string after)
    {
        // Each target object carries the name of the field that refers to it, so the tests can
        // look targets up by field name.
        var bindings = string.Concat(fields.Select(f => $", \"{f}\": \"{f}\""));
        var objects = fields.Select((f, i) => Switched(f, after[i] == '-'));
        return new TestContent().Scene("s", string.Join(", ",
            [Player(-10), Guard(), Volume("Trigger", $$"""{ "type": "{{type}}"{{bindings}} }"""), .. objects]));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachRowSwitchesItsTargetsForAnyBodyAndOnlyTheSelfRemovingOnesGo(string type, string[] fields, bool use, string after, bool removes)
    {
        using var content = Content(type, fields, after);
        var engine = content.Start("s");
        // The two branches hold back the opposite condition: Use triggers get a body inside first
        // and the button later, while entry triggers get the button first and the body later. Each
        // trigger is thus shown to react to its own condition.
        if (use)
        {
            // The button is global: the guard stands inside while the player holds Use far away.
            Put(engine, "Guard", true, frames: 10);
            // With a body inside but Use not held, the targets must still be in their starting
            // state, the reverse of the marks. Otherwise the final check could pass without the
            // button having done anything.
            Assert.All(fields, (f, i) => Assert.Equal(after[i] == '-', Active(engine, f)));
            engine.Input.SetButton("Use", true);
            Run.Frames(engine, 2);
        }
        else
        {
            // Use is not what fires these; an enemy walking in does.
            engine.Input.SetButton("Use", true);
            Enter(engine, "Guard");
        }

        Assert.All(fields, (f, i) => Assert.Equal(after[i] == '+', Active(engine, f)));
        Assert.Equal(!removes, Exists(engine, "Trigger"));
    }

    [Fact]
    public void NewTrigger3EnteredFiveTimesSwitchesItsObjectsOnEachTimeAndStays()
    {
        using var content = Content("NewTrigger3", ["ObjTrigger", "ObjTrigger2", "ObjTrigger3"], "+++");
        var engine = content.Start("s");
        for (var i = 0; i < 5; i++)
        {
            Enter(engine);
            Assert.True(Active(engine, "ObjTrigger") && Active(engine, "ObjTrigger2") && Active(engine, "ObjTrigger3"));
            // Switching one target off between entries means the next entry has to switch it on
            // again; without this, the later passes would prove nothing.
            Get(engine, "ObjTrigger2").SetActive(false);
        }
        Assert.True(Exists(engine, "Trigger"));
    }

    [Fact]
    public void NewTriggerExpLeavesAnAlreadyInactiveObjectAloneAndSwitchesTheOthersOn()
    {
        using var content = Content("NewTriggerExp", ["ObjTrigger", "ObjTrigger1", "ObjTrigger2", "ObjTrigger3", "ObjTrigger4"], "-----");
        var engine = content.Start("s");
        Put(engine, "Player", true);
        engine.Input.SetButton("Use", true);
        Run.Frames(engine, 2);

        Assert.False(Active(engine, "ObjTrigger"));
        Assert.All(["ObjTrigger1", "ObjTrigger2", "ObjTrigger3", "ObjTrigger4"], f => Assert.True(Active(engine, f)));
        Assert.Empty(engine.Log.Lines);
    }

    [Fact]
    public void DestroyWallHeldForTwoSecondsRemovesBothTenSecondsAfterTheFirstStep()
    {
        using var content = new TestContent().Scene("s", string.Join(", ",
            Player(0), Switched("Rubble", false), Switched("Wall", true),
            Volume("Lever", """{ "type": "DestroyWall", "ObjTrigger": "Rubble", "Obj2Trigger": "Wall" }""")));
        var engine = content.Start("s");
        Run.Frames(engine, 5);
        Assert.False(Active(engine, "Rubble"));

        engine.Input.SetButton("Use", true);
        // A frame of 0.02 s runs one physics step, so firstStep is the time at which the lever
        // first acts and the ten seconds are counted from there.
        Run.Frames(engine, 1, dt: 0.02f);
        var firstStep = engine.Time.Time;
        Assert.True(Active(engine, "Rubble"));
        // Use stays down for 100 frames in all, 100 * 0.02 = 2 seconds. These further held steps
        // must neither postpone nor hasten the removal.
        Run.Frames(engine, 99, dt: 0.02f);
        engine.Input.SetButton("Use", false);

        // Stops less than one frame after 9.98 seconds, so both objects are checked just before
        // they are due. The two frames that follow add 0.04 seconds and carry the clock past 10.
        while (engine.Time.Time < firstStep + 9.98f)
        {
            Run.Frames(engine, 1, dt: 0.02f);
        }
        Assert.True(Exists(engine, "Rubble") && Exists(engine, "Wall"));
        Run.Frames(engine, 2, dt: 0.02f);
        Assert.False(Exists(engine, "Rubble"));
        Assert.False(Exists(engine, "Wall"));

        // Used again once its targets are gone: logged once per field, nothing else.
        engine.Input.SetButton("Use", true);
        // Use is held for 30 frames, so a message logged per step would show up many times and
        // fail the Single checks.
        Run.Frames(engine, 30);
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Lever: DestroyWall.ObjTrigger is not set; its object is already gone", StringComparison.Ordinal));
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Lever: DestroyWall.Obj2Trigger is not set; its object is already gone", StringComparison.Ordinal));
        Assert.True(Exists(engine, "Lever"));
    }

    [Fact]
    public void FlashlightHeldFiresInTheFirstStepOnlyAndItsSoundIsAPlaceOfItsOwn()
    {
        using var content = new TestContent().Write("sounds/click.wav").Scene("s", string.Join(", ",
            Player(0), Switched("Torch", false), Switched("Pickup", true),
            Volume("Flashlight", """{ "type": "Flashlight", "pickupSound": "sounds/click.wav", "ObjTrigger": "Torch", "ObjTrigger2": "Pickup" }""")));
        var engine = content.Start("s");
        engine.Input.SetButton("Use", true);

        // Use stays down throughout, so a trigger that fired again in a later step would add a
        // second sound. The trigger object itself is gone by the end, yet its one sound was played
        // at full volume.
        Run.Frames(engine, 60);

        var sound = Assert.Single(engine.Audio.Played);
        Assert.Equal(new System.Numerics.Vector3(0, 1, 0), sound.Position);
        Assert.Equal(1f, sound.Volume);
        Assert.True(Active(engine, "Torch"));
        Assert.False(Active(engine, "Pickup"));
        Assert.False(Exists(engine, "Flashlight"));
    }

    [Fact]
    public void EdgeClimbTriggerActivateSwitchesOnTheLedgesBoxColliderAndStays()
    {
        using var content = new TestContent().Scene("s", string.Join(", ",
            Player(-10),
            """{ "name": "Ledge", "position": [0, 3, 4], "collider": { "box": { "size": [2, 0.5, 1] }, "trigger": true, "enabled": false } }""",
            Volume("Edge", """{ "type": "EdgeClimbTriggerActivate", "triggerToActivate": "Ledge" }""")));
        var engine = content.Start("s");
        // Confirms that the collider starts disabled, so the check after the entry can only pass
        // if the trigger enabled it.
        Assert.False(Get(engine, "Ledge").GetComponent<Collider>()!.Enabled);

        Enter(engine);

        Assert.True(Get(engine, "Ledge").GetComponent<Collider>()!.Enabled);
        Assert.True(Exists(engine, "Edge"));
    }

    [Fact]
    public void EmptyTargetsAreLoggedOnceByFieldAndTheOtherActionsStillRun()
    {
        using var content = new TestContent().Scene("s", string.Join(", ",
            Player(0), Switched("Soldiers", false),
            Volume("Switch", """{ "type": "NewTriggerSoldier", "ObjTrigger2": "Soldiers" }""")));
        var engine = content.Start("s");
        engine.Input.SetButton("Use", true);

        Run.Frames(engine, 30);

        Assert.True(Active(engine, "Soldiers"));
        // Comparing the whole log shows both that the empty field is named only once in 30 held
        // frames and that nothing else was logged.
        Assert.Equal(["Switch: NewTriggerSoldier.ObjTrigger is not set; nothing is switched off in its place"], engine.Log.Lines);
    }
}
