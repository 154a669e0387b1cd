using System.Globalization;
using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Korvane.Toolbelt;

/// <summary>
/// The services root: one per run, created before the game, the parent of every manager of the
/// library. It counts launches and games, queues the launch and day-1 retention attribution
/// milestones for the moment the attribution SDKs start, and receives the game's start and end.
/// </summary>
public sealed class KVManager : BaseManager
{
    public const string VERSION = "0.1.0";
    public const string PLAYER_LAUNCH_COUNT = "KV_PLAYER_LAUNCH_COUNT";
    public const string PLAYER_GAME_COUNT = "KV_PLAYER_GAME_COUNT";
    public const string PLAYER_FIRST_DAY = "KV_PLAYER_FIRST_DAY";
    public const string PLAYER_RETENTION_D = "KV_PLAYER_RETENTION_D";

    /// <summary>Launch count at which the "20_game_launch" milestone is sent.</summary>
    public const int LAUNCH_MILESTONE = 20;

    private const string NoDate = "NoDate";

    /// <summary>The configuration asset, set on the scene object before it wakes.</summary>
    public KVConfig kvConfig = new();

    /// <summary>A game is running: between <see cref="OnGameStarted"/> and <see cref="OnGameFinished"/>.</summary>
    public bool HasGameStarted { get; private set; }

    public ABTestingManager? abTestingManager { get; private set; }
    public AdsManager? adsManager { get; private set; }
    public AnalyticsManager? analyticsManager { get; private set; }
    public SocialManager? socialManager { get; private set; }
    public GdprManager? gdprManager { get; private set; }
    public I18nManager? i18nManager { get; private set; }
    public MmpManager? mmpManager { get; private set; }
    public NoInternetManager? noInternetManager { get; private set; }
    public PushNotificationManager? pushNotificationManager { get; private set; }
    public RateManager? rateManager { get; private set; }
    public RequestManager? requestManager { get; private set; }
    public SettingManager? settingManager { get; private set; }
    public SoundManager? soundManager { get; private set; }
    public VibrationManager? vibrationManager { get; private set; }
    public KVDataManager? dataManager { get; private set; }

    /// <summary>The one live root of <paramref name="world"/>, or null before it is created.</summary>
    public static KVManager? InstanceOf(World world)
    {
        var root = ToolbeltSlots.Of(world).instance;
        return root.IsAlive() ? root : null;
    }

    /// <summary>The live root of the running world (<see cref="World.Current"/>), for code without an object at hand.</summary>
    public static KVManager? instance => World.Current is { } world ? InstanceOf(world) : null;

    private readonly StoredRanges _ranges = new();

    private Preferences Prefs => World.Preferences;

    /// <summary>The culture the first day is written and read in: the device's.</summary>
    private CultureInfo Culture => World.Device.Culture;

    protected override void Awake()
    {
        var slots = ToolbeltSlots.Of(World);
        if (slots.instance.IsAlive() && !ReferenceEquals(slots.instance, this))
        {
            // A second root (a rebuilt scene) removes itself before any of its managers wakes,
            // so nothing is counted twice.
            GameObject.SetActive(false);
            World.Destroy(GameObject);
            return;
        }
        slots.instance = this;
        KVLog.Protect(World, kvConfig.Identifiers());
        base.Awake();
        // The root lives for the whole run; the engine has one scene, so there is no load to survive.

        dataManager = GetComponentInChildren<KVDataManager>();
        abTestingManager = GetComponentInChildren<ABTestingManager>();
        adsManager = GetComponentInChildren<AdsManager>();
        analyticsManager = GetComponentInChildren<AnalyticsManager>();
        socialManager = GetComponentInChildren<SocialManager>();
        gdprManager = GetComponentInChildren<GdprManager>();
        i18nManager = GetComponentInChildren<I18nManager>();
        mmpManager = GetComponentInChildren<MmpManager>();
        noInternetManager = GetComponentInChildren<NoInternetManager>();
        pushNotificationManager = GetComponentInChildren<PushNotificationManager>();
        rateManager = GetComponentInChildren<RateManager>();
        requestManager = GetComponentInChildren<RequestManager>();
        settingManager = GetComponentInChildren<SettingManager>(includeInactive: true);
        soundManager = GetComponentInChildren<SoundManager>();
        vibrationManager = GetComponentInChildren<VibrationManager>();

        Prefs.SetInt(PLAYER_LAUNCH_COUNT, StoredRanges.Increment(GetPlayerLaunchCount(), ADataManager.MAX_COUNT));
        CheckMmpLaunchCountEvent();
        CheckMmpRetentionEvent();

        if (!World.Device.IsDevelopmentBuild)
        {
            kvConfig.activeLogs = KVConfig.LogCategories.None;
            kvConfig.ABDebugLog = false;
        }
        KVLog.Info(World, "[Toolbelt] KVManager : Initialize !");
    }

    protected override void OnDestroy()
    {
        var slots = ToolbeltSlots.Of(World);
        if (ReferenceEquals(slots.instance, this))
            slots.instance = null;
        base.OnDestroy();
    }

    /// <summary>The game state machine entered Playing at <paramref name="level"/>; a second start without a finish is ignored.</summary>
    public void OnGameStarted(int level)
    {
        if (HasGameStarted)
            return;
        HasGameStarted = true;
        analyticsManager?.OnGameStarted(level);
        Prefs.SetInt(PLAYER_GAME_COUNT, StoredRanges.Increment(GetPlayerGameCount(), ADataManager.MAX_COUNT));
    }

    /// <summary>The game running ended, won or lost; a finish without a start is ignored.</summary>
    public void OnGameFinished(bool levelComplete, float score = 0f)
    {
        if (!HasGameStarted)
            return;
        HasGameStarted = false;
        analyticsManager?.OnGameFinished(levelComplete, score);
        dataManager?.IncrementLevelPlayed(levelComplete);
    }

    /// <summary>True on the very first launch.</summary>
    public bool IsFirstTimeAppLaunched() => GetPlayerLaunchCount() == 1;

    public int GetPlayerLaunchCount() => _ranges.Hold(World.Log, PLAYER_LAUNCH_COUNT, Prefs.GetInt(PLAYER_LAUNCH_COUNT, 0), 0, ADataManager.MAX_COUNT, Name);

    /// <summary>Number of games started, all time.</summary>
    public int GetPlayerGameCount() => _ranges.Hold(World.Log, PLAYER_GAME_COUNT, Prefs.GetInt(PLAYER_GAME_COUNT, 0), 0, ADataManager.MAX_COUNT, Name);

    /// <summary>The first day, as the UTC date in the device's short date form; written on the first ask.</summary>
    public string GetPlayerFirstDay()
    {
        string first = Prefs.GetString(PLAYER_FIRST_DAY, NoDate);
        if (first == NoDate)
        {
            first = World.WallClock.UtcNow.Date.ToString("d", Culture);
            Prefs.SetString(PLAYER_FIRST_DAY, first);
        }
        return first;
    }

    /// <summary>
    /// True when today (UTC) is exactly <paramref name="day"/> days after the first day. A first
    /// day that no longer reads as a date in the device's short form (the format changed since it
    /// was written) is never a retention day.
    /// </summary>
    public bool IsPlayerRetentionDay(int day)
    {
        string first = GetPlayerFirstDay();
        if (!DateTime.TryParseExact(first, "d", Culture, DateTimeStyles.None, out var firstDay))
            return false;
        if (day > (DateTime.MaxValue.Date - firstDay.Date).TotalDays || day < (DateTime.MinValue - firstDay.Date).TotalDays)
            return false;
        string expected = firstDay.AddDays(day).ToString("d", Culture);
        return expected == World.WallClock.UtcNow.Date.ToString("d", Culture);
    }

    /// <summary>True once the retention event of <paramref name="day"/> has been queued.</summary>
    public bool IsTodayEventSent(int day) => Prefs.GetInt(RetentionKey(day), 0) == 1;

    /// <summary>At exactly the 20th launch, queues "20_game_launch" for the attribution start-up.</summary>
    public void CheckMmpLaunchCountEvent()
    {
        if (GetPlayerLaunchCount() != LAUNCH_MILESTONE || mmpManager is null)
            return;
        QueueMilestone("20_game_launch");
    }

    /// <summary>On the day after the first, queues "retention_d1" once and marks it queued at once.</summary>
    public void CheckMmpRetentionEvent()
    {
        const int day = 1;
        if (IsTodayEventSent(day))
            return;
        if (!IsPlayerRetentionDay(day))
            return;
        if (mmpManager is not null)
            QueueMilestone("retention_d" + day.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(RetentionKey(day), 1);
    }

    private static string RetentionKey(int day) => PLAYER_RETENTION_D + day.ToString(CultureInfo.InvariantCulture);

    private void QueueMilestone(string eventName)
    {
        var hub = mmpManager!;
        Action? send = null;
        send = () =>
        {
            // One-shot: a later start-up of the hub must not send the milestone again.
            hub.OnMmpsInit.RemoveListener(send!);
            hub.SendEvent(eventName);
        };
        hub.OnMmpsInit.AddListener(send, this);
    }
}
