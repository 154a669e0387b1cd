using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Input.Gestures;

/// <summary>
/// Base of the recognisers the <see cref="GestureDispatcher"/> feeds with the touches the UI did not
/// capture. Positions are window pixels with the origin at the bottom-left and Y up.
/// Two recognisers may be active on one touch only if one of them allows it
/// (<see cref="RecognizeSimultaneously"/>); otherwise the first to begin wins and the other fails.
/// </summary>
public abstract class GestureRecognizer
{
    private protected GestureRecognizer()
    {
    }

    /// <summary>Where the recogniser stands in the current or last touch; listen to <see cref="StateUpdated"/> rather than polling it.</summary>
    public GestureState State { get; private set; }

    /// <summary>Where the gesture is: the touch position at the last report.</summary>
    public Vector2 FocusPosition { get; private protected set; }

    /// <summary>Movement of the focus since the previous report; zero when a gesture begins.</summary>
    public Vector2 FocusDelta { get; private protected set; }

    /// <summary>Run alongside every other recogniser instead of competing for the touch.</summary>
    public bool RecognizeSimultaneously { get; set; }

    /// <summary>Raised with this recogniser on every change of state and every reported movement.</summary>
    public GameEvent<GestureRecognizer> StateUpdated { get; } = new();

    /// <summary>The dispatcher this recogniser is registered with, if any.</summary>
    public GestureDispatcher? Dispatcher { get; internal set; }

    /// <summary>Whether it follows the current touch (it was registered when the touch began).</summary>
    internal bool Tracking { get; set; }

    internal bool IsActive => State is GestureState.Began or GestureState.Executing;

    internal abstract void TouchBegan(Vector2 position, double realTime);

    internal abstract void TouchMoved(Vector2 position, double realTime);

    internal abstract void TouchEnded(Vector2 position, double realTime);

    /// <summary>Back to watching, with no report: on registration changes and at each new touch.</summary>
    internal virtual void Reset()
    {
        State = GestureState.Possible;
        FocusDelta = Vector2.Zero;
    }

    internal void Cancel()
    {
        if (IsActive)
            Report(GestureState.Cancelled);
        Tracking = false;
    }

    internal void Fail()
    {
        Tracking = false;
        if (State == GestureState.Possible)
            Report(GestureState.Failed);
    }

    /// <summary>Asks the dispatcher for the touch; false (and failed) when another recogniser holds it.</summary>
    private protected bool TryBegin() => Dispatcher is not null && Dispatcher.Arbitrate(this);

    private protected void Report(GestureState state)
    {
        State = state;
        StateUpdated.Invoke(this);
    }
}
