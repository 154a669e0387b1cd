using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>
/// A rotation tween whose values are Euler degrees, so that turns beyond 360° and additive turns
/// about the object's own axes can be expressed. In <see cref="RotateMode.LocalAxisAdd"/> the value
/// is the turn added to the rotation the tween began with.
/// </summary>
internal sealed class EulerRotationTween : RotationTween<Vector3>
{
    private RotateMode _mode;

    public EulerRotationTween(TweenEngine engine)
        : base(engine)
    {
    }

    public EulerRotationTween Init(Transform transform, bool worldSpace, Vector3 end, float duration, RotateMode mode)
    {
        Renew(transform, worldSpace, end, duration);
        _mode = mode;
        return this;
    }

    private protected override bool ComposesOntoBase => _mode == RotateMode.LocalAxisAdd;

    private protected override Vector3 Read()
    {
        if (_mode == RotateMode.LocalAxisAdd)
            return Vector3.Zero;
        return WorldSpace ? Transform.EulerAngles : Transform.LocalEulerAngles;
    }

    private protected override void Apply(Vector3 from, Vector3 to, float eased)
    {
        Rotation = _mode switch
        {
            RotateMode.Fast => TweenMath.Lerp(Engine.EulerRotations.Get(from), Engine.EulerRotations.Get(to), eased),
            RotateMode.FastBeyond360 => EulerMath.FromEuler(TweenMath.Lerp(from, to, eased)),
            _ => BaseRotation * EulerMath.FromEuler(TweenMath.Lerp(from, to, eased)),
        };
    }

    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
}
