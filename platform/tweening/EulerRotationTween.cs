using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>
/// A rotation tween whose values are Euler degrees, so that turns beyond 360° and additive turns
/// about the object's own axes can be expressed. In <see cref="RotateMode.LocalAxisAdd"/> the value
/// is the turn added to the rotation the tween began with.
/// </summary>
internal sealed class EulerRotationTween : Tween<Vector3>
{
    private Transform _transform = null!;
    private bool _worldSpace;
    private RotateMode _mode;
    private Quaternion _base;
    private bool _hasBase;

    public EulerRotationTween(TweenEngine engine)
        : base(engine)
    {
    }

    public EulerRotationTween Init(Transform transform, bool worldSpace, Vector3 end, float duration, RotateMode mode)
    {
        Renew(transform, end, duration);
        _transform = transform;
        _worldSpace = worldSpace;
        _mode = mode;
        _base = default;
        _hasBase = false;
        return this;
    }

    private protected override void ReleaseReferences()
    {
        _transform = null!;
        base.ReleaseReferences();
    }

    internal override void CaptureStart()
    {
        CaptureBase();
        base.CaptureStart();
    }

    private protected override void ResetForRestart()
    {
        _hasBase = false;
        base.ResetForRestart();
    }

    private protected override void ApplyFrom(Vector3 value)
    {
        CaptureBase();
        base.ApplyFrom(value);
    }

    private protected override Vector3 Read()
    {
        if (_mode == RotateMode.LocalAxisAdd)
            return Vector3.Zero;
        return _worldSpace ? _transform.EulerAngles : _transform.LocalEulerAngles;
    }

    private protected override void Apply(Vector3 from, Vector3 to, float eased)
    {
        var q = _mode switch
        {
            RotateMode.Fast => TweenMath.Lerp(Engine.EulerRotations.Get(from), Engine.EulerRotations.Get(to), eased),
            RotateMode.FastBeyond360 => EulerMath.FromEuler(TweenMath.Lerp(from, to, eased)),
            _ => _base * EulerMath.FromEuler(TweenMath.Lerp(from, to, eased)),
        };
        if (_worldSpace)
            _transform.Rotation = q;
        else
            _transform.LocalRotation = q;
    }

    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    private void CaptureBase()
    {
        // An additive turn is measured from the rotation at the start, or at From() when one was given.
        if (_hasBase || _mode != RotateMode.LocalAxisAdd)
            return;
        _base = _worldSpace ? _transform.Rotation : _transform.LocalRotation;
        _hasBase = true;
    }
}
