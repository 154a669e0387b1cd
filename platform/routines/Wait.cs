/*
 * Tells RoutineScheduler when to continue a routine: it stores the yielded value after each step
 * and tests it in later frames.
 */
namespace Popbot.Platform.Routines;

/// <summary>A typed wait yielded by a routine: <c>yield return Wait.Seconds(1f);</c></summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition, Routine? other)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Other = other;
    }

    public WaitKind Kind { get; }

    public float Duration { get; }

    public Func<bool>? Condition { get; }

    public Routine? Other { get; }

    /// <summary>
    /// Depends on WaitKind.Frame being the enum's zero value.
    /// </summary>
    public static Wait Frame => default;

    /// <summary>
    /// Counted from the yield, not from this call; 0 still resumes no sooner than the next frame.
    /// </summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null, null);

    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null, null);

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition, null);

    /// <summary>
    /// Only IsRunning is tested, so a handle restarted before the check prolongs the wait.
    /// </summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0f, null, routine);
}
