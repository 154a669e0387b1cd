namespace Popbot.Game.Content;

using System.Numerics;
using Popbot.Platform.Rendering;

/// <summary>
/// A small RGBA canvas for the pictures drawn in code at start-up (eyes, balloon patterns, icons):
/// anti-aliased discs, rings, ellipses and strokes painted over each other, then turned into a texture.
/// Coordinates are pixels with the origin at the top-left, like the texture rows.
/// </summary>
public sealed class PaintBuffer
{
    private readonly Color[] _pixels;

    public PaintBuffer(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, background);
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y]
    {
        get => _pixels[y * Width + x];
        set => _pixels[y * Width + x] = value;
    }

    /// <summary>Paints a filled disc.</summary>
    public void Disc(Vector2 centre, float radius, Color color) => Ellipse(centre, new Vector2(radius), 0f, color);

    /// <summary>Paints a filled ellipse with radii <paramref name="radii"/>, turned by <paramref name="angle"/> radians.</summary>
    public void Ellipse(Vector2 centre, Vector2 radii, float angle, Color color)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float reach = MathF.Max(radii.X, radii.Y) + 1f;
        Cover(centre, reach, p =>
        {
            var d = p - centre;
            var local = new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c);
            // Distance in units of the radius, turned into about one pixel of soft edge.
            float k = MathF.Sqrt(local.X * local.X / (radii.X * radii.X) + local.Y * local.Y / (radii.Y * radii.Y));
            return Math.Clamp((1f - k) * MathF.Min(radii.X, radii.Y) + 0.5f, 0f, 1f);
        }, color);
    }

    /// <summary>Paints a ring of outer radius <paramref name="radius"/> and the given thickness.</summary>
    public void Ring(Vector2 centre, float radius, float thickness, Color color) =>
        Cover(centre, radius + 1f, p =>
        {
            float d = Vector2.Distance(p, centre);
            float outer = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            float inner = Math.Clamp(d - (radius - thickness) + 0.5f, 0f, 1f);
            return MathF.Min(outer, inner);
        }, color);

    /// <summary>Paints a stroke of the given width with round ends from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var centre = (a + b) / 2f;
        float reach = Vector2.Distance(a, b) / 2f + width;
        Cover(centre, reach, p => Math.Clamp(width / 2f - DistanceToSegment(p, a, b) + 0.5f, 0f, 1f), color);
    }

    /// <summary>Paints a stroke through the points, in order.</summary>
    public void Polyline(IReadOnlyList<Vector2> points, float width, Color color)
    {
        for (int i = 1; i < points.Count; i++)
            Line(points[i - 1], points[i], width, color);
    }

    /// <summary>Fills every pixel whose centre satisfies <paramref name="inside"/> (a pattern over the whole canvas).</summary>
    public void Where(Func<int, int, bool> inside, Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (inside(x, y))
                    Blend(x, y, color, 1f);
            }
        }
    }

    public Texture ToTexture(string name, bool repeat = false)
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
        return new Texture(name, Width, Height, bytes) { Repeat = repeat };
    }

    public Sprite ToSprite(string name) => new(name, ToTexture(name));

    private void Cover(Vector2 centre, float reach, Func<Vector2, float> coverage, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(centre.X - reach));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(centre.X + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(centre.Y - reach));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(centre.Y + reach));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float a = coverage(new Vector2(x + 0.5f, y + 0.5f));
                if (a > 0f)
                    Blend(x, y, color, a);
            }
        }
    }

    private void Blend(int x, int y, Color color, float coverage)
    {
        ref var dst = ref _pixels[y * Width + x];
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

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
