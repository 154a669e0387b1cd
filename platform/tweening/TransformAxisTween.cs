/*
 * Animates a single coordinate of a transform's local position. Init picks the transform and the
 * axis, Read hands that coordinate to the Tween base, and Apply writes the interpolated value
 * back. ReleaseReferences drops the transform, so Init must run again before either is used.
 */
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>One coordinate of a transform's local position, leaving the other two to whoever else moves them.</summary>
internal sealed class TransformAxisTween : Tween<float>
{
    private Transform? _transform;
    private TransformProperty _axis;

    public TransformAxisTween(TweenEngine engine)
        : base(engine)
    {
    }

    public TransformAxisTween Init(Transform transform, TransformProperty axis, float end, float duration)
    {
        Renew(transform, end, duration);
        _transform = transform;
        // Read and Apply both treat anything but LocalX and LocalY as Z, so a new axis needs a
        // case in each.
        _axis = axis;
        return this;
    }

    private protected override float Read()
    {
        var p = _transform!.LocalPosition;
        return _axis switch
        {
            TransformProperty.LocalX => p.X,
            TransformProperty.LocalY => p.Y,
            _ => p.Z,
        };
    }

    private protected override void Apply(float from, float to, float eased)
    {
        float value = TweenMath.Lerp(from, to, eased);
        // Fetched afresh on each call to keep what others wrote to the remaining coordinates: with
        // LocalX and value 5, (1, 2, 3) becomes (5, 2, 3).
        var p = _transform!.LocalPosition;
        switch (_axis)
        {
            case TransformProperty.LocalX:
                p.X = value;
                break;
            case TransformProperty.LocalY:
                p.Y = value;
                break;
            default:
                p.Z = value;
                break;
        }
        _transform.LocalPosition = p;
    }

    private protected override float Add(float a, float b) => a + b;

    private protected override float Subtract(float a, float b) => a - b;

    private protected override void ReleaseReferences()
    {
        _transform = null;
        base.ReleaseReferences();
    }
}
