namespace Popbot.Game.Content;

using System.Numerics;
using Popbot.Game.Combat;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// The HUD's hand-level widgets: one small white pill per hand floating just above it, with a bar
/// filling towards the next level and the level's number, big and bold ("LV" then the number).
/// The widgets are placed each physics step at their hand's screen point, pivoted below their
/// bottom edge so the pill rides above the hand rather than covering it.
/// </summary>
public static class HandLevelWidgets
{
    public static readonly Vector2 WidgetSize = new(250f, 104f);

    private static readonly Color Ink = Color.FromHex("#1E2433");
    private static readonly Color Track = Color.FromHex("#DDE3EE");
    private static readonly Color[] BarColors =
    [
        Color.FromHex("#2E8BFF"),
        Color.FromHex("#2E8BFF"),
        Color.FromHex("#2EC4B6"),
        Color.FromHex("#2EC4B6"),
    ];

    /// <summary>Builds the display with its four widgets under <paramref name="hud"/>.</summary>
    public static UpgradeHands Build(World world, Transform hud)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new GameObject(world, "UpgradeHands", hud);
        root.AddComponent<RectTransform>().Stretch();
        var display = root.AddComponent<UpgradeHands>();
        var pill = Pill("HandLevelPill", Color.White);
        var shadow = Pill("HandLevelShadow", new Color(0f, 0f, 0f, 0.22f));
        var bar = Pill("HandLevelBar", Color.White);
        var names = new[] { "LeftHand", "RightHand", "OtherLeftHand", "OtherRightHand" };
        var widgets = new (RectTransform Widget, Image Fill, UiText Label)[4];
        for (int i = 0; i < 4; i++)
            widgets[i] = Widget(world, root.Transform, names[i], pill, shadow, bar, BarColors[i]);
        (display.leftHand, display.leftHandFill, display.leftHandLevelText) = widgets[0];
        (display.rightHand, display.rightHandFill, display.rightHandLevelText) = widgets[1];
        (display.otherLeftHand, display.otherLeftHandFill, display.otherLeftHandLevelText) = widgets[2];
        (display.otherRightHand, display.otherRightHandFill, display.otherRightHandLevelText) = widgets[3];
        return display;
    }

    private static (RectTransform, Image, UiText) Widget(World world, Transform parent, string name, Sprite pill, Sprite shadow, Sprite bar, Color barColor)
    {
        var go = new GameObject(world, name, parent);
        var rect = go.AddComponent<RectTransform>();
        // Pivot under the bottom edge: the point placed on the hand sits a little below the pill.
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, -0.45f), Vector2.Zero, WidgetSize);
        // Hidden until the hand gets its first real weapon.
        go.Transform.LocalScale = Vector3.Zero;

        Child(world, go.Transform, "Shadow", shadow, Color.White, new Vector2(0f, -8f), Vector2.Zero);
        Child(world, go.Transform, "Panel", pill, Color.White, Vector2.Zero, Vector2.Zero);

        var lv = Text(world, go.Transform, "Lv", "LV", 34f, new Vector2(0f, 0f), new Vector2(0.3f, 1f), Color.FromHex("#7A8499"));
        lv.Alignment = TextAnchor.MiddleRight;
        var label = Text(world, go.Transform, "Level", " 1", 64f, new Vector2(0.28f, 0f), new Vector2(0.62f, 1f), Ink);
        label.Alignment = TextAnchor.MiddleLeft;

        var trackGo = new GameObject(world, "Track", go.Transform);
        trackGo.AddComponent<RectTransform>().Set(new Vector2(0.6f, 0.3f), new Vector2(0.92f, 0.7f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var track = trackGo.AddComponent<Image>();
        track.Sprite = bar;
        track.Type = ImageType.Sliced;
        track.Color = Track;
        track.RaycastTarget = false;

        var fillGo = new GameObject(world, "Fill", trackGo.Transform);
        fillGo.AddComponent<RectTransform>().Stretch();
        var fill = fillGo.AddComponent<Image>();
        fill.Sprite = bar;
        fill.Color = barColor;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return (rect, fill, label);
    }

    private static void Child(World world, Transform parent, string name, Sprite sprite, Color color, Vector2 offset, Vector2 grow)
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), offset, grow);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
    }

    private static UiText Text(World world, Transform parent, string name, string text, float size, Vector2 anchorMin, Vector2 anchorMax, Color color)
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var ui = go.AddComponent<UiText>();
        ui.Text = text;
        ui.FontSize = size;
        ui.Bold = true;
        ui.Color = color;
        ui.Wrap = false;
        ui.RaycastTarget = false;
        return ui;
    }

    /// <summary>A white stadium shape with round ends, nine-sliced so it stretches to any width.</summary>
    private static Sprite Pill(string name, Color color)
    {
        var paint = new Raster(128, 64);
        paint.Fill(p => Distance.Segment(p, new Vector2(32f, 32f), new Vector2(96f, 32f), 30f), color);
        return paint.ToSprite(name, new Vector4(32f, 32f, 32f, 32f));
    }
}
