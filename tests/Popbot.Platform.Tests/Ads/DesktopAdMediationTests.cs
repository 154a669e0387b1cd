using System.Numerics;
using Popbot.Platform.Ads;
using Popbot.Platform.Input;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Tests.Ads;

public sealed class DesktopAdMediationTests : IDisposable
{
    /// <summary>
    /// The debugger test expects each unit shortened to its first three and last three characters,
    /// so these endings must stay different.
    /// </summary>
    private const string Inter = "unit-interstitial-0001";
    private const string Reward = "unit-rewarded-0002";
    private const string Banner = "unit-banner-0003";
    private const double Frame = 1.0 / 60.0;

    private readonly World _world;
    private readonly ScriptedInput _input = new();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Filled by the listeners in the order the events fire, which lets tests compare whole
    /// sequences.
    /// </summary>
    private readonly List<string> _events = new();

    public DesktopAdMediationTests()
    {
        // A window of the reference size: one canvas unit per pixel.
        _world = new World(new WorldOptions { RethrowExceptions = true, ScreenWidth = 1248, ScreenHeight = 2688 });
        // Touches go through the world's own input, so a press has an effect only once a frame has
        // run.
        _world.InputSource = _input;
        _world.Log.AddSink(_log);
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own world to close.
    /// </summary>
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Unless a test says otherwise, loads are filled and displays succeed, which takes chance out
    /// of the result. The listeners are added before the SDK is returned, so no event can be
    /// missed.
    /// </summary>
    private DesktopAdMediation Sdk(DesktopAdSettings? settings = null)
    {
        var sdk = new DesktopAdMediation(_world, settings ?? new DesktopAdSettings { FillRate = 1, DisplayFailureRate = 0 });
        Record(sdk.InterstitialEvents, "interstitial");
        Record(sdk.RewardedEvents, "rewarded");
        Record(sdk.BannerEvents, "banner");
        return sdk;
    }

    private void Record(AdFormatEvents events, string format)
    {
        events.Loaded.AddListener((_, _) => _events.Add(format + " loaded"));
        events.LoadFailed.AddListener((_, e) => _events.Add(format + " load failed " + e.Code));
        events.DisplayFailed.AddListener((_, _) => _events.Add(format + " display failed"));
        events.Displayed.AddListener((_, _) => _events.Add(format + " displayed"));
        events.Hidden.AddListener((_, _) => _events.Add(format + " hidden"));
        events.Clicked.AddListener((_, _) => _events.Add(format + " clicked"));
        // Checked here so that each payment in any test is held to the same range and network
        // name.
        events.RevenuePaid.AddListener((_, info) =>
        {
            Assert.InRange(info.Revenue, 0.00001, 0.01);
            Assert.Equal(DesktopAdMediation.NetworkName, info.NetworkName);
            _events.Add(format + " paid");
        });
        events.RewardReceived.AddListener((_, _) => _events.Add(format + " rewarded"));
    }

    /// <summary>
    /// Rounds to whole frames: 0.1 seconds is 6 frames and 0.9 is 54. Truncating alone could lose a
    /// frame to floating-point error.
    /// </summary>
    private void Seconds(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Frame); i++)
            _world.RunFrame(Frame);
    }

    /// <summary>
    /// The press is held over two frames and the release gets its own, so the widget sees a full
    /// click. That costs three frames, 0.05 seconds, which tests near a time limit must allow for.
    /// </summary>
    private void Tap(Selectable widget)
    {
        var p = widget.GameObject.GetComponent<RectTransform>()!.GetScreenCenter();
        _input.PointerDown(p);
        _world.RunFrame(Frame);
        _world.RunFrame(Frame);
        _input.PointerUp(p);
        _world.RunFrame(Frame);
    }

    /// <summary>
    /// Returns an SDK with its advertisement ready and an empty event list, so a test's expected
    /// sequence begins with the show. Any unit other than Reward is loaded as an interstitial.
    /// </summary>
    private DesktopAdMediation Loaded(string unit, DesktopAdSettings? settings = null)
    {
        var sdk = Sdk(settings);
        if (unit == Reward)
            sdk.LoadRewardedAd(unit);
        else
            sdk.LoadInterstitial(unit);
        Seconds(sdk.Settings.LoadDelaySeconds + 0.1);
        _events.Clear();
        return sdk;
    }

    [Fact]
    public void Initialising_answers_after_its_delay_with_the_configured_consent_state_and_country()
    {
        var sdk = Sdk(new DesktopAdSettings { ConsentDialogState = ConsentDialogState.Applies, CountryCode = "DE" });
        AdSdkConfiguration? reported = null;
        sdk.Initialized.AddListener(c => reported = c);
        sdk.Initialize();
        Assert.Null(reported);
        // The answer has to fall between 0.2 and 0.4 seconds after the call.
        Seconds(0.2);
        Assert.Null(reported);
        Seconds(0.2);
        Assert.Equal(new AdSdkConfiguration(ConsentDialogState.Applies, "DE"), reported);
        Assert.True(sdk.IsInitialized);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.0, false)]
    public void A_load_answers_after_the_load_delay_filled_or_not_by_the_fill_rate(double fill, bool filled)
    {
        var sdk = Sdk(new DesktopAdSettings { FillRate = fill, LoadDelaySeconds = 1f });
        sdk.LoadInterstitial(Inter);
        // A second request while the first is pending adds nothing: exactly one answer is expected
        // below.
        sdk.LoadInterstitial(Inter);
        Seconds(0.9);
        Assert.Empty(_events);
        Assert.False(sdk.IsInterstitialReady(Inter));

        Seconds(0.2);
        Assert.Equal([filled ? "interstitial loaded" : "interstitial load failed " + AdError.NoFill], _events);
        Assert.Equal(filled, sdk.IsInterstitialReady(Inter));
    }

    [Fact]
    public void An_interstitial_covers_the_window_pays_and_can_be_closed_only_after_its_countdown_all_in_real_time()
    {
        var sdk = Loaded(Inter);
        // Game time stands still from here, so the countdown passes only if it runs on real time.
        _world.Time.TimeScale = 0f;
        sdk.ShowInterstitial(Inter);
        // Showing uses the advertisement up at once, before it is reported as displayed.
        Assert.False(sdk.IsInterstitialReady(Inter));
        Assert.NotNull(sdk.Overlay);
        Assert.Equal(DesktopAdMediation.OverlaySortOrder, sdk.Overlay!.GetComponent<Canvas>()!.SortOrder);
        // Events do not fire inside the call; they come with the next frame.
        Assert.Empty(_events);

        _world.RunFrame(Frame);
        Assert.Equal(["interstitial displayed", "interstitial paid"], _events);
        Assert.False(sdk.CloseButton!.Interactable);
        // A tap during the countdown must leave the overlay in place.
        Tap(sdk.CloseButton);
        Assert.NotNull(sdk.Overlay);

        Seconds(sdk.Settings.InterstitialCloseAfterSeconds);
        Assert.True(sdk.CloseButton.Interactable);
        // The SDK drops its own reference on closing, so this one is kept to check that the object
        // itself was destroyed.
        var overlay = sdk.Overlay;
        Tap(sdk.CloseButton);
        Assert.Equal(["interstitial displayed", "interstitial paid", "interstitial hidden"], _events);
        Assert.Null(sdk.Overlay);
        Assert.False(overlay.IsAlive());
    }

    [Fact]
    public void The_overlay_takes_every_touch_and_its_action_button_is_the_click()
    {
        var sdk = Loaded(Inter);
        var underneath = new GameObject(_world, "Game");
        underneath.AddComponent<Canvas>();
        var button = new GameObject(_world, "Play", underneath.Transform);
        // The game's button fills the window, so a touch that got past the overlay anywhere would
        // be counted.
        button.AddComponent<RectTransform>().Stretch();
        button.AddComponent<Image>();
        int presses = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => presses++);

        sdk.ShowInterstitial(Inter);
        _world.RunFrame(Frame);
        Tap(sdk.ActionButton!);
        // A point in the corner tests the overlay's bare area as well as its button.
        var corner = new Vector2(20f, 20f);
        _input.PointerDown(corner);
        _world.RunFrame(Frame);
        _input.PointerUp(corner);
        _world.RunFrame(Frame);

        Assert.Contains("interstitial clicked", _events);
        Assert.Equal(0, presses);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_pays_its_reward_only_when_watched_to_the_end(bool watched)
    {
        var sdk = Loaded(Reward);
        sdk.ShowRewardedAd(Reward);
        _world.RunFrame(Frame);
        // Unlike an interstitial, a rewarded video can be closed from its first frame; leaving
        // early only costs the reward.
        Assert.True(sdk.CloseButton!.Interactable);
        if (watched)
            Seconds(sdk.Settings.RewardedVideoSeconds + 0.1);
        else
            Seconds(sdk.Settings.RewardedVideoSeconds - 1);
        Tap(sdk.CloseButton);

        Assert.Equal(watched, _events.Contains("rewarded rewarded"));
        Assert.Equal("rewarded hidden", _events[^1]);
        // The reward comes before the closing, so a listener to the latter already knows whether
        // it was earned.
        if (watched)
            Assert.True(_events.IndexOf("rewarded rewarded") < _events.IndexOf("rewarded hidden"));
    }

    [Fact]
    public void Showing_with_nothing_loaded_fails_on_the_next_frame_and_puts_nothing_on_screen()
    {
        var sdk = Sdk();
        sdk.ShowInterstitial(Inter);
        Assert.Empty(_events);
        Assert.Null(sdk.Overlay);
        _world.RunFrame(Frame);
        // The failure is reported a frame late, like a success, so callers get no event while
        // still inside the call.
        Assert.Equal(["interstitial display failed"], _events);
    }

    [Fact]
    public void With_every_display_failing_a_loaded_advertisement_is_used_up_without_reaching_the_screen()
    {
        var sdk = Loaded(Inter, new DesktopAdSettings { FillRate = 1, DisplayFailureRate = 1 });
        sdk.ShowInterstitial(Inter);
        _world.RunFrame(Frame);
        Assert.Equal(["interstitial display failed"], _events);
        Assert.Null(sdk.Overlay);
        // A failed display still spends the advertisement, so a new load is needed before the next
        // show.
        Assert.False(sdk.IsInterstitialReady(Inter));
    }

    [Fact]
    public void Unattended_advertisements_close_by_themselves()
    {
        var sdk = Loaded(Inter, new DesktopAdSettings { FillRate = 1, DisplayFailureRate = 0, AutoCloseSeconds = 1f });
        sdk.ShowInterstitial(Inter);
        // The automatic close counts from the end of the countdown. At 0.9 seconds past it the
        // overlay is still there, and at 1.1 it is gone.
        Seconds(sdk.Settings.InterstitialCloseAfterSeconds + 0.9);
        Assert.NotNull(sdk.Overlay);
        Seconds(0.2);
        Assert.Null(sdk.Overlay);
        Assert.Equal("interstitial hidden", _events[^1]);
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_created_hidden_paying_once_per_creative_shown_and_refreshing_while_shown()
    {
        var sdk = Sdk(new DesktopAdSettings { FillRate = 1, LoadDelaySeconds = 0.5f, BannerRefreshSeconds = 2f });
        sdk.CreateBanner(Banner, BannerPosition.BottomCenter);
        sdk.SetBannerPlacement(Banner, "BOTTOM");
        var strip = sdk.BannerOf(Banner)!;
        Assert.False(strip.ActiveSelf);
        Seconds(0.6);
        Assert.Equal(["banner loaded"], _events);

        // Payment is recorded within the call itself, with no frame in between.
        sdk.ShowBanner(Banner);
        Assert.True(strip.ActiveSelf);
        Assert.Equal(["banner loaded", "banner paid"], _events);
        var rect = strip.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // The strip spans the full 1248 units of width and starts at the bottom edge, y = 0.
        Assert.Equal((0f, 0f, 1248f, DesktopAdMediation.BannerHeight), (rect.X, rect.Y, rect.Width, rect.Height));

        sdk.HideBanner(Banner);
        sdk.ShowBanner(Banner);
        // Hiding and showing the same creative again must not pay twice.
        Assert.Single(_events, e => e == "banner paid");
        // Enough for the 2-second refresh and the 0.5-second load of the next creative, which pays
        // once more.
        Seconds(2.6);
        Assert.Equal(2, _events.Count(e => e == "banner paid"));

        sdk.HideBanner(Banner);
        int before = _events.Count;
        // More than two refresh periods pass without an event, so a hidden banner neither loads
        // nor pays.
        Seconds(5);
        Assert.Equal(before, _events.Count);
    }

    [Fact]
    public void The_debugger_lists_the_units_by_their_ends_only_and_the_recent_events_until_closed()
    {
        var sdk = Loaded(Inter);
        // No time passes after this request, so the debugger must list the unit as loading beside
        // the ready interstitial.
        sdk.LoadRewardedAd(Reward);
        sdk.ShowMediationDebugger();
        Assert.NotNull(sdk.Debugger);
        string text = sdk.DebuggerText;
        Assert.Contains("interstitial  uni…001  ready", text, StringComparison.Ordinal);
        Assert.Contains("rewarded  uni…002  loading", text, StringComparison.Ordinal);
        Assert.Contains("interstitial loaded", text, StringComparison.Ordinal);
        Assert.DoesNotContain(Inter, text, StringComparison.Ordinal);

        Tap(sdk.DebuggerCloseButton!);
        Assert.Null(sdk.Debugger);
    }

    [Fact]
    public void Verbose_logging_names_formats_and_states_but_never_an_ad_unit()
    {
        var sdk = Sdk();
        sdk.SetVerboseLogging(true);
        // One repeated letter makes a leak easy to find: any four characters of the key in the log
        // would match the search below.
        sdk.SetSdkKey(new string('k', 86));
        sdk.LoadInterstitial(Inter);
        Seconds(2);
        sdk.ShowInterstitial(Inter);
        Seconds(0.1);

        Assert.Equal(1, _log.Count("[AdMediation] interstitial loaded"));
        Assert.Equal(1, _log.Count("[AdMediation] interstitial displayed"));
        Assert.Equal(0, _log.Count(Inter));
        Assert.Equal(0, _log.Count("kkkk"));
    }
}

/// <summary>
/// Measures allocation in a world of its own, without the event recording above, whose strings
/// would count as garbage. xUnit runs the tests within one collection one after another.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class DesktopAdMediationAllocationTests
{
    [Fact]
    public void A_shown_banner_waiting_for_its_refresh_allocates_nothing_per_frame()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, ScreenWidth = 1248, ScreenHeight = 2688 });
        var sdk = new DesktopAdMediation(world, new DesktopAdSettings { FillRate = 1, LoadDelaySeconds = 0.1f, BannerRefreshSeconds = 30f });
        sdk.CreateBanner("unit-banner-0003", BannerPosition.BottomCenter);
        // 30 frames are half a second, well past the 0.1-second load delay.
        for (int i = 0; i < 30; i++)
            world.RunFrame(1.0 / 60.0);
        sdk.ShowBanner("unit-banner-0003");
        // A second of warm-up keeps the one-time cost of first showing the banner out of the
        // measurement.
        for (int i = 0; i < 60; i++)
            world.RunFrame(1.0 / 60.0);

        // The refresh is scheduled half a minute ahead; the frames in between look at the schedule only.
        var windows = new List<long>();
        // Takes up to three windows and stops at the first that allocates nothing. A one-off
        // allocation spoils one window only, while a cost in each frame shows in all three. At
        // most 60 + 360 frames pass after the show, 7 seconds, so the 30-second refresh never
        // falls inside a window.
        for (int w = 0; w < 3 && (windows.Count == 0 || windows.Min() > 0); w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
                world.RunFrame(1.0 / 60.0);
            // The difference is taken before Add runs, so growth of the list is not counted in its
            // own window.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows.Min() == 0, $"bytes per 120 frames: {string.Join(", ", windows)}");
    }
}
