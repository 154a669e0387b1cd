using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>
/// A rotation tween between orientations, always the shortest way. In
/// <see cref="RotateMode.LocalAxisAdd"/> the value is a turn composed onto the starting rotation.
/// </summary>
internal sealed class QuaternionRotationTween : RotationTween<Quaternion>
{
    private bool _additive;

    public QuaternionRotationTween(TweenEngine engine)
        : base(engine)
    {
    }

    public QuaternionRotationTween Init(Transform transform, bool worldSpace, Quaternion end, float duration, RotateMode mode)
    {
        Renew(transform, worldSpace, end, duration);
        _additive = mode == RotateMode.LocalAxisAdd;
        return this;
    }

    private protected override bool ComposesOntoBase => _additive;

    private protected override Quaternion Read() => _additive ? Quaternion.Identity : Rotation;

    private protected override void Apply(Quaternion from, Quaternion to, float eased)
    {
        var q = TweenMath.Lerp(from, to, eased);
        Rotation = _additive ? BaseRotation * q : q;
    }

    private protected override Quaternion Add(Quaternion a, Quaternion b) => TweenMath.Add(a, b);

    private protected override Quaternion Subtract(Quaternion a, Quaternion b) => TweenMath.Subtract(a, b);
}
