/*
 * Drives the arena's button console inside a running game and checks how it rises and sinks, how
 * its buttons look and travel, how the lever tilts and what a pointer can hit. Most tests begin
 * with Raised, which returns the run along with the console, so the test itself must dispose the
 * run. Each then triggers a change by a direct call or by input, steps simulated time and compares
 * positions or materials. The waits matter: the pressed material is swapped at once, whereas
 * travel and tilt need time to finish.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Input;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Gameplay.Core;

public sealed class CombatControllerTests
{
    private static MeshRenderer Look(Transform button) => button.GetComponent<MeshRenderer>()!;

    /// <summary>The console of a level being played, raised as at the arena's entry, its buttons at rest.</summary>
    private static (GameRun Run, CombatController Console) Raised(VehicleType vehicle = VehicleType.Default)
    {
        var run = new GameRun();
        run.Go(Game.States.Playing);
        var console = run.Game.combatController;
        // The vehicle type is written before the console is raised, so the console comes up with
        // the wanted vehicle already in place. The 0.6 s wait then lets the rise finish before a
        // test measures anything.
        console.playerCharacter!.vehicleType = vehicle;
        console.SpawnController();
        run.Seconds(0.6);
        return (run, console);
    }

    [Fact]
    public void Every_level_starts_with_the_console_lowered_and_its_buttons_hidden()
    {
        using var run = new GameRun();
        var console = run.Game.combatController;
        run.Seconds(0.6);
        Assert.Equal(CombatController.LOWERED_Y, console.Transform.LocalPosition.Y, 3);
        Assert.False(console.combatButtons.ActiveSelf);

        console.SpawnController();
        run.Seconds(0.6);
        Assert.Equal(CombatController.RAISED_Y, console.Transform.LocalPosition.Y, 3);
        Assert.True(console.combatButtons.ActiveSelf);

        run.WinLevel();
        run.Seconds(0.6);
        Assert.Equal(CombatController.LOWERED_Y, console.Transform.LocalPosition.Y, 3);
        Assert.False(console.combatButtons.ActiveSelf);
    }

    [Theory]
    [InlineData(Game.States.Win)]
    [InlineData(Game.States.Lose)]
    public void The_end_of_a_fight_takes_the_console_down_before_the_end_screen(Game.States end)
    {
        var (run, console) = Raised();
        // The run came out of a tuple, which a using declaration cannot take apart, so a using
        // statement disposes it even when an assertion throws.
        using (run)
        {
            run.Go(end);
            run.Seconds(0.6);
            Assert.Equal(CombatController.LOWERED_Y, console.Transform.LocalPosition.Y, 3);
            Assert.False(console.combatButtons.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(VehicleType.Default, false)]
    [InlineData(VehicleType.Drone, false)]
    [InlineData(VehicleType.Walker, true)]
    [InlineData(VehicleType.Spider, true)]
    [InlineData(VehicleType.Spinner, true)]
    public void The_special_button_is_there_only_for_a_vehicle_with_an_ability(VehicleType vehicle, bool shown)
    {
        var (run, console) = Raised(vehicle);
        // ActiveInHierarchy also needs the button's parents to be active, so it tells more than
        // the button's own switch.
        using (run)
            Assert.Equal(shown, console.additionnalButton.ActiveInHierarchy);
    }

    /// <summary>
    /// Columns are the button, the height it sinks to and whether it rests in the special button's
    /// own material.
    /// </summary>
    public static TheoryData<string, float, bool> Buttons() => new()
    {
        { "left", CombatController.PUNCH_DOWN_Y, false },
        { "right", CombatController.PUNCH_DOWN_Y, false },
        { "special", CombatController.SPECIAL_DOWN_Y, true },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_press_lights_the_button_sinks_it_and_brings_it_back_in_its_own_released_look(string which, float downY, bool special)
    {
        var (run, console) = Raised(VehicleType.Walker);
        using (run)
        {
            var (button, press) = which switch
            {
                "left" => (console.leftButton!, (Action)console.PressLeftButton),
                "right" => (console.rightButton!, console.PressRightButton),
                _ => (console.specialButton!, (Action)console.PressSpecialButton),
            };
            var released = special ? console.otherNormalMat : console.normalMat;
            Assert.Same(released, Look(button).Material);

            press();
            // Only the look changes within the call; the button has not moved because no frame has
            // run yet.
            Assert.Same(console.pressedMat, Look(button).Material);
            Assert.Equal(CombatController.BUTTON_UP_Y, button.LocalPosition.Y, 4);

            // After 0.1 s the button is at the bottom of its stroke, and after 0.22 s in total it
            // is back up with its released material.
            run.Seconds(0.1);
            Assert.Equal(downY, button.LocalPosition.Y, 2);
            Assert.Same(console.pressedMat, Look(button).Material);

            run.Seconds(0.12);
            Assert.Equal(CombatController.BUTTON_UP_Y, button.LocalPosition.Y, 4);
            Assert.Same(released, Look(button).Material);
        }
    }

    [Fact]
    public void The_three_looks_are_distinct_and_a_press_changes_only_the_first_material()
    {
        var (run, console) = Raised();
        using (run)
        {
            // If two of these were the same object, the material checks in the other tests could
            // pass without showing a change.
            Assert.Equal(3, new[] { console.normalMat, console.otherNormalMat, console.pressedMat }.Distinct().Count());
            var renderer = Look(console.leftButton!);
            var second = new Material("Decal", Color.White);
            renderer.Materials = [console.normalMat!, second];
            console.PressLeftButton();
            Assert.Same(console.pressedMat, renderer.Materials[0]);
            Assert.Same(second, renderer.Materials[1]);
        }
    }

    /// <summary>
    /// The tilt about X is -30 times the amount, so -0.5 gives 15 degrees.
    /// </summary>
    [Theory]
    [InlineData(-1f, 30f)]
    [InlineData(1f, -30f)]
    [InlineData(-0.5f, 15f)]
    public void The_lever_tilts_thirty_degrees_per_full_push_and_comes_back_to_rest(float amount, float degrees)
    {
        var (run, console) = Raised();
        using (run)
        {
            var lever = console.joystickObj!;
            console.MoveJoystick(amount);
            run.Seconds(0.55);
            var expected = EulerMath.FromEuler(degrees, 0f, 0f);
            // A quaternion and its negative are the same rotation, so a dot product near either 1
            // or -1 counts as a match; 0.9999 allows an error of about 1.6 degrees.
            Assert.True(Quaternion.Dot(expected, lever.LocalRotation) is > 0.9999f or < -0.9999f, $"lever at {lever.LocalEulerAngles}");

            console.JoystickResetPos();
            run.Seconds(0.55);
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, lever.LocalRotation)) > 0.9999f);
        }
    }

    [Fact]
    public void The_joystick_push_of_the_fighter_tilts_the_lever_forward()
    {
        var (run, console) = Raised();
        using (run)
        {
            var joystick = run.Game.menuGame.uiJoystick!;
            var player = console.playerCharacter!;
            // Straight into combat, as the arena's entry does it.
            player.SwitchToCombat();
            run.Seconds(1.2);
            // The event is raised directly, BEGAN ahead of EXECUTING so that the push arrives as a
            // started drag. A push of 1 on Y ends at 30 degrees, the tilt that MoveJoystick gives
            // for -1.
            joystick.onMove.Invoke(Vector2.Zero, UiJoystick.e_Action.BEGAN);
            joystick.onMove.Invoke(new Vector2(0f, 1f), UiJoystick.e_Action.EXECUTING);
            run.Seconds(0.55);
            Assert.Equal(30f, console.joystickObj!.LocalEulerAngles.X, 1);
        }
    }

    [Fact]
    public void A_pointer_press_on_a_button_presses_it_through_a_raycast_and_a_press_beside_presses_nothing()
    {
        // The Spinner has an ability, so the special button is present and can be hit too.
        var (run, console) = Raised(VehicleType.Spinner);
        using (run)
        {
            var camera = run.World.Rendering.MainCamera!;
            foreach (var button in new[] { console.leftButton!, console.rightButton!, console.specialButton! })
            {
                var screen = camera.WorldToScreenPoint(button.Position);
                Assert.Same(button, console.ButtonAt(new Vector2(screen.X, screen.Y)));
            }

            var right = camera.WorldToScreenPoint(console.rightButton!.Position);
            run.Host.PointerDown(right.X, right.Y);
            run.Frames(1);
            Assert.Same(console.pressedMat, Look(console.rightButton!).Material);
            Assert.Same(console.normalMat, Look(console.leftButton!).Material);
            run.Host.PointerUp(right.X, right.Y);
            // The wait outlasts the 0.22 s stroke, so the right button is back in its released
            // material before the press beside the console is judged.
            run.Seconds(0.3);

            // Well above the console, in the arena's view.
            run.Host.PointerDown(run.World.Screen.Width / 2f, run.World.Screen.Height * 0.8f);
            run.Frames(1);
            Assert.Same(console.normalMat, Look(console.leftButton!).Material);
            Assert.Same(console.normalMat, Look(console.rightButton!).Material);
            Assert.Same(console.otherNormalMat, Look(console.specialButton!).Material);
        }
    }

    [Fact]
    public void Lowered_buttons_cannot_be_pressed_by_the_pointer()
    {
        using var run = new GameRun();
        run.Go(Game.States.Playing);
        var console = run.Game.combatController;
        var camera = run.World.Rendering.MainCamera!;
        // SpawnController was not called, so the point is projected from where the button lies
        // while lowered and the aim is at the button itself.
        var screen = camera.WorldToScreenPoint(console.leftButton!.Position);
        Assert.Null(console.ButtonAt(new Vector2(screen.X, screen.Y)));
    }
}
