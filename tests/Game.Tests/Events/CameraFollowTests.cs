/*
 * Runs small scenes holding a CameraFollow component and checks, frame by frame, where its object
 * ends up with a target and without one.
 */
using System.Numerics;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Events;

public sealed class CameraFollowTests : ProcessWide
{
    [Fact]
    public void Follower_stands_over_the_target_at_its_own_height()
    {
        using var content = new TestContent();
        content.Scene("level0", """
            { "name": "Target", "position": [3, 10, -2] },
            { "name": "Follower", "position": [0, 50, 0], "rotation": [0, 45, 0],
              "components": [ { "type": "CameraFollow", "Target": "Target" } ] }
            """);
        var engine = content.Start("level0");
        var follower = engine.World.Find("Follower")!.Transform;
        // Taken before any frame runs, so the comparison at the end also catches a turn made in
        // the first frame.
        var rotation = follower.Rotation;

        Run.Frames(engine, 1);
        Assert.Equal(new Vector3(3, 50, -2), follower.Position);

        // The target's height changes too, from 10 to 0: a follower keeping its initial 40 offset
        // would end at 40, not 50.
        engine.World.Find("Target")!.Transform.Position = new Vector3(-4, 0, 7);
        Run.Frames(engine, 1);
        Assert.Equal(new Vector3(-4, 50, 7), follower.Position);
        Assert.Equal(rotation, follower.Rotation);
    }

    [Fact]
    public void Follower_without_a_target_stays_and_logs_once()
    {
        using var content = new TestContent();
        content.Scene("level0", """
            { "name": "Follower", "position": [1, 2, 3], "components": [ { "type": "CameraFollow" } ] }
            """);
        var engine = content.Start("level0");

        // More than one frame is needed here, since a message repeated per frame would then fail
        // Assert.Single.
        Run.Frames(engine, 3);

        Assert.Equal(new Vector3(1, 2, 3), engine.World.Find("Follower")!.Transform.Position);
        Assert.Single(engine.Log.Lines, l => l.Contains("CameraFollow.Target", StringComparison.Ordinal));
    }
}
