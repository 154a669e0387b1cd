using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Input.Gestures;

/// <summary>
/// The world's one gesture dispatcher. During <see cref="FramePhase.Input"/>, after the UI, it follows
/// the pointer and feeds each touch to the registered recognisers in registration order — unless the
/// touch began on a UI widget, which then owns it. Recognisers may be registered and unregistered at
/// any time, from their own callbacks too; one registered in the middle of a touch starts with the next.
/// </summary>
public sealed class GestureDispatcher
{
    private readonly World _world;
    private readonly List<GestureRecognizer> _recognizers = new();
    private readonly List<Vector2> _touches = new(1);
    private GestureRecognizer[] _snapshot = Array.Empty<GestureRecognizer>();
    private bool _snapshotStale;
    private bool _touchDown;
    private bool _touchCaptured;

    internal GestureDispatcher(World world)
    {
        _world = world;
        // The UI must route the pointer first so its capture is known here.
        _ = world.Ui;
        world.Hook(FramePhase.Input, Dispatch);
    }

    /// <summary>Draw a circle under each touch (the window backend does).</summary>
    public bool ShowTouches { get; set; }

    /// <summary>Positions of the fingers down this frame (window pixels, origin bottom-left).</summary>
    public IReadOnlyList<Vector2> Touches => _touches;

    /// <summary>The registered recognisers in registration order, which is the order they hear each touch in.</summary>
    public IReadOnlyList<GestureRecognizer> Recognizers => _recognizers;

    /// <summary>
    /// Adds <paramref name="recognizer"/> at the end of the order, taking it from another dispatcher if
    /// it was registered there; it starts with the next touch. Registering it again here does nothing.
    /// The next touch copies the recogniser list once.
    /// </summary>
    public void Register(GestureRecognizer recognizer)
    {
        ArgumentNullException.ThrowIfNull(recognizer);
        if (ReferenceEquals(recognizer.Dispatcher, this))
            return;
        recognizer.Dispatcher?.Unregister(recognizer);
        recognizer.Reset();
        recognizer.Tracking = false;
        recognizer.Dispatcher = this;
        _recognizers.Add(recognizer);
        _snapshotStale = true;
    }

    /// <summary>Removes a recogniser; it goes back to Possible without a report.</summary>
    public void Unregister(GestureRecognizer? recognizer)
    {
        if (recognizer is null || !ReferenceEquals(recognizer.Dispatcher, this))
            return;
        _recognizers.Remove(recognizer);
        recognizer.Dispatcher = null;
        recognizer.Tracking = false;
        recognizer.Reset();
        _snapshotStale = true;
    }

    /// <summary>
    /// Grants the touch to a recogniser about to begin: refused while a competing recogniser is active;
    /// granted, it fails the competitors still waiting.
    /// </summary>
    internal bool Arbitrate(GestureRecognizer candidate)
    {
        if (HeldAgainst(candidate))
            return false;
        foreach (var other in Snapshot())
        {
            if (!ReferenceEquals(other, candidate) && ReferenceEquals(other.Dispatcher, this) && other.Tracking
                && other.State == GestureState.Possible && !CanShare(candidate, other))
                other.Fail();
        }
        return true;
    }

    private bool HeldAgainst(GestureRecognizer candidate)
    {
        foreach (var other in _recognizers)
        {
            if (!ReferenceEquals(other, candidate) && other.IsActive && !CanShare(candidate, other))
                return true;
        }
        return false;
    }

    private static bool CanShare(GestureRecognizer a, GestureRecognizer b) => a.RecognizeSimultaneously || b.RecognizeSimultaneously;

    private void Dispatch()
    {
        var input = _world.Input;
        var position = input.PointerPosition;
        double now = _world.Time.UnscaledTime;
        _touches.Clear();
        if (input.PointerHeld)
            _touches.Add(position);

        if (input.PointerPressed)
        {
            _touchDown = true;
            _touchCaptured = _world.Ui.IsPointerCaptured;
            if (!_touchCaptured)
            {
                foreach (var r in Snapshot())
                {
                    if (!ReferenceEquals(r.Dispatcher, this))
                        continue;
                    r.TouchBegan(position, now);
                    // One that began earlier in this loop already holds the touch against it.
                    if (r.Tracking && r.State == GestureState.Possible && HeldAgainst(r))
                        r.Fail();
                }
            }
            return;
        }
        if (!_touchDown)
            return;

        if (!_touchCaptured && _world.Ui.IsPointerCaptured)
        {
            // Taken over mid-touch (the keyboard modal opened): whatever had begun is cancelled.
            _touchCaptured = true;
            foreach (var r in Snapshot())
            {
                if (ReferenceEquals(r.Dispatcher, this) && r.Tracking)
                    r.Cancel();
            }
        }

        if (input.PointerReleased)
        {
            _touchDown = false;
            if (_touchCaptured)
                return;
            foreach (var r in Snapshot())
            {
                if (ReferenceEquals(r.Dispatcher, this) && r.Tracking)
                    r.TouchEnded(position, now);
            }
        }
        else if (!_touchCaptured)
        {
            foreach (var r in Snapshot())
            {
                if (ReferenceEquals(r.Dispatcher, this) && r.Tracking)
                    r.TouchMoved(position, now);
            }
        }
    }

    // Iterated while callbacks may register or unregister; copied only after such a change.
    private GestureRecognizer[] Snapshot()
    {
        if (_snapshotStale)
        {
            _snapshot = _recognizers.ToArray();
            _snapshotStale = false;
        }
        return _snapshot;
    }
}
