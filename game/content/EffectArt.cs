namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Platform.Rendering;

/// <summary>
/// The small pictures the effects draw, painted in code once per world: a comic star, balloon
/// shreds, smoke puffs, sparks, a shock ring, a dizzy swirl and a soft glow. Shapes are painted at
/// four samples per pixel so their edges stay smooth when scaled up on screen.
/// </summary>
public sealed class EffectArt
{
    public const string STAR = "Star";
    public const string SHRED = "Shred";
    public const string PUFF = "Puff";
    public const string SPARK = "Spark";
    public const string RING = "Ring";
    public const string SWIRL = "Swirl";
    public const string GLOW = "Glow";

    // Parsed once: the star's colours are read for every sample of its picture.
    private static readonly Color StarRim = Color.FromHex("#E63946");
    private static readonly Color StarCore = Color.FromHex("#FFFBEA");
    private static readonly Color StarBody = Color.FromHex("#FFD23F");

    public EffectArt()
    {
        Star = Paint(STAR, 128, StarShape);
        Shred = Paint(SHRED, 32, ShredShape);
        Puff = Paint(PUFF, 64, PuffShape);
        Spark = Paint(SPARK, 32, SparkShape);
        Ring = Paint(RING, 128, RingShape);
        Swirl = Paint(SWIRL, 64, SwirlShape);
        Glow = Paint(GLOW, 64, GlowShape);
    }

    /// <summary>A fat eight-pointed comic star, yellow with a red rim: the look of a hit.</summary>
    public Sprite Star { get; }

    /// <summary>A ragged white scrap, tinted by the particle colour into a piece of balloon.</summary>
    public Sprite Shred { get; }

    /// <summary>A soft white cloud puff.</summary>
    public Sprite Puff { get; }

    /// <summary>A bright four-pointed twinkle.</summary>
    public Sprite Spark { get; }

    /// <summary>A thin white ring, the shock wave of a pop.</summary>
    public Sprite Ring { get; }

    /// <summary>A spiral, the dizzy look.</summary>
    public Sprite Swirl { get; }

    /// <summary>A round glow fading out from the centre.</summary>
    public Sprite Glow { get; }

    /// <summary>Every picture with its name, for the effects manager's records.</summary>
    public IEnumerable<(string Name, Sprite Sprite)> All()
    {
        yield return (STAR, Star);
        yield return (SHRED, Shred);
        yield return (PUFF, Puff);
        yield return (SPARK, Spark);
        yield return (RING, Ring);
        yield return (SWIRL, Swirl);
        yield return (GLOW, Glow);
    }

    // Each shape answers a colour for a point of the unit square centred on (0, 0), radius 1.
    private static Color StarShape(Vector2 p)
    {
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        // Eight points, the tips pulled out a little unevenly so the star looks hand-drawn.
        float wave = 0.5f + 0.5f * MathF.Cos(8f * a);
        float edge = 0.55f + 0.4f * MathF.Pow(wave, 2.2f) + 0.04f * MathF.Cos(3f * a);
        if (r > edge)
            return Color.Clear;
        if (r > edge - 0.12f)
            return StarRim;
        return r < edge * 0.45f ? StarCore : StarBody;
    }

    private static Color ShredShape(Vector2 p)
    {
        // A torn quad: a wobbly diamond.
        float d = MathF.Abs(p.X) * 0.9f + MathF.Abs(p.Y) * 1.1f + 0.12f * MathF.Sin(7f * p.X + 3f * p.Y);
        return d < 0.85f ? Color.White : Color.Clear;
    }

    private static Color PuffShape(Vector2 p)
    {
        // Three overlapping lobes make a cloud rather than a disc.
        float a = Lobe(p, new Vector2(-0.3f, -0.1f), 0.55f);
        float b = Lobe(p, new Vector2(0.3f, -0.05f), 0.5f);
        float c = Lobe(p, new Vector2(0f, 0.3f), 0.55f);
        float v = MathF.Max(a, MathF.Max(b, c));
        return new Color(1f, 1f, 1f, v);
    }

    private static Color SparkShape(Vector2 p)
    {
        float x = MathF.Abs(p.X), y = MathF.Abs(p.Y);
        float star = MathF.Max(0f, 1f - (x * 6f + y)) + MathF.Max(0f, 1f - (y * 6f + x));
        float core = MathF.Max(0f, 1f - p.Length() * 2.5f);
        return new Color(1f, 1f, 1f, Math.Clamp(star + core, 0f, 1f));
    }

    private static Color RingShape(Vector2 p)
    {
        float r = p.Length();
        float v = MathF.Max(0f, 1f - MathF.Abs(r - 0.82f) / 0.12f);
        return new Color(1f, 1f, 1f, v);
    }

    private static Color SwirlShape(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.95f)
            return Color.Clear;
        float a = MathF.Atan2(p.Y, p.X);
        // An Archimedean spiral: distance to the nearest turn of r = k·angle.
        float turn = (r * 3f - a / (2f * MathF.PI)) % 1f;
        if (turn < 0f)
            turn += 1f;
        float v = MathF.Max(0f, 1f - MathF.Abs(turn - 0.5f) * 5f);
        return new Color(1f, 1f, 1f, v);
    }

    private static Color GlowShape(Vector2 p)
    {
        float v = MathF.Max(0f, 1f - p.Length());
        return new Color(1f, 1f, 1f, v * v);
    }

    private static float Lobe(Vector2 p, Vector2 c, float radius)
    {
        float d = Vector2.Distance(p, c) / radius;
        return Math.Clamp((1f - d) * 3f, 0f, 1f);
    }

    // The canvas's samples, in pixels from the top-left, moved onto the shapes' square.
    private static Sprite Paint(string name, int size, Func<Vector2, Color> shape) =>
        new Raster(size, size).Paint(s => shape(new Vector2(s.X / size * 2f - 1f, 1f - s.Y / size * 2f))).ToSprite(name);
}
