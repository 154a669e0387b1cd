namespace Popbot.Platform.Routines;

/// <summary>What a routine is waiting for.</summary>
public enum WaitKind
{
    /// <summary>The next frame.</summary>
    Frame,

    /// <summary>A number of game seconds (paused while the time scale is 0).</summary>
    Seconds,

    /// <summary>A number of real seconds (ignores the time scale).</summary>
    RealSeconds,

    /// <summary>Until a condition holds, checked once per frame.</summary>
    Until,

    /// <summary>Until another routine has ended.</summary>
    Routine,
}
