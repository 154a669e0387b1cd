/*
 * Checks that keys and a gamepad reach the arena's console and steer the robot, and that a key has
 * at most one effect in a phase. Pad wraps the world's input source and takes its place, so
 * scripted keys and pad state arrive through the same poll. Tests hold an input, step the run and
 * read either the material on a button's face or the sideways change of the player's sphere. The
 * pressed look is brief, so it is read within a few frames.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Input;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Gameplay.Core;

/// <summary>A desktop's keys and a gamepad on the arena's console and on the joystick.</summary>
public sealed class DesktopControlsTests
{
    /// <summary>A gamepad laid over the host's scripted input.</summary>
    private sealed class Pad : IInputSource
    {
        private readonly IInputSource? _inner;

        public Pad(IInputSource? inner) => _inner = inner;

        public Vector2 Stick { get; set; }

        public HashSet<GamepadButton> Held { get; } = new();

        /// <summary>
        /// The inner source polls first so its keys still count; the pad then overwrites the left
        /// stick and the gamepad buttons in the same state.
        /// </summary>
        public void Poll(InputState state)
        {
            _inner?.Poll(state);
            state.GamepadConnected = true;
            state.LeftStick = Stick;
            // Buttons missing from Held are written as released, so clearing the set is enough to
            // let go.
            foreach (var b in Enum.GetValues<GamepadButton>())
                state.SetButton(b, Held.Contains(b));
        }
    }

    private static Material? Face(Transform? button) => button!.GetComponent<MeshRenderer>()!.Materials[0];

    /// <summary>
    /// Each row fills either the key or the pad button and leaves the other null, which Press takes
    /// as nothing to hold.
    /// </summary>
    public static TheoryData<Key?, GamepadButton?, string> Presses() => new()
    {
        { Key.J, null, "left" },
        { Key.K, null, "right" },
        { Key.Space, null, "special" },
        { null, GamepadButton.West, "left" },
        { null, GamepadButton.East, "right" },
        { null, GamepadButton.South, "special" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Keys_and_face_buttons_press_the_console_buttons_in_the_arena(Key? key, GamepadButton? button, string which)
    {
        using var run = new GameRun();
        var pad = new Pad(run.World.InputSource);
        run.World.InputSource = pad;
        run.Go(Game.States.Playing);
        var console = run.Game.combatController;
        console.playerCharacter!.vehicleType = VehicleType.Walker;
        var target = which switch { "left" => console.leftButton, "right" => console.rightButton, _ => console.specialButton };

        // Lowered, before the arena: the keys do nothing.
        Press(run, pad, key, button);
        Assert.NotSame(console.pressedMat, Face(target));

        console.SpawnController();
        run.Seconds(0.6);
        Press(run, pad, key, button);
        Assert.Same(console.pressedMat, Face(target));
        foreach (var other in new[] { console.leftButton, console.rightButton, console.specialButton })
        {
            if (!ReferenceEquals(other, target))
                Assert.NotSame(console.pressedMat, Face(other));
        }
    }

    /// <summary>
    /// Holds the input for two frames and then lets go without stepping again, so the caller still
    /// sees the pressed look and the release is polled in the next frames it runs.
    /// </summary>
    private static void Press(GameRun run, Pad pad, Key? key, GamepadButton? button)
    {
        if (key is { } k)
            run.Host.KeyDown(k);
        if (button is { } b)
            pad.Held.Add(b);
        run.Frames(2);
        if (key is { } up)
            run.Host.KeyUp(up);
        pad.Held.Clear();
    }

    [Fact]
    public void Space_does_nothing_for_a_vehicle_without_an_ability()
    {
        using var run = new GameRun();
        run.Go(Game.States.Playing);
        // The vehicle is left as the run starts with it, so the test relies on that one having no
        // ability.
        var console = run.Game.combatController;
        console.SpawnController();
        run.Seconds(0.6);
        run.Host.KeyDown(Key.Space);
        run.Frames(2);
        Assert.NotSame(console.pressedMat, Face(console.specialButton));
    }

    [Fact]
    public void The_left_stick_steers_the_robot_like_the_arrow_keys_by_its_own_deflection()
    {
        // Each measurement uses a run of its own, so a held input needs no release and no drift
        // carries into the next one.
        float Drift(Action<GameRun, Pad> hold)
        {
            using var run = new GameRun();
            var pad = new Pad(run.World.InputSource);
            run.World.InputSource = pad;
            var player = run.PlayOn();
            run.Seconds(1.2);
            float before = player.sphere.Position.X;
            hold(run, pad);
            run.Seconds(0.5);
            return player.sphere.Position.X - before;
        }

        float keys = Drift((run, _) => run.Host.KeyDown(Key.Right));
        float full = Drift((_, pad) => pad.Stick = new Vector2(1f, 0f));
        float half = Drift((_, pad) => pad.Stick = new Vector2(0.5f, 0f));
        float left = Drift((_, pad) => pad.Stick = new Vector2(-1f, 0f));

        Assert.True(keys > 0.3f);
        Assert.Equal(keys, full, 2);
        // Half a push must steer clearly less than a full one but need not be exactly
        // proportional: a full drift of 1 accepts 0.1 to 0.8.
        Assert.InRange(half, 0.1f * full, 0.8f * full);
        Assert.Equal(-full, left, 1);
    }

    /// <summary>What one key did in a phase: the robot's sideways drift and the console buttons it pressed.</summary>
    private sealed record Effect(float Drift, string Pressed);

    private static Effect Hold(Key key, bool arena)
    {
        using var run = new GameRun();
        var player = run.PlayOn(Walker);
        var console = run.Game.combatController;
        if (arena)
        {
            player.SwitchToCombat();
            run.Seconds(1.2);
        }
        else
        {
            run.Seconds(0.5);
        }
        float before = player.sphere.Position.X;
        run.Host.KeyDown(key);
        run.Frames(2);
        var buttons = new[] { ("left", console.leftButton), ("right", console.rightButton), ("special", console.specialButton) };
        // Names are joined with a plus sign, so a key that pressed two buttons would give
        // left+right and match no expected value. They are read before the buttons come back up.
        string pressed = string.Join("+", buttons.Where(b => Face(b.Item2) == console.pressedMat).Select(b => b.Item1));
        run.Seconds(0.4);
        run.Host.KeyUp(key);
        return new Effect(player.sphere.Position.X - before, pressed);
    }

    /// <summary>
    /// An index into the player's vehicle list as PlayOn takes it, not a VehicleType value.
    /// </summary>
    private const int Walker = 2;

    // Every key the game reads, in the two phases of a level: each does one thing there, or nothing.
    [Theory]
    [InlineData(Key.D, false, 1, "")]
    [InlineData(Key.Right, false, 1, "")]
    [InlineData(Key.A, false, -1, "")]
    [InlineData(Key.Left, false, -1, "")]
    [InlineData(Key.J, false, 0, "")]
    [InlineData(Key.K, false, 0, "")]
    [InlineData(Key.F, false, 0, "")]
    [InlineData(Key.Space, false, 0, "")]
    [InlineData(Key.D, true, 0, "")]
    [InlineData(Key.F, true, 0, "")]
    [InlineData(Key.J, true, 0, "left")]
    [InlineData(Key.K, true, 0, "right")]
    [InlineData(Key.Space, true, 0, "special")]
    public void No_key_does_two_things_in_one_phase(Key key, bool arena, int steer, string pressed)
    {
        var effect = Hold(key, arena);
        Assert.Equal(pressed, effect.Pressed);
        // Multiplying by the steer sign lets one check serve both directions: a drift of -0.5 with
        // steer -1 gives 0.5, above the 0.2 limit.
        if (steer == 0)
            Assert.InRange(effect.Drift, -0.05f, 0.05f);
        else
            Assert.True(effect.Drift * steer > 0.2f, $"{key} drifted {effect.Drift}");
    }
}
