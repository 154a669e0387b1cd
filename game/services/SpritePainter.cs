using System.Numerics;
using System.Runtime.CompilerServices;
using Popbot.Platform.Rendering;

namespace Korvane.Toolbelt;

/// <summary>
/// Paints the library's small pictures (icons, flags, panel corners) in code: shapes given as
/// inside-tests in pixel coordinates (origin top-left, like the texture rows) with the box they
/// lie in, laid over each other. Edges are smoothed by 4 × 4 samples, taken only where a first
/// 2 × 2 look finds an edge: the pictures are drawn at start-up and must cost little.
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

    /// <summary>Lays <paramref name="color"/> over every point inside <paramref name="shape"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SpritePainter Paint(Shape shape, Color color)
    {
        var (x0, y0, x1, y1) = PixelBox(shape);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float coverage = Coverage(shape.Inside, x, y);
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
    public SpritePainter Fill(Color color) => Paint(Rect(0, 0, Width, Height), color);

    /// <summary>Keeps only what lies inside <paramref name="shape"/> (rounded corners of a flag).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SpritePainter Mask(Shape shape)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                ref var p = ref _pixels[y * Width + x];
                if (p.A <= 0f)
                    continue;
                p = p.WithAlpha(p.A * Coverage(shape.Inside, x, y));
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

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r, cx - r, cy - r, cx + r, cy + r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) =>
        new((x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            return dx * dx + dy * dy <= 1f;
        }, cx - rx, cy - ry, cx + rx, cy + ry);

    /// <summary>A ring between radii <paramref name="inner"/> and <paramref name="outer"/>, limited to the angles from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 to the right, turning clockwise on screen).</summary>
    public static Shape Arc(float cx, float cy, float inner, float outer, float fromDeg = 0f, float toDeg = 360f) =>
        new((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float d2 = dx * dx + dy * dy;
            if (d2 < inner * inner || d2 > outer * outer)
                return false;
            if (toDeg - fromDeg >= 360f)
                return true;
            float a = MathF.Atan2(dy, dx) * 180f / MathF.PI;
            float from = ((fromDeg % 360f) + 360f) % 360f;
            float rel = ((a - from) % 360f + 360f) % 360f;
            return rel <= toDeg - fromDeg;
        }, cx - outer, cy - outer, cx + outer, cy + outer);

    public static Shape Rect(float x0, float y0, float x1, float y1) =>
        new((x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1, x0, y0, x1, y1);

    public static Shape RoundedRect(float x0, float y0, float x1, float y1, float r) =>
        new((x, y) =>
        {
            if (x < x0 || x > x1 || y < y0 || y > y1)
                return false;
            float cx = Math.Clamp(x, x0 + r, x1 - r);
            float cy = Math.Clamp(y, y0 + r, y1 - r);
            return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
        }, x0, y0, x1, y1);

    /// <summary>A stroke from (ax, ay) to (bx, by) with round ends, <paramref name="halfWidth"/> either side.</summary>
    public static Shape Line(float ax, float ay, float bx, float by, float halfWidth)
    {
        float vx = bx - ax, vy = by - ay;
        float len2 = vx * vx + vy * vy;
        return new((x, y) =>
        {
            float t = len2 <= 0f ? 0f : Math.Clamp(((x - ax) * vx + (y - ay) * vy) / len2, 0f, 1f);
            float px = ax + vx * t - x, py = ay + vy * t - y;
            return px * px + py * py <= halfWidth * halfWidth;
        }, MathF.Min(ax, bx) - halfWidth, MathF.Min(ay, by) - halfWidth, MathF.Max(ax, bx) + halfWidth, MathF.Max(ay, by) + halfWidth);
    }

    /// <summary>A polygon by its corners (even-odd rule).</summary>
    public static Shape Polygon(params Vector2[] points) =>
        new((x, y) =>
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
        }, points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));

    /// <summary>A five-pointed star around (cx, cy) whose first point faces <paramref name="angleDeg"/> (-90 is straight up).</summary>
    public static Shape Star(float cx, float cy, float r, float angleDeg = -90f)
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

    public static Shape Union(params Shape[] shapes) =>
        new((x, y) =>
        {
            foreach (var s in shapes)
            {
                if (x >= s.X0 && x <= s.X1 && y >= s.Y0 && y <= s.Y1 && s.Inside(x, y))
                    return true;
            }
            return false;
        }, shapes.Min(s => s.X0), shapes.Min(s => s.Y0), shapes.Max(s => s.X1), shapes.Max(s => s.Y1));

    public static Shape Minus(Shape shape, Shape cut) =>
        new((x, y) => shape.Inside(x, y) && !cut.Inside(x, y), shape.X0, shape.Y0, shape.X1, shape.Y1);

    private (int X0, int Y0, int X1, int Y1) PixelBox(Shape s) =>
        (Math.Clamp((int)MathF.Floor(s.X0), 0, Width), Math.Clamp((int)MathF.Floor(s.Y0), 0, Height),
         Math.Clamp((int)MathF.Ceiling(s.X1) + 1, 0, Width), Math.Clamp((int)MathF.Ceiling(s.Y1) + 1, 0, Height));

    // Inside or outside at four spread samples means (for shapes wider than a pixel) wholly so.
    private static float Coverage(Func<float, float, bool> inside, int x, int y)
    {
        bool a = inside(x + 0.125f, y + 0.125f);
        bool b = inside(x + 0.875f, y + 0.125f);
        bool c = inside(x + 0.125f, y + 0.875f);
        bool d = inside(x + 0.875f, y + 0.875f);
        if (a == b && b == c && c == d)
            return a ? 1f : 0f;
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

    /// <summary>An inside-test and the box (in pixels) outside which it never holds.</summary>
    public readonly record struct Shape(Func<float, float, bool> Inside, float X0, float Y0, float X1, float Y1);
}
