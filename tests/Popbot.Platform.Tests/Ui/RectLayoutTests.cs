/*
 * Checks where rectangles land on screen from their anchors, pivot, offset, size and scale, and
 * how the canvas itself fits the window. The expected numbers are worked out by hand from the 1248
 * × 2688 canvas and compared through AssertRect. Most checks read the screen rectangle directly
 * after a change, while the window resize and the reparenting run a frame first. Other tests go
 * the opposite way, moving a transform and expecting the layout to take the new place over.
 */
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Tests.Ui;

public class RectLayoutTests
{
    /// <summary>
    /// An absolute margin, applied to pixels and scale factors alike; fits such as 1000 / 2688 have
    /// no exact float.
    /// </summary>
    private const float Tolerance = 1e-3f;

    // Direct children of the 1248 × 2688 canvas on a window of the same size: canvas units are pixels.
    [Theory]
    [InlineData("centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 1f, 524f, 1294f, 200f, 100f)]
    [InlineData("centre offset", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 30f, -40f, 200f, 100f, 1f, 554f, 1254f, 200f, 100f)]
    [InlineData("stretch inset", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f, 1f, 50f, 100f, 1148f, 2488f)]
    [InlineData("stretch shifted", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 10f, 0f, 0f, 0f, 1f, 10f, 0f, 1248f, 2688f)]
    [InlineData("bottom-left corner", 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 1f, 10f, 20f, 100f, 50f)]
    [InlineData("top-right corner", 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 1f, 1138f, 2618f, 100f, 50f)]
    [InlineData("top bar", 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -30f, -40f, 200f, 1f, 20f, 2458f, 1208f, 200f)]
    [InlineData("pivot top-left on centre", 0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 100f, 1f, 624f, 1244f, 100f, 100f)]
    [InlineData("corner anchor, centre pivot", 1f, 0f, 1f, 0f, 0.5f, 0.5f, -100f, 100f, 80f, 60f, 1f, 1108f, 70f, 80f, 60f)]
    [InlineData("scaled about centre pivot", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 2f, 524f, 1244f, 200f, 200f)]
    [InlineData("scaled about corner pivot", 0f, 0f, 0f, 0f, 0f, 0f, 100f, 100f, 100f, 50f, 0.5f, 100f, 100f, 50f, 25f)]
    public void Child_of_the_canvas_lands_where_anchors_pivot_and_offsets_put_it(
        string name, float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float scale, float x, float y, float w, float h)
    {
        // Labels the row in the test output and takes no part in the check.
        _ = name;
        using var ui = new UiFixture();
        var go = new GameObject(ui.World, "child", ui.Canvas.Transform);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(aMinX, aMinY);
        rect.AnchorMax = new Vector2(aMaxX, aMaxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        // Measured from the anchor to the pivot. For "corner anchor, centre pivot" the anchor is
        // (1248, 0) and the pivot lands on (1148, 100); taking off half of 80 × 60 gives (1108,
        // 70).
        rect.AnchoredPosition = new Vector2(posX, posY);
        // Added to the span between the anchors. For "top bar" the span is 1248 × 0, so (-40, 200)
        // gives 1208 × 200.
        rect.SizeDelta = new Vector2(sizeX, sizeY);
        // Scaling holds the pivot still: 100 × 100 doubled about the centre (624, 1344) starts at
        // (524, 1244), while a corner pivot leaves the corner in place.
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);

        AssertRect(new RectangleF(x, y, w, h), rect.GetScreenRect());
    }

    [Fact]
    public void Nested_rectangles_follow_their_parents_size_position_and_scale()
    {
        using var ui = new UiFixture();
        var panel = ui.Rect("panel", ui.Canvas.Transform, 100f, 100f, 400f, 400f);
        var inset = new GameObject(ui.World, "inset", panel.Transform).AddComponent<RectTransform>();
        // 20 smaller than the panel and centred in it, which leaves a margin of 10 on each side:
        // 110 to 490.
        inset.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20f, -20f));
        var badge = new GameObject(ui.World, "badge", inset.Transform).AddComponent<RectTransform>();
        // Hangs by its top-right corner from the inset's, so it starts at 490 - 50 = 440.
        badge.Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50f, 50f));

        AssertRect(new RectangleF(110f, 110f, 380f, 380f), inset.GetScreenRect());
        AssertRect(new RectangleF(440f, 440f, 50f, 50f), badge.GetScreenRect());

        // The parent grows: stretched and corner-anchored children follow without being touched.
        panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600f, 500f);
        AssertRect(new RectangleF(110f, 110f, 580f, 480f), inset.GetScreenRect());
        AssertRect(new RectangleF(640f, 540f, 50f, 50f), badge.GetScreenRect());

        // Half scale on the panel (about its lower-left pivot) halves everything below it.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The margin of 10 halves as well, hence 105. The inset's right edge is 105 + 290 = 395,
        // and the badge, now 25 wide, starts at 370.
        AssertRect(new RectangleF(105f, 105f, 290f, 240f), inset.GetScreenRect());
        AssertRect(new RectangleF(370f, 320f, 25f, 25f), badge.GetScreenRect());
    }

    [Fact]
    public void Moving_the_transform_is_adopted_as_the_anchored_position()
    {
        using var ui = new UiFixture();
        var go = ui.Rect("marker", ui.Canvas.Transform, 0f, 0f, 100f, 100f);
        var rect = go.GetComponent<RectTransform>()!;

        // Under a canvas, world space is screen pixels: a screen point places the pivot there.
        go.Transform.Position = new Vector3(300f, 400f, 0f);
        // Anchor and parent corner are both at the origin here, so the anchored position equals
        // the screen point.
        Assert.Equal(new Vector2(300f, 400f), rect.AnchoredPosition);
        AssertRect(new RectangleF(300f, 400f, 100f, 100f), rect.GetScreenRect());

        // A local-position tween step, then a layout change: the tweened place is kept.
        go.Transform.LocalPosition += new Vector3(50f, 0f, 0f);
        // The size change makes the layout place the rectangle again; had the move not been
        // adopted, it would jump back to x 300.
        rect.SizeDelta = new Vector2(10f, 10f);
        AssertRect(new RectangleF(350f, 400f, 10f, 10f), rect.GetScreenRect());
    }

    [Fact]
    public void Reparenting_without_keeping_world_placement_keeps_the_anchored_layout()
    {
        using var ui = new UiFixture();
        var left = ui.Rect("left", ui.Canvas.Transform, 0f, 0f, 400f, 400f);
        var right = ui.Rect("right", ui.Canvas.Transform, 800f, 0f, 400f, 400f);
        var item = new GameObject(ui.World, "item", left.Transform).AddComponent<RectTransform>();
        // Its corner is 10 inside the parent's top-right corner, so it starts at 400 - 10 - 50 =
        // 340 on both axes.
        item.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10f, -10f), new Vector2(50f, 50f));

        item.Transform.SetParent(right.Transform, worldPositionStays: false);
        ui.Frames(1);

        // 800 + 340 = 1140: the same place within the new parent. Keeping the world placement
        // would have left it at 340.
        AssertRect(new RectangleF(1140f, 340f, 50f, 50f), item.GetScreenRect());
    }

    /// <summary>
    /// The scale is the smaller of width / 1248 and height / 2688, and the spare length is split
    /// evenly. At 1000 × 1000 the height decides: the scale is about 0.372, the canvas about 464
    /// wide, with about 268 free on each side.
    /// </summary>
    [Theory]
    [InlineData(1248, 2688, 1f, 0f, 0f)]
    [InlineData(624, 1344, 0.5f, 0f, 0f)]
    [InlineData(1000, 1000, 1000f / 2688f, (1000f - 1248f * 1000f / 2688f) / 2f, 0f)]
    [InlineData(540, 2000, 540f / 1248f, 0f, (2000f - 2688f * 540f / 1248f) / 2f)]
    public void Canvas_fits_the_reference_whole_and_letterboxes_the_rest(int width, int height, float scale, float offsetX, float offsetY)
    {
        using var ui = new UiFixture(width, height);
        var full = new GameObject(ui.World, "full", ui.Canvas.Transform).AddComponent<RectTransform>();
        // Fills the canvas, so its screen rectangle shows the area the canvas takes up in the
        // window.
        full.Stretch();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, Tolerance);
        AssertRect(new RectangleF(offsetX, offsetY, 1248f * scale, 2688f * scale), full.GetScreenRect());
        // The lower-right canvas corner, whose x must include both the offset and the scaled
        // width.
        var screenPoint = ui.Canvas.CanvasToScreen(new Vector2(1248f, 0f));
        Assert.Equal(offsetX + 1248f * scale, screenPoint.X, Tolerance);
        var back = ui.Canvas.ScreenToCanvas(ui.Canvas.CanvasToScreen(new Vector2(100f, 200f)));
        Assert.True(Vector2.Distance(new Vector2(100f, 200f), back) < Tolerance, $"round trip gave {back}");
    }

    [Fact]
    public void Canvas_refits_when_the_window_is_resized()
    {
        using var ui = new UiFixture(1248, 2688);
        var button = ui.Rect("b", ui.Canvas.Transform, 0f, 0f, 624f, 1344f).GetComponent<RectTransform>()!;
        ui.Frames(1);

        ui.World.Screen.Width = 2496;
        ui.World.Screen.Height = 2688;
        ui.Frames(1);

        // The doubled width alone does not enlarge the canvas: the height still allows a scale of
        // 1, and the extra 1248 pixels become 624 on each side.
        Assert.Equal(1f, ui.Canvas.ScaleFactor, Tolerance);
        AssertRect(new RectangleF(624f, 0f, 624f, 1344f), button.GetScreenRect());
    }

    private static void AssertRect(RectangleF expected, RectangleF actual)
    {
        // One assertion over the four numbers, so a failure reports both rectangles whole.
        Assert.True(
            MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance
            && MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance,
            $"expected {expected}, got {actual}");
    }
}
