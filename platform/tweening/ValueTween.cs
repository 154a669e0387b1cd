/*
 * Tweens a struct value through two delegates that Init sets and ReleaseReferences clears, leaving
 * the arithmetic to TMath's static methods.
 */
namespace Popbot.Platform.Tweening;

/// <summary>A tween that reads and writes its value through a getter and a setter given at creation.</summary>
internal sealed class ValueTween<T, TMath> : Tween<T>
    where T : struct
    where TMath : ITweenMath<T>
{
    private Func<T>? _getter;
    private Action<T>? _setter;

    public ValueTween(TweenEngine engine)
        : base(engine)
    {
    }

    public ValueTween<T, TMath> Init(object target, Func<T> getter, Action<T> setter, T end, float duration)
    {
        Renew(target, end, duration);
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        return this;
    }

    private protected override T Read() => _getter!();

    /// <summary>
    /// An overshooting ease passes 1: from 10 to 20 at 1.2 writes 22.
    /// </summary>
    private protected override void Apply(T from, T to, float eased) => _setter!(TMath.Lerp(from, to, eased));

    private protected override T Add(T a, T b) => TMath.Add(a, b);

    /// <summary>
    /// Order matters for rotations: Add(b, Subtract(a, b)) gives back a.
    /// </summary>
    private protected override T Subtract(T a, T b) => TMath.Subtract(a, b);

    private protected override void ReleaseReferences()
    {
        // Dropped so the tween no longer keeps captured objects alive; Read and Apply then need a
        // new Init.
        _getter = null;
        _setter = null;
        base.ReleaseReferences();
    }
}
