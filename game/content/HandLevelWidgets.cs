namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Combat;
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
    public static UpgradeHands Build(Transform hud)
    {
        var root = Widgets.Stretch("UpgradeHands", hud);
        var display = root.GameObject.AddComponent<UpgradeHands>();
        var pill = Pill("HandLevelPill", Color.White);
        var shadow = Pill("HandLevelShadow", new Color(0f, 0f, 0f, 0.22f));
        var bar = Pill("HandLevelBar", Color.White);
        var names = new[] { "LeftHand", "RightHand", "OtherLeftHand", "OtherRightHand" };
        var widgets = new (RectTransform Widget, Image Fill, UiText Label)[4];
        for (int i = 0; i < 4; i++)
            widgets[i] = Widget(root.Transform, names[i], pill, shadow, bar, BarColors[i]);
        (display.leftHand, display.leftHandFill, display.leftHandLevelText) = widgets[0];
        (display.rightHand, display.rightHandFill, display.rightHandLevelText) = widgets[1];
        (display.otherLeftHand, display.otherLeftHandFill, display.otherLeftHandLevelText) = widgets[2];
        (display.otherRightHand, display.otherRightHandFill, display.otherRightHandLevelText) = widgets[3];
        return display;
    }

    private static (RectTransform, Image, UiText) Widget(Transform parent, string name, Sprite pill, Sprite shadow, Sprite bar, Color barColor)
    {
        // Pivot under the bottom edge: the point placed on the hand sits a little below the pill.
        var rect = Widgets.Anchored(name, parent, Vector2.Zero, new Vector2(0.5f, -0.45f), Vector2.Zero, WidgetSize);
        var t = rect.Transform;
        // Hidden until the hand gets its first real weapon.
        t.LocalScale = Vector3.Zero;

        Widgets.Image(Widgets.Cover("Shadow", t, new Vector2(0f, -8f), Vector2.Zero), Color.White, shadow, ImageType.Sliced, raycastTarget: false);
        Widgets.Image(Widgets.Cover("Panel", t, Vector2.Zero, Vector2.Zero), Color.White, pill, ImageType.Sliced, raycastTarget: false);

        Text(t, "Lv", "LV", 34f, new Vector2(0f, 0f), new Vector2(0.3f, 1f), Color.FromHex("#7A8499"), TextAnchor.MiddleRight);
        var label = Text(t, "Level", " 1", 64f, new Vector2(0.28f, 0f), new Vector2(0.62f, 1f), Ink, TextAnchor.MiddleLeft);

        var track = Widgets.Rect("Track", t, new Vector2(0.6f, 0.3f), new Vector2(0.92f, 0.7f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Widgets.Image(track, Track, bar, ImageType.Sliced, raycastTarget: false);
        var fill = Widgets.FillFromLeft(Widgets.Image(Widgets.Stretch("Fill", track.Transform), barColor, bar, raycastTarget: false));
        return (rect, fill, label);
    }

    private static UiText Text(Transform parent, string name, string text, float size, Vector2 anchorMin, Vector2 anchorMax, Color color, TextAnchor alignment)
    {
        var rect = Widgets.Rect(name, parent, anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var label = Widgets.Text(rect, text, size, color, alignment, bold: true);
        label.Wrap = false;
        return label;
    }

    /// <summary>A white stadium shape with round ends, nine-sliced so it stretches to any width.</summary>
    private static Sprite Pill(string name, Color color)
    {
        var paint = new Raster(128, 64);
        paint.Fill(p => Distance.Segment(p, new Vector2(32f, 32f), new Vector2(96f, 32f), 30f), color);
        return paint.ToSprite(name, new Vector4(32f, 32f, 32f, 32f));
    }
}
