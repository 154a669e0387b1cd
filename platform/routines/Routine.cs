using Popbot.Platform.Scene;

namespace Popbot.Platform.Routines;

/// <summary>Handle of a running routine; stopping it ends it silently.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>The behaviour whose deactivation or destruction stops the routine.</summary>
    public Behaviour Owner { get; private set; }

    internal IEnumerator<Wait> Body { get; private set; }

    /// <summary>True from a successful start until the body ends, throws or is stopped; false for a handle made ahead and never started.</summary>
    public bool IsRunning { get; internal set; }

    internal Wait Current { get; set; }

    internal double ResumeAt { get; set; }

    internal int LastStepFrame { get; set; }

    internal RoutineScheduler? Scheduler { get; set; }

    // Neighbours among the running routines of the same owner, in the order they started
    // (see Behaviour.LastRoutineOwned); both null while the routine is not running.
    internal Routine? OlderOwned;
    internal Routine? NewerOwned;

    /// <summary>The scheduler made this one for a delayed call and takes it back when it ends; nobody else holds it.</summary>
    internal bool IsPooled { get; set; }

    /// <summary>
    /// Ends the routine where it waits, without running any more of its body (its <c>finally</c> blocks
    /// do not run either); nothing happens if it is not running. May be called from any main-thread code,
    /// the routine's own body included. O(running routines).
    /// </summary>
    public void Stop() => Scheduler?.Stop(this);

    /// <summary>Points an ended handle (a pooled one, or one its behaviour starts again) at a new owner and body.</summary>
    internal void Reuse(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
        Current = default;
        ResumeAt = 0;
    }

    /// <summary>Drops what an ended pooled handle points at, before it rests in the pool.</summary>
    internal void Clear()
    {
        Owner = null!;
        Body = null!;
        Current = default;
    }
}
