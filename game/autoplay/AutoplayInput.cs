namespace Popbot.Gameplay.Autoplay;

using System.Numerics;
using Popbot.Platform.Input;

/// <summary>
/// The built-in player's hands: one finger and a few held keys, laid over the host's own input.
/// Each frame the host's source is polled first (window size, the real keyboard, a gamepad), then
/// the finger takes the pointer and the player's keys are added to the real ones, so the game sees
/// ordinary input and cannot tell who is playing. A finger step queued for the next frame (a press,
/// a hold, a lift) is applied one per frame, so no press or release is ever lost.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly Queue<(bool Down, Vector2 Position)> _steps = new();
    private readonly HashSet<Key> _keys = new();
    private Vector2 _position;
    private bool _down;

    /// <summary>Lays the player's input over <paramref name="inner"/> (none: the player's input alone).</summary>
    public AutoplayInput(IInputSource? inner)
    {
        _inner = inner;
    }

    /// <summary>Where the finger is (window pixels, origin bottom-left).</summary>
    public Vector2 FingerPosition => _position;

    /// <summary>The finger touches the screen.</summary>
    public bool FingerDown => _down;

    /// <summary>Finger steps are waiting for coming frames.</summary>
    public bool Busy => _steps.Count > 0;

    /// <summary>Keys the player holds now.</summary>
    public IReadOnlyCollection<Key> HeldKeys => _keys;

    /// <summary>Puts the finger down at <paramref name="position"/> on the next free frame (lifting it first, a frame earlier, if it is down).</summary>
    public void Press(Vector2 position)
    {
        if (LastDown())
            _steps.Enqueue((false, LastPosition()));
        _steps.Enqueue((true, position));
    }

    /// <summary>Lifts the finger on the next free frame.</summary>
    public void Lift()
    {
        if (LastDown())
            _steps.Enqueue((false, LastPosition()));
    }

    /// <summary>A tap: down, held one frame, up — three frames, as a quick finger does it.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        _steps.Enqueue((true, position));
        _steps.Enqueue((false, position));
    }

    /// <summary>Moves a finger that is down and has nothing queued; ignored otherwise.</summary>
    public void Slide(Vector2 position)
    {
        if (_down && _steps.Count == 0)
            _position = position;
    }

    /// <summary>Holds or releases <paramref name="key"/> from the next frame on.</summary>
    public void Hold(Key key, bool held)
    {
        if (held)
            _keys.Add(key);
        else
            _keys.Remove(key);
    }

    /// <summary>Releases every key the player holds.</summary>
    public void ReleaseKeys() => _keys.Clear();

    /// <summary>Forgets queued finger steps and lifts the finger on the next frame.</summary>
    public void Reset()
    {
        bool wasDown = LastDown();
        var at = LastPosition();
        _steps.Clear();
        if (wasDown || _down)
            _steps.Enqueue((false, at));
        _keys.Clear();
    }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _inner?.Poll(state);
        if (_steps.Count > 0)
            (_down, _position) = _steps.Dequeue();
        state.PointerPosition = _position;
        state.PointerHeld = _down;
        foreach (var key in _keys)
            state.SetKey(key, true);
    }

    private bool LastDown()
    {
        bool down = _down;
        foreach (var step in _steps)
            down = step.Down;
        return down;
    }

    private Vector2 LastPosition()
    {
        var at = _position;
        foreach (var step in _steps)
            at = step.Position;
        return at;
    }
}
