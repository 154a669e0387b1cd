/*
 * Checks the Widgets helpers by their effects: which touches a backdrop takes, which screen
 * rectangle each placement helper yields, and which RectTransform an added canvas uses. The
 * numbers rest on a reference canvas of 1248 by 2688 with y growing upwards. Shapes supplies names
 * and expected rectangles, and the test that reads it picks the helper by that same name, so the
 * two must be changed together.
 */
using System.Drawing;
using System.Numerics;
using Popbot.Platform.Input;
using Popbot.Platform.Input.Gestures;
using Popbot.Platform.Ui;
using Color = Popbot.Platform.Rendering.Color;

namespace Popbot.Platform.Tests.Ui;

public sealed class WidgetsTests
{
    /// <summary>
    /// The first window is 1248 wider than the canvas and the second 1312 taller, so the points at
    /// x = 100 and y = 100 fall in the bars outside it. The third point is the window's centre,
    /// over the Play button.
    /// </summary>
    [Theory]
    [InlineData("a wide window's bar beside the canvas", 2496, 2688, 100f, 1344f)]
    [InlineData("a tall window's bar under the canvas", 1248, 4000, 624f, 100f)]
    [InlineData("the canvas, over a button", 2496, 2688, 1248f, 1344f)]
    public void A_backdrop_takes_every_touch_on_the_window_with_no_pressed_look(string where, int width, int height, float x, float y)
    {
        using var ui = new UiFixture(width, height);
        var clicks = new List<string>();
        // Play fills the whole canvas, so a touch that slipped past the backdrop in the third row
        // would show up as a click.
        ui.Button("Play", Widgets.Stretch("Game", ui.Canvas.Transform).Transform, 0f, 0f, 1248f, 2688f, clicks);
        var pans = new List<GestureState>();
        var pan = new PanRecognizer { MinimumDistance = 0f };
        pan.StateUpdated.AddListener(g => pans.Add(g.State));
        ui.World.Gestures.Register(pan);
        var backdrop = Widgets.Backdrop(Widgets.Canvas(ui.World, "Overlay", 10).Transform, new Color(0f, 0f, 0f, 0.5f));

        ui.Down(x, y);
        // Held past the press look's fade.
        ui.Frames(10);
        Assert.True(ui.World.Ui.IsPointerCaptured, where);
        // The backdrop carries a Button, which is what takes the touch, yet its scale and tint
        // must stay neutral while it is held.
        Assert.Equal(1f, backdrop.GetComponent<Button>()!.VisualScale);
        Assert.Equal(Color.White, backdrop.StateTint);
        // This move would be enough to begin a pan with a zero minimum distance, so the empty pan
        // list shows that the touch was withheld.
        ui.Move(x + 40f, y + 40f);
        ui.Up(x + 40f, y + 40f);

        Assert.Empty(pans);
        Assert.Empty(clicks);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), backdrop.Color);
    }

    /// <summary>
    /// Worked from the parent's edges, 424 to 824 across and 1194 to 1494 up: the top-right shape
    /// starts at 824 - 10 - 100 = 714 and 1494 - 20 - 50 = 1424. Covering grows evenly about the
    /// centre, so 20 more width moves the left edge by 10 to 414.
    /// </summary>
    public static TheoryData<string, RectangleF> Shapes => new()
    {
        // The parent: 400 × 300 centred on the reference canvas, so its corner is at (424, 1194).
        { "centred, moved", new RectangleF(584f, 1339f, 100f, 50f) },
        { "anchored at the top-right corner by its own", new RectangleF(714f, 1424f, 100f, 50f) },
        { "a strip along the bottom edge", new RectangleF(424f, 1194f, 400f, 160f) },
        { "stretched", new RectangleF(424f, 1194f, 400f, 300f) },
        { "covering, moved down and grown evenly", new RectangleF(414f, 1164f, 420f, 340f) },
        { "bleeding far past every edge", new RectangleF(-1576f, -806f, 4400f, 4300f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_lands_where_its_name_says_in_its_parent(string shape, RectangleF expected)
    {
        using var ui = new UiFixture();
        var parent = Widgets.Centered("Parent", ui.Canvas.Transform, Vector2.Zero, new Vector2(400f, 300f)).Transform;
        // The last arm serves the bleeding shape but also catches any unknown name, so a new row
        // without an arm of its own would be built with Bleed.
        var rect = shape switch
        {
            "centred, moved" => Widgets.Centered(shape, parent, new Vector2(10f, 20f), new Vector2(100f, 50f)),
            "anchored at the top-right corner by its own" => Widgets.Anchored(shape, parent, Vector2.One, Vector2.One, new Vector2(-10f, -20f), new Vector2(100f, 50f)),
            "a strip along the bottom edge" => Widgets.Rect(shape, parent, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 160f)),
            "stretched" => Widgets.Stretch(shape, parent),
            "covering, moved down and grown evenly" => Widgets.Cover(shape, parent, new Vector2(0f, -10f), new Vector2(20f, 40f)),
            _ => Widgets.Bleed(shape, parent),
        };
        ui.Frames(1);

        Assert.Equal(shape, rect.GameObject.Name);
        Assert.Same(parent, rect.Transform.Parent);
        var r = rect.GetScreenRect();
        // Tuples compare exactly, with no tolerance, so the expected values must be ones that the
        // layout reaches without rounding.
        Assert.Equal((expected.X, expected.Y, expected.Width, expected.Height), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void A_canvas_put_on_an_object_lays_out_in_the_rectangle_it_already_has()
    {
        using var ui = new UiFixture();
        var go = Widgets.Stretch("Panel", ui.Canvas.Transform).GameObject;
        var canvas = Widgets.AddCanvas(go, 7);

        // A second RectTransform would give the canvas a rectangle apart from the panel's, so both
        // the count and the identity are checked.
        Assert.Single(go.GetComponents<RectTransform>());
        Assert.Same(go.GetComponent<RectTransform>(), canvas.RectTransform);
        Assert.Equal(7, canvas.SortOrder);
        Assert.Single(Widgets.Canvas(ui.World, "Root", 3).GameObject.GetComponents<RectTransform>());
    }
}
