namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Platform.Rendering;

/// <summary>
/// The bosses' icons for the HUD, drawn in code: a stack of blocks for the totem, a studded round
/// shield for the shield boss, a spiked ball for the spikes boss, each on a warm disc with a dark rim
/// and one dot along the bottom per step of difficulty.
/// </summary>
public static class BossArt
{
    public const int SIZE = 128;

    private static readonly Color Ink = new(0.16f, 0.1f, 0.14f);
    private static readonly Color Rim = new(0.55f, 0.16f, 0.1f);
    private static readonly Color Disc = new(1f, 0.62f, 0.32f);
    private static readonly Color Red = new(0.94f, 0.33f, 0.23f);
    private static readonly Color Orange = new(1f, 0.62f, 0.11f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    private static readonly Color Iron = new(0.29f, 0.31f, 0.41f);
    private static readonly Color Bone = new(0.97f, 0.96f, 0.93f);
    private static readonly Color Mist = new(0.78f, 0.8f, 0.88f);

    /// <summary>The icon of a boss of <paramref name="type"/>; <paramref name="pips"/> dots along the bottom tell its difficulty.</summary>
    public static Sprite Icon(Boss.BossType type, int pips, string name)
    {
        var r = new Raster(SIZE, SIZE);
        var c = new Vector2(SIZE / 2f, SIZE / 2f);
        r.Fill(p => Distance.Circle(p, c, 62f), Rim);
        r.Fill(p => Distance.Circle(p, c, 56f), Disc);
        switch (type)
        {
            case Boss.BossType.Totem:
                Block(r, new Vector2(64f, 86f), Red);
                Block(r, new Vector2(64f, 60f), Orange);
                Block(r, new Vector2(64f, 34f), Red);
                break;
            case Boss.BossType.Shield:
                r.Fill(p => Distance.Circle(p, c, 40f), Gold);
                r.Fill(p => Distance.Circle(p, c, 34f), Iron);
                r.Fill(p => Distance.Circle(p, c, 10f), Gold);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f;
                    var stud = c + 24f * new Vector2(MathF.Cos(a), MathF.Sin(a));
                    r.Fill(p => Distance.Circle(p, stud, 3.5f), Gold);
                }
                break;
            default:
                for (int i = 0; i < 10; i++)
                {
                    float a = i * MathF.Tau / 10f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var (root, tip) = (c + dir * 20f, c + dir * 44f);
                    r.Fill(p => Distance.Segment(p, root, tip, 4.5f), Bone);
                }
                r.Fill(p => Distance.Circle(p, c, 27f), Red);
                Eyes(r, c + new Vector2(0f, -2f), 9f);
                break;
        }
        for (int i = 0; i < pips; i++)
        {
            var pip = new Vector2(64f + (i - (pips - 1) / 2f) * 13f, 112f);
            r.Fill(p => Distance.Circle(p, pip, 4.5f), Ink);
        }
        return r.ToSprite(name);
    }

    /// <summary>
    /// The icon of a boss not yet known (past the authored ones, the next boss is drawn at random):
    /// a grey disc with a big question mark.
    /// </summary>
    public static Sprite RandomIcon(string name)
    {
        var r = new Raster(SIZE, SIZE);
        var c = new Vector2(SIZE / 2f, SIZE / 2f);
        r.Fill(p => Distance.Circle(p, c, 62f), Iron);
        r.Fill(p => Distance.Circle(p, c, 56f), Mist);
        var hook = new Vector2[27];
        for (int i = 0; i <= 24; i++)
        {
            // From the left of the hook over the top and round to the right, then down towards the stem.
            float a = MathF.PI * (1f + 1.35f * i / 24f);
            hook[i] = new Vector2(64f, 48f) + 20f * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        hook[25] = new Vector2(64f, 72f);
        hook[26] = new Vector2(64f, 80f);
        r.Stroke(hook, 5.5f, Ink);
        r.Fill(p => Distance.Circle(p, new Vector2(64f, 97f), 7f), Ink);
        return r.ToSprite(name);
    }

    private static void Block(Raster r, Vector2 centre, Color colour)
    {
        r.FillPixels((x, y) => MathF.Abs(x + 0.5f - centre.X) < 23f && MathF.Abs(y + 0.5f - centre.Y) < 12f, Ink);
        r.FillPixels((x, y) => MathF.Abs(x + 0.5f - centre.X) < 20f && MathF.Abs(y + 0.5f - centre.Y) < 9.5f, colour);
        Eyes(r, centre, 9f);
    }

    private static void Eyes(Raster r, Vector2 centre, float apart)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var e = centre + new Vector2(side * apart, -1f);
            var pupil = e + new Vector2(0f, 1f);
            var (inner, outer) = (e + new Vector2(-side * 5f, -7f), e + new Vector2(side * 4f, -4f));
            r.Fill(p => Distance.Circle(p, e, 4.5f), Bone);
            r.Fill(p => Distance.Circle(p, pupil, 2.2f), Ink);
            r.Fill(p => Distance.Segment(p, inner, outer, 1.25f), Ink);
        }
    }
}
