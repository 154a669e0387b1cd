using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>
/// A tween of a value of type <typeparamref name="T"/>. Its start value is read from the target
/// when the tween starts (after its delay) unless <see cref="From"/> gave one.
/// </summary>
public abstract class Tween<T> : Tween where T : struct
{
    private T _endValue;
    private T _from;
    private bool _hasFrom;
    private T _change;

    private protected Tween(TweenEngine engine)
        : base(engine)
    {
    }

    /// <summary>Makes the tween new (see <see cref="Tween.Renew"/>) towards <paramref name="end"/>.</summary>
    private protected void Renew(object target, T end, float duration)
    {
        Renew(target, duration);
        _endValue = end;
        _from = default;
        _hasFrom = false;
        _change = default;
        StartValue = default;
        EndValue = default;
    }

    /// <summary>The end value as given (an offset when relative; a punch's punch), before the start resolves it.</summary>
    private protected T EndSetting => _endValue;

    /// <summary>The value the current cycle starts from (valid once started).</summary>
    public T StartValue { get; private set; }

    /// <summary>The value the current cycle ends at (valid once started).</summary>
    public T EndValue { get; private set; }

    /// <summary>Sets the target to <paramref name="value"/> now and runs from there to the end.</summary>
    public Tween<T> From(T value)
    {
        if (!IsActive || HasStarted)
            return this;
        _from = value;
        _hasFrom = true;
        if (IsTargetAlive)
            ApplyFrom(value);
        return this;
    }

    /// <inheritdoc cref="Tween.Restart"/>
    public new Tween<T> Restart()
    {
        base.Restart();
        return this;
    }

    /// <summary>Restarts the tween (see <see cref="Tween.Restart"/>) toward a new end value (a punch: with a new punch).</summary>
    public Tween<T> Restart(T end)
    {
        _endValue = end;
        base.Restart();
        return this;
    }

    /// <inheritdoc cref="Tween.SetEase"/>
    public new Tween<T> SetEase(Ease ease)
    {
        base.SetEase(ease);
        return this;
    }

    /// <inheritdoc cref="Tween.SetDelay"/>
    public new Tween<T> SetDelay(float seconds)
    {
        base.SetDelay(seconds);
        return this;
    }

    /// <inheritdoc cref="Tween.SetLoops"/>
    public new Tween<T> SetLoops(int count, LoopType type = LoopType.Restart)
    {
        base.SetLoops(count, type);
        return this;
    }

    /// <inheritdoc cref="Tween.OnComplete(Action)"/>
    public new Tween<T> OnComplete(Action? action)
    {
        base.OnComplete(action);
        return this;
    }

    /// <inheritdoc cref="Tween.OnComplete(Action{object}, object)"/>
    public new Tween<T> OnComplete(Action<object> action, object state)
    {
        base.OnComplete(action, state);
        return this;
    }

    /// <inheritdoc cref="Tween.SetRecyclable"/>
    public new Tween<T> SetRecyclable(bool recyclable = true)
    {
        base.SetRecyclable(recyclable);
        return this;
    }

    /// <inheritdoc cref="Tween.SetUpdate"/>
    public new Tween<T> SetUpdate(bool realTime)
    {
        base.SetUpdate(realTime);
        return this;
    }

    /// <inheritdoc cref="Tween.SetRelative"/>
    public new Tween<T> SetRelative(bool relative = true)
    {
        base.SetRelative(relative);
        return this;
    }

    /// <inheritdoc cref="Tween.Pause"/>
    public new Tween<T> Pause()
    {
        base.Pause();
        return this;
    }

    /// <inheritdoc cref="Tween.Play"/>
    public new Tween<T> Play()
    {
        base.Play();
        return this;
    }

    private protected override void ResetForRestart()
    {
        _hasFrom = false;
        base.ResetForRestart();
    }

    internal override void CaptureStart()
    {
        StartValue = _hasFrom ? _from : Read();
        EndValue = ResolveEnd(StartValue, _endValue);
        _change = Subtract(EndValue, StartValue);
    }

    internal override void ShiftCycle()
    {
        StartValue = EndValue;
        EndValue = Add(EndValue, _change);
    }

    internal override void ApplyLeg(bool backward, float eased)
    {
        if (backward)
            Apply(EndValue, StartValue, eased);
        else
            Apply(StartValue, EndValue, eased);
    }

    /// <summary>The target's current value.</summary>
    private protected abstract T Read();

    /// <summary>Writes the value <paramref name="eased"/> of the way from <paramref name="from"/> to <paramref name="to"/>; 0 and 1 must land exactly.</summary>
    private protected abstract void Apply(T from, T to, float eased);

    private protected abstract T Add(T a, T b);

    /// <summary>The change that <see cref="Add"/> applies to <paramref name="b"/> to reach <paramref name="a"/>.</summary>
    private protected abstract T Subtract(T a, T b);

    private protected virtual T ResolveEnd(T start, T endValue) => IsRelative ? Add(start, endValue) : endValue;

    private protected virtual void ApplyFrom(T value) => Apply(value, value, 0f);
}
