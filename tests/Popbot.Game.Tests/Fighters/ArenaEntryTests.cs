/*
 * Follows the player from the end of the runner track into the arena and checks what changes on
 * the way. The water tests put a trigger block on or near a fighter and read the game state and an
 * analytics counter. The barrier test lets the run play until RunnerMode drops, then checks the
 * locked state during the carry and the free state after it. The remaining tests use the controls:
 * the joystick needs that carry to be over, while the body turns are pressed straight after play
 * starts.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Physics;

public class ArenaEntryTests
{
    /// <summary>
    /// An event that was not sent has no entry and reads as 0, so callers can assert 0 without
    /// checking for the key first.
    /// </summary>
    private static int CustomEvent(GameRun run, int key) =>
        run.Services.analyticsManager!.events.GetValueOrDefault("custom_event_" + key);

    [Fact]
    public void Falling_into_water_loses_the_level_at_once_and_counts_once()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        run.Seconds(0.5);
        var water = run.Block("Water", player.sphere.Position + new Vector3(0f, 0f, 3f), new Vector3(8f, 2f, 1f), Character.TAG_WATER, trigger: true);
        run.Host.StepUntil(() => run.Game.state == Game.States.Lose, 120);
        // Water loses the level through the game's state; the fighter itself does not die.
        Assert.False(player.IsDead);
        Assert.Equal(1, CustomEvent(run, 1));

        // Bobbing out of the water and back in changes nothing: the level is already lost.
        water.Transform.Position += new Vector3(0f, 20f, 0f);
        // These frames with the block 20 units up let the contact end, so that moving it back is a
        // fresh entry.
        run.Frames(3);
        water.Transform.Position = player.sphere.Position;
        run.Frames(3);
        Assert.Equal(Game.States.Lose, run.Game.state);
        Assert.Equal(1, CustomEvent(run, 1));
    }

    [Fact]
    public void Water_after_the_level_is_won_keeps_the_win()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        run.Seconds(0.5);
        // The win is set before the block exists, so the water contact is sure to come after it.
        run.Game.state = Game.States.Win;
        run.Block("Water", player.sphere.Position, new Vector3(4f, 4f, 4f), Character.TAG_WATER, trigger: true);
        run.Frames(5);
        Assert.Equal(Game.States.Win, run.Game.state);
        Assert.Equal(0, CustomEvent(run, 1));
    }

    [Fact]
    public void The_enemy_ignores_triggers()
    {
        using var run = new GameRun();
        run.PlayOn();
        var enemy = run.Enemy();
        // The block surrounds the enemy's sphere. The same tag on the player would lose the level,
        // so a state still at Playing shows that the enemy does not react.
        run.Block("Water", enemy.sphere.Position, new Vector3(4f, 4f, 4f), Character.TAG_WATER, trigger: true);
        run.Frames(5);
        Assert.Equal(Game.States.Playing, run.Game.state);
    }

    [Fact]
    public void Crossing_the_barrier_hands_over_to_the_arena_and_carries_the_sphere_onto_the_centre_line()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        var controller = run.Game.combatController;
        // Allows twelve seconds of frames at 60 a second for the runner track.
        run.Host.StepUntil(() => !player.RunnerMode, 60 * 12);
        var body = player.sphere;
        var carryStart = body.Position;
        // Read in the very step where RunnerMode drops: for the carry the sphere is kinematic,
        // without gravity, and deaf to the controls.
        Assert.False(player.canMove);
        Assert.True(body.IsKinematic);
        Assert.False(player.IsUsingGravity);
        Assert.True(controller.combatButtons.ActiveSelf);
        Assert.False(player.balloonManager!._canActivateButton);
        Assert.True(run.Services.soundManager!.HasEffect("Me_MG_ArenaEnter"));

        // The carry takes about a second and moves the sphere some 4 units along the track while
        // bringing X to 0.
        run.Seconds(1.05);
        Assert.False(body.IsKinematic);
        Assert.True(player.canMove);
        Assert.True(player.IsUsingGravity);
        // Only X is frozen. That keeps the fighter on the centre line while it can still move
        // along the track and jump.
        Assert.Equal(RigidbodyConstraints.FreezePositionX, body.Constraints);
        Assert.Equal(0f, body.Position.X, 3);
        Assert.InRange(body.Position.Z, carryStart.Z + 3.5f, carryStart.Z + 4.5f);

        // The barrier's trigger met again does not start a second hand-over.
        player.SwitchToCombat();
        // A second hand-over would lock movement and make the sphere kinematic again at once, so
        // both flags show that the call was ignored.
        Assert.True(player.canMove);
        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void In_the_arena_the_joystick_pushes_the_fighter_along_the_track()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        run.Host.StepUntil(() => !player.RunnerMode, 60 * 12);
        run.Seconds(1.1);
        var joystick = run.Game.menuGame.uiJoystick!;
        joystick.onMove.Invoke(new Vector2(0f, 0.5f), UiJoystick.e_Action.EXECUTING);
        Assert.Equal(0.5f * player.acceleration, player.speed);
        // The stick still reports half a push here; it is the ENDED action, not the vector, that
        // sets the speed to zero.
        joystick.onMove.Invoke(new Vector2(0f, 0.5f), UiJoystick.e_Action.ENDED);
        Assert.Equal(0f, player.speed);
    }

    [Fact]
    public void A_body_turn_ignores_a_second_press_within_its_tenth_of_a_second()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        player.TurnBody();
        run.Frames(2);
        // Two frames are about 0.03 s, well inside the turn. Had this press counted, the body
        // would not rest at 180 degrees.
        player.TurnBody();
        run.Seconds(0.2);
        Assert.False(player.CantRotate);
        Assert.Equal(180f, player.bodyRotation!.LocalEulerAngles.Y, 1);
        player.TurnBody();
        run.Seconds(0.2);
        // Two half turns may read as 0 or as 360, and the remainder makes them equal.
        Assert.Equal(0f, player.bodyRotation.LocalEulerAngles.Y % 360f, 1);
    }

    [Fact]
    public void Cancelling_the_rotation_outside_the_turn_body_group_does_nothing()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        player.TurnBody();
        run.Seconds(0.2);
        player.CancelRotation();
        // Longer than a turn takes, so a rotation back to 0 would have shown by now.
        run.Seconds(0.3);
        Assert.Equal(180f, player.bodyRotation!.LocalEulerAngles.Y, 1);
    }
}
