using System.Numerics;
using Popbot.Platform.Rendering;

namespace Korvane.Toolbelt;

/// <summary>The language flags, 120 × 80 pixels with rounded corners and a faint edge so white parts stand out on white panels.</summary>
internal static class FlagArt
{
    public const int Width = 120;
    public const int Height = 80;
    private const float Radius = 10f;

    private static readonly Vector2 Size = new(Width, Height);

    /// <summary>Bands side by side, left to right, of equal width.</summary>
    public static Sprite Vertical(string name, params Color[] bands)
    {
        var r = new Raster(Width, Height);
        float w = Width / (float)bands.Length;
        for (int i = 0; i < bands.Length; i++)
        {
            var (min, max) = (new Vector2(i * w, 0f), new Vector2((i + 1) * w, Height));
            r.FillSampled(p => Distance.Rectangle(p, min, max), bands[i]);
        }
        return Finish(r, name);
    }

    /// <summary>Bands top to bottom, their heights in the given proportions.</summary>
    public static Sprite Horizontal(string name, Color[] bands, float[] weights)
    {
        var r = new Raster(Width, Height);
        float total = weights.Sum();
        float y = 0f;
        for (int i = 0; i < bands.Length; i++)
        {
            float h = Height * weights[i] / total;
            var (min, max) = (new Vector2(0f, y), new Vector2(Width, y + h));
            r.FillSampled(p => Distance.Rectangle(p, min, max), bands[i]);
            y += h;
        }
        return Finish(r, name);
    }

    /// <summary>Blue field, white and red saltires, white and red crosses.</summary>
    public static Sprite English(string name)
    {
        var blue = Color.FromHex("#012169");
        var red = Color.FromHex("#C8102E");
        float u = Height / 30f;
        var r = new Raster(Width, Height).Fill(blue);
        r.FillSampled(p => Saltire(p, 3f * u), Color.White);
        r.FillSampled(p => Saltire(p, 1f * u), red);
        r.FillSampled(p => Cross(p, 5f * u), Color.White);
        r.FillSampled(p => Cross(p, 3f * u), red);
        return Finish(r, name);
    }

    /// <summary>Red field, one large star and four small ones each pointing at it.</summary>
    public static Sprite Chinese(string name)
    {
        float u = Width / 30f;
        var yellow = Color.FromHex("#FFDE00");
        var r = new Raster(Width, Height).Fill(Color.FromHex("#DE2910"));
        var star = Star(5 * u, 5 * u, 3 * u, -90f);
        r.FillSampled(p => Distance.Polygon(p, star), yellow);
        (float X, float Y)[] small = [(10, 2), (12, 4), (12, 7), (10, 9)];
        foreach (var (sx, sy) in small)
        {
            float angle = MathF.Atan2(5 - sy, 5 - sx) * 180f / MathF.PI;
            star = Star(sx * u, sy * u, u, angle);
            r.FillSampled(p => Distance.Polygon(p, star), yellow);
        }
        return Finish(r, name);
    }

    private static float Saltire(Vector2 p, float halfWidth) =>
        MathF.Min(Distance.Segment(p, Vector2.Zero, Size, halfWidth), Distance.Segment(p, new Vector2(Width, 0f), new Vector2(0f, Height), halfWidth));

    private static float Cross(Vector2 p, float halfWidth) =>
        MathF.Min(
            Distance.Rectangle(p, new Vector2(0f, Height / 2f - halfWidth), new Vector2(Width, Height / 2f + halfWidth)),
            Distance.Rectangle(p, new Vector2(Width / 2f - halfWidth, 0f), new Vector2(Width / 2f + halfWidth, Height)));

    /// <summary>The corners of a five-pointed star around (cx, cy) whose first point faces <paramref name="angleDeg"/> (-90 is straight up).</summary>
    private static Vector2[] Star(float cx, float cy, float r, float angleDeg)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float radius = i % 2 == 0 ? r : r * 0.382f;
            float a = (angleDeg + i * 36f) * MathF.PI / 180f;
            points[i] = new Vector2(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }
        return points;
    }

    private static Sprite Finish(Raster r, string name)
    {
        var inset = new Vector2(2f);
        r.FillSampled(p => MathF.Max(Distance.Rectangle(p, Vector2.Zero, Size, Radius), -Distance.Rectangle(p, inset, Size - inset, Radius - 2)), new Color(0f, 0f, 0f, 0.18f));
        r.Mask(p => Distance.Rectangle(p, Vector2.Zero, Size, Radius));
        return r.ToSprite(name);
    }
}
