using Popbot.Platform.Rendering;
using static Korvane.Toolbelt.SpritePainter;

namespace Korvane.Toolbelt;

/// <summary>The language flags, 120 × 80 pixels with rounded corners and a faint edge so white parts stand out on white panels.</summary>
internal static class FlagArt
{
    public const int Width = 120;
    public const int Height = 80;
    private const float Radius = 10f;

    /// <summary>Bands side by side, left to right, of equal width.</summary>
    public static Sprite Vertical(string name, params Color[] bands)
    {
        var p = new SpritePainter(Width, Height);
        float w = Width / (float)bands.Length;
        for (int i = 0; i < bands.Length; i++)
            p.Paint(Rect(i * w, 0, (i + 1) * w, Height), bands[i]);
        return Finish(p, name);
    }

    /// <summary>Bands top to bottom, their heights in the given proportions.</summary>
    public static Sprite Horizontal(string name, Color[] bands, float[] weights)
    {
        var p = new SpritePainter(Width, Height);
        float total = weights.Sum();
        float y = 0f;
        for (int i = 0; i < bands.Length; i++)
        {
            float h = Height * weights[i] / total;
            p.Paint(Rect(0, y, Width, y + h), bands[i]);
            y += h;
        }
        return Finish(p, name);
    }

    /// <summary>Blue field, white and red saltires, white and red crosses.</summary>
    public static Sprite English(string name)
    {
        var blue = Color.FromHex("#012169");
        var red = Color.FromHex("#C8102E");
        float u = Height / 30f;
        var p = new SpritePainter(Width, Height).Fill(blue);
        p.Paint(Union(Line(0, 0, Width, Height, 3f * u), Line(Width, 0, 0, Height, 3f * u)), Color.White);
        p.Paint(Union(Line(0, 0, Width, Height, 1f * u), Line(Width, 0, 0, Height, 1f * u)), red);
        p.Paint(Union(Rect(0, Height / 2f - 5f * u, Width, Height / 2f + 5f * u), Rect(Width / 2f - 5f * u, 0, Width / 2f + 5f * u, Height)), Color.White);
        p.Paint(Union(Rect(0, Height / 2f - 3f * u, Width, Height / 2f + 3f * u), Rect(Width / 2f - 3f * u, 0, Width / 2f + 3f * u, Height)), red);
        return Finish(p, name);
    }

    /// <summary>Red field, one large star and four small ones each pointing at it.</summary>
    public static Sprite Chinese(string name)
    {
        float u = Width / 30f;
        var yellow = Color.FromHex("#FFDE00");
        var p = new SpritePainter(Width, Height).Fill(Color.FromHex("#DE2910"));
        p.Paint(Star(5 * u, 5 * u, 3 * u), yellow);
        (float X, float Y)[] small = [(10, 2), (12, 4), (12, 7), (10, 9)];
        foreach (var (sx, sy) in small)
        {
            float angle = MathF.Atan2(5 - sy, 5 - sx) * 180f / MathF.PI;
            p.Paint(Star(sx * u, sy * u, u, angle), yellow);
        }
        return Finish(p, name);
    }

    private static Sprite Finish(SpritePainter p, string name)
    {
        p.Paint(Minus(RoundedRect(0, 0, Width, Height, Radius), RoundedRect(2, 2, Width - 2, Height - 2, Radius - 2)), new Color(0f, 0f, 0f, 0.18f));
        p.Mask(RoundedRect(0, 0, Width, Height, Radius));
        return p.ToSprite(name);
    }
}
