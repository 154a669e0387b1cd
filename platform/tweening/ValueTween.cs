namespace Popbot.Platform.Tweening;

/// <summary>A tween that reads and writes its value through a getter and a setter given once at creation.</summary>
internal sealed class ValueTween<T, TMath> : Tween<T>
    where T : struct
    where TMath : ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;

    public ValueTween(TweenEngine engine, object target, Func<T> getter, Action<T> setter, T end, float duration)
        : base(engine, target, end, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    private protected override T Read() => _getter();

    private protected override void Apply(T from, T to, float eased) => _setter(TMath.Lerp(from, to, eased));

    private protected override T Add(T a, T b) => TMath.Add(a, b);

    private protected override T Subtract(T a, T b) => TMath.Subtract(a, b);
}
