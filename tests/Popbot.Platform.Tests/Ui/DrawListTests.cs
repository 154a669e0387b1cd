/*
 * Checks the list of draw items that the UI builds from its canvases: their order, colour,
 * rectangle, flip and rotation, plus the character set that texts feed. Each test sets up graphics
 * in a UiFixture, calls BuildDrawList and reads the items by index, so the expected order matters
 * to the other assertions too. The last test builds the list a few times first and then requires
 * one more build to allocate nothing.
 */
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Tests.Ui;

public class DrawListTests
{
    [Fact]
    public void Graphics_come_in_canvas_then_hierarchy_order_with_group_alpha_applied()
    {
        using var ui = new UiFixture(624, 1344);
        // This canvas and its panel are made before the other graphics but expected last in the
        // list, so creation order can't pass for canvas order.
        var top = ui.NewCanvas("top", 2);
        var over = ui.Panel("over", top.Transform, 0f, 0f, 10f, 10f);
        var panel = ui.Panel("panel", ui.Canvas.Transform, 100f, 200f, 300f, 400f);
        panel.Color = new Color(1f, 0f, 0f, 0.8f);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var child = ui.Panel("child", panel.Transform, 0f, 0f, 10f, 10f);
        var hidden = ui.Panel("hidden", panel.Transform, 0f, 0f, 10f, 10f);
        // Disabled, it must leave no item at all, so the label follows the child directly.
        hidden.Enabled = false;
        var label = new GameObject(ui.World, "label", ui.Canvas.Transform).AddComponent<UiText>();
        label.Text = "已锁定";

        var list = ui.World.Ui.BuildDrawList();

        Assert.Equal(new Graphic?[] { panel, child, label, over }, Sources(list));
        // The group's 0.5 multiplies the panel's own alpha: 0.8 × 0.5 = 0.4. The child has no
        // group of its own and takes the 0.5 from its parent's.
        Assert.Equal(0.4f, list[0].Color.A, 4);
        Assert.Equal(0.5f, list[1].Color.A, 4);
        // Rectangles are in canvas units; the canvas maps them to the half-size window.
        Assert.Equal(new RectangleF(100f, 200f, 300f, 400f), list[0].Rect);
        Assert.Equal(0.5f, list.Canvases[list[0].Canvas].Scale);
        Assert.Equal(UiDrawKind.Text, list[2].Kind);
        Assert.Equal("已锁定", list[2].Text);
    }

    [Fact]
    public void Rotation_flip_and_scale_reach_the_item()
    {
        using var ui = new UiFixture();
        var image = ui.Panel("spin", ui.Canvas.Transform, 500f, 500f, 100f, 50f);
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // A negative X scale comes out as a flip, with its size going into the width: 100 × 2 =
        // 200. With the pivot in the middle, the left edge then lies 100 before the pivot.
        image.Transform.LocalScale = new Vector3(-2f, 1f, 1f);

        var item = ui.World.Ui.BuildDrawList()[0];

        Assert.True(item.FlipX);
        Assert.Equal(90f, item.Rotation, 3);
        Assert.Equal(200f, item.Rect.Width, 3);
        Assert.Equal(50f, item.Rect.Height, 3);
        Assert.Equal(item.Pivot.X - 100f, item.Rect.X, 3);
    }

    [Fact]
    public void Texts_register_their_characters_and_new_ones_bump_the_version()
    {
        using var ui = new UiFixture();
        var chars = ui.World.Ui.Characters;
        var label = new GameObject(ui.World, "label", ui.Canvas.Transform).AddComponent<UiText>();
        int before = chars.Version;

        label.Text = "Level 12";
        // The version stays put because these characters are already in the set.
        Assert.Equal(before, chars.Version);
        label.Text = "已锁定 已";
        // Three characters are new; the space and the repeated one add nothing, so the version
        // counts characters and not texts.
        Assert.Equal(before + 3, chars.Version);
        Assert.True(chars.Contains('锁'));
        // The static call names no world, so it is made while this one is entered.
        using (ui.World.Enter())
            UiText.RegisterCharacters("é");
        Assert.Equal('é', chars.Codepoints[^1]);
        Assert.Equal(chars.Codepoints.Count, chars.Codepoints.Distinct().Count());
    }

    [Fact]
    public void A_steady_ui_builds_its_draw_list_without_allocating()
    {
        using var ui = new UiFixture();
        for (int i = 0; i < 20; i++)
        {
            var image = ui.Panel($"p{i}", ui.Canvas.Transform, i * 10f, 0f, 50f, 50f);
            image.Type = ImageType.Filled;
            image.FillAmount = i / 20f;
            var text = new GameObject(ui.World, $"t{i}", image.Transform).AddComponent<UiText>();
            text.Text = "x";
        }
        // Lets buffers grow and first-time work finish, so that only a steady rebuild is measured.
        for (int i = 0; i < 3; i++)
        {
            ui.Frames(1);
            ui.World.Ui.BuildDrawList();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.World.Ui.BuildDrawList();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }

    /// <summary>
    /// Yields the sources in draw order, so that a whole sequence can be compared in one assertion.
    /// </summary>
    private static IEnumerable<Graphic?> Sources(UiDrawList list)
    {
        for (int i = 0; i < list.Count; i++)
            yield return list[i].Source;
    }
}
