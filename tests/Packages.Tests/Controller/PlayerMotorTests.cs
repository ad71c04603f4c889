/*
 * Checks how the player's body moves through a level: walking, steps, sliding along walls,
 * falling, jumping, teleporting and pausing. Each test adds its obstacles to a Level, sets input
 * that stays held until it is changed, steps time with Play and compares the resting place with
 * one worked out from the geometry. Positions are those of the capsule's middle, so standing on a
 * surface means its height plus 0.9, and touching a wall means 0.4 short of its face. Several
 * tests repeat with frames as long as 0.25 s, because results must not depend on the frame rate.
 */
using System.Numerics;
using Sortie.Game.Events;
using Sortie.Game.Tests.Support;

namespace Sortie.Packages.Tests.Controller;

public sealed class PlayerMotorTests : ProcessWide
{
    /// <summary>
    /// At the walking speed of 4 m a second, a 0.25 s frame covers 1 m, fifty times the thinnest
    /// wall. The motor therefore has to check the path between two positions, not just the end
    /// point.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f / 60f)]
    [InlineData(0.2f, 0.1f)]
    [InlineData(0.2f, 0.25f)]
    [InlineData(0.02f, 0.25f)]
    public void Walking_into_a_wall_stops_at_its_face(float thickness, float dt)
    {
        using var level = new Level(objects: $$"""
            { "name": "Wall", "position": [0, 1.5, 3], "collider": { "box": { "size": [10, 3, {{thickness}}] } } }
            """);
        level.Engine.Input.Move = new Vector2(0f, 1f);

        level.Play(4f, dt);

        // For the 0.2 wall this is 3 - 0.1 - 0.4 = 2.5. The range below allows stopping a little
        // short, but hardly any sinking in.
        var face = 3f - thickness / 2f - Level.PlayerRadius;
        Assert.InRange(level.PlayerPosition.Z, face - 0.05f, face + 0.01f);
        Assert.True(level.Motor.IsGrounded);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void A_long_fall_onto_a_thin_floor_stops_on_it(float dt)
    {
        // The usual floor is left out so that only the thin one can catch the player. Its top is
        // at -0.025 + 0.025 = 0, so the middle comes to rest at 0.9 as usual.
        using var level = new Level(floor: false, playerPosition: "[0, 20, 0]", objects: """
            { "name": "Thin floor", "position": [0, -0.025, 0], "collider": { "box": { "size": [20, 0.05, 20] } } }
            """);

        level.Play(4f, dt);

        Assert.Equal(Level.PlayerHalfHeight, level.PlayerPosition.Y, 1);
        Assert.InRange(level.PlayerPosition.Y, Level.PlayerHalfHeight - 0.01f, Level.PlayerHalfHeight + 0.05f);
        Assert.True(level.Motor.IsGrounded);
    }

    /// <summary>
    /// The highest step the player can climb lies between 0.3 and 0.45, and must not shift with the
    /// frame length.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f / 60f, true)]
    [InlineData(0.3f, 0.25f, true)]
    [InlineData(0.45f, 1f / 60f, false)]
    [InlineData(0.45f, 0.25f, false)]
    [InlineData(0.6f, 1f / 60f, false)]
    [InlineData(1.0f, 1f / 60f, false)]
    [InlineData(1.0f, 0.25f, false)]
    public void Walks_up_a_small_step_but_not_a_high_one(float height, float dt, bool climbs)
    {
        // Half the height as the centre puts the step's foot on the floor. Its front face is at z
        // = 4 - 2 = 2.
        using var level = new Level(objects: $$"""
            { "name": "Step", "position": [0, {{height / 2f}}, 4], "collider": { "box": { "size": [6, {{height}}, 4] } } }
            """);
        level.Engine.Input.Move = new Vector2(0f, 1f);

        level.Play(1.5f, dt);

        var p = level.PlayerPosition;
        if (climbs)
        {
            Assert.True(p.Z > 2.5f, $"stopped at z = {p.Z}");
            Assert.Equal(height + Level.PlayerHalfHeight, p.Y, 1);
        }
        else
        {
            // A step too high acts as a wall: the player stops at 2 - 0.4 = 1.6 and stays at floor
            // height, without being lifted part of the way.
            Assert.InRange(p.Z, 1.5f, 2f - Level.PlayerRadius + 0.01f);
            Assert.Equal(Level.PlayerHalfHeight, p.Y, 1);
        }
    }

    [Fact]
    public void Climbs_a_staircase_of_small_steps()
    {
        // The tops are at 0.25, 0.5, 0.75 and 1, so each rise is small enough to climb although
        // the whole metre is not. The landing begins at z = 4.
        using var level = new Level(objects: """
            { "name": "Step 1", "position": [0, 0.125, 2.75], "collider": { "box": { "size": [4, 0.25, 0.5] } } },
            { "name": "Step 2", "position": [0, 0.25, 3.25], "collider": { "box": { "size": [4, 0.5, 0.5] } } },
            { "name": "Step 3", "position": [0, 0.375, 3.75], "collider": { "box": { "size": [4, 0.75, 0.5] } } },
            { "name": "Landing", "position": [0, 0.5, 6], "collider": { "box": { "size": [4, 1, 4] } } }
            """);
        level.Engine.Input.Move = new Vector2(0f, 1f);

        level.Play(2f);

        Assert.True(level.PlayerPosition.Z > 5f, $"stopped at z = {level.PlayerPosition.Z}");
        Assert.Equal(1f + Level.PlayerHalfHeight, level.PlayerPosition.Y, 1);
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it()
    {
        using var level = new Level(objects: """
            { "name": "Wall", "position": [0, 1.5, 2], "collider": { "box": { "size": [40, 3, 0.2] } } }
            """);
        level.Engine.Input.Move = new Vector2(1f, 1f);

        level.Play(2f);

        // Both inputs are equal, so the player reaches the wall at about x = 1.5, z = 1.5. Only
        // one who keeps moving sideways gets past 3.
        Assert.True(level.PlayerPosition.X > 3f, $"slid only to x = {level.PlayerPosition.X}");
        Assert.True(level.PlayerPosition.Z < 2f - 0.1f - Level.PlayerRadius + 0.01f);
    }

    /// <summary>
    /// Yaw turns both forward and strafe: at 90 degrees forward leads to +x and right to -z. The
    /// row with 30 degrees of pitch shows that looking up or down leaves the walking direction
    /// level.
    /// </summary>
    [Theory]
    [InlineData("[0, 90, 0]", 0f, 1f, 1f, 0f)]
    [InlineData("[0, 180, 0]", 0f, 1f, 0f, -1f)]
    [InlineData("[30, 0, 0]", 1f, 0f, 1f, 0f)]
    [InlineData("[0, 90, 0]", 1f, 0f, 0f, -1f)]
    public void Walks_relative_to_the_yaw_of_the_view(string viewRotation, float strafe, float forward, float expectedX, float expectedZ)
    {
        using var level = new Level(viewRotation: viewRotation);
        level.Engine.Input.Move = new Vector2(strafe, forward);

        level.Play(1f);

        var walked = level.PlayerPosition with { Y = 0f };
        // The player starts at x = z = 0, so after one second the position equals the walking
        // speed of 4 m a second times the direction.
        Assert.Equal(expectedX * 4f, walked.X, 1);
        Assert.Equal(expectedZ * 4f, walked.Z, 1);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    public void Jump_rises_about_as_high_at_any_frame_rate_and_lands(float dt)
    {
        using var level = new Level();
        // The player starts 0.02 above its resting height, so it has to settle before the starting
        // height is taken.
        level.Play(0.5f, dt);
        var start = level.PlayerPosition.Y;
        var peak = start;
        level.Engine.Input.SetButton("Jump", true);

        level.Play(0.25f, dt, () => peak = MathF.Max(peak, level.PlayerPosition.Y));
        // Let go while still in the air: 5 up against gravity 18 lasts about 0.56 s, and a button
        // held until landing could start another jump and spoil the final height.
        level.Engine.Input.SetButton("Jump", false);
        level.Play(1.5f, dt, () => peak = MathF.Max(peak, level.PlayerPosition.Y));

        // 5 up at gravity 18 would reach 0.69 with exact integration.
        Assert.InRange(peak - start, 0.5f, 0.75f);
        Assert.Equal(start, level.PlayerPosition.Y, 2);
        Assert.True(level.Motor.IsGrounded);
    }

    [Fact]
    public void A_ceiling_ends_the_jump()
    {
        using var level = new Level(objects: """
            { "name": "Ceiling", "position": [0, 2.1, 0], "collider": { "box": { "size": [10, 0.2, 10] } } }
            """);
        // Lets the player reach the floor first, since the jump has to start from there.
        level.Play(0.2f);
        level.Engine.Input.SetButton("Jump", true);

        var highest = 0f;
        level.Play(1f, each: () => highest = MathF.Max(highest, level.PlayerPosition.Y));

        // The ceiling's underside is at 2: the capsule's top stops there.
        Assert.InRange(highest, 2f - Level.PlayerHalfHeight - 0.05f, 2f - Level.PlayerHalfHeight + 0.01f);
    }

    [Fact]
    public void Teleport_moves_the_player_and_lets_the_view_snap()
    {
        using var level = new Level(view: """, { "type": "SmoothMouseLook" }""");
        level.Play(0.5f);

        level.Motor.Teleport(new Vector3(5f, 0.92f, 5f));

        // No frame runs after Teleport, so the call itself must set both the position and the time
        // on the view's SmoothMouseLook.
        Assert.Equal(new Vector3(5f, 0.92f, 5f), level.PlayerPosition);
        Assert.Equal(level.Engine.Time.Time, level.View.GetComponent<SmoothMouseLook>()!.playerMovedTime);
    }

    [Fact]
    public void Nothing_moves_while_the_game_is_paused()
    {
        // Starts in mid-air with forward held, so that both falling and walking would show. The
        // position is compared exactly, as not even a small drift is allowed.
        using var level = new Level(playerPosition: "[0, 3, 0]");
        level.Engine.Time.TimeScale = 0f;
        level.Engine.Input.Move = new Vector2(0f, 1f);

        level.Play(1f);

        Assert.Equal(new Vector3(0f, 3f, 0f), level.PlayerPosition);
    }
}
