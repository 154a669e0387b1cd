using System.Numerics;

namespace Popbot.Platform.Rendering;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>The corner with the smallest coordinates.</summary>
    public Vector3 Min => Center - Extents;

    /// <summary>The corner with the largest coordinates.</summary>
    public Vector3 Max => Center + Extents;

    /// <summary>Full width, height and depth.</summary>
    public Vector3 Size => Extents * 2f;

    /// <summary>Radius of the sphere around the box, for cheap visibility tests.</summary>
    public float Radius => Extents.Length();

    /// <summary>The box between two corners (<paramref name="min"/> must not exceed <paramref name="max"/> on any axis).</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>Whether <paramref name="point"/> is inside or on the box.</summary>
    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }
}
