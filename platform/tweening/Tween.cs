using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>
/// One animation of a value towards an end value, owned by a target object and advanced by the
/// world's <see cref="TweenEngine"/> once per frame. Setters return the tween for chaining. A tween
/// whose target (a <see cref="Component"/> or <see cref="GameObject"/>) is destroyed dies silently.
/// </summary>
public abstract class Tween
{
    // Slack for float accumulation of frame deltas: 60 steps of 1/60 s must reach one second.
    private const double Epsilon = 1e-6;

    // What a tween resting in its engine's pool owns: nothing, so the object it last animated can go.
    private static readonly object NoTarget = new();

    private Component? _targetComponent;
    private GameObject? _targetObject;
    private Action? _onComplete;
    private Action<object>? _onCompleteWithState;
    private object? _completionState;
    private double _delayLeft;
    private double _elapsed;
    private bool _paused;
    private bool _recyclable;
    private bool _pooled;

    // The tween pass in which the tween was last restarted (or made from a recycled object); a
    // restart in a pass moves it from the next one, as creation would.
    private int _restartedInPass = -1;

    private protected Tween(TweenEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        Target = NoTarget;
    }

    /// <summary>The object this tween belongs to: killing by target and its destruction end the tween.</summary>
    public object Target { get; private set; }

    /// <summary>Seconds of one cycle (one leg for yoyo loops).</summary>
    public float Duration { get; private set; }

    /// <summary>How many times the object has been made new; a recycled object is another tween.</summary>
    internal int Generation { get; private set; }

    /// <summary>Seconds waited before the start value is captured.</summary>
    public float Delay { get; private set; }

    /// <summary>The curve each cycle follows; <see cref="Tweening.Ease.OutQuad"/> unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of cycles; −1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>What each cycle after the first does (<see cref="SetLoops"/>).</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>True when the tween runs on the real clock, unaffected by the time scale.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>True when the end is taken as an offset from the start value.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>True once the delay is over and the start value captured.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>False once the tween completed or was killed; an inactive tween never runs again.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !_paused;

    internal TweenEngine Engine { get; }

    /// <summary>The component to blame in error reports (the target's transform for an object target).</summary>
    internal Component? ReportTarget => _targetComponent ?? _targetObject?.Transform;

    internal bool IsTargetAlive =>
        _targetComponent is not null ? !_targetComponent.IsDestroyed
        : _targetObject is null || !_targetObject.IsDestroyed;

    /// <summary>Follows <paramref name="ease"/> from the next frame on; may be changed while running.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; no effect once started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (HasStarted)
            return this;
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        _delayLeft = Delay;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles (−1 or any negative: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(count, 1);
        LoopType = type;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once, after the last loop; replaces any earlier callback.</summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        _onCompleteWithState = null;
        _completionState = null;
        return this;
    }

    /// <summary>
    /// Runs <paramref name="action"/> with <paramref name="state"/> once, after the last loop; replaces
    /// any earlier callback. With a static lambda nothing is captured, so it allocates nothing.
    /// </summary>
    public Tween OnComplete(Action<object> action, object state)
    {
        _onComplete = null;
        _onCompleteWithState = action;
        _completionState = state;
        return this;
    }

    /// <summary>
    /// Hands the tween's object back to its engine once it ends (completes, is killed or dies with
    /// its target), for a later tween to be made from without allocating. The caller promises to
    /// keep no reference: the object may already be another tween the next time it is looked at.
    /// For the fire-and-forget tweens of hot paths; a tween kept for <see cref="Restart"/> must not be recyclable.
    /// </summary>
    public Tween SetRecyclable(bool recyclable = true)
    {
        _recyclable = recyclable;
        return this;
    }

    /// <summary>
    /// The owner of a kept tween lets go of it (the owner is going): from now it is a recyclable tween,
    /// running on unchanged if it runs and handed back to its engine when it ends, or at once if it
    /// has ended. A kept tween is usually an object the engine had resting; without this each owner
    /// made and dropped would take one from the engine for good. Keep no reference to it afterwards.
    /// </summary>
    public void LetGo()
    {
        _recyclable = true;
        if (!IsActive)
            Engine.Recycle(this);
    }

    /// <summary>With <paramref name="realTime"/> the tween follows the real clock and keeps running at time scale 0.</summary>
    public Tween SetUpdate(bool realTime)
    {
        IsRealTime = realTime;
        return this;
    }

    /// <summary>Takes the end value as an offset: end = start + value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (!HasStarted)
            IsRelative = relative;
        return this;
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        _paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween where it stopped; no effect on one that is not paused or has ended.</summary>
    public Tween Play()
    {
        _paused = false;
        return this;
    }

    /// <summary>
    /// Runs the tween again from the beginning, as a new tween with the same settings made now would:
    /// it reads its start value again when it begins (after its delay), counts its loops from zero,
    /// moves after every tween already running, and first moves in the next tween pass when restarted
    /// during one. A completed or killed tween starts again too. For a motion aimed afresh every frame
    /// (steering) without making a tween each time.
    /// </summary>
    public Tween Restart()
    {
        if (IsActive)
            Engine.Remove(this);
        _elapsed = 0;
        _delayLeft = Delay;
        _paused = false;
        CompletedLoops = 0;
        HasStarted = false;
        IsActive = true;
        ResetForRestart();
        _restartedInPass = Engine.PassInProgress;
        Engine.Track(this);
        return this;
    }

    /// <summary>
    /// Ends the tween where it is, without its completion; with <paramref name="complete"/> it jumps
    /// to the end and runs the completion instead.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (complete)
            Complete();
        else
            Stop();
    }

    /// <summary>
    /// Jumps to the end of the last loop (of the current cycle when looping forever) and runs the
    /// completion. A tween whose target is gone just dies.
    /// </summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        if (!IsTargetAlive)
        {
            Stop();
            return;
        }
        if (!HasStarted)
            Begin();
        int last = Loops < 0 ? CompletedLoops : Loops - 1;
        while (CompletedLoops < last)
            EndCycle();
        Finish();
    }

    /// <summary>True when the tween was restarted during tween pass <paramref name="pass"/>, which must then leave it alone.</summary>
    internal bool RestartedInPass(int pass) => _restartedInPass == pass;

    /// <summary>Advances by one frame of the engine; the caller passes both clocks' deltas.</summary>
    internal void Advance(float gameDelta, float realDelta, bool gameClockFrozen)
    {
        if (!IsTargetAlive)
        {
            Stop();
            return;
        }
        if (_paused || (!IsRealTime && gameClockFrozen))
            return;
        double time = IsRealTime ? realDelta : gameDelta;
        if (!HasStarted)
        {
            _delayLeft -= time;
            if (_delayLeft > Epsilon)
                return;
            // What the delay did not use of this frame already counts towards the tween.
            time = Math.Max(-_delayLeft, 0.0);
            Begin();
        }
        if (Duration <= 0f)
        {
            Complete();
            return;
        }
        _elapsed += time;
        while (_elapsed + Epsilon >= Duration)
        {
            if (Loops >= 0 && CompletedLoops >= Loops - 1)
            {
                Finish();
                return;
            }
            _elapsed = Math.Max(_elapsed - Duration, 0.0);
            EndCycle();
        }
        ApplyLeg(IsBackwardLeg, Easing.Evaluate(Ease, (float)(_elapsed / Duration)));
    }

    /// <summary>Ends the tween silently: no completion, no final value.</summary>
    internal void Stop()
    {
        if (!IsActive)
            return;
        IsActive = false;
        Engine.Remove(this);
        if (_recyclable)
            Engine.Recycle(this);
    }

    /// <summary>
    /// Makes the tween new: the target, the duration and every setting as a fresh tween has them,
    /// running and tracked from now. A recycled object made during a tween pass first moves in the
    /// next pass, as a new one would.
    /// </summary>
    private protected void Renew(object target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Generation++;
        Target = target;
        _targetComponent = target as Component;
        _targetObject = target as GameObject;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        _onComplete = null;
        _onCompleteWithState = null;
        _completionState = null;
        _delayLeft = 0;
        _elapsed = 0;
        _paused = false;
        _recyclable = false;
        _pooled = false;
        _restartedInPass = Engine.PassInProgress;
        Delay = 0f;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        CompletedLoops = 0;
        IsRealTime = false;
        IsRelative = false;
        HasStarted = false;
        IsActive = true;
    }

    /// <summary>
    /// Marks the ended tween as resting in the pool and drops every reference it holds; false when it
    /// rests there already (a completion that restarted and killed it has handed it back).
    /// </summary>
    internal bool Release()
    {
        if (_pooled)
            return false;
        _pooled = true;
        ReleaseReferences();
        return true;
    }

    /// <summary>Drops the references of a tween going into the pool.</summary>
    private protected virtual void ReleaseReferences()
    {
        Target = NoTarget;
        _targetComponent = null;
        _targetObject = null;
        _onComplete = null;
        _onCompleteWithState = null;
        _completionState = null;
    }

    /// <summary>Forgets what the last run captured (a from-value, a rotation base) before a restart.</summary>
    private protected virtual void ResetForRestart()
    {
    }

    /// <summary>Captures the start value (and resolves a relative end).</summary>
    internal abstract void CaptureStart();

    /// <summary>Moves start and end on by one cycle's change (incremental loops).</summary>
    internal abstract void ShiftCycle();

    /// <summary>Writes the value at <paramref name="eased"/> progress, from end to start on a backward leg.</summary>
    internal abstract void ApplyLeg(bool backward, float eased);

    private bool IsBackwardLeg => LoopType == LoopType.Yoyo && (CompletedLoops & 1) == 1;

    private void Begin()
    {
        HasStarted = true;
        _delayLeft = 0;
        CaptureStart();
    }

    private void EndCycle()
    {
        CompletedLoops++;
        if (LoopType == LoopType.Incremental)
            ShiftCycle();
    }

    private void Finish()
    {
        ApplyLeg(IsBackwardLeg, 1f);
        CompletedLoops++;
        IsActive = false;
        Engine.Remove(this);
        if (_onCompleteWithState is { } withState)
            withState(_completionState!);
        else
            _onComplete?.Invoke();
        // A completion may have restarted it; only an ended tween goes back.
        if (_recyclable && !IsActive)
            Engine.Recycle(this);
    }
}
