using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// The library's pictures, drawn once per world on first use: a rounded panel and its soft shadow
/// (nine-sliced), a disc, white icons for the settings switches and overlays, and the flags of the
/// interface languages. Icons are white so a tint gives them any colour.
/// </summary>
internal sealed class ToolbeltArt
{
    public const int IconSize = 128;

    private static readonly Vector2 Middle = new(IconSize / 2f);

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
        new Raster(96, 96).FillSampled(p => Box(p, 0, 0, 96, 96, 40), Color.White).ToSprite("toolbelt-panel", new Vector4(40)));

    /// <summary>A soft dark halo for under a panel, nine-sliced like it.</summary>
    public Sprite Shadow => Get("toolbelt-shadow", () =>
    {
        const int size = 160, blur = 36, radius = 44;
        var c = new Vector2(size / 2f);
        return new Raster(size, size)
            // A rounded square inset by the blur width, faded out over that width and centred a fifth of it outside.
            .Fill(p => Distance.Box(p, c, new Vector2(size / 2f - blur), radius) - blur * 0.2f, new Color(0f, 0f, 0f, 0.35f), blur)
            .ToSprite("toolbelt-shadow", new Vector4(blur + radius));
    });

    public Sprite Disc => Get("toolbelt-disc", () => Icon("toolbelt-disc", p => Distance.Circle(p, Middle, 63.5f)));

    /// <summary>An accent disc: its colour is in the picture, so a white tint shows it as it is and a grey one dims it.</summary>
    public Sprite AccentDisc => Get("toolbelt-accent-disc", () =>
        new Raster(IconSize, IconSize).FillSampled(p => Distance.Circle(p, Middle, 63.5f), ToolbeltWidgets.Accent).ToSprite("toolbelt-accent-disc"));

    public Sprite Close => Get("toolbelt-close", () => Icon("toolbelt-close", p => Line(p, 40, 40, 88, 88, 9), p => Line(p, 88, 40, 40, 88, 9)));

    public Sprite Speaker => Get("toolbelt-speaker", () => Icon(
        "toolbelt-speaker",
        p => Box(p, 18, 48, 44, 80, 4),
        p => Distance.Polygon(p, [new(40, 50), new(70, 24), new(70, 104), new(40, 78)]),
        p => Distance.Sector(p, new Vector2(70, 64), 16, 26, -45, 45),
        p => Distance.Sector(p, new Vector2(70, 64), 34, 44, -50, 50)));

    public Sprite Note => Get("toolbelt-note", () => Icon(
        "toolbelt-note",
        p => Distance.Ellipse(p, new Vector2(42, 92), new Vector2(17, 13)),
        p => Distance.Ellipse(p, new Vector2(92, 82), new Vector2(17, 13)),
        p => Box(p, 52, 28, 60, 92),
        p => Box(p, 102, 18, 110, 82),
        p => Distance.Polygon(p, [new(52, 28), new(110, 16), new(110, 34), new(52, 46)])));

    public Sprite Vibrate => Get("toolbelt-vibrate", () => Icon(
        "toolbelt-vibrate",
        p => MathF.Max(Box(p, 42, 16, 86, 112, 10), -Box(p, 50, 26, 78, 98, 4)),
        p => Distance.Circle(p, new Vector2(64, 105), 3.5f),
        p => Line(p, 28, 40, 20, 52, 4), p => Line(p, 20, 52, 28, 64, 4), p => Line(p, 28, 64, 20, 76, 4), p => Line(p, 20, 76, 28, 88, 4),
        p => Line(p, 100, 40, 108, 52, 4), p => Line(p, 108, 52, 100, 64, 4), p => Line(p, 100, 64, 108, 76, 4), p => Line(p, 108, 76, 100, 88, 4)));

    /// <summary>A diagonal bar laid over a switch's icon while the switch is off.</summary>
    public Sprite Slash => Get("toolbelt-slash", () => Icon("toolbelt-slash", p => Line(p, 26, 26, 102, 102, 7)));


    /// <summary>An accent rounded square with a white check mark: a check box's "on" look.</summary>
    public Sprite CheckedBox => Get("toolbelt-checked-box", () => new Raster(IconSize, IconSize)
        .FillSampled(p => Box(p, 0, 0, IconSize, IconSize, 30), ToolbeltWidgets.Accent)
        .FillSampled([p => Line(p, 30, 66, 54, 90, 10), p => Line(p, 54, 90, 100, 40, 10)], Color.White)
        .ToSprite("toolbelt-checked-box"));


    public Sprite Shield => Get("toolbelt-shield", () => Icon(
        "toolbelt-shield",
        p => MathF.Max(
            Distance.Polygon(p, [new(64, 10), new(112, 28), new(106, 76), new(64, 118), new(22, 76), new(16, 28)]),
            -MathF.Min(Line(p, 42, 62, 58, 78, 6), Line(p, 58, 78, 88, 46, 6)))));

    public Sprite WifiOff => Get("toolbelt-wifi-off", () => Icon(
        "toolbelt-wifi-off",
        p => Distance.Sector(p, new Vector2(64, 100), 70, 84, 225, 315),
        p => Distance.Sector(p, new Vector2(64, 100), 44, 58, 225, 315),
        p => Distance.Sector(p, new Vector2(64, 100), 18, 32, 225, 315),
        p => Distance.Circle(p, new Vector2(64, 100), 8),
        p => Line(p, 22, 18, 106, 108, 6)));

    /// <summary>Three quarters of a ring: a spinner once it turns.</summary>
    public Sprite Loader => Get("toolbelt-loader", () => Icon("toolbelt-loader", p => Distance.Sector(p, Middle, 44, 60, 0, 270)));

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

    private static Sprite Icon(string name, params ReadOnlySpan<Func<Vector2, float>> union) =>
        new Raster(IconSize, IconSize).FillSampled(union, Color.White).ToSprite(name);

    // The icons are laid out on corner coordinates of the 128-unit square.
    private static float Box(Vector2 p, float x0, float y0, float x1, float y1, float radius = 0f) =>
        Distance.Rectangle(p, new Vector2(x0, y0), new Vector2(x1, y1), radius);

    private static float Line(Vector2 p, float ax, float ay, float bx, float by, float halfWidth) =>
        Distance.Segment(p, new Vector2(ax, ay), new Vector2(bx, by), halfWidth);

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
