/*
 * Checks how a fighter's movement is built from two stages: a frame update that smooths the
 * demands speed and rotate into currentSpeed and currentRotate, and physics steps that push the
 * sphere with those smoothed values. The fighter's transform then follows the sphere in the frame
 * update. Setting tutoStop freezes the first stage only, which several tests use to hold the
 * smoothed values constant while measuring the physics. Others send reports through the joystick
 * or simulate a finger, to check how steering demand arises, fades and ends.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using static Popbot.Gameplay.Fighters.UiJoystick;

public class RunnerMovementTests
{
    [Fact]
    public void The_player_drives_down_the_track_one_second_after_play_starts()
    {
        using var run = new GameRun();
        var player = run.PlayOn(afterHint: false);
        Assert.Equal(0f, player.speed);
        // The two waits bracket the one-second delay: at 0.95 s the demand is still zero, at 1.05
        // s it equals the full acceleration.
        run.Seconds(0.95);
        Assert.Equal(0f, player.speed);
        run.Seconds(0.1);
        Assert.Equal(player.acceleration, player.speed);
        // The hint sets tutoStop during this early play, and the transform does not follow the
        // sphere until it is cleared again.
        run.Host.StepUntil(() => !player.tutoStop, 60 * 5);
        run.Seconds(2.0);
        // Down the track is world +Z, and the fighter's transform follows its sphere.
        Assert.True(player.sphere.Velocity.Z > 5f);
        Assert.Equal(player.sphere.Transform.Position, player.Transform.Position);
    }

    [Fact]
    public void The_start_of_play_hint_freezes_the_frame_update_but_not_the_physics()
    {
        using var run = new GameRun();
        var player = run.PlayOn(afterHint: false);
        run.Seconds(0.5);
        player.tutoStop = true;
        // The smoothed value is set apart from its demand of 30, so a smoothing step that still
        // ran would move it away from 12 and be noticed.
        player.currentSpeed = 12f;
        player.speed = 30f;
        var held = player.Transform.Position;
        run.Seconds(0.5);
        Assert.Equal(12f, player.currentSpeed);
        Assert.Equal(held, player.Transform.Position);
        Assert.True(player.sphere.Velocity.Z > 2f, "the physics steps keep pushing with the last smoothed drive");
    }

    // One frame of smoothing: the drive by SmoothStep with t = clamp(12·Δt), the steering by a
    // linear step of clamp(4·Δt); long frames saturate both.
    [Theory]
    [InlineData(1.0 / 60.0, 0.104f, 1f / 15f)]
    [InlineData(1.0 / 30.0, 0.352f, 2f / 15f)]
    [InlineData(0.1, 1f, 0.4f)]
    [InlineData(0.3, 1f, 1f)]
    public void Each_frame_smooths_the_drive_and_the_steering(double frame, float driveShare, float steerShare)
    {
        using var run = new GameRun();
        var player = run.Player();
        // At 1/60 s, t = 12/60 = 0.2 and SmoothStep gives 3·0.04 − 2·0.008 = 0.104, while the
        // steering share is 4/60 = 1/15. At 0.1 s the drive's t of 1.2 is clamped to 1 and the
        // steering share is still 0.4.
        run.Host.FrameDelta = frame;
        player.canMove = false;
        player.speed = 30f;
        player.rotate = 50f;
        run.Frames(1);
        Assert.Equal(30f * driveShare, player.currentSpeed, 3);
        Assert.Equal(50f * steerShare, player.currentRotate, 3);
        // The steering demand is used up by one frame, so steering lasts only as long as new
        // reports come in.
        Assert.Equal(0f, player.rotate);
    }

    // With the smoothing frozen (tutoStop), each physics step adds the drive along the fighter's
    // +X, the steering along its −Z and its own gravity downwards, as accelerations.
    [Fact]
    public void Each_physics_step_pushes_the_sphere_by_drive_steering_and_own_gravity_while_tutoStop_freezes_the_frame()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        run.Seconds(0.5);
        var body = player.sphere;
        player.tutoStop = true;
        // Without drag the velocity is the plain sum of acceleration times time, and lifting the
        // sphere by 30 keeps it off the track during the measurement.
        body.Drag = 0f;
        body.MovePosition(body.Position + new Vector3(0f, 30f, 0f));
        body.Velocity = Vector3.Zero;
        player.speed = 99f;
        player.currentSpeed = 10f;
        player.currentRotate = 4f;
        player.gravity = 2f;
        var followed = player.Transform.Position;

        int steps = run.PhysicsSteps();
        run.Frames(12);
        // Time is counted in physics steps of 0.02 s, not frames, as the two need not line up. Ten
        // steps give t = 0.2 and so a velocity of 2 along Z, 0.8 along X and −0.4 along Y.
        float t = (run.PhysicsSteps() - steps) * 0.02f;

        // Player: +X is world +Z (down the track), −Z is world +X (to the right on screen).
        var v = body.Velocity;
        Assert.Equal(10f * t, v.Z, 3);
        Assert.Equal(4f * t, v.X, 3);
        Assert.Equal(-2f * t, v.Y, 3);
        Assert.Equal(10f, player.currentSpeed);
        Assert.Equal(followed, player.Transform.Position);
    }

    [Fact]
    public void Each_step_puts_the_sphere_back_inside_the_lateral_band_of_the_track()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        player.tutoStop = true;
        // With the smoothing frozen this strong steering stays constant, pressing the sphere
        // against the edge of the band throughout.
        player.currentRotate = 200f;
        run.Seconds(1.5);
        // The clamp acts before the physics step, so the sphere ends a step's travel past the band.
        var body = player.sphere;
        // One step adds 200·0.02 = 4 to the velocity and then moves the sphere by the new velocity
        // times 0.02. At a sideways speed of 40 that allows 44·0.02 = 0.88 past the limit.
        float overshoot = (MathF.Abs(body.Velocity.X) + 200f * 0.02f) * 0.02f + 1e-3f;
        Assert.InRange(body.Position.X, Character.LATERAL_LIMIT - 1e-3f, Character.LATERAL_LIMIT + overshoot);
        Assert.Equal(-body.Position.X, body.Transform.LocalPosition.Z, 3);
        // Keeps the range check meaningful, since the allowance grows with the sideways speed.
        Assert.True(overshoot < 2f);
    }

    [Fact]
    public void The_steering_follows_the_finger_only_while_it_moves()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        run.Seconds(0.2);
        run.Host.PointerDown(270f, 400f);
        run.Frames(1);
        // Moving three pixels in each frame renews the demand before every smoothing step, so the
        // steering builds up.
        for (int i = 1; i <= 20; i++)
        {
            run.Host.PointerMove(270f + 3f * i, 400f);
            run.Frames(1);
        }
        float peak = player.currentRotate;
        Assert.True(peak > 5f, $"steering built up to {peak}");
        Assert.True(player.Transform.LocalEulerAngles.Y is > 0f and < 30f);

        // The finger stays down without moving: no more reports, the demand lasted one frame each.
        run.Seconds(1.0);
        Assert.True(player.currentRotate < peak * 0.02f, $"steering {player.currentRotate} should have faded from {peak}");
        run.Host.PointerUp(330f, 400f);
        run.Seconds(0.6);
        Assert.Equal(0f, EulerAngle(player.Transform.LocalEulerAngles.Y), 2);
    }

    [Theory]
    [InlineData(1f, 1, 18f)]
    [InlineData(-0.5f, -1, -9f)]
    [InlineData(0f, -1, 0f)]
    public void A_report_steers_to_its_side_with_three_fifths_of_the_offset(float moveX, int direction, float yaw)
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        run.Seconds(0.2);
        var joystick = run.Game.menuGame.uiJoystick!;
        player.steering = 80f;
        // The report is invoked directly and rotate is read before any frame runs, as a frame
        // would reset it. For −0.5 the demand is 80·(−1)·0.5·0.6 = −24. The vertical part, 0.3,
        // has no influence.
        joystick.onMove.Invoke(new Vector2(moveX, 0.3f), e_Action.EXECUTING);
        Assert.Equal(80f * direction * MathF.Abs(moveX) * 0.6f, player.rotate, 4);
        run.Seconds(0.6);
        Assert.Equal(yaw, EulerAngle(player.Transform.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void The_end_of_a_drag_drops_the_demand_and_turns_the_fighter_straight()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        var joystick = run.Game.menuGame.uiJoystick!;
        joystick.onMove.Invoke(new Vector2(1f, 0f), e_Action.EXECUTING);
        run.Seconds(0.3);
        // The frames above have already used up the first report's demand. This one puts a fresh
        // demand in place, so that the zero below proves that ENDED cleared it.
        joystick.onMove.Invoke(new Vector2(1f, 0f), e_Action.EXECUTING);
        joystick.onMove.Invoke(new Vector2(1f, 0f), e_Action.ENDED);
        Assert.Equal(0f, player.rotate);
        run.Seconds(0.55);
        Assert.Equal(0f, EulerAngle(player.Transform.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void Dead_or_held_fighters_get_no_forces()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        run.Seconds(2.0);
        player.StopMove();
        var body = player.sphere;
        // Drag would slow the sphere by itself. With none, an unchanged forward speed shows that
        // no force is applied.
        body.Drag = 0f;
        float before = body.Velocity.Z;
        run.Seconds(0.5);
        Assert.Equal(before, body.Velocity.Z, 1);
    }

    /// <summary>
    /// Maps angles above 180 to their negative equivalent, so a turn to the left compares as a
    /// small negative number: 351 becomes −9.
    /// </summary>
    private static float EulerAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
