namespace Popbot.Platform.Tweening;

/// <summary>
/// A tween that reads and writes its value through a getter and a setter that take a state object,
/// so that static lambdas serve every call and making the tween captures nothing.
/// </summary>
internal sealed class StateValueTween<TState, T, TMath> : Tween<T>
    where TState : class
    where T : struct
    where TMath : ITweenMath<T>
{
    private TState? _state;
    private Func<TState, T>? _getter;
    private Action<TState, T>? _setter;

    public StateValueTween(TweenEngine engine)
        : base(engine)
    {
    }

    public StateValueTween<TState, T, TMath> Init(object target, TState state, Func<TState, T> getter, Action<TState, T> setter, T end, float duration)
    {
        Renew(target, end, duration);
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        return this;
    }

    private protected override T Read() => _getter!(_state!);

    private protected override void Apply(T from, T to, float eased) => _setter!(_state!, TMath.Lerp(from, to, eased));

    private protected override T Add(T a, T b) => TMath.Add(a, b);

    private protected override T Subtract(T a, T b) => TMath.Subtract(a, b);

    private protected override void ReleaseReferences()
    {
        _state = null;
        _getter = null;
        _setter = null;
        base.ReleaseReferences();
    }
}
