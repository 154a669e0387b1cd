/*
 * Drives the on-screen keyboard through a UiFixture, by key presses, by typed text and by taps,
 * and checks the status, text and drawn text it ends with. Each test opens its own keyboard from
 * the world's UI and keeps the returned object, so the outcome can still be read after the UI has
 * let go of it.
 */
using Popbot.Platform.Input;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Tests.Ui;

public class KeyboardTests
{
    [Fact]
    public void Typed_keys_fill_the_field_and_enter_completes()
    {
        using var ui = new UiFixture();
        var keyboard = ui.World.Ui.OpenKeyboard("Bo", placeholder: "Name");

        ui.Key(Key.B);
        ui.Input.KeyDown(Key.LeftShift);
        // Runs a frame with Shift held before T goes down; the letter then comes out as "T", while
        // the unshifted B gave "b".
        ui.Frames(1);
        ui.Key(Key.T);
        ui.Input.KeyUp(Key.LeftShift);
        ui.Frames(1);
        ui.Key(Key.Digit7);
        // Takes the 7 away again, leaving "Bo" + "b" + "T".
        ui.Key(Key.Backspace);
        Assert.True(keyboard.Active);
        Assert.Equal(KeyboardStatus.Visible, keyboard.Status);
        ui.Key(Key.Enter);

        Assert.False(keyboard.Active);
        Assert.Equal(KeyboardStatus.Done, keyboard.Status);
        Assert.Equal("BobT", keyboard.Text);
        Assert.Null(ui.World.Ui.ActiveKeyboard);
    }

    [Fact]
    public void Escape_cancels_and_later_keys_change_nothing()
    {
        using var ui = new UiFixture();
        var keyboard = ui.World.Ui.OpenKeyboard("keep");

        ui.Key(Key.X);
        ui.Key(Key.Escape);
        ui.Key(Key.Y);

        Assert.Equal(KeyboardStatus.Canceled, keyboard.Status);
        // Cancelling does not roll back to "keep": the x typed before Escape stays, the y after it
        // is dropped.
        Assert.Equal("keepx", keyboard.Text);
    }

    /// <summary>
    /// The limit counts the space, so "ab 12cd" stops after five characters. Secure fields keep the
    /// real text and mask just the shown one, a dot per character.
    /// </summary>
    [Theory]
    [InlineData(KeyboardType.Default, 5, false, "ab 12cd", "ab 12", "ab 12")]
    [InlineData(KeyboardType.NumberPad, 0, false, "a1b2", "12", "12")]
    [InlineData(KeyboardType.Default, 0, true, "pass", "pass", "••••")]
    [InlineData(KeyboardType.AsciiCapable, 0, false, "a已b", "ab", "ab")]
    [InlineData(KeyboardType.Default, 3, true, "已锁定了", "已锁定", "•••")]
    public void Layout_limit_and_masking_shape_what_the_field_holds(KeyboardType type, int limit, bool secure, string typed, string text, string shown)
    {
        using var ui = new UiFixture();
        var keyboard = ui.World.Ui.OpenKeyboard("", type, secure: secure, characterLimit: limit);

        ui.World.Ui.TypeText(typed);

        Assert.Equal(text, keyboard.Text);
        Assert.Equal(shown, keyboard.DisplayText);
    }

    [Fact]
    public void The_modal_takes_every_touch_and_its_buttons_close_it()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        // Covers the whole canvas, so a tap leaking through the keyboard would land in clicks.
        ui.Button("under", ui.Canvas.Transform, 0f, 0f, 1248f, 2688f, clicks);
        var keyboard = ui.World.Ui.OpenKeyboard("hi");

        ui.Tap(300f, 300f);
        Assert.Empty(clicks);
        Assert.True(keyboard.Active);

        var list = ui.World.Ui.BuildDrawList();
        // Accepts the text with or without a trailing bar.
        Assert.Contains(Enumerable.Range(0, list.Count), i => list[i].Text is "hi" or "hi|");

        // The OK button sits at the right of the panel's lower row.
        ui.Tap(884f, 1525f);
        Assert.Equal(KeyboardStatus.Done, keyboard.Status);
        // The tap that closes the keyboard is not passed on to the button beneath it.
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_second_keyboard_takes_the_focus_from_the_first()
    {
        using var ui = new UiFixture();
        var first = ui.World.Ui.OpenKeyboard("one");
        var second = ui.World.Ui.OpenKeyboard("two");

        Assert.Equal(KeyboardStatus.LostFocus, first.Status);
        Assert.Same(second, ui.World.Ui.ActiveKeyboard);
        // Pausing the world takes the focus too, with no third keyboard involved.
        ui.World.SetPaused(true);
        Assert.Equal(KeyboardStatus.LostFocus, second.Status);
    }
}
