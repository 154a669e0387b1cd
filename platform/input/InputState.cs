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

    /// <summary>The finger's (mouse's) position in window pixels, origin bottom-left; kept while nothing is held.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the finger (left mouse button) is held this frame.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The pointer went down this frame (held now, not in the previous frame).</summary>
    public bool PointerPressed => PointerHeld && !_pointerBefore;

    /// <summary>The pointer went up this frame (held in the previous frame, not now).</summary>
    public bool PointerReleased => !PointerHeld && _pointerBefore;

    /// <summary>Whether a gamepad is connected; while none is, the desktop backend reports its buttons up and the stick at rest.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The left stick, X right and Y up, each in −1 to 1; the desktop backend zeroes it inside a dead zone.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Whether <paramref name="key"/> is down this frame.</summary>
    public bool KeyHeld(Key key) => _keys[(int)key];

    /// <summary>Whether <paramref name="key"/> went down this frame; true in exactly one frame per press.</summary>
    public bool KeyPressed(Key key) => _keys[(int)key] && !_keysBefore[(int)key];

    /// <summary>Whether <paramref name="key"/> went up this frame.</summary>
    public bool KeyReleased(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    /// <summary>For input sources, while polling: whether <paramref name="key"/> is down this frame.</summary>
    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    /// <summary>Whether <paramref name="button"/> is down this frame.</summary>
    public bool ButtonHeld(GamepadButton button) => _pad[(int)button];

    /// <summary>Whether <paramref name="button"/> went down this frame.</summary>
    public bool ButtonPressed(GamepadButton button) => _pad[(int)button] && !_padBefore[(int)button];

    /// <summary>For input sources, while polling: whether <paramref name="button"/> is down this frame.</summary>
    public void SetButton(GamepadButton button, bool held) => _pad[(int)button] = held;

    /// <summary>Remembers this frame's state so the next frame can tell presses from holds.</summary>
    internal void Roll()
    {
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        _pointerBefore = PointerHeld;
    }
}
