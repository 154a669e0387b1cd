/*
 * Polls an AutoplayInput by hand, one Poll standing for one frame, and reads back the pointer and
 * keys it leaves in an InputState. Hold, Press and Tap come before the Poll that first shows their
 * effect, so the tests pin down which frame sees what. The last test instead runs the real menu
 * and asks ScreenPoints for a button's place, where null means it cannot be pressed now.
 */
namespace Popbot.Gameplay.Tests.Autoplay;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Input;

/// <summary>The built-in player's finger and keys, and where it finds the buttons it presses.</summary>
public sealed class AutoplayInputTests
{
    [Fact]
    public void A_tap_is_a_press_a_held_frame_and_a_release_and_the_hosts_own_keys_pass_through()
    {
        var host = new ScriptedInput();
        host.KeyDown(Key.F11);
        var input = new AutoplayInput(host);
        var state = new InputState();
        var at = new Vector2(120f, 300f);
        input.Hold(Key.Up, true);
        input.Tap(at);

        var frames = new List<(bool Held, Vector2 Where)>();
        for (int i = 0; i < 4; i++)
        {
            input.Poll(state);
            frames.Add((state.PointerHeld, state.PointerPosition));
            Assert.True(state.KeyHeld(Key.F11), "the host's key was lost");
            Assert.True(state.KeyHeld(Key.Up), "the player's key was lost");
        }

        // Polls 1 and 2 show the finger down, poll 3 the release, and poll 4 that nothing follows;
        // the position stays at the last touch throughout.
        Assert.Equal(new[] { (true, at), (true, at), (false, at), (false, at) }, frames);
        Assert.False(input.Busy);
    }

    [Fact]
    public void A_second_press_lifts_the_finger_for_a_frame_first()
    {
        var input = new AutoplayInput(null);
        var state = new InputState();
        input.Press(new Vector2(10f, 10f));
        input.Poll(state);
        input.Press(new Vector2(50f, 50f));

        // The finger is still down at (10, 10), so this poll only lifts it; without that gap the
        // pointer would stay held and no second press would show.
        input.Poll(state);
        Assert.False(state.PointerHeld);
        input.Poll(state);
        Assert.True(state.PointerHeld);
        Assert.Equal(new Vector2(50f, 50f), state.PointerPosition);
    }

    [Fact]
    public void A_button_is_pressed_only_where_it_can_be_seen_and_touched()
    {
        using var run = new GameRun();
        run.Seconds(1.0);
        var play = run.Game.menuHome.bPlay;
        var point = ScreenPoints.Of(play);
        Assert.NotNull(point);
        Assert.True(play.GetComponent<Popbot.Platform.Ui.RectTransform>()!.ContainsScreenPoint(point!.Value));

        // Growing in from nothing, it is not there yet.
        play.Transform.LocalScale = new Vector3(0.3f);
        Assert.Null(ScreenPoints.Of(play));
        // Back to full size, so the null below comes from the panel and not from the scale.
        play.Transform.LocalScale = Vector3.One;

        // Under the settings panel it cannot be touched.
        run.Services.settingManager!.Show();
        run.Frames(30);
        Assert.Null(ScreenPoints.Of(play));

        play.Interactable = false;
        Assert.Null(ScreenPoints.Of(play));
    }
}
