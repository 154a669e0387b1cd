using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>
/// The widget kit every screen is built from: rectangles placed in their parent, root canvases,
/// images, labels, touch blockers and labelled buttons, in canvas units (the 1248 × 2688 reference
/// screen unless a canvas says otherwise). The game's menus, its services' overlays and the test
/// advertisements all build from it; their looks (sprites, colours) and their own composite
/// widgets stay with them.
/// </summary>
/// <remarks>
/// Every method builds at once on the calling thread, which must be the world's (the main thread),
/// inside a frame or outside one; building never waits for the UI. Objects made under a template's
/// <see cref="World.Instantiate(Template, Transform?)"/> wake when the outermost one ends, others at once.
/// Building is for set-up and for screens that open now and then: each object made allocates (the
/// object, its transform, its components) and counts as a change of the UI's structure, so the next
/// frame walks the canvases afresh instead of re-syncing what only moved.
/// </remarks>
public static class Widgets
{
    private static readonly Vector2 Half = new(0.5f);

    // Far past the canvas on every side: on a window of another shape than the reference, the bars the
    // letterbox leaves beside the canvas are covered too.
    private static readonly Vector2 BleedSize = new(4000f, 4000f);

    /// <summary>
    /// A new object <paramref name="name"/> (under <paramref name="parent"/>, or a root) carrying a
    /// rectangle and a root canvas drawn at <paramref name="sortOrder"/> among the canvases (higher on top).
    /// Costs one object with three components; see <see cref="Widgets"/> for when it may be called.
    /// </summary>
    public static Canvas Canvas(World world, string name, int sortOrder, Transform? parent = null) =>
        AddCanvas(new GameObject(world, name, parent), sortOrder);

    /// <summary>
    /// Puts a root canvas drawn at <paramref name="sortOrder"/> on an existing object, with a rectangle
    /// first if it has none. Adds one or two components; see <see cref="Widgets"/> for when it may be called.
    /// </summary>
    public static Canvas AddCanvas(GameObject go, int sortOrder)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.GetComponent<RectTransform>() is null)
            go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// A new object under <paramref name="parent"/> with a rectangle laid out as
    /// <see cref="RectTransform.Set"/> takes it: anchors (fractions of the parent's rectangle), pivot,
    /// the pivot's offset and the size added to the anchors' box. Costs one object with two components.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = new GameObject(parent.World, name, parent).AddComponent<RectTransform>();
        rect.Set(anchorMin, anchorMax, pivot, position, size);
        return rect;
    }

    /// <summary>
    /// A rectangle of <paramref name="size"/> anchored at one point of its parent (0–1 on each axis),
    /// its <paramref name="pivot"/> placed <paramref name="position"/> from that point. Costs as <see cref="Rect"/>.
    /// </summary>
    public static RectTransform Anchored(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, pivot, position, size);

    /// <summary>A rectangle of <paramref name="size"/> whose centre sits <paramref name="position"/> from its parent's centre. Costs as <see cref="Rect"/>.</summary>
    public static RectTransform Centered(string name, Transform parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, Half, Half, Half, position, size);

    /// <summary>A rectangle over the whole parent. Costs as <see cref="Rect"/>.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = new GameObject(parent.World, name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>
    /// A rectangle over the whole parent, moved by <paramref name="offset"/> and grown by
    /// <paramref name="grow"/> (split evenly between the sides): layers, lips and shadows of a
    /// widget's face. Costs as <see cref="Rect"/>.
    /// </summary>
    public static RectTransform Cover(string name, Transform parent, Vector2 offset, Vector2 grow) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, Half, offset, grow);

    /// <summary>
    /// A rectangle over the whole parent and far past its edges, for backdrops: a canvas keeps the
    /// reference shape, so on a window of another shape the bars beside it must be covered too.
    /// Costs as <see cref="Rect"/>.
    /// </summary>
    public static RectTransform Bleed(string name, Transform parent) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, Half, Vector2.Zero, BleedSize);

    /// <summary>
    /// An image on <paramref name="rect"/>'s object: <paramref name="sprite"/> (none draws the plain
    /// colour) tinted by <paramref name="color"/>, drawn as <paramref name="type"/>; with
    /// <paramref name="raycastTarget"/> off, touches pass through it. Costs one component.
    /// </summary>
    public static Image Image(RectTransform rect, Color color, Sprite? sprite = null, ImageType type = ImageType.Simple, bool raycastTarget = true)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>
    /// A picture: an image that keeps its sprite's proportions inside <paramref name="rect"/> and takes
    /// no touches. <paramref name="sprite"/> may be null and set later. Costs one component.
    /// </summary>
    public static Image Picture(RectTransform rect, Sprite? sprite, Color color)
    {
        var image = Image(rect, color, sprite, raycastTarget: false);
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>
    /// Makes <paramref name="image"/> a bar that fills from its left edge, empty until its
    /// <see cref="Ui.Image.FillAmount"/> is set. Allocates nothing; may be called at any time.
    /// </summary>
    public static Image FillFromLeft(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = 0;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>
    /// A label on <paramref name="rect"/>'s object, shown as set (no translation), letters
    /// <paramref name="size"/> canvas units high; it takes no touches. Its characters join the world's
    /// glyph set, so the backend's atlas covers them. Costs one component and the text's characters.
    /// </summary>
    public static UiText Text(RectTransform rect, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var label = rect.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Makes <paramref name="rect"/> swallow every touch that lands on it, the gestures' included, with
    /// no pressed look: a button that neither tints nor shrinks. Its graphic must take touches. Costs one component.
    /// </summary>
    public static Button BlockTouches(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var blocker = rect.GameObject.AddComponent<Button>();
        blocker.TintTransition = false;
        blocker.PressedScale = 1f;
        return blocker;
    }

    /// <summary>
    /// A layer of <paramref name="color"/> named "Backdrop" over the whole screen (see <see cref="Bleed"/>)
    /// that takes every touch, so nothing underneath reacts while an overlay is up. Costs one object
    /// with four components.
    /// </summary>
    public static Image Backdrop(Transform parent, Color color)
    {
        var rect = Bleed("Backdrop", parent);
        var image = Image(rect, color);
        BlockTouches(rect);
        return image;
    }

    /// <summary>
    /// A button of <paramref name="size"/> centred <paramref name="position"/> from its parent's centre:
    /// <paramref name="panel"/> nine-sliced in <paramref name="fill"/>, with a bold centred
    /// <paramref name="label"/> in a child named "Label" over the whole button. Costs two objects with
    /// six components and the text's characters.
    /// </summary>
    public static Button LabelButton(string name, Transform parent, Vector2 position, Vector2 size, Sprite panel, Color fill,
        string text, float textSize, Color textColor, out UiText label)
    {
        var rect = Centered(name, parent, position, size);
        Image(rect, fill, panel, ImageType.Sliced);
        var button = rect.GameObject.AddComponent<Button>();
        label = Text(Stretch("Label", rect.Transform), text, textSize, textColor, bold: true);
        return button;
    }
}
