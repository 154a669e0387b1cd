/*
 * Sends touches through a UI world and checks who ends up with them: a widget's click listener,
 * the pan recognizer on the same world, or both or neither. Each test builds its own UiFixture,
 * lays out widgets, and lets listeners append to plain lists that are read after the touches.
 * RegisterPan provides the second witness beside the click list, so a touch held back by the UI
 * can be told from one that reached the gestures. The recognizer has to be registered before the
 * first press, or an empty pan list would prove nothing.
 */
using System.Numerics;
using Popbot.Platform.Input.Gestures;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Tests.Ui;

public class TouchRoutingTests
{
    [Fact]
    public void Press_and_release_on_a_button_clicks_it_and_keeps_the_touch_from_the_pan()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        // The button spans (100, 100) to (400, 300), so the press at (200, 200) and the release at
        // (260, 240) both fall inside it.
        ui.Button("play", ui.Canvas.Transform, 100f, 100f, 300f, 200f, clicks);
        var pans = RegisterPan(ui.World);

        ui.Down(200f, 200f);
        Assert.True(ui.World.Ui.IsPointerCaptured);
        Assert.True(ui.World.Ui.PointerOverInteractive);
        // A move of 60 by 40 would start the pan if the recognizer saw this touch, as its minimum
        // distance is zero. The click list stays empty because a click waits for the release.
        ui.Move(260f, 240f);
        Assert.Empty(clicks);
        ui.Up(260f, 240f);

        Assert.Equal(new[] { "play" }, clicks);
        Assert.Empty(pans);
        // The capture is checked only after one more frame, so nothing here demands that it ends
        // within the release itself.
        ui.Frames(1);
        Assert.False(ui.World.Ui.IsPointerCaptured);
    }

    [Fact]
    public void Press_on_empty_space_pans_and_clicks_nothing()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("play", ui.Canvas.Transform, 100f, 100f, 300f, 200f, clicks);
        var pans = RegisterPan(ui.World);

        // The press lands outside the button, and the move then ends on top of it. The touch stays
        // with the pan to its end, because its owner is settled at the press and not by what it
        // passes over later.
        ui.Down(800f, 1500f);
        Assert.False(ui.World.Ui.IsPointerCaptured);
        ui.Move(200f, 200f);
        ui.Up(200f, 200f);

        Assert.Empty(clicks);
        Assert.Equal(new[] { GestureState.Began, GestureState.Executing, GestureState.Ended }, pans);
    }

    /// <summary>
    /// The second column is the joined click list, empty when nothing was clicked; the third tells
    /// whether the pan began. A plain panel hides the button below yet leaves the touch to the pan,
    /// while a non-interactable button clicks nothing and still keeps the touch from the pan. An
    /// overlay that is out of play lets "lower" get the click.
    /// </summary>
    [Theory]
    [InlineData("plain panel", "", true)]
    [InlineData("panel not a raycast target", "lower", false)]
    [InlineData("panel in a group that lets touches through", "lower", false)]
    [InlineData("disabled panel", "lower", false)]
    [InlineData("inactive panel", "lower", false)]
    [InlineData("interactable button", "overlay", false)]
    [InlineData("non-interactable button", "", false)]
    [InlineData("button in a non-interactable group", "", false)]
    [InlineData("button in a transparent group", "overlay", false)]
    [InlineData("plain panel, capture over any graphic", "", false)]
    [InlineData("panel on a lower canvas", "lower", false)]
    [InlineData("button on a higher canvas", "overlay", false)]
    public void An_overlay_decides_who_gets_the_touch(string overlay, string clicked, bool panBegins)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var lowerCanvas = ui.NewCanvas("low", -1);
        var higherCanvas = ui.NewCanvas("high", 5);
        ui.Button("lower", ui.Canvas.Transform, 100f, 100f, 400f, 400f, clicks);
        // The other overlays share the lower button's canvas and are added after it, so there the
        // order among siblings puts them on top.
        var overlayParent = overlay switch
        {
            "panel on a lower canvas" => lowerCanvas.Transform,
            "button on a higher canvas" => higherCanvas.Transform,
            _ => ui.Canvas.Transform,
        };
        // The box spans 50 to 650 both ways, covering the button's 100 to 500 and the tap at (300,
        // 300), so position never decides a case.
        var box = ui.Rect("overlay", overlayParent, 50f, 50f, 600f, 600f);
        var image = box.AddComponent<Image>();
        if (overlay.Contains("button"))
        {
            var button = box.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks.Add("overlay"));
            // The whole name is compared here: "button in a non-interactable group" must keep its
            // own button interactable, so that only the group's flag is tested.
            button.Interactable = overlay != "non-interactable button";
        }
        // The group cases in the switch dereference this without a check, so their names must
        // contain "group".
        var group = overlay.Contains("group") ? box.AddComponent<CanvasGroup>() : null;
        switch (overlay)
        {
            case "panel not a raycast target":
                image.RaycastTarget = false;
                break;
            case "panel in a group that lets touches through":
                group!.BlocksRaycasts = false;
                break;
            case "disabled panel":
                image.Enabled = false;
                break;
            case "inactive panel":
                box.SetActive(false);
                break;
            case "button in a non-interactable group":
                group!.Interactable = false;
                break;
            case "button in a transparent group":
                group!.Alpha = 0f;
                break;
            case "plain panel, capture over any graphic":
                ui.World.Ui.CaptureOverAnyGraphic = true;
                break;
        }
        // Made after the overlay, yet under it: sort order, not creation, decides between canvases.
        if (overlay == "button on a higher canvas")
            ui.Button("lower-top", ui.Canvas.Transform, 100f, 100f, 400f, 400f, clicks);
        var pans = RegisterPan(ui.World);

        ui.Tap(300f, 300f);

        Assert.Equal(clicked, string.Join(",", clicks));
        Assert.Equal(panBegins, pans.Contains(GestureState.Began));
    }

    /// <summary>
    /// Both rows cross between the same two buttons, a at 100 to 400 and b at 600 to 900, in
    /// opposite directions, so neither creation order nor position can explain the missing click.
    /// </summary>
    [Theory]
    [InlineData(200f, 200f, 700f, 700f)]
    [InlineData(700f, 700f, 200f, 200f)]
    public void A_click_needs_press_and_release_on_the_same_widget(float downX, float downY, float upX, float upY)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("a", ui.Canvas.Transform, 100f, 100f, 300f, 300f, clicks);
        ui.Button("b", ui.Canvas.Transform, 600f, 600f, 300f, 300f, clicks);

        ui.Down(downX, downY);
        ui.Move(upX, upY);
        ui.Up(upX, upY);

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_shows_its_pressed_look_only_while_held_over_it()
    {
        using var ui = new UiFixture();
        var button = ui.Button("b", ui.Canvas.Transform, 100f, 100f, 200f, 100f);
        // With no fade, the tint can be compared straight after the press, without running frames.
        button.FadeDuration = 0f;
        var label = new GameObject(ui.World, "label", button.Transform).AddComponent<UiText>();
        // The label fills the button, so its unpressed width is also 200 and the same scaled width
        // is expected of both draw entries.
        label.RectTransform.Stretch();
        var image = button.GetComponent<Image>()!;

        ui.Down(200f, 150f);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.StateTint);
        var list = ui.World.Ui.BuildDrawList();
        Assert.Equal(2, list.Count);
        // The whole button, label included, shrinks about its pivot (lower-left here); the game's own colour is untouched.
        Assert.Equal(200f * button.PressedScale, list[0].Rect.Width, 3);
        Assert.Equal(200f * button.PressedScale, list[1].Rect.Width, 3);
        Assert.Equal(Color.White, image.Color);
        // The image's own colour is white, so the drawn colour equals the state tint alone.
        Assert.Equal(button.PressedColor, list[0].Color);

        ui.Move(900f, 900f);
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, image.StateTint);

        // The touch ends away from the button before it is disabled, so the disabled colour is
        // checked with no press still in progress.
        ui.Up(900f, 900f);
        button.Interactable = false;
        ui.Frames(1);
        Assert.Equal(button.DisabledColor, ui.World.Ui.BuildDrawList()[0].Color);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark_only_while_on()
    {
        using var ui = new UiFixture();
        var go = ui.Rect("toggle", ui.Canvas.Transform, 100f, 100f, 200f, 200f);
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        var check = ui.Panel("check", go.Transform, 0f, 0f, 50f, 50f);
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        // The toggle starts on, so the first tap turns it off and reports false. One draw entry is
        // then left, the toggle's own image, since the checkmark is hidden.
        ui.Tap(150f, 150f);
        Assert.False(toggle.IsOn);
        Assert.Equal(1, ui.World.Ui.BuildDrawList().Count);

        ui.Tap(150f, 150f);
        // The second tap has turned it on and reported true. This silent change back to off must
        // add no third value to the list.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { false, true }, values);
    }

    [Fact]
    public void A_click_that_destroys_its_own_button_is_safe()
    {
        using var ui = new UiFixture();
        var button = ui.Button("b", ui.Canvas.Transform, 100f, 100f, 200f, 200f);
        int clicks = 0;
        // The listener destroys the button while its own click is still being delivered. The
        // second tap then finds nothing at that point, so the count stays at 1.
        button.OnClick.AddListener(() =>
        {
            clicks++;
            ui.World.Destroy(button.GameObject);
        });

        ui.Tap(150f, 150f);
        ui.Tap(150f, 150f);

        Assert.Equal(1, clicks);
        Assert.Equal(0, ui.World.Ui.BuildDrawList().Count);
    }

    /// <summary>
    /// Returns a list that is still empty and fills as the recognizer reports states, so read it
    /// after the touches. The zero minimum distance means that a missing Began shows a withheld
    /// touch, not one that moved too little.
    /// </summary>
    private static List<GestureState> RegisterPan(World world)
    {
        var states = new List<GestureState>();
        var pan = new PanRecognizer { MinimumDistance = 0f };
        pan.StateUpdated.AddListener(g => states.Add(g.State));
        world.Gestures.Register(pan);
        return states;
    }
}
