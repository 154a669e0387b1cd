using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>
/// Builds the library's overlays (settings panel, consent pages, no-connection screen, the
/// advertising manager's own layers) from the engine's widgets, in canvas units of the 1248 × 2688
/// reference screen: white rounded panels on a soft shadow, dark text, one accent colour for the
/// main action, hit targets of at least 140 units.
/// </summary>
internal sealed class ToolbeltUi
{
    public static readonly Color Accent = new(0.16f, 0.5f, 0.96f);
    public static readonly Color Ink = new(0.16f, 0.17f, 0.2f);
    public static readonly Color Muted = new(0.45f, 0.47f, 0.52f);
    public static readonly Color Soft = new(0.92f, 0.94f, 0.98f);
    public static readonly Color Dim = new(0.05f, 0.06f, 0.1f, 0.6f);

    private readonly World _world;

    public ToolbeltUi(World world)
    {
        _world = world;
        Art = ToolbeltArt.Of(world);
    }

    public ToolbeltArt Art { get; }

    /// <summary>Puts a root canvas on <paramref name="go"/>, drawn at <paramref name="sortOrder"/> among the canvases.</summary>
    public Canvas MakeCanvas(GameObject go, int sortOrder)
    {
        if (go.GetComponent<RectTransform>() is null)
            go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public GameObject Child(string name, Transform parent) => new(_world, name, parent);

    /// <summary>A rectangle centred on the parent's centre, offset by <paramref name="position"/>.</summary>
    public GameObject Centered(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = Child(name, parent);
        go.AddComponent<RectTransform>().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        return go;
    }

    /// <summary>A rectangle anchored at a point of the parent (0–1 on each axis), its own pivot at the same point.</summary>
    public GameObject Anchored(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Child(name, parent);
        go.AddComponent<RectTransform>().Set(anchor, anchor, anchor, position, size);
        return go;
    }

    public GameObject Stretched(string name, Transform parent)
    {
        var go = Child(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// A dimmed layer over the whole screen that takes every touch, so nothing underneath reacts. It
    /// reaches well past the canvas: on a window of another shape the bars beside the canvas are covered too.
    /// </summary>
    public Image Backdrop(Transform parent, Color color)
    {
        var go = Child("Backdrop", parent);
        go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(4000f, 4000f));
        var image = go.AddComponent<Image>();
        image.Color = color;
        var blocker = go.AddComponent<Button>();
        blocker.TintTransition = false;
        blocker.PressedScale = 1f;
        return image;
    }

    /// <summary>A white rounded card with a soft shadow; returns the card.</summary>
    public GameObject Card(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var shadow = Centered(name + "Shadow", parent, position + new Vector2(0f, -14f), size + new Vector2(96f, 96f));
        var s = shadow.AddComponent<Image>();
        s.Sprite = Art.Shadow;
        s.Type = ImageType.Sliced;
        s.RaycastTarget = false;
        var card = Centered(name, parent, position, size);
        var image = card.AddComponent<Image>();
        image.Sprite = Art.Panel;
        image.Type = ImageType.Sliced;
        return card;
    }

    public UiText Text(GameObject go, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = go.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A text translated by its key (see <see cref="I18nElement"/>).</summary>
    public UiText Translated(GameObject go, string key, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = Text(go, key, size, color, alignment, bold);
        go.AddComponent<I18nElement>();
        return label;
    }

    /// <summary>A rounded button with a centred label translated by <paramref name="key"/>.</summary>
    public Button LabelButton(string name, Transform parent, Vector2 position, Vector2 size, Color fill, string key, float textSize, Color textColor)
    {
        var go = Centered(name, parent, position, size);
        var image = go.AddComponent<Image>();
        image.Sprite = Art.Panel;
        image.Type = ImageType.Sliced;
        image.Color = fill;
        var button = go.AddComponent<Button>();
        Translated(Stretched("Label", go.Transform), key, textSize, textColor, bold: true);
        return button;
    }

    /// <summary>A round button: a disc of <paramref name="fill"/> with a white icon on it.</summary>
    public Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color fill, Func<Sprite> icon, Color? iconColor = null, Func<Sprite>? disc = null)
    {
        var go = Anchored(name, parent, anchor, position, new Vector2(diameter));
        var back = go.AddComponent<Image>();
        back.Color = fill;
        go.AddComponent(new DeferredSprite { draw = disc ?? (() => Art.Disc) });
        var button = go.AddComponent<Button>();
        var glyph = Stretched("Icon", go.Transform);
        var image = glyph.AddComponent<Image>();
        image.Color = iconColor ?? Color.White;
        image.RaycastTarget = false;
        glyph.AddComponent(new DeferredSprite { draw = icon });
        return button;
    }

    /// <summary>A picture that takes no touches, painted when first shown.</summary>
    public Image Picture(GameObject go, Func<Sprite> sprite, Color color)
    {
        var image = go.AddComponent<Image>();
        go.AddComponent(new DeferredSprite { draw = sprite });
        image.Color = color;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A check box: a rounded square whose accent fill and check mark show while on.</summary>
    public Toggle CheckBox(string name, Transform parent, Vector2 position)
    {
        var go = Centered(name, parent, position, new Vector2(150f));
        var box = go.AddComponent<Image>();
        box.Sprite = Art.Panel;
        box.Type = ImageType.Sliced;
        box.Color = new Color(0.82f, 0.84f, 0.88f);
        var toggle = go.AddComponent<Toggle>();
        // One graphic for the whole "on" look: the toggle shows exactly its graphic while on.
        var on = Stretched("On", go.Transform);
        var fill = on.AddComponent<Image>();
        fill.RaycastTarget = false;
        on.AddComponent(new DeferredSprite { draw = () => Art.CheckedBox });
        toggle.Graphic = fill;
        return toggle;
    }
}
