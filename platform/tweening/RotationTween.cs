using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>
/// What the tweens that turn a transform share: the transform and its space, and the rotation a
/// turn is composed onto. That base is the rotation at the start, or at <see cref="Tween{T}.From"/>
/// when one was given (From() already turns the transform, so the base must be the rotation before
/// it), and is taken again on each restart.
/// </summary>
internal abstract class RotationTween<T> : Tween<T>
    where T : struct
{
    private Quaternion _base;
    private bool _hasBase;

    private protected RotationTween(TweenEngine engine)
        : base(engine)
    {
    }

    private protected Transform Transform { get; private set; } = null!;

    /// <summary>True when the tween turns the world rotation, false for the rotation relative to the parent.</summary>
    private protected bool WorldSpace { get; private set; }

    /// <summary>The rotation a turn is composed onto (valid once started, or after From()).</summary>
    private protected Quaternion BaseRotation => _base;

    /// <summary>The rotation this tween reads and writes, in its space.</summary>
    private protected Quaternion Rotation
    {
        get => WorldSpace ? Transform.Rotation : Transform.LocalRotation;
        set
        {
            if (WorldSpace)
                Transform.Rotation = value;
            else
                Transform.LocalRotation = value;
        }
    }

    /// <summary>True when the value is composed onto <see cref="BaseRotation"/>; read once the tween is made.</summary>
    private protected abstract bool ComposesOntoBase { get; }

    /// <summary>Makes the tween new (see <see cref="Tween{T}.Renew(object, T, float)"/>) on <paramref name="transform"/>.</summary>
    private protected void Renew(Transform transform, bool worldSpace, T end, float duration)
    {
        Renew(transform, end, duration);
        Transform = transform;
        WorldSpace = worldSpace;
        _base = default;
        _hasBase = false;
    }

    private protected override void ReleaseReferences()
    {
        Transform = null!;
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

    private protected override void ApplyFrom(T value)
    {
        CaptureBase();
        base.ApplyFrom(value);
    }

    private protected void CaptureBase()
    {
        if (_hasBase || !ComposesOntoBase)
            return;
        _base = Rotation;
        _hasBase = true;
    }
}
