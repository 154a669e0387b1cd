namespace Korvane.Toolbelt;

/// <summary>
/// The advertising manager, as far as the rest of the library needs it now: it starts the
/// attribution hub when any ad unit is configured (the hub's start-up sends the queued milestones),
/// warns when none is, answers the ad unit keys of the running platform, and reports whether an
/// advertisement covers the screen. The ad-mediation SDK itself is not on this platform yet, so no
/// format is ever set up: every interstitial request runs its callback at once, as the manager does
/// whenever no advertisement may show, and every rewarded request answers false.
/// </summary>
public sealed class AdsManager : BaseManager
{
    /// <summary>The ad-mediation SDK's name, in capitals in the session report.</summary>
    public const string MEDIATION_NAME = "DESKTOPADS";

    /// <summary>The ad-mediation SDK's account key, from the configuration; a secret, never logged.</summary>
    public string SDK_KEY => Config.sdkKey;

    /// <summary>Consent-flow state reported to analytics; nothing in the game changes it.</summary>
    public bool isConsentFlowShown;

    /// <inheritdoc cref="isConsentFlowShown"/>
    public int consentFlowStatus;

    /// <summary>A rewarded video is on screen; set by the mediation SDK's display and hide events.</summary>
    public bool rewardedVisible { get; internal set; }

    /// <summary>An interstitial is on screen; set by the mediation SDK's display and hide events.</summary>
    public bool interstitialVisible { get; internal set; }

    protected override void Awake()
    {
        base.Awake();
        if (GetInterstitialKey().Length > 0 || GetRewardedKey().Length > 0 || GetBannerKey().Length > 0)
            KVMANAGER?.mmpManager?.Init();
        else
            KVConfig.LogWarning(World, "[Ads] not init");
    }

    /// <summary>The interstitial ad unit of the running platform; empty switches interstitials off.</summary>
    public string GetInterstitialKey() => Config.interstitialAdUnitAndroid;

    /// <summary>The rewarded ad unit of the running platform.</summary>
    public string GetRewardedKey() => Config.rewardedAdUnitAndroid;

    /// <summary>The banner ad unit of the running platform.</summary>
    public string GetBannerKey() => Config.bannerAdUnitAndroid;

    /// <summary>
    /// Shows an interstitial when one may show (true); otherwise runs <paramref name="callback"/> at
    /// once (false). The first request of a run never shows one.
    /// </summary>
    public bool ShowInterstitial(Action? callback = null, float delai = -1f, bool force = false)
    {
        // No format is set up without the mediation SDK, so no interstitial is ever eligible.
        callback?.Invoke();
        return false;
    }

    /// <summary>Shows a rewarded video when one is ready (true); otherwise calls back with false at once.</summary>
    public bool ShowRewarded(Action<bool>? callback)
    {
        callback?.Invoke(false);
        return false;
    }

    /// <summary>True while an interstitial or a rewarded video covers the screen.</summary>
    public bool IsInterstitialOrRewardedVisible() => interstitialVisible || rewardedVisible;

    /// <summary>The platform's app-tracking status; none on this platform.</summary>
    public string GetAppTrackingStatus() => "";
}
