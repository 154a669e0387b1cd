using Popbot.Platform.Storage;

namespace Korvane.Toolbelt;

/// <summary>
/// Records one play session (games with their level, outcome and duration, named counters,
/// advertisement impressions, frame rates with and without an advertisement, the loading time)
/// and sends it with a description of the device and the game to the publisher's server when the
/// application goes to the background or quits.
/// </summary>
public sealed class AnalyticsManager : BaseManager
{
    /// <summary>Log the session after every change.</summary>
    public const bool SHOW_DEBUG = false;

    /// <summary>Number of first frames whose durations make up the loading time.</summary>
    public const int TIME_LOAD_NB = 10;

    /// <summary>Highest key <see cref="AddCustomEvent"/> accepts.</summary>
    public const int CUSTOM_EVENT_MAX = 15;

    private bool _onStart;
    private AppData _appData = new();
    private GameData? _gameD;
    private double _gamePlaytime;
    private double _sessionPlaytime;
    private float _timeLoad;
    private int _timeNb;
    private float _fpsNoAdsTime;
    private int _fpsNoAdsNb;
    private float _fpsAdsTime;
    private int _fpsAdsNb;

    /// <summary>Log the session after every change; the constant's value unless a test turns it on.</summary>
    public bool showDebug = SHOW_DEBUG;

    /// <summary>The open session's named event counters (opening a session if none is open).</summary>
    public Dictionary<string, int> events => GetSession().events;

    /// <summary>The document as it stands.</summary>
    public AppData appData => _appData;

    /// <summary>The request of the last session sent, for the quit and for tests.</summary>
    public Popbot.Platform.Net.WebRequest? lastSessionRequest { get; private set; }

    protected override void Start()
    {
        var config = Config;
        // A game or an event recorded before this first frame already opened the session; keep it.
        var open = _appData.session;
        _appData = new AppData
        {
            device_key = config.deviceKey,
            device_platform = (int)RequestManager.e_Platforms.Android,
            device_advertising_id = KVMANAGER?.dataManager?.GetAdvertisingId() ?? "",
            device_model = World.Device.DeviceModel,
            device_os_version = World.Device.OperatingSystem,
            device_memory_size = DeviceHardware.MemoryMegabytes(),
            device_processor_count = DeviceHardware.ProcessorCount(),
            device_processor_frequency = DeviceHardware.ProcessorFrequency(),
            device_processor_type = DeviceHardware.ProcessorType(),
            game_key = config.gameKvId,
            game_version = World.Device.ApplicationVersion,
            game_ab_testing = KVMANAGER?.abTestingManager?.GetPlayerSample() ?? "",
            sdk_version = KVConfig.VERSION,
            session = open,
        };
        SessionStart();
        _onStart = true;
    }

    protected override void Update()
    {
        float dt = World.Time.UnscaledDeltaTime;
        if (_timeNb < TIME_LOAD_NB)
        {
            _timeLoad += dt;
            _timeNb++;
            return;
        }
        if (KVMANAGER?.adsManager?.IsInterstitialOrRewardedVisible() ?? false)
        {
            _fpsAdsTime += dt;
            _fpsAdsNb++;
        }
        else
        {
            _fpsNoAdsTime += dt;
            _fpsNoAdsNb++;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_onStart)
            return;
        if (paused)
            SessionEnd();
        else
            SessionStart();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        if (_onStart)
            SessionEnd();
    }

    /// <summary>The open session, opened if there is none.</summary>
    public SessionData GetSession()
    {
        if (_appData.session is not null)
            return _appData.session;
        _sessionPlaytime = World.Time.Time;
        _appData.session = new SessionData
        {
            key = Guid.NewGuid().ToString("D"),
            beacon = KVMANAGER?.mmpManager?.beaconManager?.GetAttribution(),
            bundleID = Config.GetAndroidId(),
            mmp = GetMMP(),
            mediation = AdsManager.MEDIATION_NAME,
            // Not installed through a store: there is no installer package to name.
            installerName = "",
        };
        return _appData.session;
    }

    /// <summary>Opens a session when none is open.</summary>
    public void SessionStart()
    {
        if (_appData.session is not null)
            return;
        GetSession();
        DebugSession();
    }

    /// <summary>Fills the open session, sends the document, and closes the session and the open game.</summary>
    public void SessionEnd()
    {
        var session = _appData.session;
        if (session is null)
            return;
        var root = KVMANAGER;
        _appData.device_advertising_id = root?.dataManager?.GetAdvertisingId() ?? "";
        session.is_first = root?.IsFirstTimeAppLaunched() ?? false;
        session.is_consent_flow_shown = root?.adsManager?.isConsentFlowShown ?? false;
        session.consent_flow_status = root?.adsManager?.consentFlowStatus ?? 0;
        session.playtime = GetPlaytime(_sessionPlaytime);
        session.time_load = (int)Math.Round(_timeLoad, MidpointRounding.ToEven);
        session.time_ads = (int)Math.Round(_fpsAdsTime, MidpointRounding.ToEven);
        session.time_no_ads = (int)Math.Round(_fpsNoAdsTime, MidpointRounding.ToEven);
        session.fps = GetFps();
        session.fps_ads = GetFpsAds();
        session.fps_no_ads = GetFpsNoAds();
        session.app_tracking_status = root?.adsManager?.GetAppTrackingStatus() ?? "";
        session.push_notif_status = root?.pushNotificationManager?.GetStatus() ?? "";
        // The last game's playtime runs to the session's end whether or not it finished: the
        // server reads the figure that way, screens after the game included.
        if (session.games.Count > 0)
            session.games[^1].playtime = GetPlaytime(_gamePlaytime);

        var requests = root?.requestManager;
        // A player who refused analytics consent is not reported; no server configured, nothing to send.
        bool consent = root?.dataManager?.GetGdprAnalytics() ?? true;
        if (consent && requests is not null && requests.HasServer())
            lastSessionRequest = requests.SendPost(requests.GetUrlEmpty("analytics/" + "session"), GetAppJson(), null);

        DebugSession();
        _appData.session = null;
        _gameD = null;
    }

    /// <summary>A game started at <paramref name="level"/>; a game still open keeps "START" with its playtime so far.</summary>
    public void OnGameStarted(int level)
    {
        if (_gameD is not null)
            _gameD.playtime = GetPlaytime(_gamePlaytime);
        _gameD = new GameData { level = level, status = "START" };
        _gamePlaytime = World.Time.Time;
        var session = GetSession();
        session.games.Add(_gameD);
        session.nb_start++;
        DebugSession();
    }

    /// <summary>The open game ended; nothing happens when none is open.</summary>
    public void OnGameFinished(bool win, float score)
    {
        if (_gameD is null)
            return;
        var session = GetSession();
        _gameD.score = score;
        _gameD.playtime = GetPlaytime(_gamePlaytime);
        session.nb_start--;
        if (win)
        {
            _gameD.status = "WIN";
            session.nb_win++;
        }
        else
        {
            _gameD.status = "LOSE";
            session.nb_lose++;
        }
        _gameD = null;
        DebugSession();
    }

    /// <summary>Adds <paramref name="amount"/> to the counter "custom_event_" + key, for keys 0 to 15 only.</summary>
    public void AddCustomEvent(int key, int amount)
    {
        if (key < 0 || key > CUSTOM_EVENT_MAX)
            return;
        AddEvent(CustomEventNames[key], amount);
    }

    // The counters' names, spelled once: a level lost by falling in the water must not build a string.
    private static readonly string[] CustomEventNames = Enumerable.Range(0, CUSTOM_EVENT_MAX + 1)
        .Select(k => "custom_event_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .ToArray();

    public void AddEvent(string key, int amount)
    {
        var events = GetSession().events;
        events[key] = events.TryGetValue(key, out int value) ? value + amount : amount;
        DebugSession();
    }

    public void InterstitialShow() => AddEvent("interstitial_show", 1);

    public void InterstitialClick() => AddEvent("interstitial_click", 1);

    public void RewardedShow() => AddEvent("rewarded_show", 1);

    public void RewardedClick() => AddEvent("rewarded_click", 1);

    public void BannerShow() => AddEvent("banner_show", 1);

    public void BannerClick() => AddEvent("banner_click", 1);

    /// <summary>Milliseconds of game time since <paramref name="t"/>, truncated.</summary>
    public int GetPlaytime(double t) => (int)((World.Time.Time - t) * 1000.0);

    public int GetFps() => Rate(_fpsNoAdsNb + _fpsAdsNb, _fpsNoAdsTime + _fpsAdsTime);

    public int GetFpsNoAds() => Rate(_fpsNoAdsNb, _fpsNoAdsTime);

    public int GetFpsAds() => Rate(_fpsAdsNb, _fpsAdsTime);

    /// <summary>The first attribution SDK's name in capitals if switched on, else the second's, else "".</summary>
    public string GetMMP()
    {
        var config = Config;
        if (config.tallyEnabled)
            return TallyManager.NAME.ToUpperInvariant();
        if (config.beaconEnabled)
            return BeaconManager.NAME.ToUpperInvariant();
        return "";
    }

    public string GetAppJson() => JsonRecords.ToJson(_appData);

    public string GetSessionJson() => JsonRecords.ToJson(GetSession());

    public void DebugSession()
    {
        if (showDebug && _appData.session is not null)
            KVLog.Info(World, "DebugSession " + JsonRecords.ToJson(_appData.session));
    }

    private static int Rate(int frames, float seconds) =>
        frames == 0 || seconds <= 0f ? 0 : (int)Math.Round(frames / (double)seconds, MidpointRounding.ToEven);
}
