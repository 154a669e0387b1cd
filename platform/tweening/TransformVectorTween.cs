/*
 * Animates one vector of a transform, reusing pooled objects through Init. The base class captures
 * the start through Read when the delay ends, then calls Apply on each frame that moves the tween.
 */
using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>The world position, local position or local scale of a transform, read and written directly (no getter or setter to allocate).</summary>
internal sealed class TransformVectorTween : Tween<Vector3>
{
    private Transform? _transform;
    private TransformProperty _property;

    public TransformVectorTween(TweenEngine engine)
        : base(engine)
    {
    }

    public TransformVectorTween Init(Transform transform, TransformProperty property, Vector3 end, float duration)
    {
        // The transform is also the tween's target, so destroying it ends the tween before Read or
        // Apply touches it again.
        Renew(transform, end, duration);
        _transform = transform;
        _property = property;
        return this;
    }

    private protected override Vector3 Read() => _property switch
    {
        TransformProperty.Position => _transform!.Position,
        TransformProperty.LocalPosition => _transform!.LocalPosition,
        _ => _transform!.LocalScale,
    };

    private protected override void Apply(Vector3 from, Vector3 to, float eased)
    {
        var v = TweenMath.Lerp(from, to, eased);
        switch (_property)
        {
            case TransformProperty.Position:
                _transform!.Position = v;
                break;
            case TransformProperty.LocalPosition:
                _transform!.LocalPosition = v;
                break;
            default:
                _transform!.LocalScale = v;
                break;
        }
    }

    /// <summary>
    /// Offsets add for scale too: a relative end of 0.5 on a scale of 2 gives 2.5, not 1.
    /// </summary>
    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    private protected override void ReleaseReferences()
    {
        // A pooled tween would otherwise keep the transform reachable; Init sets it again.
        _transform = null;
        base.ReleaseReferences();
    }
}
