using System.Diagnostics.CodeAnalysis;
using Popbot.Platform.Scene;
using Popbot.Platform.Time;

namespace Popbot.Platform.Routines;

/// <summary>
/// Runs the world's routines once per frame, after the frame steps. A routine never continues in
/// the frame in which it started or last stepped.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>Most ended delayed calls (handles and bodies of each kind) kept for reuse.</summary>
    public const int PoolLimit = 512;

    // Slack for float accumulation of frame deltas: 60 steps of 1/60 s must reach one second.
    private const double Epsilon = 1e-6;

    private readonly World _world;
    private readonly Clock _clock;
    private readonly List<Routine> _running = new();
    private Routine[] _snapshot = new Routine[16];
    private readonly Stack<Routine> _idleHandles = new();
    private readonly Dictionary<Type, Stack<DelayedCall>> _idleCalls = new();

    internal RoutineScheduler(World world)
    {
        _world = world;
        _clock = world.Time;
    }

    /// <summary>Routines running now, delayed calls included; soak tests watch it for leaks.</summary>
    public int Count => _running.Count;

    /// <summary>Ended delayed calls resting for reuse (handles).</summary>
    public int PooledCount => _idleHandles.Count;

    /// <summary>
    /// Calls <paramref name="callback"/> once after <paramref name="wait"/>, exactly as a routine of
    /// <paramref name="owner"/> that yields the wait and then calls would: never in the calling
    /// frame, dropped when the owner is deactivated or destroyed first, and in the same order among
    /// the other routines. It has no handle, so the scheduler reuses its objects and a steady stream
    /// of delayed calls allocates nothing.
    /// </summary>
    public void Delay(Behaviour owner, Wait wait, Action callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        var body = RentCall(static () => new DelayedAction()).Init(wait, callback);
        StartPooled(owner, body);
    }

    /// <summary>
    /// As <see cref="Delay(Behaviour, Wait, Action)"/>, handing <paramref name="state"/> to the
    /// callback, so that a static lambda serves and nothing is captured.
    /// </summary>
    public void Delay<TState>(Behaviour owner, Wait wait, Action<TState> callback, TState state)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        var body = RentCall(static () => new DelayedAction<TState>()).Init(wait, callback, state);
        StartPooled(owner, body);
    }

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body) =>
        Start(new Routine(owner, body) { Scheduler = this });

    // What a handle made ahead holds until a routine is started on it; never stepped.
    private static readonly IEnumerator<Wait> NoBody = Enumerable.Empty<Wait>().GetEnumerator();

    internal Routine MakeHandle(Behaviour owner) => new(owner, NoBody) { Scheduler = this };

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body, Routine? handle)
    {
        if (handle is null || handle.IsRunning || handle.IsPooled || !ReferenceEquals(handle.Scheduler, this)
            || !ReferenceEquals(handle.Owner, owner))
            return Start(owner, body);
        handle.Reuse(owner, body);
        return Start(handle);
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning)
            return;
        routine.IsRunning = false;
        Unlink(routine);
        _running.Remove(routine);
        if (routine.IsPooled)
            Recycle(routine);
    }

    internal void ReturnCall(DelayedCall call)
    {
        var type = call.GetType();
        if (!_idleCalls.TryGetValue(type, out var pool))
            _idleCalls[type] = pool = new Stack<DelayedCall>();
        if (pool.Count < PoolLimit)
            pool.Push(call);
    }

    private Routine Start(Routine routine)
    {
        var owner = routine.Owner;
        routine.LastStepFrame = _clock.FrameCount;
        if (!owner.IsAlive() || !owner.GameObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"routine not started: {owner.Name} is inactive or destroyed", owner.Name);
            if (routine.IsPooled)
                Recycle(routine);
            return routine;
        }
        routine.IsRunning = true;
        Link(owner, routine);
        _running.Add(routine);
        Step(routine);
        return routine;
    }

    // A running routine is the newest of its owner's until another starts.
    private static void Link(Behaviour owner, Routine routine)
    {
        var newest = owner.LastRoutineOwned;
        routine.OlderOwned = newest;
        routine.NewerOwned = null;
        if (newest is not null)
            newest.NewerOwned = routine;
        owner.LastRoutineOwned = routine;
    }

    private static void Unlink(Routine routine)
    {
        var older = routine.OlderOwned;
        var newer = routine.NewerOwned;
        if (older is not null)
            older.NewerOwned = newer;
        if (newer is not null)
            newer.OlderOwned = older;
        else if (ReferenceEquals(routine.Owner.LastRoutineOwned, routine))
            routine.Owner.LastRoutineOwned = older;
        routine.OlderOwned = null;
        routine.NewerOwned = null;
    }

    private void StartPooled(Behaviour owner, DelayedCall body)
    {
        Routine routine;
        if (_idleHandles.Count > 0)
        {
            routine = _idleHandles.Pop();
            routine.Reuse(owner, body);
        }
        else
        {
            routine = new Routine(owner, body) { Scheduler = this, IsPooled = true };
        }
        Start(routine);
    }

    private T RentCall<T>(Func<T> make) where T : DelayedCall
    {
        if (_idleCalls.TryGetValue(typeof(T), out var pool) && pool.Count > 0)
            return (T)pool.Pop();
        return make();
    }

    // An ended pooled call: its body and its handle go back for the next one.
    private void Recycle(Routine routine)
    {
        ((DelayedCall)routine.Body).Recycle(this);
        routine.Clear();
        if (_idleHandles.Count < PoolLimit)
            _idleHandles.Push(routine);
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

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A routine's exception ends that routine, reported; the others still run")]
    private void Step(Routine r)
    {
        r.LastStepFrame = _clock.FrameCount;
        bool more;
        var probe = _world.Probe;
        long t0 = probe?.Timestamp() ?? 0;
        try
        {
            more = r.Body.MoveNext();
            // By the body's own type: a routine's owner may run several.
            probe?.Record("Routine", r.Body.GetType(), probe.Timestamp() - t0);
        }
        catch (Exception ex)
        {
            var owner = r.Owner;
            Stop(r);
            _world.ReportException(ex, owner, "routine");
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
