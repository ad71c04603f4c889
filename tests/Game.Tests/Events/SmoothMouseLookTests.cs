/*
 * Pins down how SmoothMouseLook turns look input into yaw, pitch, view rotation and cursor state.
 * Apart from the direct ClampAngle cases and the scene without a CameraControl, the tests build a
 * LookRig, run one frame or Settle, change fields on rig.Look, then feed input frame by frame. The
 * angle fields change at once, while the view's transform follows by 35% of the remaining way per
 * frame, except in the snap window after a level start or a player move. Tests that measure
 * smoothing must therefore get past that window first.
 */
using System.Numerics;
using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Game.Events;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Events;

public sealed class SmoothMouseLookTests : ProcessWide
{
    /// <summary>
    /// The remainder has to come before the limits: 725 leaves 5, whereas limiting first would give
    /// 360 and then a remainder of 0. The remainder keeps its sign, so -370 becomes -10 and not
    /// 350.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(100f, -85f, 85f, 85f)]
    [InlineData(-100f, -85f, 85f, -85f)]
    [InlineData(725f, -360f, 360f, 5f)]
    [InlineData(-30f, -85f, 85f, -30f)]
    [InlineData(445f, -85f, 85f, 85f)]
    public void ClampAngle_takes_the_signed_remainder_then_limits(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, SmoothMouseLook.ClampAngle(angle, min, max), 4);
    }

    [Fact]
    public void Before_the_first_frame_it_takes_the_parents_pitch_and_yaw_without_roll()
    {
        using var rig = new LookRig(lookFields: ", \"sensitivity\": 7", playerRotation: "[10, 30, 20]", viewExtras: ", \"body\": {}");
        rig.Frames(1);

        // The player is rotated by pitch 10, yaw 30 and roll 20; the expected rotation has the
        // first two and a roll of 0, so a tilted parent does not tilt the view.
        Assert.True(LookRig.AngleBetween(Rotations.FromEuler(10f, 30f, 0f), rig.Look.originalRotation) < 0.01f);
        Assert.Equal(7f, rig.Look.sensitivityAmt);
        Assert.Same(rig.View.Transform, rig.Look.myTransform);
        Assert.True(rig.View.GetComponent<Sortie.Core.Physics.Body>()!.FreezeRotation);
        Assert.Equal(CursorLockMode.None, rig.Engine.Input.LockState);
        Assert.True(rig.Engine.Input.CursorVisible);

        rig.Frames(30);
        var view = Rotations.ToEuler(rig.View.Transform.Rotation);
        Assert.Equal(0f, LookRig.Signed(view.Z), 2);
        Assert.Equal(30f, view.Y, 1);
        Assert.Equal(10f, view.X, 1);
    }

    /// <summary>
    /// 359 + 6 = 365 wraps to 5, yet the reported delta must stay 6 and not become 5 - 359 = -354.
    /// The 181 row shows that yaw wraps at a full turn, not at 180.
    /// </summary>
    [Theory]
    [InlineData(359f, 6f, 5f, 6f)]
    [InlineData(-359f, -6f, -5f, -6f)]
    [InlineData(180f, 1f, 181f, 1f)]
    public void Yaw_past_a_full_turn_wraps_and_reports_the_small_change(float startYaw, float turn, float expectedYaw, float expectedDelta)
    {
        using var rig = new LookRig();
        rig.Frames(1);
        rig.Look.rotationX = startYaw;

        rig.Frames(1, new Vector2(turn, 0f));

        Assert.Equal(expectedYaw, rig.Look.rotationX, 3);
        Assert.Equal(expectedDelta, rig.Look.horizontalDelta, 3);
    }

    /// <summary>
    /// The limit of 85 applies to pitch plus recoil, so a recoil of 5 shifts the range of the pitch
    /// itself: 85 - 5 = 80 at the top and -85 - 5 = -90 at the bottom.
    /// </summary>
    [Theory]
    [InlineData(3f, 80f, 85f)]
    [InlineData(-3f, -90f, -85f)]
    public void Pitch_held_at_the_limit_with_recoil_keeps_pitch_plus_recoil_inside_the_limits(float lookUp, float expectedPitch, float expectedInputY)
    {
        using var rig = new LookRig();
        rig.Frames(1);
        rig.Look.recoilY = 5f;

        // Sixty frames of 3 degrees ask for 180 degrees, far beyond either limit. The ranges are
        // checked in each frame because an overshoot corrected later would not show in the final
        // values.
        for (var i = 0; i < 60; i++)
        {
            rig.Frames(1, new Vector2(0f, lookUp));
            Assert.InRange(rig.Look.rotationY, -90f, 80f);
            Assert.InRange(rig.Look.inputY, -85f, 85f);
        }

        Assert.Equal(expectedPitch, rig.Look.rotationY, 3);
        Assert.Equal(expectedInputY, rig.Look.inputY, 3);
        Assert.Equal(5f, rig.Look.recoilY);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, -2f)]
    public void Vertical_look_follows_the_invert_setting(bool invert, float expectedPitch)
    {
        using var rig = new LookRig(lookFields: $", \"invertVerticalLook\": {(invert ? "true" : "false")}");
        rig.Frames(1);

        rig.Frames(1, new Vector2(0f, 2f));

        Assert.Equal(expectedPitch, rig.Look.rotationY, 3);
    }

    [Fact]
    public void Looking_up_pitches_the_view_up_and_smooths_toward_it()
    {
        using var rig = new LookRig();
        // Without this the view would still be in its snap window and reach 20 in one frame,
        // hiding the smoothing. Once settled, the first frame covers 20 * 0.35 = 7 degrees.
        rig.Settle();

        rig.Frames(1, new Vector2(0f, 20f));
        var afterOne = rig.ViewPitchUp;
        rig.Frames(120);

        Assert.InRange(afterOne, 20f * 0.35f - 0.2f, 20f * 0.35f + 0.2f);
        Assert.Equal(20f, rig.ViewPitchUp, 1);
    }

    [Fact]
    public void Time_scale_zero_stops_turning_and_frees_the_cursor_even_when_locked()
    {
        using var rig = new LookRig(lookFields: ", \"cursorLocked\": true");
        rig.Frames(5, new Vector2(4f, 1f));
        Assert.Equal(CursorLockMode.Locked, rig.Engine.Input.LockState);
        var rotation = rig.View.Transform.Rotation;
        var (yaw, pitch) = (rig.Look.rotationX, rig.Look.rotationY);

        rig.Engine.Time.TimeScale = 0f;
        rig.Frames(3, new Vector2(4f, 1f));

        // Exact equality is intended: the same look input keeps coming in, so even a tiny turn or
        // a leftover smoothing step would fail here.
        Assert.Equal(rotation, rig.View.Transform.Rotation);
        Assert.Equal(yaw, rig.Look.rotationX);
        Assert.Equal(pitch, rig.Look.rotationY);
        Assert.Equal(CursorLockMode.None, rig.Engine.Input.LockState);
        Assert.True(rig.Engine.Input.CursorVisible);
        // Only the engine's lock state is released; the component's own setting survives the
        // pause.
        Assert.True(rig.Look.cursorLocked);
    }

    /// <summary>
    /// Half the time scale halves the turn from 2 to 1 degree, but the view still covers 35% of it
    /// in one frame: 0.7 and 0.35 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 1f)]
    public void Time_scale_scales_the_turn_but_not_the_smoothing(float timeScale, float expectedTurn)
    {
        using var rig = new LookRig();
        rig.Engine.Time.TimeScale = timeScale;
        rig.Settle();

        rig.Frames(1, new Vector2(2f, 0f));

        Assert.Equal(expectedTurn, rig.Look.rotationX, 4);
        // One frame of smoothing covers smoothSpeed of the way from rest to the target at any time scale.
        Assert.Equal(expectedTurn * 0.35f, rig.ViewYaw, 2);
    }

    [Fact]
    public void Dead_zone_aiming_ignores_look_input_but_folds_recoil_and_keeps_smoothing()
    {
        using var rig = new LookRig();
        rig.Settle();
        rig.Look.dzAiming = true;
        rig.Look.rotationX = 30f;
        rig.Look.recoilY = 100f;

        rig.Frames(1, new Vector2(5f, 0f));

        // The yaw input of 5 is dropped, so 30 stays. The recoil of 100 moves into the pitch,
        // which is limited to 85, and is then cleared.
        Assert.Equal(30f, rig.Look.rotationX, 4);
        Assert.Equal(0f, rig.Look.recoilY);
        Assert.Equal(85f, rig.Look.rotationY, 4);
        // A yaw strictly between rest and 30 shows that the view is part way there, neither frozen
        // nor snapped.
        Assert.InRange(rig.ViewYaw, 1f, 29f);
    }

    [Fact]
    public void Third_person_updates_the_angles_but_leaves_the_transform()
    {
        using var rig = new LookRig();
        rig.Frames(1);
        rig.Look.thirdPerson = true;
        var rotation = rig.View.Transform.Rotation;

        rig.Frames(1, new Vector2(10f, 4f));

        Assert.Equal(rotation, rig.View.Transform.Rotation);
        Assert.Equal(10f, rig.Look.rotationX, 4);
        Assert.Equal(10f, rig.Look.horizontalDelta, 4);
        Assert.Equal(4f, rig.Look.inputY, 4);
        Assert.True(LookRig.AngleBetween(Rotations.AngleAxis(10f, Vector3.UnitY), rig.Look.xQuaternion) < 0.01f);
        // Pitch turns about the negative X axis, so that a positive angle looks up.
        Assert.True(LookRig.AngleBetween(Rotations.AngleAxis(4f, -Vector3.UnitX), rig.Look.yQuaternion) < 0.01f);
    }

    [Fact]
    public void After_the_player_was_moved_the_view_snaps_for_a_tenth_of_a_second()
    {
        using var rig = new LookRig();
        rig.Settle();
        rig.Look.playerMovedTime = rig.Engine.Time.Time;
        rig.Look.rotationX = 90f;

        rig.Frames(1);
        Assert.Equal(90f, rig.ViewYaw, 2);

        // Ten frames outlast the snap window opened by playerMovedTime. The turn back from 90 to 0
        // is then smoothed again, and one frame leaves 65% of it: 58.5 degrees.
        rig.Frames(10);
        rig.Look.rotationX = 0f;
        rig.Frames(1);
        Assert.Equal(90f * 0.65f, rig.ViewYaw, 1);
    }

    [Fact]
    public void The_L_key_toggles_the_cursor_lock_from_the_next_frame()
    {
        using var rig = new LookRig();
        var input = rig.Engine.Input;
        rig.Frames(1);

        input.PressKey(Key.L);
        // The key flips cursorLocked in this frame, but the engine's lock state follows one frame
        // later, so for a single frame the two disagree. The same lag is checked when unlocking.
        rig.Frames(1);
        Assert.True(rig.Look.cursorLocked);
        Assert.Equal(CursorLockMode.None, input.LockState);

        rig.Frames(1);
        Assert.Equal(CursorLockMode.Locked, input.LockState);
        Assert.False(input.CursorVisible);

        input.PressKey(Key.L);
        rig.Frames(1);
        Assert.False(rig.Look.cursorLocked);
        Assert.Equal(CursorLockMode.Locked, input.LockState);

        rig.Frames(1);
        Assert.Equal(CursorLockMode.None, input.LockState);
        Assert.True(input.CursorVisible);
    }

    [Fact]
    public void Without_the_camera_control_it_logs_once_and_leaves_the_view_alone()
    {
        using var content = new TestContent();
        content.Scene("level0", """
            { "name": "View", "tag": "MainCamera",
              "components": [ { "type": "Camera" }, { "type": "SmoothMouseLook" } ] }
            """);
        var engine = content.Start("level0");
        var view = engine.World.Find("View")!;

        // Several frames are needed to show that the message is logged once and not once per
        // frame.
        for (var i = 0; i < 5; i++)
        {
            engine.Input.Look = new Vector2(10f, 10f);
            engine.RunFrame(Run.Frame);
        }

        Assert.Equal(Quaternion.Identity, view.Transform.Rotation);
        Assert.Single(engine.Log.Lines, l => l.Contains("SmoothMouseLook", StringComparison.Ordinal));
    }
}
