/*
 * Drives the advertisement manager through a scripted SDK and checks what the player and the game
 * see. A test asks for an advertisement through s.Ads, then plays the network's part through s.Sdk
 * by sending load, display, reward, click, pay, close or failure events in the order a real one
 * would. Nothing is loaded until the test says so, and the first interstitial request of a run is
 * refused, so many tests begin with one request they throw away. Two clocks matter: the interval
 * between interstitials runs in real time (RealSeconds), while delays and load retries run in game
 * time (Frames).
 */
using Korvane.Toolbelt;
using Popbot.Platform.Ads;
using Popbot.Platform.Device;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Gameplay.Tests.Services;

public sealed class AdsManagerTests
{
    // The interval these cases are written for, whatever the shipped configuration paces at.
    private const float Interval = 20f;

    /// <summary>
    /// The interval is set before the test's own configure callback runs, so a test can still
    /// replace it.
    /// </summary>
    private static ToolbeltHost Start(Action<KVConfig>? configure = null, Action<World>? before = null, InstallMode mode = InstallMode.Store) =>
        ToolbeltHost.Start(c =>
        {
            c.InterstitialInterval = Interval;
            configure?.Invoke(c);
        }, before, mode: mode);

    /// <summary>The SDK started, an interstitial and a rewarded video loaded, the first interval gone.</summary>
    private static ToolbeltHost Ready(Action<KVConfig>? configure = null)
    {
        // Each load event completes a request the manager made when the SDK started. The extra 0.2
        // seconds carry the real clock safely past the interval, so that only the first-request
        // rule can still refuse an interstitial.
        var s = Start(configure);
        s.StartSdk();
        s.Sdk.Load(AdFormat.Interstitial, s.InterstitialKey);
        s.Sdk.Load(AdFormat.Rewarded, s.RewardedKey);
        s.RealSeconds(Interval + 0.2);
        return s;
    }

    /// <summary>
    /// Counts the calls that reached the SDK, not the displays: a test must still send Display to
    /// put the advertisement on screen.
    /// </summary>
    private static int Shows(ToolbeltHost s) => s.Sdk.Count(nameof(IAdMediation.ShowInterstitial));

    /// <summary>
    /// Every format other than Interstitial is counted as rewarded, so this gives no banner count.
    /// </summary>
    private static int Loads(ToolbeltHost s, AdFormat format) =>
        s.Sdk.Count(format == AdFormat.Interstitial ? nameof(IAdMediation.LoadInterstitial) : nameof(IAdMediation.LoadRewardedAd));

    [Fact]
    public void Starting_hands_the_SDK_its_key_the_device_key_and_the_stored_consent_and_sets_every_format_up()
    {
        // An 86-character key that is easy to search for: the last assertion of the test looks for
        // it in the log, with the advertisement logs switched on, and must not find it.
        string key = new string('k', 40) + new string('Q', 46);
        using var s = Start(c =>
        {
            c.sdkKey = key;
            c.activeLogs = KVConfig.LogCategories.Ads;
        }, mode: InstallMode.DeveloperBuild, before: w => w.Preferences.SetInt("GDPR_ADS1", 0));

        // The whole call list is compared, so the order counts and nothing may be loaded or
        // created yet. The formats are set up only after StartSdk reports that the SDK is ready.
        Assert.Equal(["SetSdkKey", "SetUserId", "SetVerboseLogging:True", "Initialize"], s.Sdk.Calls);
        Assert.Equal(key, s.Sdk.SdkKey);
        Assert.Equal(s.Config.deviceKey, s.Sdk.UserId);
        Assert.True(s.Root.mmpManager!.IsInitialised);

        // Consent rules apply here, so the refusal stored as 0 under GDPR_ADS1 has to reach the
        // SDK as HasUserConsent false.
        s.StartSdk(consentApplies: true, country: "DE");
        Assert.False(s.Sdk.HasUserConsent);
        Assert.False(s.Sdk.IsAgeRestrictedUser);
        Assert.True(s.Ads.hasDataPrivacy);
        Assert.True(s.Ads.isEnableBanner && s.Ads.isEnableInterstitial && s.Ads.isEnableRewarded);
        Assert.Equal(1, Loads(s, AdFormat.Interstitial));
        Assert.Equal(1, Loads(s, AdFormat.Rewarded));
        Assert.Equal(Interval, s.Ads.delayInterstitial);
        Assert.Equal(0, s.Logged(key));
    }

    [Fact]
    public void The_first_request_of_a_run_never_shows_and_the_next_one_does()
    {
        using var s = Ready();
        int done = 0;

        // A refused request returns false and runs the callback at once, so the caller's next step
        // is never held up. An accepted one, below, returns true and keeps the callback until the
        // advertisement closes.
        Assert.False(s.Ads.ShowInterstitial(() => done++, -1f, false));
        Assert.Equal(1, done);
        Assert.Equal(0, Shows(s));

        Assert.True(s.Ads.ShowInterstitial(() => done++, -1f, false));
        Assert.Equal(1, Shows(s));
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_interstitial_on_screen_stops_game_time_and_the_music_until_it_closes_then_calls_back_and_restarts_the_interval()
    {
        using var s = Ready(c => c.SoundMusic = true);
        var sound = s.Root.soundManager!;
        sound.PlayMusic(ToolbeltHost.MusicName);
        // A scale other than 1 shows that closing puts back the earlier value instead of simply
        // setting 1.
        s.World.Time.TimeScale = 0.5f;
        int done = 0;
        s.Ads.ShowInterstitial(null);
        s.Ads.ShowInterstitial(() => done++);
        // The music already stops at the request, before the SDK reports the advertisement on
        // screen.
        Assert.False(sound.musicSource!.IsPlaying);

        s.Sdk.Display(AdFormat.Interstitial, s.InterstitialKey);
        Assert.True(s.Ads.interstitialVisible);
        Assert.True(s.Ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(0f, s.World.Time.TimeScale);
        // Three real seconds pass with the scale at 0, and game time must not move at all.
        double gameTime = s.World.Time.Time;
        s.RealSeconds(3);
        Assert.Equal(gameTime, s.World.Time.Time);
        Assert.Equal(0, done);

        // Taken before the close so that the assertion below counts only the reload which the
        // close itself sets off.
        int loadsBefore = Loads(s, AdFormat.Interstitial);
        s.Sdk.Close(AdFormat.Interstitial, s.InterstitialKey);
        Assert.Equal(1, done);
        Assert.False(s.Ads.interstitialVisible);
        Assert.Equal(0.5f, s.World.Time.TimeScale);
        Assert.True(sound.musicSource.IsPlaying);
        Assert.Equal(loadsBefore + 1, Loads(s, AdFormat.Interstitial));
        Assert.Equal(Interval, s.Ads.delayInterstitial);
        Assert.Equal(1, s.Data.GetInterstitialsNb());
        Assert.Equal(1, s.Root.analyticsManager!.events["interstitial_show"]);
    }

    [Fact]
    public void Repeated_display_and_close_events_neither_freeze_the_game_for_good_nor_run_the_callers_step_twice()
    {
        using var s = Ready();
        // If the second Display saved the time scale again it would save 0, and closing would then
        // leave the game frozen. Getting 0.8 back shows that the scale is saved once per
        // advertisement.
        s.World.Time.TimeScale = 0.8f;
        int done = 0;
        var rewards = new List<bool>();
        s.Ads.ShowInterstitial(null);
        s.Ads.ShowInterstitial(() => done++);
        s.Sdk.Display(AdFormat.Interstitial, s.InterstitialKey);
        s.Sdk.Display(AdFormat.Interstitial, s.InterstitialKey);
        s.Sdk.Close(AdFormat.Interstitial, s.InterstitialKey);
        s.Sdk.Close(AdFormat.Interstitial, s.InterstitialKey);
        Assert.Equal(1, done);
        Assert.Equal(0.8f, s.World.Time.TimeScale);
        Assert.Equal(1, s.Data.GetInterstitialsNb());

        // The same doubled events for a rewarded video: one answer to the caller, one video
        // counted and the scale back at 0.8.
        s.Ads.ShowRewarded(rewards.Add);
        s.Sdk.Display(AdFormat.Rewarded, s.RewardedKey);
        s.Sdk.Display(AdFormat.Rewarded, s.RewardedKey);
        s.Sdk.Reward(s.RewardedKey);
        s.Sdk.Close(AdFormat.Rewarded, s.RewardedKey);
        s.Sdk.Close(AdFormat.Rewarded, s.RewardedKey);
        Assert.Equal([true], rewards);
        Assert.Equal(0.8f, s.World.Time.TimeScale);
        Assert.Equal(1, s.Data.GetRewardedsNb());
    }

    /// <summary>
    /// 19.8 and 20.2 seconds stand on either side of the 20-second interval, which starts again
    /// when the advertisement closes.
    /// </summary>
    [Theory]
    [InlineData(5.0, false)]
    [InlineData(19.8, false)]
    [InlineData(20.2, true)]
    public void After_an_interstitial_closes_the_next_shows_only_once_the_interval_has_passed_in_real_time(double secondsLater, bool shows)
    {
        using var s = Ready();
        s.Ads.ShowInterstitial(null);
        s.Ads.ShowInterstitial(null);
        s.Sdk.Display(AdFormat.Interstitial, s.InterstitialKey);
        s.Sdk.Close(AdFormat.Interstitial, s.InterstitialKey);
        // Closing only asks for a new interstitial. Without this event the request below would be
        // refused for having nothing loaded, and the interval would not be tested.
        s.Sdk.Load(AdFormat.Interstitial, s.InterstitialKey);

        // Game time stands still the whole while: only the real clock can run the interval down.
        s.World.Time.TimeScale = 0f;
        s.RealSeconds(secondsLater);
        int done = 0;

        Assert.Equal(shows, s.Ads.ShowInterstitial(() => done++, -1f, false));
        Assert.Equal(shows ? 0 : 1, done);
        // One show was already counted before the wait, so a second one makes two.
        Assert.Equal(shows ? 2 : 1, Shows(s));
    }

    /// <summary>
    /// The rows change one condition at a time: forced and loaded shows, forced with nothing loaded
    /// does not, and loaded but not forced is held back by the interval.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Force_skips_only_the_interval(bool forced, bool loaded, bool shows)
    {
        using var s = ToolbeltHost.Start();
        s.StartSdk();
        // Uses up the refused first request, so that it cannot be the reason for a refusal below.
        s.Ads.ShowInterstitial(null);
        if (loaded)
            s.Sdk.Load(AdFormat.Interstitial, s.InterstitialKey);

        Assert.True(s.Ads.delayInterstitial > 0f);
        Assert.Equal(shows, s.Ads.ShowInterstitial(null, -1f, forced));
        Assert.Equal(shows ? 1 : 0, Shows(s));
    }

    [Fact]
    public void Force_does_not_let_the_first_request_of_a_run_show()
    {
        using var s = Ready();
        Assert.False(s.Ads.ShowInterstitial(null, -1f, true));
        Assert.Equal(0, Shows(s));
    }

    /// <summary>
    /// A negative delay shows at once without the overlay, and 0 shows at once with it. A delay of
    /// 1.5 seconds at 60 frames a second gives 90 frames.
    /// </summary>
    [Theory]
    [InlineData(-1f, false, 0)]
    [InlineData(0f, true, 0)]
    [InlineData(1.5f, true, 90)]
    public void A_delay_puts_the_waiting_overlay_up_at_once_and_shows_the_advertisement_that_many_game_seconds_later(float delai, bool overlay, int framesToShow)
    {
        using var s = Ready();
        s.Ads.ShowInterstitial(null);
        Assert.False(s.Ads.iInterstitial!.GameObject.ActiveSelf);

        Assert.True(s.Ads.ShowInterstitial(null, delai));
        Assert.Equal(overlay, s.Ads.iInterstitial.GameObject.ActiveInHierarchy);
        if (framesToShow > 0)
        {
            // After 89 frames nothing may have been shown; the 90th has to do it. This catches a
            // delay that is one frame short or long.
            s.Frames(framesToShow - 1);
            Assert.Equal(0, Shows(s));
            s.Frames(1);
        }
        Assert.Equal(1, Shows(s));

        s.Sdk.Display(AdFormat.Interstitial, s.InterstitialKey);
        s.Sdk.Close(AdFormat.Interstitial, s.InterstitialKey);
        Assert.False(s.Ads.iInterstitial.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_waiting_overlays_spinner_turns_with_game_time()
    {
        using var s = Ready();
        s.Ads.ShowInterstitial(null);
        // The 5-second delay keeps the overlay up for longer than the ten frames measured here.
        s.Ads.ShowInterstitial(null, 5f);
        float before = s.Ads.iLoader!.Transform.LocalEulerAngles.Z;
        s.Frames(10);
        // The angle falls as the spinner turns, so the later value is taken from the earlier one,
        // and the modulo brings the difference into 0 to 360 even when the angle wraps. Ten frames
        // at 270 degrees a second make 45 degrees; a turn the other way would give 315.
        float turned = Math.Abs(((before - s.Ads.iLoader.Transform.LocalEulerAngles.Z) % 360f + 360f) % 360f);
        Assert.Equal(270f * 10f / 60f, turned, 1);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_rewarded_video_calls_back_once_closed_with_whether_it_was_watched_to_the_reward(bool rewarded, bool expected)
    {
        using var s = Ready();
        var results = new List<bool>();
        Assert.True(s.Ads.ShowRewarded(results.Add));
        s.Sdk.Display(AdFormat.Rewarded, s.RewardedKey);
        Assert.True(s.Ads.rewardedVisible);
        Assert.Equal(0f, s.World.Time.TimeScale);
        if (rewarded)
            s.Sdk.Reward(s.RewardedKey);
        // Earning the reward does not answer the caller yet. The result is handed over only when
        // the video closes, so the game does not move on behind it.
        Assert.Empty(results);

        s.Sdk.Close(AdFormat.Rewarded, s.RewardedKey);
        Assert.Equal([expected], results);
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.Equal(1, s.Data.GetRewardedsNb());
        // One load from the start of the SDK and one set off by the close.
        Assert.Equal(2, Loads(s, AdFormat.Rewarded));
    }

    /// <summary>
    /// The rows with 5 seconds differ only in whether the video paid, and both are refused. 19.8
    /// and 20.2 seconds then bracket the 20-second interval.
    /// </summary>
    [Theory]
    [InlineData(true, 5.0, false)]
    [InlineData(false, 5.0, false)]
    [InlineData(true, 19.8, false)]
    [InlineData(true, 20.2, true)]
    public void A_rewarded_video_closing_restarts_the_interstitial_interval_whether_or_not_it_paid(bool watched, double secondsLater, bool shows)
    {
        using var s = Ready();
        // The run's first request is behind, and the interval has long run out: an interstitial could show now.
        s.Ads.ShowInterstitial(null);
        // Makes sure an interstitial was ready before the video, so that a refusal afterwards can
        // only come from the restarted interval.
        Assert.True(s.Ads.IsInterstitial());

        var results = new List<bool>();
        s.Ads.ShowRewarded(results.Add);
        s.Sdk.Display(AdFormat.Rewarded, s.RewardedKey);
        if (watched)
            s.Sdk.Reward(s.RewardedKey);
        s.Sdk.Close(AdFormat.Rewarded, s.RewardedKey);
        Assert.Equal([watched], results);
        Assert.Equal(Interval, s.Ads.delayInterstitial);

        // The screen change the player makes next is no reason for another advertisement.
        s.RealSeconds(secondsLater);
        int done = 0;
        Assert.Equal(shows, s.Ads.ShowInterstitial(() => done++, -1f, false));
        Assert.Equal(shows ? 0 : 1, done);
        // The discarded first request never reached the SDK, so the count here is 1 or 0.
        Assert.Equal(shows ? 1 : 0, Shows(s));
    }

    [Fact]
    public void A_screen_change_made_in_the_rewarded_callback_shows_no_interstitial()
    {
        using var s = Ready();
        s.Ads.ShowInterstitial(null);
        // Starts as true so that the test also fails if the callback never runs.
        bool shownFromCallback = true;
        // The callback runs while the video is being closed, so the interval must be restarted
        // before the caller is answered. In the other order this request would find the old
        // interval run out and show an interstitial straight after the video.
        s.Ads.ShowRewarded(_ => shownFromCallback = s.Ads.ShowInterstitial(null));
        s.Sdk.Display(AdFormat.Rewarded, s.RewardedKey);
        s.Sdk.Reward(s.RewardedKey);
        s.Sdk.Close(AdFormat.Rewarded, s.RewardedKey);

        Assert.False(shownFromCallback);
        Assert.Equal(0, Shows(s));
    }

    [Fact]
    public void A_reward_granted_for_one_video_does_not_carry_over_to_the_next()
    {
        using var s = Ready();
        var results = new List<bool>();
        s.Ads.ShowRewarded(results.Add);
        s.Sdk.Display(AdFormat.Rewarded, s.RewardedKey);
        s.Sdk.Reward(s.RewardedKey);
        s.Sdk.Close(AdFormat.Rewarded, s.RewardedKey);
        // A second video has to be loaded, or the next request would be answered false for that
        // reason and say nothing about the reward kept from the first.
        s.Sdk.Load(AdFormat.Rewarded, s.RewardedKey);

        // This video is closed without a reward event. A reward mark left over from the first one
        // would make the second answer true.
        s.Ads.ShowRewarded(results.Add);
        s.Sdk.Display(AdFormat.Rewarded, s.RewardedKey);
        s.Sdk.Close(AdFormat.Rewarded, s.RewardedKey);
        Assert.Equal([true, false], results);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_answers_false_at_once()
    {
        using var s = ToolbeltHost.Start();
        s.StartSdk();
        var results = new List<bool>();
        // The refusal is given twice, as the return value and through the callback, and the SDK is
        // not asked to show anything.
        Assert.False(s.Ads.ShowRewarded(results.Add));
        Assert.Equal([false], results);
        Assert.Equal(0, s.Sdk.Count(nameof(IAdMediation.ShowRewardedAd)));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_failed_load_is_tried_again_after_two_game_seconds(AdFormat format)
    {
        using var s = ToolbeltHost.Start();
        s.StartSdk();
        string key = format == AdFormat.Interstitial ? s.InterstitialKey : s.RewardedKey;
        s.Sdk.FailLoad(format, key);

        // The retry waits on the game clock: a stopped clock holds it back.
        s.World.Time.TimeScale = 0f;
        s.Frames(200);
        Assert.Equal(1, Loads(s, format));
        s.World.Time.TimeScale = 1f;
        // Two game seconds are 120 frames at 60 a second: after 119 the count is still the first
        // load, and the next frame makes the retry. The 200 frames with the clock stopped must not
        // have used up any of the wait.
        s.Frames(119);
        Assert.Equal(1, Loads(s, format));
        s.Frames(1);
        Assert.Equal(2, Loads(s, format));
    }

    [Fact]
    public void A_display_failure_reloads_at_once_leaves_the_callback_pending_and_lets_the_next_request_through()
    {
        using var s = Ready(c => c.SoundMusic = true);
        var sound = s.Root.soundManager!;
        sound.PlayMusic(ToolbeltHost.MusicName);
        int first = 0, second = 0;
        s.Ads.ShowInterstitial(null);
        // A delay of 0 puts the overlay up and shows at once, so there is an overlay for the
        // failure to take down.
        Assert.True(s.Ads.ShowInterstitial(() => first++, 0f));
        Assert.True(s.Ads.iInterstitial!.GameObject.ActiveSelf);

        s.Sdk.FailDisplay(AdFormat.Interstitial, s.InterstitialKey);
        // The load made when the SDK started and the one made on the failure, with no waiting time
        // between failure and reload.
        Assert.Equal(2, Loads(s, AdFormat.Interstitial));
        Assert.Equal(0, first);
        Assert.False(s.Ads.interstitialVisible);
        Assert.Equal(1f, s.World.Time.TimeScale);
        // What the request changed is put back, so the screen stays usable and the music plays.
        Assert.False(s.Ads.iInterstitial.GameObject.ActiveSelf);
        Assert.True(sound.musicSource!.IsPlaying);

        // The reload has been asked for but has not arrived, so this request is refused and its
        // own callback runs at once. The callback of the failed request stays unrun.
        Assert.False(s.Ads.ShowInterstitial(() => second++));
        Assert.Equal(1, second);
        Assert.Equal(0, first);
    }

    /// <summary>
    /// The editor follows onInitEditor and the store build follows onInit. The two flags are
    /// opposite in every row, so reading the wrong one gives the wrong result.
    /// </summary>
    [Theory]
    [InlineData(InstallMode.Store, true, false, true)]
    [InlineData(InstallMode.Store, false, true, false)]
    [InlineData(InstallMode.Editor, false, true, true)]
    [InlineData(InstallMode.Editor, true, false, false)]
    public void The_banner_is_created_at_the_bottom_and_shown_on_start_up_only_when_configured_with_its_backdrop_following(
        InstallMode mode, bool onInit, bool onInitEditor, bool shown)
    {
        using var s = ToolbeltHost.Start(c =>
        {
            c.BannerDisplayOnInit = onInit;
            c.BannerDisplayOnInitEditor = onInitEditor;
        }, mode: mode);
        s.StartSdk();

        Assert.Contains("CreateBanner:" + s.BannerKey + ":" + BannerPosition.BottomCenter, s.Sdk.Calls);
        Assert.Equal("MY_BANNER_PLACEMENT", s.Sdk.BannerPlacement);
        Assert.Equal(shown, s.Sdk.IsBannerShown(s.BannerKey));
        // iBanner is the game's own backdrop behind the SDK's banner. The two must change
        // together, or an empty strip or a bare banner would be left on screen.
        Assert.Equal(shown, s.Ads.iBanner!.GameObject.ActiveSelf);
        Assert.Equal(!shown, s.Ads.bannerHide);

        s.Ads.HideBanner(false);
        Assert.True(s.Sdk.IsBannerShown(s.BannerKey));
        Assert.True(s.Ads.iBanner.GameObject.ActiveSelf);
        s.Ads.HideBanner(true);
        Assert.False(s.Sdk.IsBannerShown(s.BannerKey));
        Assert.False(s.Ads.iBanner.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_banner_key_banner_requests_are_a_configuration_warning()
    {
        using var s = ToolbeltHost.Start(c => c.bannerAdUnitAndroid = "");
        s.StartSdk();
        Assert.Equal(0, s.Sdk.Count(nameof(IAdMediation.CreateBanner)));
        // Asking for a banner that was never created must not raise the backdrop, which would
        // stand there with nothing in it.
        s.Ads.HideBanner(false);
        Assert.Equal(1, s.Logged("[Toolbelt][CONFIG][Ads] not init"));
        Assert.False(s.Ads.iBanner!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_an_override_of_zero_every_request_after_the_first_shows_as_soon_as_one_is_loaded()
    {
        using var s = ToolbeltHost.Start();
        // Set before the SDK starts, so the configured interval never holds back a request in this
        // run.
        s.Ads.delayInterstitialOverride = 0f;
        s.StartSdk();
        s.Sdk.Load(AdFormat.Interstitial, s.InterstitialKey);
        s.Frames(1);

        Assert.False(s.Ads.ShowInterstitial(null));
        for (int i = 1; i <= 3; i++)
        {
            Assert.True(s.Ads.ShowInterstitial(null));
            s.Sdk.Display(AdFormat.Interstitial, s.InterstitialKey);
            s.Sdk.Close(AdFormat.Interstitial, s.InterstitialKey);
            // With no interval left, a missing load is the only thing that can refuse, and such a
            // refusal must not spoil the next round. Three rounds therefore make exactly three
            // shows.
            Assert.False(s.Ads.ShowInterstitial(null), "nothing loaded yet");
            s.Sdk.Load(AdFormat.Interstitial, s.InterstitialKey);
        }
        Assert.Equal(3, Shows(s));
    }

    [Fact]
    public void With_no_ad_unit_at_all_there_is_one_warning_and_every_request_calls_back_at_once()
    {
        using var s = ToolbeltHost.Start(c =>
        {
            c.interstitialAdUnitAndroid = "";
            c.rewardedAdUnitAndroid = "";
            c.bannerAdUnitAndroid = "";
        });

        // The SDK is not even initialised, so no later event could release a waiting caller. That
        // is why each request below has to answer by itself.
        Assert.Empty(s.Sdk.Calls);
        Assert.Equal(1, s.Logged("[Toolbelt][CONFIG][Ads] not init"));
        int done = 0;
        var results = new List<bool>();
        for (int i = 0; i < 3; i++)
            Assert.False(s.Ads.ShowInterstitial(() => done++));
        Assert.False(s.Ads.ShowRewarded(results.Add));
        Assert.Equal(3, done);
        Assert.Equal([false], results);
    }

    [Fact]
    public void Displays_clicks_and_paid_impressions_reach_the_analytics_session()
    {
        using var s = Ready();
        s.Ads.ShowInterstitial(null);
        s.Ads.ShowInterstitial(null);
        s.Sdk.Display(AdFormat.Interstitial, s.InterstitialKey);
        s.Sdk.Click(AdFormat.Interstitial, s.InterstitialKey);
        s.Sdk.Pay(AdFormat.Interstitial, s.InterstitialKey, 0.0021, "Net A");
        s.Sdk.Close(AdFormat.Interstitial, s.InterstitialKey);
        // This payment arrives without a request or a display of the video and must still be
        // recorded in the session.
        s.Sdk.Pay(AdFormat.Rewarded, s.RewardedKey, 0.007);
        s.Sdk.Click(AdFormat.Banner, s.BannerKey);
        // The banner gets no display event in this test, only a load and a payment, and one
        // banner_show is still expected.
        s.Sdk.Load(AdFormat.Banner, s.BannerKey);
        s.Sdk.Pay(AdFormat.Banner, s.BannerKey, 0.0002);

        var session = s.Root.analyticsManager!.GetSession();
        Assert.Equal(1, session.events["interstitial_show"]);
        Assert.Equal(1, session.events["interstitial_click"]);
        Assert.Equal(1, session.events["banner_click"]);
        Assert.Equal(1, session.events["banner_show"]);
        var paid = Assert.Single(session.ads_interstitial);
        Assert.Equal(0.0021f, paid.revenue);
        Assert.Equal("FR", paid.country_code);
        Assert.Equal("Net A", paid.network_name);
        Assert.Equal(s.InterstitialKey, paid.ad_unit_id);
        // The test names neither a placement nor a creative when it pays; these values are
        // supplied by the scripted SDK.
        Assert.Equal("scripted-placement", paid.network_placement);
        Assert.Equal("scripted-creative", paid.creative_id);
        Assert.Single(session.ads_rewarded);
        Assert.Equal("MY_BANNER_PLACEMENT", Assert.Single(session.ads_banner).placement);
    }

    [Fact]
    public void The_data_privacy_button_opens_the_privacy_page_when_no_consent_rules_apply()
    {
        using var s = ToolbeltHost.Start();
        s.StartSdk(consentApplies: false);
        s.Ads.DisplayGDPR();
        // The page opens outside the game, and the game's own consent screens must stay closed.
        Assert.Equal([AdsManager.DATA_PRIVACY_URL], s.Links.Opened);
        Assert.False(s.Root.gdprManager!.canvas!.ActiveSelf);
    }

    [Fact]
    public void Where_consent_rules_apply_the_consent_screens_open_with_the_banner_out_of_the_way_and_the_new_answer_reaches_the_SDK()
    {
        using var s = ToolbeltHost.Start();
        s.StartSdk(consentApplies: true);
        var gdpr = s.Root.gdprManager!;
        Assert.True(s.Sdk.IsBannerShown(s.BannerKey));

        s.Ads.DisplayGDPR();
        Assert.Empty(s.Links.Opened);
        Assert.True(gdpr.step1!.ActiveInHierarchy);
        Assert.False(s.Sdk.IsBannerShown(s.BannerKey));
        Assert.False(s.Ads.iBanner!.GameObject.ActiveSelf);

        s.Frames(2);
        // Goes the long way through the screens: declining the first, passing the second,
        // switching advertising off in the third and accepting. The toggle starts switched on, so
        // one tap turns it into a refusal.
        s.Tap(gdpr.bS1No!);
        s.Tap(gdpr.bS2Next!);
        s.Tap(gdpr.togAds!);
        s.Tap(gdpr.bS3Accept!);

        Assert.False(s.Data.GetGdprAds());
        // The last call is looked at because consent is also handed over when the SDK starts; only
        // the later one carries the new answer.
        Assert.Equal("SetHasUserConsent:False", s.Sdk.Calls.Last(c => c.StartsWith("SetHasUserConsent", StringComparison.Ordinal)));
        // Closing the consent screens must bring back the banner that opening them took away,
        // together with its backdrop.
        Assert.True(s.Sdk.IsBannerShown(s.BannerKey));
        Assert.True(s.Ads.iBanner.GameObject.ActiveSelf);
        Assert.False(s.Ads.bannerHide);
    }
}
