using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>
/// Typed tweens of a transform's placement; each tween is owned by the transform and dies with it.
/// They read and write the transform directly, so making one captures nothing.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, TransformProperty.Position, end, duration);
    }

    /// <summary>Moves the position relative to the parent to <paramref name="end"/>.</summary>
    public static Tween<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, TransformProperty.LocalPosition, end, duration);
    }

    /// <summary>Moves only the local X coordinate, leaving Y and Z to whoever else moves them.</summary>
    public static Tween<float> TweenLocalMoveX(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Axis(transform, TransformProperty.LocalX, end, duration);
    }

    /// <summary>Moves only the local Y coordinate.</summary>
    public static Tween<float> TweenLocalMoveY(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Axis(transform, TransformProperty.LocalY, end, duration);
    }

    /// <summary>Moves only the local Z coordinate.</summary>
    public static Tween<float> TweenLocalMoveZ(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Axis(transform, TransformProperty.LocalZ, end, duration);
    }

    /// <summary>Turns the world rotation to <paramref name="end"/> (always the shortest way, except an additive turn in <see cref="RotateMode.LocalAxisAdd"/>).</summary>
    public static Tween<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var engine = Engine(transform);
        return engine.Track(engine.Rent(static e => new QuaternionRotationTween(e)).Init(transform, true, end, duration, mode));
    }

    /// <summary>Turns the world rotation to Euler degrees <paramref name="endEuler"/> (or by them, in <see cref="RotateMode.LocalAxisAdd"/>).</summary>
    public static Tween<Vector3> TweenRotation(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var engine = Engine(transform);
        return engine.Track(engine.Rent(static e => new EulerRotationTween(e)).Init(transform, true, endEuler, duration, mode));
    }

    /// <summary>Turns the rotation relative to the parent to <paramref name="end"/>.</summary>
    public static Tween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var engine = Engine(transform);
        return engine.Track(engine.Rent(static e => new QuaternionRotationTween(e)).Init(transform, false, end, duration, mode));
    }

    /// <summary>Turns the rotation relative to the parent to Euler degrees <paramref name="endEuler"/> (or by them, in <see cref="RotateMode.LocalAxisAdd"/>).</summary>
    public static Tween<Vector3> TweenLocalRotation(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var engine = Engine(transform);
        return engine.Track(engine.Rent(static e => new EulerRotationTween(e)).Init(transform, false, endEuler, duration, mode));
    }

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween<Vector3> TweenScale(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, TransformProperty.LocalScale, end, duration);
    }

    /// <summary>Scales the local scale to a uniform <paramref name="end"/>.</summary>
    public static Tween<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector3(end), duration);

    /// <summary>
    /// Shakes the local position towards <paramref name="punch"/> and back, <paramref name="vibrato"/>
    /// times over the duration, swinging past the start by up to <paramref name="elasticity"/> (0–1) of
    /// the punch; it ends exactly where it started.
    /// </summary>
    public static Tween<Vector3> TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, PunchKind.Position, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local scale like <see cref="TweenPunchPosition"/>.</summary>
    public static Tween<Vector3> TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, PunchKind.Scale, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local rotation by up to <paramref name="punch"/> Euler degrees like <see cref="TweenPunchPosition"/>.</summary>
    public static Tween<Vector3> TweenPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, PunchKind.Rotation, punch, duration, vibrato, elasticity);

    private static Tween<Vector3> Punch(Transform transform, PunchKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var engine = Engine(transform);
        return engine.Track(engine.Rent(static e => new PunchTween(e)).Init(transform, kind, punch, duration, vibrato, elasticity));
    }

    private static Tween<Vector3> Vector(Transform transform, TransformProperty property, Vector3 end, float duration)
    {
        var engine = Engine(transform);
        return engine.Track(engine.Rent(static e => new TransformVectorTween(e)).Init(transform, property, end, duration));
    }

    private static Tween<float> Axis(Transform transform, TransformProperty axis, float end, float duration)
    {
        var engine = Engine(transform);
        return engine.Track(engine.Rent(static e => new TransformAxisTween(e)).Init(transform, axis, end, duration));
    }

    private static TweenEngine Engine(Transform transform) => transform.World.Tweens;
}
