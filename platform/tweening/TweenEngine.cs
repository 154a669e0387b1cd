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
    private readonly World _world;
    private readonly List<Tween> _running = new();
    private Tween[] _snapshot = new Tween[32];
    private int _pass;
    private bool _inPass;

    internal TweenEngine(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        world.Hook(FramePhase.Tweens, Tick);
    }

    public World World => _world;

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
        Track(new ValueTween<float, TweenMath>(this, target, getter, setter, end, duration));

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object)"/>
    public Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object target) =>
        Track(new ValueTween<Vector2, TweenMath>(this, target, getter, setter, end, duration));

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object)"/>
    public Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object target) =>
        Track(new ValueTween<Vector3, TweenMath>(this, target, getter, setter, end, duration));

    /// <summary>Tweens a four-component value (a colour's r, g, b, a) component by component.</summary>
    public Tween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration, object target) =>
        Track(new ValueTween<Vector4, TweenMath>(this, target, getter, setter, end, duration));

    /// <summary>Tweens a rotation the shortest way; relative and incremental changes compose as turns.</summary>
    public Tween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object target) =>
        Track(new ValueTween<Quaternion, TweenMath>(this, target, getter, setter, end, duration));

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
        // Completions may start and kill tweens, so they run off a copy.
        var matches = _running.Where(t => ReferenceEquals(t.Target, target)).ToArray();
        foreach (var t in matches)
            t.Complete();
        return matches.Length;
    }

    /// <summary>Ends every tween; completions run only with <paramref name="complete"/>.</summary>
    public int KillAll(bool complete = false)
    {
        var all = _running.ToArray();
        foreach (var t in all)
            t.Kill(complete);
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
                    t.Stop();
                    _world.ReportException(ex, t.ReportTarget, "tween");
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
