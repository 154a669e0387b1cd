/*
 * Drives pan and tap recognisers with a simulated finger and checks the states they report. Each
 * test registers recognisers with the World's gesture dispatcher, then moves the finger through
 * UiFixture, whose Down, Move and Up calls each advance the World by a frame. Results arrive
 * through StateUpdated or Recognized, so listeners are attached before the touch starts. Beyond
 * single gestures, the tests cover which recogniser gets a touch that several want, changes to the
 * registered set from inside a callback, and a keyboard that interrupts a drag.
 */
using System.Numerics;
using Popbot.Platform.Input.Gestures;
using Popbot.Platform.Scene;
using Popbot.Platform.Tests.Ui;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Tests.Input;

public class GestureTests
{
    [Fact]
    public void Pan_without_threshold_reports_began_executing_and_ended_with_deltas()
    {
        using var ui = new UiFixture();
        var pan = new PanRecognizer { MinimumDistance = 0f };
        var log = Record(pan);
        ui.World.Gestures.Register(pan);

        ui.Down(100f, 100f);
        // The finger rests for this frame, and the expected log has no entry for it: a pan reports
        // Executing only when the finger has moved. The frames after the release add nothing
        // either.
        ui.Frames(1);
        ui.Move(110f, 95f);
        ui.Move(130f, 95f);
        ui.Up(131f, 100f);
        ui.Frames(2);

        Assert.Equal(
            new[]
            {
                "Began (100, 100) (0, 0)",
                "Executing (110, 95) (10, -5)",
                "Executing (130, 95) (20, 0)",
                "Ended (131, 100) (1, 5)",
            },
            log);
    }

    /// <summary>
    /// Down is frame 1 and each move adds 8 units and one frame. A minimum of 15 is passed at 16
    /// units, on frame 3, and 25 at 32 units, on frame 5. The finger never gets to 100, so that pan
    /// fails on release; -1 stands for "never begins".
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(15f, 3)]
    [InlineData(25f, 5)]
    [InlineData(100f, -1)]
    public void Pan_begins_once_the_finger_has_travelled_its_minimum_distance(float minimum, int beganOnFrame)
    {
        using var ui = new UiFixture();
        var pan = new PanRecognizer { MinimumDistance = minimum };
        var frames = new List<int>();
        pan.StateUpdated.AddListener(g =>
        {
            if (g.State == GestureState.Began)
            {
                frames.Add(ui.World.Time.FrameCount);
                // The distance spent on reaching the minimum is not handed on as a delta, so
                // content that follows the pan does not jump when it begins.
                Assert.Equal(Vector2.Zero, g.FocusDelta);
            }
        });
        ui.World.Gestures.Register(pan);

        ui.Down(0f, 0f);
        for (int i = 1; i <= 4; i++)
            ui.Move(i * 8f, 0f);
        ui.Up(32f, 0f);

        Assert.Equal(beganOnFrame < 0 ? Array.Empty<int>() : new[] { beganOnFrame }, frames);
        Assert.Equal(beganOnFrame < 0 ? GestureState.Failed : GestureState.Ended, pan.State);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_tap_runs_alongside_a_pan_only_when_allowed(bool simultaneous, bool recognised)
    {
        using var ui = new UiFixture();
        var pan = new PanRecognizer { MinimumDistance = 0f };
        // Only the tap carries the flag; the pan keeps its default. With a minimum distance of 0
        // the pan begins as the finger lands, which makes a tap that may not share the touch fail.
        var tap = new TapRecognizer { RecognizeSimultaneously = simultaneous };
        var panLog = Record(pan);
        var taps = new List<Vector2>();
        tap.Recognized.AddListener(taps.Add);
        ui.World.Gestures.Register(pan);
        ui.World.Gestures.Register(tap);

        ui.Down(400f, 500f);
        // The finger drifts 4 across and 3 down, 5 units in all, which still counts as a tap. The
        // position reported is that of the release, not of the landing.
        ui.Move(404f, 503f);
        ui.Up(404f, 503f);

        Assert.Equal(recognised ? new[] { new Vector2(404f, 503f) } : Array.Empty<Vector2>(), taps);
        Assert.Equal(recognised ? GestureState.Ended : GestureState.Failed, tap.State);
        Assert.Equal(3, panLog.Count);
    }

    [Theory]
    [InlineData(2, 0f, true)]
    [InlineData(2, 60f, false)]
    [InlineData(40, 0f, false)]
    public void A_tap_is_short_and_still(int heldFrames, float drift, bool recognised)
    {
        using var ui = new UiFixture();
        var tap = new TapRecognizer();
        var states = new List<GestureState>();
        tap.StateUpdated.AddListener(g => states.Add(g.State));
        ui.World.Gestures.Register(tap);

        ui.Down(100f, 100f);
        ui.Frames(heldFrames - 1);
        ui.Move(100f + drift, 100f);
        ui.Up(100f + drift, 100f);

        // One state is expected in every row: a tap goes straight to Ended or Failed and reports
        // no Began, unlike a pan.
        Assert.Equal(new[] { recognised ? GestureState.Ended : GestureState.Failed }, states);
    }

    [Fact]
    public void Recognisers_can_unregister_and_register_from_their_own_callbacks()
    {
        using var ui = new UiFixture();
        var gestures = ui.World.Gestures;
        var quitter = new PanRecognizer { MinimumDistance = 0f, RecognizeSimultaneously = true };
        var stayer = new PanRecognizer { MinimumDistance = 0f, RecognizeSimultaneously = true };
        var late = new PanRecognizer { MinimumDistance = 0f, RecognizeSimultaneously = true };
        var quitterLog = Record(quitter);
        var stayerLog = Record(stayer);
        var lateLog = Record(late);
        // Record attached its listener first, so the Began entry is logged before this one takes
        // the recogniser out. The change happens while the dispatcher is handing out the same
        // touch, and stayer must still get all three of its updates.
        quitter.StateUpdated.AddListener(g =>
        {
            gestures.Unregister(g);
            gestures.Register(late);
        });
        gestures.Register(quitter);
        gestures.Register(stayer);

        ui.Down(0f, 0f);
        ui.Move(5f, 0f);
        ui.Up(5f, 0f);
        Assert.Single(quitterLog);
        Assert.Equal(3, stayerLog.Count);
        Assert.Empty(lateLog);
        // Unregistering puts the recogniser back to Possible without raising StateUpdated, as its
        // log still holds the single entry.
        Assert.Equal(GestureState.Possible, quitter.State);
        Assert.Null(quitter.Dispatcher);

        // Registered mid-touch, it starts with the next touch.
        ui.Down(50f, 50f);
        ui.Up(50f, 50f);
        Assert.Equal(new[] { "Began (50, 50) (0, 0)", "Ended (50, 50) (0, 0)" }, lateLog);
        Assert.Equal(new GestureRecognizer[] { stayer, late }, gestures.Recognizers);
    }

    [Fact]
    public void Two_pans_that_do_not_share_leave_the_touch_to_the_first()
    {
        using var ui = new UiFixture();
        var first = new PanRecognizer { MinimumDistance = 0f };
        var second = new PanRecognizer { MinimumDistance = 0f };
        var secondLog = Record(second);
        ui.World.Gestures.Register(first);
        ui.World.Gestures.Register(second);

        ui.Down(0f, 0f);
        ui.Move(20f, 0f);
        ui.Up(20f, 0f);

        Assert.Equal(GestureState.Ended, first.State);
        // The losing pan hears of it once, as Failed, and gets nothing more from the touch,
        // neither for the move nor for the release.
        Assert.Equal(new[] { "Failed (0, 0) (0, 0)" }, secondLog);
    }

    [Fact]
    public void A_keyboard_opened_mid_drag_cancels_the_pan_and_keeps_the_rest_of_the_touch()
    {
        using var ui = new UiFixture();
        var pan = new PanRecognizer { MinimumDistance = 0f };
        var log = Record(pan);
        ui.World.Gestures.Register(pan);
        ui.World.Gestures.ShowTouches = true;

        ui.Down(0f, 0f);
        Assert.Single(ui.World.Gestures.Touches);
        ui.World.Ui.OpenKeyboard("");
        // The pan has been cancelled by now, so this move and the release must add nothing to the
        // log, though the touch itself is still followed to its end and leaves Touches empty.
        ui.Move(30f, 0f);
        ui.Up(30f, 0f);

        Assert.Equal(new[] { GestureState.Began, GestureState.Cancelled }, log.Select(l => Enum.Parse<GestureState>(l.Split(' ')[0])));
        Assert.Empty(ui.World.Gestures.Touches);
    }

    /// <summary>
    /// Writes each update down as text at once, because the recogniser passed to the listener is
    /// the live object and its values change with the next update. The returned list goes on
    /// growing, so call this before the touch starts.
    /// </summary>
    private static List<string> Record(GestureRecognizer recognizer)
    {
        var log = new List<string>();
        recognizer.StateUpdated.AddListener(g => log.Add($"{g.State} ({g.FocusPosition.X}, {g.FocusPosition.Y}) ({g.FocusDelta.X}, {g.FocusDelta.Y})"));
        return log;
    }
}
