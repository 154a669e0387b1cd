using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Input.Gestures;

/// <summary>
/// A quick press and release in about one place: the finger stays within <see cref="MaximumDistance"/>
/// pixels and lifts within <see cref="MaximumDuration"/> real seconds. Recognised on the release: the
/// state goes to Ended with the position as the focus and <see cref="Recognized"/> is raised.
/// A pan that begins on the same touch fails it unless one of the two runs simultaneously.
/// </summary>
public sealed class TapRecognizer : GestureRecognizer
{
    private Vector2 _start;
    private double _startTime;

    /// <summary>Raised with the tap position (window pixels, origin bottom-left).</summary>
    public GameEvent<Vector2> Recognized { get; } = new();

    /// <summary>Window pixels the finger may stray from where it went down and still tap.</summary>
    public float MaximumDistance { get; set; } = 24f;

    /// <summary>Real seconds between press and release, at most.</summary>
    public float MaximumDuration { get; set; } = 0.5f;

    internal override void TouchBegan(Vector2 position, double realTime)
    {
        Reset();
        Tracking = true;
        _start = position;
        _startTime = realTime;
        FocusPosition = position;
    }

    internal override void TouchMoved(Vector2 position, double realTime)
    {
        if (State == GestureState.Possible && !StillATap(position, realTime))
            Fail();
    }

    internal override void TouchEnded(Vector2 position, double realTime)
    {
        Tracking = false;
        if (State != GestureState.Possible)
            return;
        if (!StillATap(position, realTime) || !TryBegin())
        {
            Fail();
            return;
        }
        FocusDelta = Vector2.Zero;
        FocusPosition = position;
        Report(GestureState.Ended);
        Recognized.Invoke(position);
    }

    private bool StillATap(Vector2 position, double realTime) =>
        Vector2.Distance(position, _start) <= MaximumDistance && realTime - _startTime <= MaximumDuration + 1e-9;
}
