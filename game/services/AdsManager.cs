namespace Korvane.Toolbelt;

/// <summary>
/// Interstitials between screens, asked for by every button that changes the game state. The
/// game's next step always runs in the callback: at once when no advertisement can show, otherwise
/// when it closes. No ad-mediation SDK is part of this build yet, so no format is ever set up and
/// every request calls back at once.
/// </summary>
public sealed class AdsManager : BaseManager
{
    private bool _canDisplayInterstitial;

    /// <summary>Interstitials are allowed this run: set by the first request, which never shows one.</summary>
    public bool canDisplayInterstitial => _canDisplayInterstitial;

    protected override void Awake()
    {
        base.Awake();
        var config = KVMANAGER?.kvConfig;
        if (config is null || !HasAdUnit(config))
            KVConfig.LogWarning(World, "[Ads] not init");
    }

    /// <summary>
    /// Shows an interstitial if one may show now (true); otherwise calls <paramref name="callback"/>
    /// at once and returns false. With no format set up, none may show.
    /// </summary>
    public bool ShowInterstitial(Action? callback = null, float delai = -1f, bool force = false)
    {
        _canDisplayInterstitial = true;
        callback?.Invoke();
        return false;
    }

    private static bool HasAdUnit(KVConfig c) =>
        !string.IsNullOrEmpty(c.interstitialAdUnitAndroid) || !string.IsNullOrEmpty(c.rewardedAdUnitAndroid) ||
        !string.IsNullOrEmpty(c.bannerAdUnitAndroid) || !string.IsNullOrEmpty(c.interstitialAdUnitIos) ||
        !string.IsNullOrEmpty(c.rewardedAdUnitIos) || !string.IsNullOrEmpty(c.bannerAdUnitIos);
}
