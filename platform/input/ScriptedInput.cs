using System.Numerics;

namespace Popbot.Platform.Input;

/// <summary>
/// Input set by code: tests and the headless host press, drag and release the pointer and keys.
/// A press and a release queued for one frame are spread over two frames so neither is lost.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly Queue<Action<InputState>> _queued = new();
    private Vector2 _position;
    private bool _held;
    private readonly HashSet<Key> _keys = new();

    /// <summary>Queues a press at <paramref name="position"/> (window pixels, origin bottom-left) for the next frame that polls. Allocates the queued step.</summary>
    public void PointerDown(Vector2 position) => _queued.Enqueue(_ =>
    {
        _position = position;
        _held = true;
    });

    /// <summary>Queues a move; it lands with the steps queued before it, or in the frame after a press or release queued before it.</summary>
    public void PointerMove(Vector2 position) => _queued.Enqueue(_ => _position = position);

    /// <summary>Queues a release at <paramref name="position"/>; it lands a frame after a press queued before it.</summary>
    public void PointerUp(Vector2 position) => _queued.Enqueue(_ =>
    {
        _position = position;
        _held = false;
    });

    /// <summary>Queues <paramref name="key"/> going down; each change of the held keys lands in a frame of its own.</summary>
    public void KeyDown(Key key) => _queued.Enqueue(_ => _keys.Add(key));

    /// <summary>Queues <paramref name="key"/> going up; each change of the held keys lands in a frame of its own.</summary>
    public void KeyUp(Key key) => _queued.Enqueue(_ => _keys.Remove(key));

    /// <summary>
    /// Applies queued steps up to and including the first that changes the pointer's held flag or the
    /// set of held keys, so every press and release is seen in a frame of its own; then writes the state.
    /// </summary>
    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // One change of the held flag per frame, so presses and releases are always seen.
        bool heldBefore = _held;
        int keysBefore = _keys.Count;
        while (_queued.Count > 0)
        {
            _queued.Peek()(state);
            _queued.Dequeue();
            if (_held != heldBefore || _keys.Count != keysBefore)
                break;
        }
        state.PointerPosition = _position;
        state.PointerHeld = _held;
        foreach (var k in AllKeys)
            state.SetKey(k, _keys.Contains(k));
    }
}
