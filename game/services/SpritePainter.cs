using System.Numerics;
using Popbot.Platform.Rendering;

namespace Korvane.Toolbelt;

/// <summary>
/// Paints the library's small pictures (icons, flags, panel corners) in code: shapes given as
/// inside-tests in pixel coordinates (origin top-left, like the texture rows), laid over each other
/// and smoothed by 4 × 4 samples per pixel.
/// </summary>
internal sealed class SpritePainter
{
    private const int Samples = 4;

    private readonly Color[] _pixels;

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Lays <paramref name="color"/> over every point where <paramref name="inside"/> holds.</summary>
    public SpritePainter Paint(Func<float, float, bool> inside, Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float coverage = Coverage(inside, x, y);
                if (coverage <= 0f)
                    continue;
                float a = color.A * coverage;
                ref var dst = ref _pixels[y * Width + x];
                float outA = a + dst.A * (1f - a);
                if (outA <= 0f)
                    continue;
                float k = dst.A * (1f - a);
                dst = new Color(
                    (color.R * a + dst.R * k) / outA,
                    (color.G * a + dst.G * k) / outA,
                    (color.B * a + dst.B * k) / outA,
                    outA);
            }
        }
        return this;
    }

    /// <summary>Fills the whole picture.</summary>
    public SpritePainter Fill(Color color) => Paint((_, _) => true, color);

    /// <summary>Keeps only what lies where <paramref name="inside"/> holds (rounded corners of a flag).</summary>
    public SpritePainter Mask(Func<float, float, bool> inside)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float coverage = Coverage(inside, x, y);
                ref var p = ref _pixels[y * Width + x];
                p = p.WithAlpha(p.A * coverage);
            }
        }
        return this;
    }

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

    public static Func<float, float, bool> Circle(float cx, float cy, float r) =>
        (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    /// <summary>A ring between radii <paramref name="inner"/> and <paramref name="outer"/>, limited to the angles from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 to the right, turning clockwise on screen).</summary>
    public static Func<float, float, bool> Arc(float cx, float cy, float inner, float outer, float fromDeg = 0f, float toDeg = 360f) =>
        (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float d2 = dx * dx + dy * dy;
            if (d2 < inner * inner || d2 > outer * outer)
                return false;
            if (toDeg - fromDeg >= 360f)
                return true;
            float a = MathF.Atan2(dy, dx) * 180f / MathF.PI;
            if (a < 0f)
                a += 360f;
            float from = ((fromDeg % 360f) + 360f) % 360f;
            float span = toDeg - fromDeg;
            float rel = ((a - from) % 360f + 360f) % 360f;
            return rel <= span;
        };

    public static Func<float, float, bool> Rect(float x0, float y0, float x1, float y1) =>
        (x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    public static Func<float, float, bool> RoundedRect(float x0, float y0, float x1, float y1, float r) =>
        (x, y) =>
        {
            if (x < x0 || x > x1 || y < y0 || y > y1)
                return false;
            float cx = Math.Clamp(x, x0 + r, x1 - r);
            float cy = Math.Clamp(y, y0 + r, y1 - r);
            return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
        };

    /// <summary>A stroke from (ax, ay) to (bx, by) with round ends, <paramref name="halfWidth"/> either side.</summary>
    public static Func<float, float, bool> Line(float ax, float ay, float bx, float by, float halfWidth) =>
        (x, y) =>
        {
            float vx = bx - ax, vy = by - ay;
            float len2 = vx * vx + vy * vy;
            float t = len2 <= 0f ? 0f : Math.Clamp(((x - ax) * vx + (y - ay) * vy) / len2, 0f, 1f);
            float px = ax + vx * t - x, py = ay + vy * t - y;
            return px * px + py * py <= halfWidth * halfWidth;
        };

    /// <summary>A polygon by its corners (even-odd rule).</summary>
    public static Func<float, float, bool> Polygon(params Vector2[] points) =>
        (x, y) =>
        {
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[i];
                var b = points[j];
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X)
                    inside = !inside;
            }
            return inside;
        };

    /// <summary>A five-pointed star around (cx, cy) whose first point faces <paramref name="angleDeg"/> (-90 is straight up).</summary>
    public static Func<float, float, bool> Star(float cx, float cy, float r, float angleDeg = -90f)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float radius = i % 2 == 0 ? r : r * 0.382f;
            float a = (angleDeg + i * 36f) * MathF.PI / 180f;
            points[i] = new Vector2(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }
        return Polygon(points);
    }

    public static Func<float, float, bool> Union(params Func<float, float, bool>[] shapes) =>
        (x, y) =>
        {
            foreach (var s in shapes)
            {
                if (s(x, y))
                    return true;
            }
            return false;
        };

    public static Func<float, float, bool> Minus(Func<float, float, bool> shape, Func<float, float, bool> cut) =>
        (x, y) => shape(x, y) && !cut(x, y);

    private static float Coverage(Func<float, float, bool> inside, int x, int y)
    {
        int hits = 0;
        for (int sy = 0; sy < Samples; sy++)
        {
            for (int sx = 0; sx < Samples; sx++)
            {
                if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))
                    hits++;
            }
        }
        return hits / (float)(Samples * Samples);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
