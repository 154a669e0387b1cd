using Popbot.Platform.Scene;
using Popbot.Platform.Time;

namespace Popbot.Platform.Routines;

/// <summary>
/// Runs the world's routines once per frame, after the frame steps. A routine never continues in
/// the frame in which it started or last stepped.
/// </summary>
public sealed class RoutineScheduler
{
    // Slack for float accumulation of frame deltas: 60 steps of 1/60 s must reach one second.
    private const double Epsilon = 1e-6;

    private readonly World _world;
    private readonly Clock _clock;
    private readonly List<Routine> _running = new();
    private Routine[] _snapshot = new Routine[16];

    internal RoutineScheduler(World world)
    {
        _world = world;
        _clock = world.Time;
    }

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body) { Scheduler = this, LastStepFrame = _clock.FrameCount };
        if (!owner.IsAlive() || !owner.GameObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"routine not started: {owner.Name} is inactive or destroyed", owner.Name);
            return routine;
        }
        routine.IsRunning = true;
        (owner.RoutinesOwned ??= new List<Routine>()).Add(routine);
        _running.Add(routine);
        Step(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning)
            return;
        routine.IsRunning = false;
        routine.Owner.RoutinesOwned?.Remove(routine);
        _running.Remove(routine);
    }

    internal void Tick()
    {
        int n = _running.Count;
        if (n == 0)
            return;
        if (_snapshot.Length < n)
            _snapshot = new Routine[Math.Max(n, _snapshot.Length * 2)];
        _running.CopyTo(_snapshot);
        int frame = _clock.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            _snapshot[i] = null!;
            if (!r.IsRunning || r.LastStepFrame >= frame || !Ready(r))
                continue;
            Step(r);
        }
    }

    private bool Ready(Routine r)
    {
        var w = r.Current;
        return w.Kind switch
        {
            WaitKind.Frame => true,
            WaitKind.Seconds => _clock.Time + Epsilon >= r.ResumeAt,
            WaitKind.RealSeconds => _clock.UnscaledTime + Epsilon >= r.ResumeAt,
            WaitKind.Until => w.Condition is null || w.Condition(),
            WaitKind.Routine => w.Other is null || !w.Other.IsRunning,
            _ => true,
        };
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = _clock.FrameCount;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            Stop(r);
            _world.ReportException(ex, r.Owner, "routine");
            return;
        }
        if (!more)
        {
            Stop(r);
            return;
        }
        if (!r.IsRunning)
            return;
        var w = r.Body.Current;
        r.Current = w;
        r.ResumeAt = w.Kind switch
        {
            WaitKind.Seconds => _clock.Time + w.Duration,
            WaitKind.RealSeconds => _clock.UnscaledTime + w.Duration,
            _ => 0,
        };
    }
}
