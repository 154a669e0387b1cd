using System.Numerics;

namespace Popbot.Platform.Tweening;

/// <summary>Value arithmetic of the generic tweens; rotations compose (a·b) rather than add.</summary>
internal readonly struct TweenMath :
    ITweenMath<float>, ITweenMath<Vector2>, ITweenMath<Vector3>, ITweenMath<Vector4>, ITweenMath<Quaternion>
{
    public static float Lerp(float a, float b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    /// <summary>Spherical, the shortest way; overshooting eases extrapolate along the same arc.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => t == 0f ? a : t == 1f ? b : Slerp(a, b, t);

    public static float Add(float a, float b) => a + b;

    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;

    /// <summary>Turns <paramref name="a"/> further by <paramref name="b"/> about its own axes.</summary>
    public static Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    public static float Subtract(float a, float b) => a - b;

    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public static Vector4 Subtract(Vector4 a, Vector4 b) => a - b;

    public static Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);

    /// <summary>
    /// Shortest-arc slerp that, unlike <see cref="Quaternion.Slerp"/>, keeps going past the ends for
    /// t outside [0, 1], so Back and Elastic eases overshoot rotations as they do positions.
    /// </summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = Quaternion.Negate(b);
            dot = -dot;
        }
        if (dot > 0.9995f)
            return Quaternion.Normalize(a + (b - a) * t);
        float theta = MathF.Acos(Math.Min(dot, 1f));
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize(a * wa + b * wb);
    }
}
