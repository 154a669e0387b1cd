namespace Popbot.Game.Ui;

using System.Numerics;
using Popbot.Platform.Rendering;

/// <summary>
/// A small RGBA canvas for the menus' pictures, painted from signed distance functions so every
/// edge is anti-aliased at any size and soft shadows are only a wider edge. Coordinates are pixels
/// with the origin at the top-left, like the texture rows.
/// </summary>
internal sealed class UiRaster
{
    // Pictures are mostly empty space or solid colour: the distance at a cell's centre bounds it over
    // the whole cell (none of the distances is steeper than the true one), so only the cells an edge
    // crosses are evaluated pixel by pixel.
    private const int CELL = 8;

    private readonly Color[] _pixels;

    public UiRaster(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Paints <paramref name="color"/> where <paramref name="distance"/> (negative inside) is below
    /// zero, blending a ramp <paramref name="softness"/> pixels wide across the edge.
    /// </summary>
    public void Fill(Func<Vector2, float> distance, Color color, float softness = 1f)
    {
        float soft = MathF.Max(softness, 1f);
        float reach = CELL * 0.7072f + soft * 0.5f + 1f;
        for (int cy = 0; cy < Height; cy += CELL)
        {
            for (int cx = 0; cx < Width; cx += CELL)
            {
                int x1 = Math.Min(cx + CELL, Width), y1 = Math.Min(cy + CELL, Height);
                float dc = distance(new Vector2((cx + x1) * 0.5f, (cy + y1) * 0.5f));
                if (dc > reach)
                    continue;
                bool inside = dc < -reach;
                for (int y = cy; y < y1; y++)
                {
                    for (int x = cx; x < x1; x++)
                    {
                        float coverage = 1f;
                        if (!inside)
                        {
                            float t = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)) / soft, 0f, 1f);
                            if (t <= 0f)
                                continue;
                            // A smooth ramp reads as a blur for wide edges and as plain anti-aliasing for narrow ones.
                            coverage = soft > 1f ? t * t * (3f - 2f * t) : t;
                        }
                        Blend(ref _pixels[y * Width + x], color, coverage);
                    }
                }
            }
        }
    }

    /// <summary>Clears to transparent where <paramref name="distance"/> is negative: holes in what was painted.</summary>
    public void Cut(Func<Vector2, float> distance)
    {
        float reach = CELL * 0.7072f + 1f;
        for (int cy = 0; cy < Height; cy += CELL)
        {
            for (int cx = 0; cx < Width; cx += CELL)
            {
                int x1 = Math.Min(cx + CELL, Width), y1 = Math.Min(cy + CELL, Height);
                float dc = distance(new Vector2((cx + x1) * 0.5f, (cy + y1) * 0.5f));
                if (dc > reach)
                    continue;
                bool inside = dc < -reach;
                for (int y = cy; y < y1; y++)
                {
                    for (int x = cx; x < x1; x++)
                    {
                        float keep = inside ? 0f : Math.Clamp(0.5f + distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                        ref var px = ref _pixels[y * Width + x];
                        px = px with { A = px.A * keep };
                    }
                }
            }
        }
    }

    /// <summary>The picture as a sprite; a non-zero <paramref name="border"/> makes it nine-sliced (left, bottom, right, top).</summary>
    public Sprite ToSprite(string name, Vector4 border = default)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _pixels.Length; i++)
        {
            var c = _pixels[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        return new Sprite(name, new Texture(name, Width, Height, bytes)) { Border = border };
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) =>
        MathF.Abs(Vector2.Distance(p, centre) - (radius - thickness / 2f)) - thickness / 2f;

    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        // Scaled circle distance, corrected by the local stretch: exact enough for anti-aliasing.
        var q = (p - centre) / radii;
        float k = q.Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>A box of half-size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>A stroke through the points, in order.</summary>
    public static float Polyline(Vector2 p, ReadOnlySpan<Vector2> points, float halfWidth)
    {
        float d = float.MaxValue;
        for (int i = 1; i < points.Length; i++)
            d = MathF.Min(d, Segment(p, points[i - 1], points[i], halfWidth));
        return d;
    }

    /// <summary>Exact distance to a closed polygon (any winding), negative inside.</summary>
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
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>
    /// An arc of the ring about <paramref name="centre"/> from <paramref name="fromDegrees"/> to
    /// <paramref name="toDegrees"/>, measured clockwise on screen from the right, with round ends.
    /// </summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float halfWidth, float fromDegrees, float toDegrees)
    {
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float span = Normalise(toDegrees - fromDegrees);
        float along = Normalise(angle - fromDegrees);
        if (along <= span)
            return MathF.Abs(d.Length() - radius) - halfWidth;
        var a = centre + radius * Direction(fromDegrees);
        var b = centre + radius * Direction(toDegrees);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfWidth;
    }

    /// <summary>The unit vector at <paramref name="degrees"/>, clockwise on screen from the right.</summary>
    public static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    private static float Normalise(float degrees)
    {
        float a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }

    private static void Blend(ref Color dst, Color color, float coverage)
    {
        if (coverage >= 1f && color.A >= 1f)
        {
            dst = color;
            return;
        }
        float a = color.A * coverage;
        float outA = a + dst.A * (1f - a);
        if (outA <= 0f)
        {
            dst = Color.Clear;
            return;
        }
        dst = new Color(
            (color.R * a + dst.R * dst.A * (1f - a)) / outA,
            (color.G * a + dst.G * dst.A * (1f - a)) / outA,
            (color.B * a + dst.B * dst.A * (1f - a)) / outA,
            outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
