using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using static Korvane.Toolbelt.SpritePainter;

namespace Korvane.Toolbelt;

/// <summary>
/// The library's pictures, drawn once per world on first use: a rounded panel and its soft shadow
/// (nine-sliced), a disc, white icons for the settings switches and overlays, and the flags of the
/// interface languages. Icons are white so a tint gives them any colour.
/// </summary>
internal sealed class ToolbeltArt
{
    public const int IconSize = 128;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public static ToolbeltArt Of(World world)
    {
        var art = world.Slots.Get<ToolbeltArt>();
        if (art is null)
        {
            art = new ToolbeltArt();
            world.Slots.Set(art);
        }
        return art;
    }

    /// <summary>A white rounded rectangle whose corners keep a 40-unit radius at any size.</summary>
    public Sprite Panel => Get("toolbelt-panel", () =>
        new SpritePainter(96, 96).Paint(RoundedRect(0, 0, 96, 96, 40), Color.White).ToSprite("toolbelt-panel", new Vector4(40)));

    /// <summary>A soft dark halo for under a panel, nine-sliced like it.</summary>
    public Sprite Shadow => Get("toolbelt-shadow", () =>
    {
        const int size = 160, blur = 36, radius = 44;
        var bytes = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside a rounded square inset by the blur width, faded out over that width.
                float px = x + 0.5f, py = y + 0.5f;
                float qx = MathF.Max(MathF.Abs(px - size / 2f) - (size / 2f - blur - radius), 0f);
                float qy = MathF.Max(MathF.Abs(py - size / 2f) - (size / 2f - blur - radius), 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                float t = Math.Clamp(1f - (d + blur * 0.3f) / blur, 0f, 1f);
                float alpha = t * t * (3f - 2f * t) * 0.35f;
                bytes[(y * size + x) * 4 + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }
        return new Sprite("toolbelt-shadow", new Texture("toolbelt-shadow", size, size, bytes)) { Border = new Vector4(blur + radius) };
    });

    public Sprite Disc => Get("toolbelt-disc", () => Icon("toolbelt-disc", Circle(64, 64, 63.5f)));

    /// <summary>An accent disc: its colour is in the picture, so a white tint shows it as it is and a grey one dims it.</summary>
    public Sprite AccentDisc => Get("toolbelt-accent-disc", () =>
        new SpritePainter(IconSize, IconSize).Paint(Circle(64, 64, 63.5f), ToolbeltWidgets.Accent).ToSprite("toolbelt-accent-disc"));

    public Sprite Close => Get("toolbelt-close", () => Icon("toolbelt-close", Union(Line(40, 40, 88, 88, 9), Line(88, 40, 40, 88, 9))));

    public Sprite Speaker => Get("toolbelt-speaker", () => Icon(
        "toolbelt-speaker",
        Union(
            RoundedRect(18, 48, 44, 80, 4),
            Polygon(new Vector2(40, 50), new Vector2(70, 24), new Vector2(70, 104), new Vector2(40, 78)),
            Arc(70, 64, 16, 26, -45, 45),
            Arc(70, 64, 34, 44, -50, 50))));

    public Sprite Note => Get("toolbelt-note", () => Icon(
        "toolbelt-note",
        Union(
            Ellipse(42, 92, 17, 13),
            Ellipse(92, 82, 17, 13),
            Rect(52, 28, 60, 92),
            Rect(102, 18, 110, 82),
            Polygon(new Vector2(52, 28), new Vector2(110, 16), new Vector2(110, 34), new Vector2(52, 46)))));

    public Sprite Vibrate => Get("toolbelt-vibrate", () => Icon(
        "toolbelt-vibrate",
        Union(
            Minus(RoundedRect(42, 16, 86, 112, 10), RoundedRect(50, 26, 78, 98, 4)),
            Circle(64, 105, 3.5f),
            Line(28, 40, 20, 52, 4), Line(20, 52, 28, 64, 4), Line(28, 64, 20, 76, 4), Line(20, 76, 28, 88, 4),
            Line(100, 40, 108, 52, 4), Line(108, 52, 100, 64, 4), Line(100, 64, 108, 76, 4), Line(108, 76, 100, 88, 4))));

    /// <summary>A diagonal bar laid over a switch's icon while the switch is off.</summary>
    public Sprite Slash => Get("toolbelt-slash", () => Icon("toolbelt-slash", Line(26, 26, 102, 102, 7)));


    /// <summary>An accent rounded square with a white check mark: a check box's "on" look.</summary>
    public Sprite CheckedBox => Get("toolbelt-checked-box", () => new SpritePainter(IconSize, IconSize)
        .Paint(RoundedRect(0, 0, IconSize, IconSize, 30), ToolbeltWidgets.Accent)
        .Paint(Union(Line(30, 66, 54, 90, 10), Line(54, 90, 100, 40, 10)), Color.White)
        .ToSprite("toolbelt-checked-box"));


    public Sprite Shield => Get("toolbelt-shield", () => Icon(
        "toolbelt-shield",
        Minus(
            Polygon(new Vector2(64, 10), new Vector2(112, 28), new Vector2(106, 76), new Vector2(64, 118), new Vector2(22, 76), new Vector2(16, 28)),
            Union(Line(42, 62, 58, 78, 6), Line(58, 78, 88, 46, 6)))));

    public Sprite WifiOff => Get("toolbelt-wifi-off", () => Icon(
        "toolbelt-wifi-off",
        Union(
            Arc(64, 100, 70, 84, 225, 315),
            Arc(64, 100, 44, 58, 225, 315),
            Arc(64, 100, 18, 32, 225, 315),
            Circle(64, 100, 8),
            Line(22, 18, 106, 108, 6))));

    /// <summary>Three quarters of a ring: a spinner once it turns.</summary>
    public Sprite Loader => Get("toolbelt-loader", () => Icon("toolbelt-loader", Arc(64, 64, 44, 60, 0, 270)));

    /// <summary>The flag of a language code, drawn 3:2 with rounded corners; null for a code without one.</summary>
    public Sprite? Flag(string code) => code switch
    {
        "EN" => Get("flag-EN", () => FlagArt.English("flag-EN")),
        "FR" => Get("flag-FR", () => FlagArt.Vertical("flag-FR", Color.FromHex("#002395"), Color.White, Color.FromHex("#ED2939"))),
        "DE" => Get("flag-DE", () => FlagArt.Horizontal("flag-DE", [Color.FromHex("#000000"), Color.FromHex("#DD0000"), Color.FromHex("#FFCE00")], [1f, 1f, 1f])),
        "ES" => Get("flag-ES", () => FlagArt.Horizontal("flag-ES", [Color.FromHex("#AA151B"), Color.FromHex("#F1BF00"), Color.FromHex("#AA151B")], [1f, 2f, 1f])),
        "ZH" => Get("flag-ZH", () => FlagArt.Chinese("flag-ZH")),
        _ => null,
    };

    private static Sprite Icon(string name, SpritePainter.Shape shape) =>
        new SpritePainter(IconSize, IconSize).Paint(shape, Color.White).ToSprite(name);

    private Sprite Get(string name, Func<Sprite> draw)
    {
        if (!_sprites.TryGetValue(name, out var sprite))
        {
            sprite = draw();
            _sprites[name] = sprite;
        }
        return sprite;
    }
}
