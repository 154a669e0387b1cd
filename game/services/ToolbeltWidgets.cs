using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>
/// The library's look over the engine's <see cref="Widgets"/>, for its overlays (settings panel,
/// consent pages, no-connection screen, the advertising manager's own layers), in canvas units of
/// the 1248 × 2688 reference screen: white rounded panels on a soft shadow, dark text, one accent
/// colour for the main action, hit targets of at least 140 units. Pictures of widgets that start
/// hidden are painted when first shown (<see cref="DeferredSprite"/>).
/// </summary>
internal sealed class ToolbeltWidgets
{
    public static readonly Color Accent = new(0.16f, 0.5f, 0.96f);
    public static readonly Color Ink = new(0.16f, 0.17f, 0.2f);
    public static readonly Color Muted = new(0.45f, 0.47f, 0.52f);
    public static readonly Color Soft = new(0.92f, 0.94f, 0.98f);
    public static readonly Color Dim = new(0.05f, 0.06f, 0.1f, 0.6f);

    public ToolbeltWidgets(World world)
    {
        Art = ToolbeltArt.Of(world);
    }

    public ToolbeltArt Art { get; }

    /// <summary>A white rounded card centred <paramref name="position"/> from its parent's centre, on a soft shadow of its own; returns the card.</summary>
    public RectTransform Card(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var shadow = Widgets.Centered(name + "Shadow", parent, position + new Vector2(0f, -14f), size + new Vector2(96f, 96f));
        Widgets.Image(shadow, Color.White, Art.Shadow, ImageType.Sliced, raycastTarget: false);
        var card = Widgets.Centered(name, parent, position, size);
        Widgets.Image(card, Color.White, Art.Panel, ImageType.Sliced);
        return card;
    }

    /// <summary>A text translated by its key (see <see cref="I18nElement"/>).</summary>
    public UiText Translated(RectTransform rect, string key, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = Widgets.Text(rect, key, size, color, alignment, bold);
        rect.GameObject.AddComponent<I18nElement>();
        return label;
    }

    /// <summary>A rounded button with a centred label translated by <paramref name="key"/>.</summary>
    public Button LabelButton(string name, Transform parent, Vector2 position, Vector2 size, Color fill, string key, float textSize, Color textColor)
    {
        var button = Widgets.LabelButton(name, parent, position, size, Art.Panel, fill, key, textSize, textColor, out var label);
        label.GameObject.AddComponent<I18nElement>();
        return button;
    }

    /// <summary>A round button: a disc of <paramref name="fill"/> with a white icon on it.</summary>
    public Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color fill, Func<Sprite> icon, Color? iconColor = null, Func<Sprite>? disc = null)
    {
        var rect = Widgets.Anchored(name, parent, anchor, anchor, position, new Vector2(diameter));
        Widgets.Image(rect, fill);
        rect.GameObject.AddComponent(new DeferredSprite { draw = disc ?? (() => Art.Disc) });
        var button = rect.GameObject.AddComponent<Button>();
        var glyph = Widgets.Stretch("Icon", rect.Transform);
        Widgets.Image(glyph, iconColor ?? Color.White, raycastTarget: false);
        glyph.GameObject.AddComponent(new DeferredSprite { draw = icon });
        return button;
    }

    /// <summary>A picture that takes no touches, painted when first shown.</summary>
    public Image Picture(RectTransform rect, Func<Sprite> sprite, Color color)
    {
        var image = Widgets.Picture(rect, null, color);
        rect.GameObject.AddComponent(new DeferredSprite { draw = sprite });
        return image;
    }

    /// <summary>A check box: a rounded square whose accent fill and check mark show while on.</summary>
    public Toggle CheckBox(string name, Transform parent, Vector2 position)
    {
        var rect = Widgets.Centered(name, parent, position, new Vector2(150f));
        Widgets.Image(rect, new Color(0.82f, 0.84f, 0.88f), Art.Panel, ImageType.Sliced);
        var toggle = rect.GameObject.AddComponent<Toggle>();
        // One graphic for the whole "on" look: the toggle shows exactly its graphic while on.
        var on = Widgets.Stretch("On", rect.Transform);
        var fill = Widgets.Image(on, Color.White, raycastTarget: false);
        on.GameObject.AddComponent(new DeferredSprite { draw = () => Art.CheckedBox });
        toggle.Graphic = fill;
        return toggle;
    }
}
