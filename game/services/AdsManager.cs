using Popbot.Platform.Ads;
using Popbot.Platform.Device.Services;
using Popbot.Platform.Routines;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>
/// Shows the game's advertisements through the ad-mediation SDK: interstitials between screens,
/// paced by a minimum interval counted in real time; rewarded videos watched by choice; a banner at
/// the bottom. It keeps one interstitial and one rewarded video loaded, retries failed loads, stops
/// game time and pauses the music while an advertisement covers the screen, counts displays for the
/// attribution milestones and reports displays, clicks and revenue to analytics. The caller's next
/// step runs in its callback: at once when no advertisement shows, else when it closes. The first
/// interstitial request of a run never shows one, and the interval restarts whenever an
/// interstitial or a rewarded video closes.
/// </summary>
public sealed partial class AdsManager : BaseManager
{
    /// <summary>The ad-mediation SDK's name, in capitals in the session report.</summary>
    public const string MEDIATION_NAME = "DESKTOPADS";

    /// <summary>The publisher's privacy-policy page, opened by the data-privacy button when no consent screens apply.</summary>
    public const string DATA_PRIVACY_URL = "https://korvane.example/privacy-policy";

    /// <summary>Placement name of the banner.</summary>
    public const string BANNER_PLACEMENT = "MY_BANNER_PLACEMENT";

    /// <summary>Game seconds before a failed load is tried again.</summary>
    public const float RELOAD_DELAY = 2f;

    /// <summary>Turn of the loader image, in degrees per game second.</summary>
    public const float LOADER_SPEED = -270f;

    /// <summary>The ad-mediation SDK's account key, from the configuration; a secret, never logged.</summary>
    public string SDK_KEY => Config.sdkKey;

    /// <summary>Consent-flow state reported to analytics; nothing in the game changes it.</summary>
    public bool isConsentFlowShown;

    /// <inheritdoc cref="isConsentFlowShown"/>
    public int consentFlowStatus;

    /// <summary>Overlay shown while a delayed interstitial is on its way; set on the scene object, as are the two below.</summary>
    public Image? iInterstitial;

    /// <summary>The spinner on that overlay, turned every frame.</summary>
    public Image? iLoader;

    /// <summary>Backdrop of the banner area, active exactly while the banner is shown.</summary>
    public Image? iBanner;

    /// <summary>The pending rewarded-video caller.</summary>
    public Action<bool>? aRewarded;

    /// <summary>The pending interstitial caller.</summary>
    public Action? aInterstitial;

    /// <summary>When 0 or more, replaces the configured interval between interstitials (seconds).</summary>
    public float delayInterstitialOverride = -1f;

    private bool _finishRewarded;
    private float _delayInterstitial;
    private bool _isEnableRewarded;
    private bool _isEnableInterstitial;
    private bool _isEnableBanner;
    private bool _bannerHide = true;
    private bool _hasDataPrivacy;
    private bool _canDisplayInterstitial;
    private AdSdkConfiguration? _sdkConfiguration;
    private float _onDisplayTimeScale = 1f;
    private Dictionary<string, double> _tooSmallRevenuesRR = new(StringComparer.Ordinal);
    private IAdMediation? _sdk;

    /// <summary>A rewarded video is on screen.</summary>
    public bool rewardedVisible { get; internal set; }

    /// <summary>An interstitial is on screen.</summary>
    public bool interstitialVisible { get; internal set; }

    /// <summary>Seconds (real time) before another interstitial may show; restarted by every close of a full-screen advertisement.</summary>
    public float delayInterstitial => _delayInterstitial;

    /// <summary>The SDK reported that consent rules apply; the data-privacy button then opens the consent screens.</summary>
    public bool hasDataPrivacy => _hasDataPrivacy;

    /// <summary>Whether the banner is hidden.</summary>
    public bool bannerHide => _bannerHide;

    /// <summary>What the SDK reported at start-up, once it has.</summary>
    public AdSdkConfiguration? sdkConfiguration => _sdkConfiguration;

    /// <summary>The revenue map read from the store at set-up.</summary>
    public IReadOnlyDictionary<string, double> tooSmallRevenues => _tooSmallRevenuesRR;

    public bool isEnableInterstitial => _isEnableInterstitial;

    public bool isEnableRewarded => _isEnableRewarded;

    public bool isEnableBanner => _isEnableBanner;

    protected override void Awake()
    {
        base.Awake();
        iBanner?.GameObject.SetActive(false);
        iInterstitial?.GameObject.SetActive(false);
        if (GetInterstitialKey().Length == 0 && GetRewardedKey().Length == 0 && GetBannerKey().Length == 0)
        {
            KVConfig.LogWarning(World, "[Ads] not init");
            return;
        }
        KVMANAGER?.mmpManager?.Init();
        _sdk = World.Ads.Sdk;
        if (_sdk is null)
        {
            // A host without an ad-mediation SDK (tests, tools): no format is ever set up. Not a
            // configuration fault, so not a configuration warning.
            KVLog.Info(World, "[Toolbelt][Ads] no ad-mediation SDK on this host; no advertisement will show");
            return;
        }
        _sdk.Initialized.AddListener(OnSdkInitializedEvent, this);
        _sdk.SetSdkKey(SDK_KEY);
        _sdk.SetUserId(Config.deviceKey);
        _sdk.SetVerboseLogging((Config.activeLogs & KVConfig.LogCategories.Ads) != 0);
        _sdk.Initialize();
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (iLoader.IsAlive())
            iLoader!.Transform.Rotate(System.Numerics.Vector3.UnitZ, LOADER_SPEED * dt);
        if (_delayInterstitial > 0f)
            _delayInterstitial -= World.Time.UnscaledDeltaTime;
    }

    /// <summary>The interstitial ad unit of the running platform; empty switches interstitials off.</summary>
    public string GetInterstitialKey() => Config.interstitialAdUnitAndroid;

    /// <summary>The rewarded ad unit of the running platform.</summary>
    public string GetRewardedKey() => Config.rewardedAdUnitAndroid;

    /// <summary>The banner ad unit of the running platform.</summary>
    public string GetBannerKey() => Config.bannerAdUnitAndroid;

    /// <summary>The interval between two interstitials: the override when it is 0 or more, else the configuration's.</summary>
    public float GetInterstitialDelay() => delayInterstitialOverride >= 0f ? delayInterstitialOverride : Config.InterstitialInterval;

    /// <summary>
    /// Whether an interstitial may show now: allowed this run (not the first request), set up, the
    /// interval elapsed (or <paramref name="force"/>), no rating popup up, and one loaded.
    /// </summary>
    public bool IsInterstitial(bool force = false)
    {
        if (!_canDisplayInterstitial)
            return false;
        if (!_isEnableInterstitial)
            return false;
        if (!(_delayInterstitial <= 0f || force))
            return false;
        if (KVMANAGER?.rateManager?.IsPopupVisible() ?? false)
            return false;
        return _sdk?.IsInterstitialReady(GetInterstitialKey()) ?? false;
    }

    /// <summary>
    /// Shows an interstitial when one may show (true); otherwise runs <paramref name="callback"/> at
    /// once (false). With <paramref name="delai"/> 0 or more a waiting overlay covers the screen, and
    /// above 0 the advertisement follows that many game seconds later.
    /// </summary>
    public bool ShowInterstitial(Action? callback = null, float delai = -1f, bool force = false)
    {
        if (!IsInterstitial(force))
        {
            _canDisplayInterstitial = true;
            callback?.Invoke();
            return false;
        }
        if (delai >= 0f)
            iInterstitial?.GameObject.SetActive(true);
        KVMANAGER?.soundManager?.PauseMusic();
        aInterstitial = callback;
        if (delai <= 0f)
            _ShowInterstitial();
        else
            StartRoutine(AfterGameSeconds(delai, _ShowInterstitial));
        return true;
    }

    /// <summary>Whether a rewarded video is set up and loaded.</summary>
    public bool IsRewardBasedVideo() => _isEnableRewarded && (_sdk?.IsRewardedAdReady(GetRewardedKey()) ?? false);

    /// <summary>Shows a rewarded video when one is ready (true); otherwise calls back with false at once (false).</summary>
    public bool ShowRewarded(Action<bool>? callback)
    {
        aRewarded = callback;
        if (!IsRewardBasedVideo())
        {
            callback?.Invoke(false);
            return false;
        }
        KVMANAGER?.soundManager?.PauseMusic();
        _finishRewarded = false;
        _sdk!.ShowRewardedAd(GetRewardedKey());
        return true;
    }

    /// <summary>True while an interstitial or a rewarded video covers the screen.</summary>
    public bool IsInterstitialOrRewardedVisible() => interstitialVisible || rewardedVisible;

    /// <summary>Hides or shows the banner; its backdrop follows. Without a banner set up, a configuration warning.</summary>
    public void HideBanner(bool hide)
    {
        if (!_isEnableBanner)
        {
            KVConfig.LogWarning(World, "[Ads] not init");
            return;
        }
        _bannerHide = hide;
        if (hide)
            _sdk!.HideBanner(GetBannerKey());
        else
            _sdk!.ShowBanner(GetBannerKey());
        iBanner?.GameObject.SetActive(!hide);
    }

    /// <summary>The data-privacy button: the consent screens when consent rules apply, else the privacy-policy page.</summary>
    public void DisplayGDPR()
    {
        var gdpr = KVMANAGER?.gdprManager;
        if (!_hasDataPrivacy || gdpr is null)
        {
            World.DeviceServices.UrlOpener.Open(DATA_PRIVACY_URL);
            return;
        }
        bool bannerShown = _isEnableBanner && !_bannerHide;
        if (bannerShown)
            HideBanner(true);
        gdpr.Show(() =>
        {
            // The answers may have changed.
            InitConsent();
            if (bannerShown)
            {
                HideBanner(true);
                HideBanner(false);
            }
        });
    }

    /// <summary>Saves the time scale and stops game time.</summary>
    public void TimeScaleOff()
    {
        _onDisplayTimeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
    }

    /// <summary>Restores the time scale saved by <see cref="TimeScaleOff"/>.</summary>
    public void TimeScaleOn() => World.Time.TimeScale = _onDisplayTimeScale;

    /// <summary>The platform's app-tracking status; none on this platform.</summary>
    public string GetAppTrackingStatus() => "";

    /// <summary>The analytics record of one paid impression.</summary>
    public AdData OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => new()
    {
        revenue = (float)adInfo.Revenue,
        country_code = _sdkConfiguration?.CountryCode ?? "",
        network_name = adInfo.NetworkName,
        network_placement = adInfo.NetworkPlacement,
        placement = adInfo.Placement,
        ad_unit_id = adInfo.AdUnitIdentifier,
        creative_id = adInfo.CreativeIdentifier,
    };

    private void _ShowInterstitial() => _sdk?.ShowInterstitial(GetInterstitialKey());

    private static IEnumerator<Wait> AfterGameSeconds(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    private void OnSdkInitializedEvent(AdSdkConfiguration configuration)
    {
        _sdkConfiguration = configuration;
        if (configuration.ConsentDialogState == ConsentDialogState.Applies)
            _hasDataPrivacy = true;
        InitConsent();
        InitAds();
    }

    private void InitConsent()
    {
        if (_sdk is null)
            return;
        _sdk.SetHasUserConsent(KVMANAGER?.dataManager?.GetGdprAds() ?? true);
        _sdk.SetIsAgeRestrictedUser(false);
    }

    private void InitAds()
    {
        _tooSmallRevenuesRR = KVMANAGER?.dataManager?.GetDivUvazRevenue() ?? new Dictionary<string, double>(StringComparer.Ordinal);
        InitBanner();
        InitInterstitial();
        InitRewarded();
    }
}
