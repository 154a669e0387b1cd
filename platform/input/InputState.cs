using System.Numerics;

namespace Popbot.Platform.Input;

/// <summary>
/// The input of the current frame, filled by the host's input source before anything else runs.
/// Screen positions are in window pixels with the origin at the bottom-left and Y up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keysBefore = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pad = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] _padBefore = new bool[Enum.GetValues<GamepadButton>().Length];
    private bool _pointerBefore;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the finger (left mouse button) is held this frame.</summary>
    public bool PointerHeld { get; set; }

    public bool PointerPressed => PointerHeld && !_pointerBefore;

    public bool PointerReleased => !PointerHeld && _pointerBefore;

    public bool GamepadConnected { get; set; }

    public Vector2 LeftStick { get; set; }

    public bool KeyHeld(Key key) => _keys[(int)key];

    public bool KeyPressed(Key key) => _keys[(int)key] && !_keysBefore[(int)key];

    public bool KeyReleased(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    public bool ButtonHeld(GamepadButton button) => _pad[(int)button];

    public bool ButtonPressed(GamepadButton button) => _pad[(int)button] && !_padBefore[(int)button];

    public void SetButton(GamepadButton button, bool held) => _pad[(int)button] = held;

    /// <summary>Remembers this frame's state so the next frame can tell presses from holds.</summary>
    internal void Roll()
    {
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        _pointerBefore = PointerHeld;
    }
}
