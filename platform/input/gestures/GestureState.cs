namespace Popbot.Platform.Input.Gestures;

/// <summary>
/// Where a recogniser stands. Continuous gestures (pans) go Began → Executing… → Ended; discrete
/// ones (taps) go straight to Ended when recognised. Cancelled and Failed end a touch without a gesture.
/// </summary>
public enum GestureState
{
    /// <summary>Watching the touch; nothing recognised yet.</summary>
    Possible,

    Began,

    Executing,

    Ended,

    /// <summary>Stopped after it began (the UI took the touch over).</summary>
    Cancelled,

    /// <summary>The touch did not make this gesture, or another recogniser took it.</summary>
    Failed,
}
