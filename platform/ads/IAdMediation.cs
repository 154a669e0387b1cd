using Popbot.Platform.Scene;

namespace Popbot.Platform.Ads;

/// <summary>
/// An ad-mediation SDK: started once with an account key and the user's consent, it loads, shows
/// and pays interstitial, rewarded and banner advertisements by ad unit identifier and reports
/// each step through its per-format events. Identifiers and the key are settings of the build;
/// an implementation never writes them to the log.
/// </summary>
public interface IAdMediation
{
    /// <summary>Raised once, after <see cref="Initialize"/>, with what the SDK found.</summary>
    GameEvent<AdSdkConfiguration> Initialized { get; }

    AdFormatEvents InterstitialEvents { get; }

    AdFormatEvents RewardedEvents { get; }

    AdFormatEvents BannerEvents { get; }

    bool IsInitialized { get; }

    void SetSdkKey(string sdkKey);

    void SetUserId(string userId);

    void SetVerboseLogging(bool enabled);

    /// <summary>Starts the SDK; <see cref="Initialized"/> follows.</summary>
    void Initialize();

    void SetHasUserConsent(bool hasUserConsent);

    void SetIsAgeRestrictedUser(bool isAgeRestrictedUser);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    /// <summary>Creates the banner of <paramref name="adUnitId"/>, hidden until <see cref="ShowBanner"/>; it starts loading at once.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerPlacement(string adUnitId, string placement);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>Opens the SDK's own debugging panel over the game.</summary>
    void ShowMediationDebugger();
}
