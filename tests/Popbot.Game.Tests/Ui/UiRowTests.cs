/*
 * Lays out a row in a bare world and checks each child's position by hand-worked sums. A child's
 * anchored position is its left edge plus its width times its horizontal pivot, so the children
 * are given different pivots. The second half changes a width and shows a hidden child, and one
 * more frame must be enough to line everything up again.
 */
namespace Popbot.Gameplay.Tests.Ui;

using System.Numerics;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>The row lines up its active children with rectangles, centred, every frame as they change.</summary>
public sealed class UiRowTests
{
    [Fact]
    public void Active_children_with_rectangles_line_up_centred_and_follow_changes()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var row = new GameObject(world, "Row");
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(740f, 150f);
        var a = Child(world, row, "a", 100f, 0.5f);
        var hidden = Child(world, row, "hidden", 400f, 0.5f);
        hidden.GameObject.SetActive(false);
        // This child has no rectangle, so it must take neither width nor a gap; one more gap would
        // make the row 360 wide.
        _ = new GameObject(world, "plain", row.Transform);
        var b = Child(world, row, "b", 60f, 0f);
        var c = Child(world, row, "c", 140f, 1f);
        row.AddComponent<UiRow>().spacing = 20f;
        world.RunFrame(1.0 / 60.0);

        // 100 + 60 + 140 and two gaps of 20: 340 wide, from -170.
        Assert.Equal(new Vector2(-120f, 0f), a.AnchoredPosition);
        // The left edge is -170 + 100 + 20 = -50, and a pivot of 0 keeps the position there. The
        // next child starts at 30 and, with pivot 1, sits at 30 + 140 = 170.
        Assert.Equal(new Vector2(-50f, 0f), b.AnchoredPosition);
        Assert.Equal(new Vector2(170f, 0f), c.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f), b.AnchorMin);

        b.SizeDelta = new Vector2(160f, 80f);
        hidden.GameObject.SetActive(true);
        world.RunFrame(1.0 / 60.0);

        // 100 + 400 + 160 + 140 and three gaps: 860 wide, from -430.
        Assert.Equal(new Vector2(-380f, 0f), a.AnchoredPosition);
        // The shown child takes its place in sibling order: its left edge is -430 + 100 + 20 =
        // -310, plus half of 400. The row is now wider than its own 740 and spills evenly on both
        // sides.
        Assert.Equal(new Vector2(-110f, 0f), hidden.AnchoredPosition);
        Assert.Equal(new Vector2(110f, 0f), b.AnchoredPosition);
        Assert.Equal(new Vector2(430f, 0f), c.AnchoredPosition);
    }

    private static RectTransform Child(World world, GameObject row, string name, float width, float pivotX)
    {
        var rect = new GameObject(world, name, row.Transform).AddComponent<RectTransform>();
        // Corner anchors and an odd offset ensure that the row has to set both itself for the
        // checks to pass.
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(pivotX, 0.5f), new Vector2(37f, 12f), new Vector2(width, 50f));
        return rect;
    }
}
