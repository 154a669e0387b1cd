namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Popbot.Platform.Input;

// On a desktop the arrow keys and A/D (W/S for the arena push) play the finger: a key going down
// begins a drag, every frame a key is held reports a full deflection, and releasing the last key
// ends it. A gamepad's left stick does the same with the stick's own deflection (its D-pad as the
// arrows). A finger drag in progress has the joystick to itself.
public sealed partial class UiJoystick
{
    private bool _keysHeld;
    private Vector2 _keyMove;

    /// <summary>A drag driven by the keyboard is in progress.</summary>
    public bool IsKeyDrag => _keysHeld;

    protected override void Update()
    {
        // With the game clock stopped (the pause panel, an advertisement) the keys steer nothing.
        if (_isPan || World.Time.TimeScale == 0f)
        {
            ReleaseKeys();
            return;
        }
        var input = World.Input;
        var move = new Vector2(
            Axis(input, Key.Right, Key.D, GamepadButton.DpadRight) - Axis(input, Key.Left, Key.A, GamepadButton.DpadLeft),
            Axis(input, Key.Up, Key.W, GamepadButton.DpadUp) - Axis(input, Key.Down, Key.S, GamepadButton.DpadDown));
        bool held = AnyHeld(input) || move != Vector2.Zero;
        // The stick counts where the keys leave an axis alone, and never past full deflection.
        var stick = input.GamepadConnected ? input.LeftStick : Vector2.Zero;
        if (move.X == 0f)
            move.X = Math.Clamp(stick.X, -1f, 1f);
        if (move.Y == 0f)
            move.Y = Math.Clamp(stick.Y, -1f, 1f);
        held |= stick != Vector2.Zero;
        if (held && !_keysHeld)
        {
            _keysHeld = true;
            _keyMove = Vector2.Zero;
            onMove.Invoke(Vector2.Zero, e_Action.BEGAN);
        }
        if (held)
        {
            _keyMove = move;
            onMove.Invoke(move, e_Action.EXECUTING);
        }
        else
        {
            ReleaseKeys();
        }
    }

    private void ReleaseKeys()
    {
        if (!_keysHeld)
            return;
        _keysHeld = false;
        onMove.Invoke(_keyMove, e_Action.ENDED);
    }

    private static float Axis(InputState input, Key arrow, Key letter, GamepadButton pad) =>
        input.KeyHeld(arrow) || input.KeyHeld(letter) || input.ButtonHeld(pad) ? 1f : 0f;

    private static bool AnyHeld(InputState input) =>
        input.KeyHeld(Key.Left) || input.KeyHeld(Key.Right) || input.KeyHeld(Key.Up) || input.KeyHeld(Key.Down)
        || input.KeyHeld(Key.A) || input.KeyHeld(Key.D) || input.KeyHeld(Key.W) || input.KeyHeld(Key.S);
}
