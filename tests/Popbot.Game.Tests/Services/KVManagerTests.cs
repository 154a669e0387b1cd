/*
 * Exercises what the root object does at launch and during a game: counting launches, storing the
 * first day, queuing the twentieth launch and day one retention events, and tracking the running
 * game. It also checks that a world keeps a single root with its managers attached. The launch
 * work is done while ServicesWorld.Start runs, so a test has to plant its preferences through the
 * before hook or repeat starts on one data directory. The first day is stored as text in the
 * device's short date format, so the culture given to a start decides whether that text can be
 * read back.
 */
using System.Globalization;
using Korvane.Toolbelt;
using Popbot.Platform.Device;
using Popbot.Platform.Storage;

namespace Popbot.Gameplay.Tests.Services;

public sealed class KVManagerTests
{
    // A device whose short date is day first with dots, unlike the invariant month-first slashes.
    private static readonly CultureInfo DottedCulture = MakeCulture("dd.MM.yyyy");

    [Fact]
    public void First_launch_counts_one_and_writes_the_first_day_in_the_device_short_date()
    {
        using var s = ServicesWorld.Start(culture: DottedCulture);

        Assert.Equal(1, s.Root.GetPlayerLaunchCount());
        Assert.True(s.Root.IsFirstTimeAppLaunched());
        // The fixed start day is 9 May 2026. The invariant format would give 05/09/2026, so this
        // text shows that the device's culture was used.
        Assert.Equal("09.05.2026", s.World.Preferences.GetString(KVManager.PLAYER_FIRST_DAY));
        // The retention flag's name is this prefix followed by the day number. The first launch is
        // day zero and must not write it.
        Assert.False(s.World.Preferences.HasKey(KVManager.PLAYER_RETENTION_D + "1"));
        Assert.Equal(1, s.Logged("[Toolbelt] KVManager : Initialize !"));
        Assert.Same(s.Root, KVManager.InstanceOf(s.World));
    }

    /// <summary>
    /// The root adds one to the stored count, so 19 earlier launches make this the twentieth. With
    /// 18 or 20 earlier ones the count is 19 or 21, and nothing is sent.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(18, false)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    [InlineData(40, false)]
    public void Only_the_twentieth_launch_sends_its_milestone_once_the_attribution_starts(int earlierLaunches, bool sent)
    {
        using var s = ServicesWorld.Start(before: w => w.Preferences.SetInt(KVManager.PLAYER_LAUNCH_COUNT, earlierLaunches));

        Assert.Equal(earlierLaunches + 1, s.Root.GetPlayerLaunchCount());
        Assert.Equal(sent ? 1 : 0, s.TallyEvents.Count(e => e == "20_game_launch"));
        Assert.Equal(sent ? 1 : 0, s.Beacon.Recorded.Count(e => e.Event == "20_game_launch"));
        // An event recorded before the SDK had started would carry Started as false, so this shows
        // that the milestone waited for the start.
        Assert.True(s.Tally.Recorded.All(e => e.Started));
    }

    [Fact]
    public void Twenty_real_launches_on_one_data_directory_send_the_milestone_once_and_record_it_on_disk()
    {
        using var dir = new TempDirectory();
        var sends = new List<int>();
        // The twenty-first launch is there to show that the milestone does not come again.
        for (int launch = 1; launch <= 21; launch++)
        {
            // Disposed at the end of each pass, so one launch is closed before the next opens the
            // same directory.
            using var s = ServicesWorld.Start(dir.Path);
            Assert.Equal(launch, s.Root.GetPlayerLaunchCount());
            if (s.TallyEvents.Contains("20_game_launch"))
                sends.Add(launch);
        }

        Assert.Equal([20], sends);
        // The file keeps the events of all the launches, so two matching lines after 21 launches
        // mean one send for each SDK, Tally before Beacon.
        var lines = File.ReadAllLines(dir[AttributionRecorder.EVENTS_FILE]).Where(l => l.Contains("20_game_launch")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("\"sdk\":\"tally\"", lines[0]);
        Assert.Contains("\"sdk\":\"beacon\"", lines[1]);
        Assert.Contains("\"time\":\"2026-05-09T12:00:00.000Z\"", lines[0]);
    }

    [Fact]
    public void Without_any_ad_unit_the_attribution_never_starts_so_the_milestone_waits_in_vain()
    {
        // The 19 stored launches make the milestone due, and blanking all three ad units is what
        // keeps the attribution from starting.
        using var s = ServicesWorld.Start(
            before: w => w.Preferences.SetInt(KVManager.PLAYER_LAUNCH_COUNT, 19),
            configure: c => c.interstitialAdUnitAndroid = c.rewardedAdUnitAndroid = c.bannerAdUnitAndroid = "");

        Assert.Equal(20, s.Root.GetPlayerLaunchCount());
        Assert.False(s.Root.mmpManager!.IsInitialised);
        Assert.Empty(s.TallyEvents);
        Assert.Equal(1, s.Logged("[Toolbelt][CONFIG][Ads] not init"));
    }

    /// <summary>
    /// The event belongs to the whole UTC calendar day after the first: 00:00:01 and 23:59:59 on 10
    /// May both count, while midnight on 11 May is already too late. A first day that cannot be
    /// read, or that has no following day, gives no event and no exception.
    /// </summary>
    public static TheoryData<string, DateTime, bool> RetentionCases => new()
    {
        // stored first day (dotted culture), launch time (UTC), queued
        { "09.05.2026", new DateTime(2026, 5, 10, 0, 0, 1, DateTimeKind.Utc), true },
        { "09.05.2026", new DateTime(2026, 5, 10, 23, 59, 59, DateTimeKind.Utc), true },
        { "09.05.2026", new DateTime(2026, 5, 9, 23, 0, 0, DateTimeKind.Utc), false },
        { "09.05.2026", new DateTime(2026, 5, 11, 0, 0, 0, DateTimeKind.Utc), false },
        { "31.12.2026", new DateTime(2027, 1, 1, 8, 0, 0, DateTimeKind.Utc), true },
        // Written by the device before its date format changed: not a date any more.
        { "05/09/2026", new DateTime(2026, 5, 10, 8, 0, 0, DateTimeKind.Utc), false },
        { "garbage", new DateTime(2026, 5, 10, 8, 0, 0, DateTimeKind.Utc), false },
        // The last representable day: adding one would overflow.
        { "31.12.9999", new DateTime(2026, 5, 10, 8, 0, 0, DateTimeKind.Utc), false },
    };

    [Theory]
    [MemberData(nameof(RetentionCases))]
    public void Day_one_retention_is_queued_only_on_the_utc_day_after_the_first(string firstDay, DateTime now, bool queued)
    {
        using var s = ServicesWorld.Start(
            now: now,
            culture: DottedCulture,
            before: w =>
            {
                // A stored count and first day make this a later launch, so the root must compare
                // the planted text with the clock and not write a new first day.
                w.Preferences.SetInt(KVManager.PLAYER_LAUNCH_COUNT, 1);
                w.Preferences.SetString(KVManager.PLAYER_FIRST_DAY, firstDay);
            });

        Assert.Equal(queued ? 1 : 0, s.TallyEvents.Count(e => e == "retention_d1"));
        Assert.Equal(queued, s.Root.IsTodayEventSent(1));
        // The stored text stays as it was, even when it cannot be read as a date.
        Assert.Equal(firstDay, s.Root.GetPlayerFirstDay());
    }

    [Fact]
    public void Retention_over_real_launches_is_sent_once_and_its_flag_survives()
    {
        using var dir = new TempDirectory();
        var day0 = new DateTime(2026, 5, 9, 20, 0, 0, DateTimeKind.Utc);
        // The second launch comes only five hours after the first but past midnight, so it is the
        // change of calendar day that counts, not 24 hours gone by.
        var launches = new[] { day0, day0.AddHours(5), day0.AddHours(8), day0.AddDays(2) };
        var sent = new List<int>();
        for (int i = 0; i < launches.Length; i++)
        {
            using var s = ServicesWorld.Start(dir.Path, now: launches[i], culture: DottedCulture);
            // Each start begins with an empty list of events, so this counts the sends of one
            // launch only.
            sent.Add(s.TallyEvents.Count(e => e == "retention_d1"));
        }

        // The second launch is on 10 May (UTC), the third the same day, the fourth two days later.
        Assert.Equal([0, 1, 0, 0], sent);
    }

    [Fact]
    public void The_flag_is_set_when_the_event_is_queued_even_if_the_attribution_never_starts()
    {
        // No culture is passed, and here the text reads month first as 9 May, which makes 10 May
        // day one. With the dotted culture the same text is no date at all.
        using var s = ServicesWorld.Start(
            now: new DateTime(2026, 5, 10, 8, 0, 0, DateTimeKind.Utc),
            before: w => w.Preferences.SetString(KVManager.PLAYER_FIRST_DAY, "05/09/2026"),
            configure: c => c.interstitialAdUnitAndroid = c.rewardedAdUnitAndroid = c.bannerAdUnitAndroid = "");

        // The flag records that the event was queued, not that it was sent: it is set although
        // nothing reached Tally.
        Assert.True(s.Root.IsTodayEventSent(1));
        Assert.Empty(s.TallyEvents);
    }

    [Fact]
    public void Repeated_starts_and_finishes_make_one_game_record_and_one_played_count()
    {
        using var s = ServicesWorld.Start();
        s.Frames(1);
        var analytics = s.Root.analyticsManager!;

        // No game is running yet, so this finish must leave both the counters and the session
        // untouched.
        s.Root.OnGameFinished(true);
        Assert.Equal(0, s.Data.GetLevelPlayed());
        Assert.Empty(analytics.GetSession().games);

        s.Root.OnGameStarted(3);
        // A second start while a game is running is ignored and opens no second record.
        s.Root.OnGameStarted(3);
        Assert.True(s.Root.HasGameStarted);
        Assert.Equal(1, s.Root.GetPlayerGameCount());
        Assert.Single(analytics.GetSession().games);

        s.Root.OnGameFinished(true);
        // The game is already closed, so this loss must neither count as another game played nor
        // replace the win.
        s.Root.OnGameFinished(false);
        Assert.False(s.Root.HasGameStarted);
        Assert.Equal(1, s.Data.GetLevelPlayed());
        Assert.Equal(1, s.Data.GetLevelWon());
        // Start and finish fill the same record: the level comes from the first, the status from
        // the second.
        var game = Assert.Single(analytics.GetSession().games);
        Assert.Equal("WIN", game.status);
        Assert.Equal(3, game.level);
    }

    [Fact]
    public void A_second_root_removes_itself_before_any_of_its_managers_wakes()
    {
        using var s = ServicesWorld.Start();
        // A complete second prefab in the same world, so its managers would wake too if its root
        // did not step aside first.
        var second = s.World.Instantiate(KVManagerPrefab.Create(new KVConfig()));

        Assert.Equal(1, s.Root.GetPlayerLaunchCount());
        Assert.Same(s.Root, KVManager.InstanceOf(s.World));
        // Inactive objects are included because the settings manager sits on one. The root itself
        // and the I18nElement components also match BaseManager and are left out of the count.
        var managers = second.GetComponentsInChildren<BaseManager>(includeInactive: true).Where(m => m is not KVManager and not I18nElement).ToList();
        // This number follows the prefab, so adding or removing a manager there means changing it
        // here.
        Assert.Equal(16, managers.Count);
        Assert.All(managers, m => Assert.Equal(Popbot.Platform.Scene.LifecycleState.Created, m.State));
        Assert.Equal(1, s.Logged("[Toolbelt] KVManager : Initialize !"));

        // The removal takes effect with the frame, so it can be checked only after one has run.
        s.Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.False(s.Root.IsDestroyed);
    }

    [Fact]
    public void A_root_without_an_attribution_hub_still_counts_its_twentieth_launch()
    {
        // Built without ServicesWorld so that the root stands alone. Exceptions are rethrown, so a
        // root that needs the missing hub while waking fails the test.
        using var world = new Popbot.Platform.Scene.World(new Popbot.Platform.Scene.WorldOptions { RethrowExceptions = true });
        world.Preferences.SetInt(KVManager.PLAYER_LAUNCH_COUNT, 19);
        // A first day long past keeps the retention event out of this test.
        world.Preferences.SetString(KVManager.PLAYER_FIRST_DAY, "01/01/2020");
        var bare = new Popbot.Platform.Scene.Template("KVManager", w =>
        {
            var go = new Popbot.Platform.Scene.GameObject(w, "KVManager");
            go.AddComponent<KVManager>();
            return go;
        });

        var root = world.Instantiate(bare).GetComponent<KVManager>()!;

        Assert.Equal(20, root.GetPlayerLaunchCount());
        Assert.Null(root.mmpManager);
    }

    [Fact]
    public void Every_manager_finds_the_root_and_the_cross_promotion_view()
    {
        using var s = ServicesWorld.Start();
        s.Frames(1);
        var root = s.Root;

        Assert.NotNull(root.dataManager);
        Assert.NotNull(root.abTestingManager);
        Assert.NotNull(root.adsManager);
        Assert.NotNull(root.analyticsManager);
        Assert.NotNull(root.socialManager);
        Assert.NotNull(root.gdprManager);
        Assert.NotNull(root.i18nManager);
        Assert.NotNull(root.mmpManager);
        Assert.NotNull(root.noInternetManager);
        Assert.NotNull(root.pushNotificationManager);
        Assert.NotNull(root.rateManager);
        Assert.NotNull(root.requestManager);
        Assert.NotNull(root.soundManager);
        Assert.NotNull(root.vibrationManager);
        Assert.NotNull(root.settingManager);
        // The settings manager is found although its object is inactive. The search below does not
        // ask for inactive objects.
        Assert.False(root.settingManager!.GameObject.ActiveSelf);
        foreach (var manager in root.GetComponentsInChildren<BaseManager>())
        {
            Assert.Same(root, manager.KVMANAGER);
            Assert.NotNull(manager.CROSSPROMO);
            Assert.True(manager.IsInit());
        }
        Assert.False(root.rateManager!.IsPopupVisible());
        Assert.Equal("", root.pushNotificationManager!.GetStatus());
        Assert.Equal(1, s.Logged("[Toolbelt][CONFIG][Social]"));
    }

    [Theory]
    [InlineData(InstallMode.Store, false)]
    [InlineData(InstallMode.Adhoc, false)]
    [InlineData(InstallMode.DeveloperBuild, true)]
    [InlineData(InstallMode.Editor, true)]
    public void Outside_development_builds_the_log_categories_and_the_sample_log_are_switched_off(InstallMode mode, bool kept)
    {
        // The two settings are switched on before the start, so a value missing afterwards was
        // cleared by the start itself. Tests that read category logs therefore have to ask for a
        // developer build.
        using var s = ServicesWorld.Start(mode: mode, configure: c =>
        {
            c.activeLogs = KVConfig.LogCategories.Requests | KVConfig.LogCategories.Resources;
            c.ABDebugLog = true;
        });

        Assert.Equal(kept ? KVConfig.LogCategories.Requests | KVConfig.LogCategories.Resources : KVConfig.LogCategories.None, s.Config.activeLogs);
        Assert.Equal(kept, s.Config.ABDebugLog);
    }

    private static CultureInfo MakeCulture(string shortDate)
    {
        // The invariant culture is read-only. Its clone can be changed, and leaves the shared one
        // as it is.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = shortDate;
        // The dots in the pattern are literal; the separator only replaces a "/" in a pattern.
        // Setting it keeps the two in agreement.
        culture.DateTimeFormat.DateSeparator = ".";
        return culture;
    }
}
