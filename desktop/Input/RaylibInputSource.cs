/*
 * Fills an InputState from Raylib's polling functions, one complete snapshot per Poll. Two static
 * tables pair the engine's keys and pad buttons with Raylib's, and Poll walks them so that mapped
 * entries are rewritten whether pressed or not. Typed characters travel apart from the state: they
 * are gathered in a reused builder and published through TypedText, which holds only what the
 * latest Poll drained. Poll queries the window, so the window has to be open first.
 */
using System.Numerics;
using System.Text;
using Popbot.Platform.Input;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;
using Raylib_cs;
using EngineKey = Popbot.Platform.Input.Key;
using PadButton = Popbot.Platform.Input.GamepadButton;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Popbot.Desktop.Input;

/// <summary>
/// The window's input as the engine sees it: the first touch point where the system reports one, else
/// the mouse with its left button as the finger, in window pixels with the origin at the bottom-left
/// and Y up; the keyboard's keys and typed characters; the first gamepad's left stick (up positive)
/// and buttons. The mouse wheel is not used. Each poll also copies the window size into the world's screen.
/// </summary>
internal sealed class RaylibInputSource : ITextInputSource
{
    /// <summary>
    /// Compared with the stick's whole length, not each axis: (0.1, 0.1) has length 0.14 and reads
    /// as centred, while (0.12, 0.12) has length 0.17 and passes through unscaled.
    /// </summary>
    private const float StickDeadZone = 0.15f;

    private static readonly (EngineKey Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private static readonly (PadButton Button, RlPadButton Raylib)[] PadMap =
    {
        (PadButton.South, RlPadButton.RightFaceDown),
        (PadButton.East, RlPadButton.RightFaceRight),
        (PadButton.West, RlPadButton.RightFaceLeft),
        (PadButton.North, RlPadButton.RightFaceUp),
        (PadButton.LeftShoulder, RlPadButton.LeftTrigger1),
        (PadButton.RightShoulder, RlPadButton.RightTrigger1),
        (PadButton.Start, RlPadButton.MiddleRight),
        (PadButton.Select, RlPadButton.MiddleLeft),
        (PadButton.DpadUp, RlPadButton.LeftFaceUp),
        (PadButton.DpadDown, RlPadButton.LeftFaceDown),
        (PadButton.DpadLeft, RlPadButton.LeftFaceLeft),
        (PadButton.DpadRight, RlPadButton.LeftFaceRight),
    };

    private readonly World _world;
    private readonly StringBuilder _typed = new();

    public RaylibInputSource(World world)
    {
        _world = world;
    }

    public string TypedText { get; private set; } = "";

    public void Poll(InputState state)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        // A size with a zero side is not copied, so the world's screen keeps its previous
        // dimensions.
        if (width > 0 && height > 0)
        {
            _world.Screen.Width = width;
            _world.Screen.Height = height;
        }

        Vector2 p;
        bool held;
        if (Raylib.GetTouchPointCount() > 0)
        {
            p = Raylib.GetTouchPosition(0);
            held = true;
        }
        else
        {
            p = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        // Raylib measures Y downwards from the top, hence the flip: in a window 720 high, a Y of
        // 700 becomes 20.
        state.PointerPosition = new Vector2(p.X, height - p.Y);
        state.PointerHeld = held;

        foreach (var (key, raylib) in KeyMap)
            state.SetKey(key, Raylib.IsKeyDown(raylib));

        _typed.Clear();
        // Each call takes one code point off Raylib's queue and 0 means it is empty, so the loop
        // collects several characters typed since the last poll. A code point above U+FFFF appends
        // two chars, a surrogate pair.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            _typed.Append(char.ConvertFromUtf32(c));
        // Held Backspace repeats in the keyboard stand-in; the first press arrives as the key itself.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            _world.FindSystem<UiSystem>()?.ActiveKeyboard?.Backspace();
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();

        bool pad = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (pad)
        {
            // Raylib reports a stick pushed up as negative Y, so the sign is turned.
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            state.LeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
            foreach (var (button, raylib) in PadMap)
                state.SetButton(button, Raylib.IsGamepadButtonDown(0, raylib));
        }
        else
        {
            // Centres the stick and releases the buttons, so that a pad unplugged in mid-press
            // leaves nothing held.
            state.LeftStick = Vector2.Zero;
            foreach (var (button, _) in PadMap)
                state.SetButton(button, false);
        }
    }

    /// <summary>
    /// The three loops carry an offset from one enum to the other (C is A + 2 in both), so letters,
    /// digits and function keys must each be numbered consecutively and in the same order on both
    /// sides. A key missing here is never written by Poll.
    /// </summary>
    private static (EngineKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(EngineKey, KeyboardKey)>();
        for (var k = EngineKey.A; k <= EngineKey.Z; k++)
            map.Add((k, KeyboardKey.A + (k - EngineKey.A)));
        for (var k = EngineKey.Digit0; k <= EngineKey.Digit9; k++)
            map.Add((k, KeyboardKey.Zero + (k - EngineKey.Digit0)));
        for (var k = EngineKey.F1; k <= EngineKey.F12; k++)
            map.Add((k, KeyboardKey.F1 + (k - EngineKey.F1)));
        map.Add((EngineKey.Space, KeyboardKey.Space));
        map.Add((EngineKey.Enter, KeyboardKey.Enter));
        map.Add((EngineKey.Escape, KeyboardKey.Escape));
        map.Add((EngineKey.Backspace, KeyboardKey.Backspace));
        map.Add((EngineKey.Tab, KeyboardKey.Tab));
        map.Add((EngineKey.Left, KeyboardKey.Left));
        map.Add((EngineKey.Right, KeyboardKey.Right));
        map.Add((EngineKey.Up, KeyboardKey.Up));
        map.Add((EngineKey.Down, KeyboardKey.Down));
        map.Add((EngineKey.LeftShift, KeyboardKey.LeftShift));
        map.Add((EngineKey.RightShift, KeyboardKey.RightShift));
        map.Add((EngineKey.LeftControl, KeyboardKey.LeftControl));
        map.Add((EngineKey.RightControl, KeyboardKey.RightControl));
        return map.ToArray();
    }
}
