namespace Popbot.Game.Content;

using System.Numerics;
using Popbot.Game.Combat;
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
        var p = new PaintBuffer(SIZE, SIZE, Color.Clear);
        var c = new Vector2(SIZE / 2f, SIZE / 2f);
        p.Disc(c, 62f, Rim);
        p.Disc(c, 56f, Disc);
        switch (type)
        {
            case Boss.BossType.Totem:
                Block(p, new Vector2(64f, 86f), Red);
                Block(p, new Vector2(64f, 60f), Orange);
                Block(p, new Vector2(64f, 34f), Red);
                break;
            case Boss.BossType.Shield:
                p.Disc(c, 40f, Gold);
                p.Disc(c, 34f, Iron);
                p.Disc(c, 10f, Gold);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f;
                    p.Disc(c + 24f * new Vector2(MathF.Cos(a), MathF.Sin(a)), 3.5f, Gold);
                }
                break;
            default:
                for (int i = 0; i < 10; i++)
                {
                    float a = i * MathF.Tau / 10f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    p.Line(c + dir * 20f, c + dir * 44f, 9f, Bone);
                }
                p.Disc(c, 27f, Red);
                Eyes(p, c + new Vector2(0f, -2f), 9f);
                break;
        }
        for (int i = 0; i < pips; i++)
            p.Disc(new Vector2(64f + (i - (pips - 1) / 2f) * 13f, 112f), 4.5f, Ink);
        return p.ToSprite(name);
    }

    /// <summary>
    /// The icon of a boss not yet known (past the authored ones, the next boss is drawn at random):
    /// a grey disc with a big question mark.
    /// </summary>
    public static Sprite RandomIcon(string name)
    {
        var p = new PaintBuffer(SIZE, SIZE, Color.Clear);
        var c = new Vector2(SIZE / 2f, SIZE / 2f);
        p.Disc(c, 62f, Iron);
        p.Disc(c, 56f, Mist);
        var hook = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            // From the left of the hook over the top and round to the right, then down towards the stem.
            float a = MathF.PI * (1f + 1.35f * i / 24f);
            hook.Add(new Vector2(64f, 48f) + 20f * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        hook.Add(new Vector2(64f, 72f));
        hook.Add(new Vector2(64f, 80f));
        p.Polyline(hook, 11f, Ink);
        p.Disc(new Vector2(64f, 97f), 7f, Ink);
        return p.ToSprite(name);
    }

    private static void Block(PaintBuffer p, Vector2 centre, Color colour)
    {
        p.Where((x, y) => MathF.Abs(x + 0.5f - centre.X) < 23f && MathF.Abs(y + 0.5f - centre.Y) < 12f, Ink);
        p.Where((x, y) => MathF.Abs(x + 0.5f - centre.X) < 20f && MathF.Abs(y + 0.5f - centre.Y) < 9.5f, colour);
        Eyes(p, centre, 9f);
    }

    private static void Eyes(PaintBuffer p, Vector2 centre, float apart)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var e = centre + new Vector2(side * apart, -1f);
            p.Disc(e, 4.5f, Bone);
            p.Disc(e + new Vector2(0f, 1f), 2.2f, Ink);
            p.Line(e + new Vector2(-side * 5f, -7f), e + new Vector2(side * 4f, -4f), 2.5f, Ink);
        }
    }
}
