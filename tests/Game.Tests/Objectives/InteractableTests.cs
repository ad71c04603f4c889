/*
 * Plays through the use of a mission target: a player inside its trigger sphere with Use held
 * raises a counter at once, and the target leaves the world after a wait. The theory runs one
 * sequence over three interactables that differ in tag, sound field, counter and wait. The counter
 * opens the exit only when the target is gone, so the tests check count and exit separately. Other
 * cases take away the button, the player's tag, or the target's animator and sound.
 */
using System.Numerics;
using Sortie.Core.Animation;
using Sortie.Core.Physics;
using Sortie.Game.Tests.Support;
using static Sortie.Game.Tests.Objectives.MissionScene;
using static Sortie.Game.Tests.Objectives.ObjectiveScene;

namespace Sortie.Game.Tests.Objectives;

public sealed class InteractableTests : ProcessWide
{
    /// <summary>Interactable, its sound field, the tag its object carries, the counter, its operation, the wait before the target goes.</summary>
    public static TheoryData<string, string, string, string, string, float> Targets => new()
    {
        { "SaveCivilian", "saveSound", "Civilian", "CivilianSaveMission", "SaveCivilian", 3f },
        { "BombDefuse", "bombSound", "Bomb", "DefuseBombMission", "SaveCivilian", 0.5f },
        { "BriefcaseCollect", "briefcaseSound", "Briefcase", "BriefcaseMission", "SaveCivilian", 1f },
    };

    /// <summary>
    /// The target's onDie entry names an operation on the object "Counter", and the counter's
    /// ObjTrigger names "Exit". Both links go by object name, so renaming one piece here means
    /// renaming it in the other.
    /// </summary>
    private static TestContent Mission(string interactable, string soundField, string tag, string counter, string op, float playerX) =>
        new TestContent().Write("sounds/target.wav").Scene("s", string.Join(", ",
            Player(playerX),
            CounterOpening("Counter", counter, "Exit"),
            Switched("Exit", false),
            Target("Target", tag, interactable, soundField, $"Counter.{op}")));

    [Theory]
    [MemberData(nameof(Targets))]
    public void UseInTheVolumeCountsAtOnceButTheWayOpensOnlyWhenTheTargetIsGone(string interactable, string soundField, string tag, string counter, string op, float wait)
    {
        using var content = Mission(interactable, soundField, tag, counter, op, -10);
        var engine = content.Start("s");
        // Use goes down while the player is still 10 units away, so entering the sphere with the
        // button already held must be enough.
        engine.Input.SetButton("Use", true);

        Run.Frames(engine, 10);
        Assert.Equal("0", Text(engine, "Counter"));

        MovePlayer(engine, 0);
        Run.Frames(engine, 2);
        Assert.Equal("1", Text(engine, "Counter"));
        var sound = Assert.Single(engine.Audio.Played);
        Assert.Equal(new Vector3(0, 1, 0), sound.Position);
        Assert.False(engine.World.Find("Target")!.GetComponent<Collider>()!.Enabled);
        // MissionScene.Target adds an animator for SaveCivilian only; the other two cases skip
        // this check.
        if (engine.World.Find("Target")!.GetComponent<Animator>() is { } animator)
        {
            Assert.Equal("Happy", animator.CurrentState?.Name);
        }

        // Still in the volume with Use held: nothing more happens while the target waits to go.
        Run.Frames(engine, Seconds(wait) - 4);
        Assert.Equal("1", Text(engine, "Counter"));
        Assert.Single(engine.Audio.Played);
        Assert.NotNull(engine.World.Find("Target"));
        Assert.False(engine.World.Find("Exit")!.ActiveSelf);

        // The target was still there Seconds(wait) - 2 frames after the move. These 6 frames take
        // it to Seconds(wait) + 4, so the removal is pinned to a window of a few frames around the
        // wait.
        Run.Frames(engine, 6);
        Assert.Null(engine.World.Find("Target"));
        Assert.True(engine.World.Find("Exit")!.ActiveSelf);
        Assert.Equal("1", Text(engine, "Counter"));
    }

    /// <summary>
    /// The player starts inside the sphere, and each case withholds one condition: first the
    /// button, then the tag.
    /// </summary>
    [Theory]
    [InlineData(false, "Player")]
    [InlineData(true, "Untagged")]
    public void NothingHappensWithoutUseOrForABodyThatIsNotThePlayer(bool use, string playerTag)
    {
        using var content = Mission("SaveCivilian", "saveSound", "Civilian", "CivilianSaveMission", "SaveCivilian", 0);
        var engine = content.Start("s");
        engine.World.Find("Player")!.Tag = playerTag;
        engine.Input.SetButton("Use", use);

        Run.Frames(engine, 30);

        Assert.Equal("0", Text(engine, "Counter"));
        Assert.True(engine.World.Find("Target")!.GetComponent<Collider>()!.Enabled);
        Assert.Empty(engine.Audio.Played);
    }

    [Fact]
    public void ACivilianWithoutAnimatorOrSoundIsStillRescuedAndTheGapsAreLoggedOnce()
    {
        using var content = new TestContent();
        content.Scene("s", string.Join(", ",
            Player(0),
            CounterOpening("Counter", "CivilianSaveMission", "Exit"),
            Switched("Exit", false),
            """
            { "name": "Target", "tag": "Civilian", "position": [0, 1, 0], "collider": { "sphere": { "radius": 1 }, "trigger": true },
              "components": [ { "type": "SaveCivilian", "onDie": "Counter.SaveCivilian" } ] }
            """));
        var engine = content.Start("s");
        engine.Input.SetButton("Use", true);

        // 4 s outlasts the civilian's wait of 3 s, leaving time for the exit to open.
        Run.Frames(engine, Seconds(4f));

        Assert.Equal("1", Text(engine, "Counter"));
        Assert.True(engine.World.Find("Exit")!.ActiveSelf);
        // Assert.Single fails on a second match as well as on none, so a gap logged in every frame
        // would be caught.
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Target: SaveCivilian.animator is not set", StringComparison.Ordinal));
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Target: SaveCivilian.saveSound is not set", StringComparison.Ordinal));
    }
}
