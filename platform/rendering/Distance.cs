using System.Numerics;

namespace Popbot.Platform.Rendering;

/// <summary>
/// Signed distances from a point <c>p</c> to the shapes a <see cref="Raster"/> paints, in pixels:
/// negative inside, zero on the edge, positive outside. Angles are in degrees, clockwise on screen
/// from the right (y grows downwards). Combine shapes with <see cref="MathF.Min(float, float)"/>
/// (union), <see cref="MathF.Max(float, float)"/> (intersection), <c>Max(a, -b)</c> (a without b)
/// and a constant (grow or shrink); none of the results is steeper than a true distance.
/// </summary>
/// <remarks>Pure functions of their arguments, safe from any thread; none allocates.</remarks>
public static class Distance
{
    /// <summary>A disc of <paramref name="radius"/> about <paramref name="centre"/>.</summary>
    // Measured as the ellipse of equal radii: the round pictures were drawn so, and stay so to the bit.
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Ellipse(p, centre, new Vector2(radius));

    /// <summary>A ring whose outer edge has <paramref name="radius"/>, <paramref name="thickness"/> wide inwards.</summary>
    public static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) =>
        MathF.Abs(Vector2.Distance(p, centre) - (radius - thickness / 2f)) - thickness / 2f;

    /// <summary>An upright ellipse with half-axes <paramref name="radii"/>.</summary>
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        // Scaled circle distance, corrected by the local stretch: exact enough for anti-aliasing.
        var q = (p - centre) / radii;
        float k = q.Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>A box of half-size <paramref name="half"/> about <paramref name="centre"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>The box from corner <paramref name="min"/> to corner <paramref name="max"/>, corners rounded by <paramref name="radius"/>.</summary>
    public static float Rectangle(Vector2 p, Vector2 min, Vector2 max, float radius = 0f) =>
        Box(p, (min + max) / 2f, (max - min) / 2f, radius);

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="halfWidth"/> either side.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>One even stroke through the points, in order, with round ends and joints.</summary>
    public static float Polyline(Vector2 p, ReadOnlySpan<Vector2> points, float halfWidth)
    {
        float d = float.MaxValue;
        for (int i = 1; i < points.Length; i++)
            d = MathF.Min(d, Segment(p, points[i - 1], points[i], halfWidth));
        return d;
    }

    /// <summary>
    /// A closed polygon through <paramref name="v"/> (any winding; a crossing outline counts
    /// even-odd). Exact, but never zero: a point on the outline is inside or outside as the crossing
    /// rule puts it, so edges shared by two polygons are sampled into one of them only.
    /// </summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                s = -s;
        }
        // The sampled fills count zero as inside; an outline point takes the crossing rule's side.
        return s * MathF.Max(MathF.Sqrt(d), float.Epsilon);
    }

    /// <summary>
    /// A stroke along the circle of <paramref name="radius"/> from <paramref name="fromDegrees"/> to
    /// <paramref name="toDegrees"/>, <paramref name="halfWidth"/> either side, with round ends; the
    /// span is less than a whole turn (a whole ring is <see cref="Ring"/>).
    /// </summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float halfWidth, float fromDegrees, float toDegrees)
    {
        var d = p - centre;
        if (WithinAngles(d, fromDegrees, toDegrees))
            return MathF.Abs(d.Length() - radius) - halfWidth;
        var a = centre + radius * Direction(fromDegrees);
        var b = centre + radius * Direction(toDegrees);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfWidth;
    }

    /// <summary>
    /// The part of the ring between radii <paramref name="inner"/> and <paramref name="outer"/> from
    /// <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (less than a whole turn), cut
    /// square at both ends.
    /// </summary>
    public static float Sector(Vector2 p, Vector2 centre, float inner, float outer, float fromDegrees, float toDegrees)
    {
        var d = p - centre;
        float length = d.Length();
        float across = MathF.Max(inner - length, length - outer);
        bool within = WithinAngles(d, fromDegrees, toDegrees);
        if (within && across > 0f)
            return across;
        var from = Direction(fromDegrees);
        var to = Direction(toDegrees);
        float ends = MathF.Min(Segment(p, centre + inner * from, centre + outer * from, 0f), Segment(p, centre + inner * to, centre + outer * to, 0f));
        // Inside, the nearer of the round edges and the square ends.
        return within ? MathF.Max(across, -ends) : ends;
    }

    /// <summary>The union of shapes: the least of their distances.</summary>
    public static float Union(params ReadOnlySpan<float> distances)
    {
        float m = float.MaxValue;
        foreach (float d in distances)
            m = MathF.Min(m, d);
        return m;
    }

    /// <summary>The unit vector at <paramref name="degrees"/>, clockwise on screen from the right.</summary>
    public static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    private static bool WithinAngles(Vector2 d, float fromDegrees, float toDegrees)
    {
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        return Normalise(angle - fromDegrees) <= Normalise(toDegrees - fromDegrees);
    }

    private static float Normalise(float degrees)
    {
        float a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }
}
