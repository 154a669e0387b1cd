/*
 * Drives an on-screen joystick with simulated finger and keyboard input through a JoystickRig, and
 * checks the reports and base and knob positions that come out. Each test builds its own rig,
 * plays Down, Move and Up or key presses in order, then reads rig.Reports, the list in which the
 * joystick's move and action pairs collect. Where the controller is requested, its own listener
 * records a parallel stream of events from the same drag. Expected distances depend on the screen
 * height given to the rig, so positions and heights must be changed together.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Input;
using static Popbot.Gameplay.Fighters.UiJoystick;

public class JoystickTests
{
    private static readonly Vector2 Start = new(300f, 700f);

    /// <summary>
    /// Compares by straight-line distance rather than per component, so a small rounding error in
    /// scaled pixel positions does not fail a test.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // A drag of three maximum distances to the right, on screens of two heights: the maximum
    // distance is 200 reference pixels scaled by height ÷ 2688.
    [Theory]
    [InlineData(2688, false, 200f, 400f, 1f)]
    [InlineData(2688, true, 200f, 0f, 3f)]
    [InlineData(1344, false, 100f, 200f, 1f)]
    [InlineData(1344, true, 100f, 0f, 3f)]
    public void A_drag_three_distances_away_trails_the_base_or_leaves_it(int height, bool isStatic, float d, float baseTravel, float moveLength)
    {
        using var rig = new JoystickRig(height, isStatic);
        Assert.Equal(d, rig.Joystick.GetMaxDistance(), 3);
        rig.Down(Start);
        // At height 2688 the finger ends 600 pixels away. A base that trails moves 400, leaving
        // 200 between them and a move of 200 / 200 = 1. A static base stays put and the move is
        // not clamped: 600 / 200 = 3, although the knob stops at 200.
        var finger = Start + new Vector2(3f * d, 0f);
        rig.Move(finger);

        Assert.True(rig.BaseShown);
        AssertNear(Start + new Vector2(baseTravel, 0f), rig.BasePosition);
        // The knob never leaves the base by more than the maximum distance.
        AssertNear(rig.BasePosition + new Vector2(d, 0f), rig.KnobPosition);
        var (move, action) = rig.Reports[^1];
        Assert.Equal(e_Action.EXECUTING, action);
        AssertNear(new Vector2(moveLength, 0f), move);
    }

    [Fact]
    public void A_drag_reports_began_with_no_move_then_executing_then_ended_with_the_last_position()
    {
        // Height 1344 makes the maximum distance 100 pixels, so the offset (50, 25) is reported as
        // (0.5, 0.25).
        using var rig = new JoystickRig(1344);
        rig.Down(Start);
        rig.Move(Start + new Vector2(50f, 25f));
        // The release lies at a different point from the last movement on purpose: had it been
        // read, the end would report (0.9, 0).
        rig.Up(Start + new Vector2(90f, 0f));

        Assert.Equal(new[] { e_Action.BEGAN, e_Action.EXECUTING, e_Action.ENDED }, rig.Reports.Select(r => r.Action));
        Assert.Equal(Vector2.Zero, rig.Reports[0].Move);
        AssertNear(new Vector2(0.5f, 0.25f), rig.Reports[1].Move);
        // The release position is not read: the end reports where the last movement left the finger.
        AssertNear(new Vector2(0.5f, 0.25f), rig.Reports[2].Move);
        Assert.False(rig.BaseShown);
    }

    [Fact]
    public void While_the_hud_is_hidden_touches_are_ignored()
    {
        using var rig = new JoystickRig();
        rig.Joystick.GameObject.SetActive(false);
        rig.Down(Start);
        rig.Move(Start + new Vector2(80f, 0f));
        rig.Up(Start + new Vector2(80f, 0f));
        Assert.Empty(rig.Reports);
    }

    [Fact]
    public void An_executing_report_without_a_began_is_passed_on_and_its_end_is_dropped()
    {
        using var rig = new JoystickRig();
        // The finger goes down while the HUD is hidden, so BEGAN is lost, and the HUD is back
        // before the movement. The joystick therefore sees a drag without a beginning: it forwards
        // the movement but not the end.
        rig.Joystick.GameObject.SetActive(false);
        rig.Down(Start);
        rig.Joystick.GameObject.SetActive(true);
        rig.Move(Start + new Vector2(100f, 0f));
        rig.Up(Start + new Vector2(100f, 0f));

        var (_, action) = Assert.Single(rig.Reports);
        Assert.Equal(e_Action.EXECUTING, action);
    }

    [Fact]
    public void A_drag_cut_off_by_hiding_the_hud_never_ends_and_leaves_no_base_behind()
    {
        using var rig = new JoystickRig();
        rig.Down(Start);
        rig.Move(Start + new Vector2(100f, 0f));
        Assert.True(rig.BaseShown);

        // The finger is lifted while the HUD is hidden, so the joystick gets no end for this drag.
        // Its base and its IsPan flag must be cleared all the same, which is checked one frame
        // after the HUD returns.
        rig.Joystick.GameObject.SetActive(false);
        rig.Up(Start + new Vector2(100f, 0f));
        rig.Joystick.GameObject.SetActive(true);
        rig.Host.StepFrame();

        Assert.DoesNotContain(rig.Reports, r => r.Action == e_Action.ENDED);
        Assert.False(rig.BaseShown);
        Assert.False(rig.Joystick.IsPan);

        // The next drag starts afresh where its finger goes down.
        rig.Down(Start + new Vector2(0f, 300f));
        Assert.True(rig.BaseShown);
        AssertNear(Start + new Vector2(0f, 300f), rig.BasePosition);
    }

    [Theory]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    public void A_held_key_plays_a_full_deflection_drag(Key key, float x, float y)
    {
        using var rig = new JoystickRig();
        rig.Host.KeyDown(key);
        // The key is held for exactly three frames and gives one EXECUTING report per frame, hence
        // the count of 3 below. The two frames after the release leave time for ENDED to arrive.
        rig.Host.StepFrames(3);
        rig.Host.KeyUp(key);
        rig.Host.StepFrames(2);

        var actions = rig.Reports.Select(r => r.Action).ToArray();
        Assert.Equal(e_Action.BEGAN, actions[0]);
        Assert.Equal(e_Action.ENDED, actions[^1]);
        Assert.Equal(3, actions.Count(a => a == e_Action.EXECUTING));
        // The comparison is exact, without tolerance: a key gives the full unit vector at once,
        // with no build-up over the frames.
        Assert.All(rig.Reports.Where(r => r.Action == e_Action.EXECUTING), r => Assert.Equal(new Vector2(x, y), r.Move));
    }

    [Fact]
    public void A_finger_drag_has_the_joystick_to_itself()
    {
        using var rig = new JoystickRig();
        rig.Down(Start);
        // The finger is already down, so the held key must add neither a second BEGAN nor any
        // EXECUTING report in three frames.
        rig.Host.KeyDown(Key.Right);
        rig.Host.StepFrames(3);
        Assert.Equal(new[] { e_Action.BEGAN }, rig.Reports.Select(r => r.Action));
    }

    [Fact]
    public void The_dynamic_controller_moves_its_start_point_after_a_drag_past_one_radius()
    {
        using var rig = new JoystickRig(1344, withController: true);
        var controller = rig.Controller!;
        controller.inputType = KvController.InputType.Dynamic;
        float radius = controller.InputRadius;
        Assert.Equal(100f, radius, 3);
        var seen = new List<(KvInput.FingerState State, Vector2 Start, Vector2 Current, Vector2 Direction, float Magnitude)>();
        // The listener copies the values out at the moment of the event, because the controller's
        // record is cleared after the end and could not be checked later.
        controller.OnKvInputChange.AddListener((_, e) => seen.Add((e.State, e.StartPosition, e.CurrentPosition, e.Direction, e.Magnitude)));

        rig.Down(Start);
        // With a radius of 100 the finger goes from x 300 to 600. The start point is pulled along
        // until it is one radius behind, at 500, which is two radii from where it began.
        rig.Move(Start + new Vector2(3f * radius, 0f));
        // The finger moves on to 610, which is 110 from the start point at 500, so the start point
        // follows by 10 to 510.
        rig.Move(Start + new Vector2(3f * radius + 10f, 0f));
        rig.Up(Start + new Vector2(3f * radius + 10f, 0f));

        Assert.Equal(new[] { KvInput.FingerState.Began, KvInput.FingerState.Executing, KvInput.FingerState.Executing, KvInput.FingerState.Ended }, seen.Select(s => s.State));
        var far = seen[1];
        AssertNear(new Vector2(1f, 0f), far.Direction);
        Assert.Equal(1f, far.Magnitude, 4);
        AssertNear(Start + new Vector2(2f * radius, 0f), far.Start);
        // Measured from the moved start point: one radius and ten pixels.
        AssertNear(new Vector2(1f, 0f), seen[2].Direction);
        AssertNear(Start + new Vector2(2f * radius + 10f, 0f), seen[2].Start);
        // Listeners see the end with the last positions; the record reads zero afterwards.
        AssertNear(Start + new Vector2(3f * radius + 10f, 0f), seen[3].Current);
        Assert.Equal(Vector2.Zero, controller.input.CurrentPosition);
        Assert.Equal(0f, controller.input.Magnitude);
        Assert.Equal(KvInput.FingerState.Ended, controller.input.State);
        // The controller's drag runs alongside the joystick's, which still got the whole drag.
        Assert.Contains(rig.Reports, r => r.Action == e_Action.ENDED);
    }

    [Fact]
    public void The_fixed_controller_keeps_its_start_point_and_clamps_the_direction()
    {
        using var rig = new JoystickRig(2688, withController: true);
        var controller = rig.Controller!;
        controller.inputType = KvController.InputType.Fixed;
        Vector2 start = default, direction = default;
        float magnitude = 0f;
        // Each event overwrites the three locals, so the assertions see the state after the last
        // movement.
        controller.OnKvInputChange.AddListener((_, e) =>
        {
            start = e.StartPosition;
            direction = e.Direction;
            magnitude = e.Magnitude;
        });
        rig.Down(Start);
        // The finger goes 600 pixels up, yet the start point must not follow and the magnitude
        // must stop at 1, unlike in the dynamic mode.
        rig.Move(Start + new Vector2(0f, 600f));
        AssertNear(Start, start);
        AssertNear(new Vector2(0f, 1f), direction);
        Assert.Equal(1f, magnitude, 4);
    }
}
