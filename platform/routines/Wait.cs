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

    /// <summary>What the routine waits for; <see cref="WaitKind.Frame"/> for the default value.</summary>
    public WaitKind Kind { get; }

    /// <summary>Seconds to wait, counted from the step that yielded it, for <see cref="WaitKind.Seconds"/> and <see cref="WaitKind.RealSeconds"/>.</summary>
    public float Duration { get; }

    /// <summary>The test of a <see cref="WaitKind.Until"/> wait.</summary>
    public Func<bool>? Condition { get; }

    /// <summary>The routine a <see cref="WaitKind.Routine"/> wait waits out.</summary>
    public Routine? Other { get; }

    /// <summary>Resume in the next frame's routine pass.</summary>
    public static Wait Frame => default;

    /// <summary>
    /// Resume in the first frame whose game time has reached <paramref name="seconds"/> past the yield;
    /// stands still while the time scale is 0. Resumes in the next frame at the soonest, even for 0.
    /// </summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null, null);

    /// <summary>As <see cref="Seconds"/> on the real clock, which ignores the time scale (menus while game time is frozen).</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null, null);

    /// <summary>
    /// Resume in the first later frame in which <paramref name="condition"/> returns true; it is called
    /// once per frame's routine pass. Allocates nothing if the delegate is kept (a lambda that captures
    /// allocates each time it is made).
    /// </summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition, null);

    /// <summary>Resume in the first later frame in which <paramref name="routine"/> is no longer running.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0f, null, routine);
}
