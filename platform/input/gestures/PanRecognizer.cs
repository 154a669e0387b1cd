using System.Numerics;

namespace Popbot.Platform.Input.Gestures;

/// <summary>
/// A one-finger drag. It begins once the finger has moved <see cref="MinimumDistance"/> pixels from
/// where it went down (at once, on the press frame, when that is 0) with a zero delta, reports
/// Executing on every frame the finger moves with the movement since the last report, and Ended when
/// the finger lifts. A touch lifted before it began fails it.
/// </summary>
public sealed class PanRecognizer : GestureRecognizer
{
    private Vector2 _start;

    /// <summary>Distance in window pixels the finger must travel before the pan begins.</summary>
    public float MinimumDistance { get; set; } = 10f;

    internal override void TouchBegan(Vector2 position, double realTime)
    {
        Reset();
        Tracking = true;
        _start = position;
        FocusPosition = position;
        if (MinimumDistance <= 0f)
            Begin(position);
    }

    internal override void TouchMoved(Vector2 position, double realTime)
    {
        if (State == GestureState.Possible)
        {
            if (Vector2.Distance(position, _start) >= MinimumDistance)
                Begin(position);
            return;
        }
        if (!IsActive || position == FocusPosition)
            return;
        FocusDelta = position - FocusPosition;
        FocusPosition = position;
        Report(GestureState.Executing);
    }

    internal override void TouchEnded(Vector2 position, double realTime)
    {
        Tracking = false;
        if (IsActive)
        {
            FocusDelta = position - FocusPosition;
            FocusPosition = position;
            Report(GestureState.Ended);
        }
        else if (State == GestureState.Possible)
        {
            Report(GestureState.Failed);
        }
    }

    private void Begin(Vector2 position)
    {
        if (!TryBegin())
        {
            Fail();
            return;
        }
        FocusPosition = position;
        FocusDelta = Vector2.Zero;
        Report(GestureState.Began);
    }
}
