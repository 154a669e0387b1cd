using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>
/// The world's tweens. Hooks the frame's tween phase (after routines, before the late frame steps)
/// and advances every running tween once per frame, in creation order. It walks a snapshot, so a
/// completion may start or kill tweens; a tween created during the tween phase first moves next frame.
/// </summary>
public sealed class TweenEngine
{
    /// <summary>Most ended recyclable tweens of one kind kept for reuse; a burst beyond it is left to the collector.</summary>
    public const int PoolLimit = 256;

    private readonly World _world;
    private readonly List<Tween> _running = new();
    // Room for every kind of tween the game makes: a kind first met in play (the balloon float)
    // would otherwise grow the table there.
    private readonly Dictionary<Type, Stack<Tween>> _pools = new(32);
    private Tween[] _snapshot = new Tween[32];
    private int _pass;
    private bool _inPass;

    internal TweenEngine(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        world.Hook(FramePhase.Tweens, Tick);
    }

    /// <summary>The world whose frames advance these tweens.</summary>
    public World World => _world;

    /// <summary>The rotations of the Euler triples the shortest-way rotation tweens run between.</summary>
    internal EulerRotations EulerRotations { get; } = new();

    /// <summary>Tweens running or waiting on their delay. Those of destroyed targets leave on the next tween tick.</summary>
    public int Count => _running.Count;

    /// <summary>Running tweens whose target matches; lets a caller tell its own tweens from the rest.</summary>
    public int CountWhere(Predicate<object> targetMatches)
    {
        ArgumentNullException.ThrowIfNull(targetMatches);
        int n = 0;
        foreach (var t in _running)
        {
            if (targetMatches(t.Target))
                n++;
        }
        return n;
    }

    /// <summary>Tweens a float read by <paramref name="getter"/> and written by <paramref name="setter"/>, owned by <paramref name="target"/>.</summary>
    public Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration, object target) =>
        Track(Rent(static e => new ValueTween<float, TweenMath>(e)).Init(target, getter, setter, end, duration));

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object)"/>
    public Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object target) =>
        Track(Rent(static e => new ValueTween<Vector2, TweenMath>(e)).Init(target, getter, setter, end, duration));

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object)"/>
    public Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object target) =>
        Track(Rent(static e => new ValueTween<Vector3, TweenMath>(e)).Init(target, getter, setter, end, duration));

    /// <summary>Tweens a four-component value (a colour's r, g, b, a) component by component.</summary>
    public Tween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration, object target) =>
        Track(Rent(static e => new ValueTween<Vector4, TweenMath>(e)).Init(target, getter, setter, end, duration));

    /// <summary>Tweens a rotation the shortest way; relative and incremental changes compose as turns.</summary>
    public Tween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object target) =>
        Track(Rent(static e => new ValueTween<Quaternion, TweenMath>(e)).Init(target, getter, setter, end, duration));

    /// <summary>
    /// Tweens a float read by <paramref name="getter"/> and written by <paramref name="setter"/> from
    /// <paramref name="state"/>, owned by <paramref name="target"/>. With static lambdas nothing is
    /// captured, so a recyclable tween of this form is made without allocating.
    /// </summary>
    public Tween<float> To<TState>(TState state, Func<TState, float> getter, Action<TState, float> setter, float end, float duration, object target)
        where TState : class => Track(Rent(static e => new StateValueTween<TState, float, TweenMath>(e)).Init(target, state, getter, setter, end, duration));

    /// <inheritdoc cref="To{TState}(TState, Func{TState, float}, Action{TState, float}, float, float, object)"/>
    public Tween<Vector3> To<TState>(TState state, Func<TState, Vector3> getter, Action<TState, Vector3> setter, Vector3 end, float duration, object target)
        where TState : class => Track(Rent(static e => new StateValueTween<TState, Vector3, TweenMath>(e)).Init(target, state, getter, setter, end, duration));

    /// <summary>
    /// Leaves at least <paramref name="count"/> tweens of the kind <paramref name="start"/> makes
    /// resting for reuse (up to <see cref="PoolLimit"/>), so that recyclable tweens of that kind made
    /// later take them rather than new objects: room made ahead for a burst that may come while other
    /// tweens of the kind are running. <paramref name="start"/> starts one tween on a target of the
    /// caller's; every one is ended before it ever moves, leaving the target as it was.
    /// </summary>
    public void Reserve(int count, Func<Tween> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        count = Math.Min(count, PoolLimit);
        if (count <= 0)
            return;
        // All started before any ends, so they are that many distinct objects, resting ones first.
        var started = new Tween[count];
        for (int i = 0; i < count; i++)
            started[i] = start();
        foreach (var tween in started)
        {
            tween.SetRecyclable();
            tween.Stop();
        }
    }

    /// <summary>Ended recyclable tweens resting for reuse, of every kind.</summary>
    public int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var pool in _pools.Values)
                n += pool.Count;
            return n;
        }
    }

    /// <summary>
    /// Ends every tween whose target is <paramref name="target"/>; their completions run only with
    /// <paramref name="complete"/> (after jumping to the end). Returns how many were ended.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!complete)
        {
            int killed = 0;
            for (int i = _running.Count - 1; i >= 0; i--)
            {
                var t = _running[i];
                if (ReferenceEquals(t.Target, target))
                {
                    t.Stop();
                    killed++;
                }
            }
            return killed;
        }
        // Completions may start and kill tweens, so they run off a copy; one recycled in the meantime
        // is another tween by then and is left alone.
        var matches = new List<(Tween Tween, int Generation)>();
        foreach (var t in _running)
        {
            if (ReferenceEquals(t.Target, target))
                matches.Add((t, t.Generation));
        }
        foreach (var (t, generation) in matches)
        {
            if (t.Generation == generation)
                t.Complete();
        }
        return matches.Count;
    }

    /// <summary>Ends every tween; completions run only with <paramref name="complete"/>.</summary>
    public int KillAll(bool complete = false)
    {
        var all = new (Tween Tween, int Generation)[_running.Count];
        for (int i = 0; i < all.Length; i++)
            all[i] = (_running[i], _running[i].Generation);
        // A completion may recycle a later tween into a new one, which this kill then leaves alone.
        foreach (var (t, generation) in all)
        {
            if (t.Generation == generation)
                t.Kill(complete);
        }
        return all.Length;
    }

    /// <summary>True while a tween of <paramref name="target"/> runs (or waits on its delay).</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _running)
        {
            if (ReferenceEquals(t.Target, target) && t.IsTargetAlive)
                return true;
        }
        return false;
    }

    /// <summary>The number of the tween pass running now; −1 between passes.</summary>
    internal int PassInProgress => _inPass ? _pass : -1;

    internal T Track<T>(T tween) where T : Tween
    {
        _running.Add(tween);
        return tween;
    }

    internal void Remove(Tween tween) => _running.Remove(tween);

    /// <summary>An ended recyclable tween of type <typeparamref name="T"/>, or a new one; either way not yet tracked.</summary>
    internal T Rent<T>(Func<TweenEngine, T> make) where T : Tween
    {
        if (_pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0)
            return (T)pool.Pop();
        return make(this);
    }

    /// <summary>Takes back an ended recyclable tween, up to <see cref="PoolLimit"/> of its kind.</summary>
    internal void Recycle(Tween tween)
    {
        if (!tween.Release())
            return;
        var type = tween.GetType();
        if (!_pools.TryGetValue(type, out var pool))
            _pools[type] = pool = new Stack<Tween>();
        if (pool.Count < PoolLimit)
            pool.Push(tween);
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A throwing setter or completion ends its own tween, reported; the others still move")]
    private void Tick()
    {
        int n = _running.Count;
        if (n == 0)
            return;
        if (_snapshot.Length < n)
            _snapshot = new Tween[Math.Max(n, _snapshot.Length * 2)];
        _running.CopyTo(_snapshot);
        var clock = _world.Time;
        float gameDelta = clock.DeltaTime;
        float realDelta = clock.UnscaledDeltaTime;
        bool frozen = clock.TimeScale == 0f;
        int pass = ++_pass;
        _inPass = true;
        int i = 0;
        try
        {
            for (; i < n; i++)
            {
                var t = _snapshot[i];
                _snapshot[i] = null!;
                if (!t.IsActive || t.RestartedInPass(pass))
                    continue;
                try
                {
                    t.Advance(gameDelta, realDelta, frozen);
                }
                catch (Exception ex)
                {
                    // A throwing setter or completion ends its own tween; the others still move this frame.
                    var blamed = t.ReportTarget;
                    t.Stop();
                    _world.ReportException(ex, blamed, "tween");
                }
            }
        }
        finally
        {
            _inPass = false;
            // When a test world rethrows, drop what the snapshot still holds so nothing stays reachable.
            Array.Clear(_snapshot, i, n - i);
        }
    }
}
