using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Ads;

/// <summary>The few widget shapes the test advertisements and the debugger are built from, in canvas units of the 1248 × 2688 reference screen.</summary>
internal sealed class AdWidgets
{
    private readonly World _world;
    private Sprite? _rounded;

    public AdWidgets(World world) => _world = world;

    /// <summary>A root canvas drawn above the game at <paramref name="sortOrder"/>.</summary>
    public GameObject Canvas(string name, int sortOrder)
    {
        var go = new GameObject(_world, name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>A rectangle under <paramref name="parent"/>: anchors, pivot, position and size as <see cref="RectTransform.Set"/> takes them.</summary>
    public GameObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(_world, name, parent);
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, position, size);
        return go;
    }

    /// <summary>A rectangle centred on the parent's centre.</summary>
    public GameObject Centered(string name, Transform parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>
    /// A rectangle over the whole parent and well past its edges: the canvas keeps the reference
    /// shape, so on a window of another shape the bars beside it must be covered too.
    /// </summary>
    public GameObject Bleed(string name, Transform parent)
    {
        var go = new GameObject(_world, name, parent);
        go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(4000f, 4000f));
        return go;
    }

    /// <summary>A cross of two bars, for close buttons: drawn, so it does not depend on the font having the glyph.</summary>
    public void Cross(Transform parent, float size, float thickness, Color color)
    {
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = Centered("Bar", parent, Vector2.Zero, new Vector2(size, thickness));
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            Fill(bar, color).RaycastTarget = false;
        }
    }

    /// <summary>A rectangle over the whole parent.</summary>
    public GameObject Stretched(string name, Transform parent)
    {
        var go = new GameObject(_world, name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A plain or rounded panel of <paramref name="color"/>.</summary>
    public Image Fill(GameObject go, Color color, bool rounded = false)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        if (rounded)
        {
            image.Sprite = Rounded();
            image.Type = ImageType.Sliced;
        }
        return image;
    }

    /// <summary>
    /// Swallows every touch that lands on it (so nothing underneath reacts, the gestures included)
    /// without any pressed look.
    /// </summary>
    public void BlockTouches(GameObject go)
    {
        var button = go.AddComponent<Button>();
        button.TintTransition = false;
        button.PressedScale = 1f;
    }

    public UiText Label(GameObject go, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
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

    /// <summary>A rounded button with a centred label; returns the button, its label under the child "Label".</summary>
    public Button Button(string name, Transform parent, Vector2 position, Vector2 size, Color fill, string text, float textSize, Color textColor)
    {
        var go = Centered(name, parent, position, size);
        Fill(go, fill, rounded: true);
        var button = go.AddComponent<Button>();
        Label(Stretched("Label", go.Transform), text, textSize, textColor, bold: true);
        return button;
    }

    // A white rounded square, nine-sliced so corners keep their radius at any size.
    private Sprite Rounded()
    {
        if (_rounded is not null)
            return _rounded;
        const int size = 96, radius = 40;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float coverage = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }
        _rounded = new Sprite("ad-rounded", new Texture("ad-rounded", size, size, pixels)) { Border = new Vector4(radius) };
        return _rounded;
    }
}
