/*
 * Turns a transform's world or local rotation by interpolating quaternions. Init prepares the
 * instance for each use, and the Tween base then works through the overrides. In additive mode the
 * tweened values are turns counted from identity, which Apply composes onto a base rotation that
 * CaptureBase takes once per run; in the other modes they are the orientations themselves.
 */
using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>
/// A rotation tween between orientations, always the shortest way. In
/// <see cref="RotateMode.LocalAxisAdd"/> the value is a turn composed onto the starting rotation.
/// </summary>
internal sealed class QuaternionRotationTween : Tween<Quaternion>
{
    private Transform _transform = null!;
    private bool _worldSpace;
    private bool _additive;
    private Quaternion _base;
    private bool _hasBase;

    public QuaternionRotationTween(TweenEngine engine)
        : base(engine)
    {
    }

    public QuaternionRotationTween Init(Transform transform, bool worldSpace, Quaternion end, float duration, RotateMode mode)
    {
        Renew(transform, end, duration);
        _transform = transform;
        _worldSpace = worldSpace;
        _additive = mode == RotateMode.LocalAxisAdd;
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
        // Forgetting the base lets the next capture measure the turn from the rotation the
        // transform has by then.
        _hasBase = false;
        base.ResetForRestart();
    }

    private protected override void ApplyFrom(Quaternion value)
    {
        // The base has to be taken before the from value moves the transform; a later CaptureStart
        // then finds _hasBase set and keeps it.
        CaptureBase();
        base.ApplyFrom(value);
    }

    private protected override Quaternion Read()
    {
        if (_additive)
            return Quaternion.Identity;
        return _worldSpace ? _transform.Rotation : _transform.LocalRotation;
    }

    private protected override void Apply(Quaternion from, Quaternion to, float eased)
    {
        var q = TweenMath.Lerp(from, to, eased);
        // The base stands on the left, so the turn is about the object's own axes: after a base of
        // 90° about Y, a turn about X uses the already turned X axis.
        if (_additive)
            q = _base * q;
        if (_worldSpace)
            _transform.Rotation = q;
        else
            _transform.LocalRotation = q;
    }

    private protected override Quaternion Add(Quaternion a, Quaternion b) => TweenMath.Add(a, b);

    private protected override Quaternion Subtract(Quaternion a, Quaternion b) => TweenMath.Subtract(a, b);

    private void CaptureBase()
    {
        if (_hasBase || !_additive)
            return;
        _base = _worldSpace ? _transform.Rotation : _transform.LocalRotation;
        _hasBase = true;
    }
}
