using System.Numerics;

namespace Popbot.Platform.Physics;

/// <summary>A half-line in world space; the direction is kept at unit length.</summary>
public readonly struct Ray
{
    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/>, normalised here (any length but zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float length = direction.Length();
        Direction = length > 1e-12f && float.IsFinite(length) ? direction / length : Vector3.Zero;
    }

    /// <summary>Where the ray starts, in world space.</summary>
    public Vector3 Origin { get; }

    /// <summary>Unit direction, or zero when the ray was built from a zero or non-finite direction.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> metres along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>The origin and the direction, for logs and test messages.</summary>
    public override string ToString() => $"Ray({Origin}, {Direction})";
}
