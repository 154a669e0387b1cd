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

    public Behaviour Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    public bool IsRunning { get; internal set; }

    internal Wait Current { get; set; }

    internal double ResumeAt { get; set; }

    internal int LastStepFrame { get; set; }

    internal RoutineScheduler? Scheduler { get; set; }

    public void Stop() => Scheduler?.Stop(this);
}
