namespace Popbot.Gameplay.Ui;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// The menus' look over the engine's <see cref="Widgets"/>: white rounded panels on soft shadows,
/// dark bold text, large rounded buttons with an icon (accent for the main action, white for the
/// rest, each with a bounce when pressed). Sprites are drawn once per instance and shared by every
/// widget it builds.
/// </summary>
internal sealed class MenuWidgets
{
    public static readonly Color Accent = Color.FromHex("#22C06A");
    public static readonly Color AccentDark = Color.FromHex("#149650");
    public static readonly Color Ink = Color.FromHex("#1E2433");
    public static readonly Color SubInk = Color.FromHex("#6B7489");
    public static readonly Color Muted = Color.FromHex("#A3ABBD");
    public static readonly Color Track = Color.FromHex("#E3E8F0");
    public static readonly Color Progress = Color.FromHex("#2E8BFF");
    public static readonly Color Gold = Color.FromHex("#FFB81F");
    public static readonly Color Danger = Color.FromHex("#F0533A");
    public static readonly Color Dim = new(0.06f, 0.08f, 0.14f, 0.55f);

    private static readonly Vector2 Centre = new(0.5f);

    private readonly Dictionary<UiIcon, Sprite> _icons = new();

    public MenuWidgets()
    {
        Panel = UiArt.Panel();
        PanelShadow = UiArt.PanelShadow();
        Disc = UiArt.Disc();
        DiscShadow = UiArt.DiscShadow();
        Pill = UiArt.Pill();
    }

    public Sprite Panel { get; }

    public Sprite PanelShadow { get; }

    public Sprite Disc { get; }

    public Sprite DiscShadow { get; }

    public Sprite Pill { get; }

    public Sprite Icon(UiIcon icon)
    {
        if (!_icons.TryGetValue(icon, out var sprite))
            _icons[icon] = sprite = UiArt.Icon(icon);
        return sprite;
    }

    /// <summary>A full-screen veil that darkens the scene behind a screen and keeps touches from it.</summary>
    public Image Veil(Transform parent) => Widgets.Image(Widgets.Stretch("Veil", parent), Dim);

    /// <summary>A rounded panel with its soft shadow under it, both filling <paramref name="rect"/>.</summary>
    public Image Card(RectTransform rect, Color color, bool shadow = true)
    {
        if (shadow)
            Shadow(rect.Transform, PanelShadow, UiArt.SHADOW_REACH, new Vector2(0f, -10f), ImageType.Sliced);
        return Widgets.Image(Widgets.Stretch("Panel", rect.Transform), color, Panel, ImageType.Sliced, raycastTarget: false);
    }

    /// <summary>
    /// A label over the box between the anchors. Its text is a translation key, translated by the
    /// languages, unless <paramref name="translated"/> is false (numbers, texts set as they are).
    /// </summary>
    public UiText Label(Transform parent, string name, string text, float size, Color color, TextAnchor alignment, Vector2 anchorMin, Vector2 anchorMax,
        bool bold = true, bool translated = true)
    {
        var rect = Widgets.Rect(name, parent, anchorMin, anchorMax, Centre, Vector2.Zero, Vector2.Zero);
        var label = Widgets.Text(rect, text, size, color, alignment, bold);
        if (translated)
            rect.GameObject.AddComponent<I18nElement>();
        return label;
    }

    /// <summary>A picture of <paramref name="size"/> centred <paramref name="position"/> from a point of its parent; it takes no touches.</summary>
    public Image Picture(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color color) =>
        Widgets.Picture(Widgets.Anchored(name, parent, anchor, Centre, position, size), sprite, color);

    /// <summary>
    /// A large rounded button: a panel of <paramref name="color"/> on a soft shadow with an icon and,
    /// when <paramref name="label"/> is given, a bold label beside it. Its face bounces when clicked.
    /// </summary>
    public Button Button(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        UiIcon icon, string? label, Color color, Color ink)
    {
        var rect = Widgets.Anchored(name, parent, anchor, pivot, position, size);
        var face = Widgets.Stretch("Face", rect.Transform);
        // A darker lip under the face gives the button its pressable thickness.
        Shadow(face.Transform, PanelShadow, UiArt.SHADOW_REACH, new Vector2(0f, -16f), ImageType.Sliced);
        Widgets.Image(Widgets.Cover("Lip", face.Transform, new Vector2(0f, -10f), Vector2.Zero), color * new Color(0.8f, 0.8f, 0.8f), Panel, ImageType.Sliced, raycastTarget: false);
        var panel = Widgets.Image(Widgets.Stretch("Panel", face.Transform), color, Panel, ImageType.Sliced);
        float iconSize = MathF.Min(size.Y * 0.5f, 120f);
        if (label is null)
        {
            Picture(face.Transform, "Icon", Icon(icon), Centre, Vector2.Zero, new Vector2(iconSize), ink);
        }
        else
        {
            // Icon and label sit together as one group in the middle of the button; the label's width
            // is guessed from its length (bold capitals run about 0.62 of the letter height each).
            float fontSize = MathF.Min(size.Y * 0.42f, 84f);
            float group = MathF.Min(size.X - 48f, iconSize + 24f + label.Length * fontSize * 0.62f);
            var content = Widgets.Centered("Content", face.Transform, Vector2.Zero, new Vector2(group, size.Y));
            Picture(content.Transform, "Icon", Icon(icon), new Vector2(0f, 0.5f), new Vector2(iconSize / 2f, 0f), new Vector2(iconSize), ink);
            // The guess is the key's, and a language may say it longer: the label starts beside the
            // icon and may run on to the face's inner edge, shrinking only past it.
            var text = Label(content.Transform, "Label", label, fontSize, ink, TextAnchor.MiddleLeft, new Vector2(0f, 0f), new Vector2(1f, 1f));
            text.RectTransform.OffsetMin = new Vector2(iconSize + 24f, 0f);
            text.RectTransform.OffsetMax = new Vector2(MathF.Max(0f, (size.X - group) / 2f - 24f), 0f);
            text.Wrap = false;
        }
        return Wire(rect, face.Transform, panel);
    }

    /// <summary>A round button: a disc of <paramref name="color"/> on a soft shadow with a centred icon.</summary>
    public Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, float diameter, UiIcon icon, Color color, Color ink)
    {
        var rect = Widgets.Anchored(name, parent, anchor, pivot, position, new Vector2(diameter));
        var face = Widgets.Stretch("Face", rect.Transform);
        Shadow(face.Transform, DiscShadow, diameter / 8f, new Vector2(0f, -12f), ImageType.Simple);
        var panel = Widgets.Image(Widgets.Stretch("Panel", face.Transform), color, Disc);
        Picture(face.Transform, "Icon", Icon(icon), Centre, Vector2.Zero, new Vector2(diameter * 0.5f), ink);
        return Wire(rect, face.Transform, panel);
    }

    /// <summary>Makes <paramref name="rect"/> a button whose touches land on <paramref name="panel"/> and whose <paramref name="face"/> bounces.</summary>
    public Button Wire(RectTransform rect, Transform face, Image panel)
    {
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = panel;
        rect.GameObject.AddComponent<ButtonFeedback>().face = face;
        return button;
    }

    /// <summary>A horizontal bar: a light track with a coloured fill over it, filled from the left.</summary>
    public Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var track = Widgets.Anchored(name, parent, anchor, Centre, position, size);
        Widgets.Image(Widgets.Stretch("Track", track.Transform), Track, Pill, ImageType.Sliced, raycastTarget: false);
        return Widgets.FillFromLeft(Widgets.Image(Widgets.Stretch("Fill", track.Transform), color, Pill, raycastTarget: false));
    }

    private static void Shadow(Transform parent, Sprite sprite, float reach, Vector2 offset, ImageType type) =>
        Widgets.Image(Widgets.Cover("Shadow", parent, offset, new Vector2(2f * reach)), Color.White, sprite, type, raycastTarget: false);
}
