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

    /// <summary>Events of interstitial ad units, raised on the main thread during frames.</summary>
    AdFormatEvents InterstitialEvents { get; }

    /// <summary>Events of rewarded ad units, raised on the main thread during frames.</summary>
    AdFormatEvents RewardedEvents { get; }

    /// <summary>Events of banner ad units, raised on the main thread during frames.</summary>
    AdFormatEvents BannerEvents { get; }

    /// <summary>True once the SDK has started, from just before <see cref="Initialized"/> is raised.</summary>
    bool IsInitialized { get; }

    /// <summary>The account key; set it before <see cref="Initialize"/>. Never written to the log.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>The identifier the SDK's reports name the user by; set it before <see cref="Initialize"/>.</summary>
    void SetUserId(string userId);

    /// <summary>Whether the SDK logs each of its steps (never identifiers or the key).</summary>
    void SetVerboseLogging(bool enabled);

    /// <summary>Starts the SDK; <see cref="Initialized"/> follows.</summary>
    void Initialize();

    /// <summary>The user's answer to the consent question; set it before <see cref="Initialize"/> and again whenever it changes.</summary>
    void SetHasUserConsent(bool hasUserConsent);

    /// <summary>Whether the user is under the age for personalised advertising; set it before <see cref="Initialize"/>.</summary>
    void SetIsAgeRestrictedUser(bool isAgeRestrictedUser);

    /// <summary>
    /// Asks for an interstitial for <paramref name="adUnitId"/>; <see cref="AdFormatEvents.Loaded"/> or
    /// <see cref="AdFormatEvents.LoadFailed"/> follows in a later frame. Returns at once.
    /// </summary>
    void LoadInterstitial(string adUnitId);

    /// <summary>Whether a loaded interstitial waits to be shown; cheap enough to ask every frame.</summary>
    bool IsInterstitialReady(string adUnitId);

    /// <summary>
    /// Shows the loaded interstitial over the game: <see cref="AdFormatEvents.Displayed"/> and
    /// <see cref="AdFormatEvents.RevenuePaid"/> follow, then <see cref="AdFormatEvents.Hidden"/> when it is
    /// closed; <see cref="AdFormatEvents.DisplayFailed"/> instead when nothing is loaded or it could not be
    /// shown. The loaded advertisement is used up either way: load again for the next show.
    /// </summary>
    void ShowInterstitial(string adUnitId);

    /// <summary>As <see cref="LoadInterstitial"/>, for a rewarded advertisement.</summary>
    void LoadRewardedAd(string adUnitId);

    /// <summary>Whether a loaded rewarded advertisement waits to be shown; cheap enough to ask every frame.</summary>
    bool IsRewardedAdReady(string adUnitId);

    /// <summary>
    /// As <see cref="ShowInterstitial"/>, for a rewarded advertisement; <see cref="AdFormatEvents.RewardReceived"/>
    /// comes before <see cref="AdFormatEvents.Hidden"/> only if it was watched to the end.
    /// </summary>
    void ShowRewardedAd(string adUnitId);

    /// <summary>Creates the banner of <paramref name="adUnitId"/>, hidden until <see cref="ShowBanner"/>; it starts loading at once.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    /// <summary>Names the banner's placement, reported back in <see cref="AdInfo.Placement"/>.</summary>
    void SetBannerPlacement(string adUnitId, string placement);

    /// <summary>Puts the created banner on screen; it refreshes itself while shown.</summary>
    void ShowBanner(string adUnitId);

    /// <summary>Takes the banner off screen; a hidden banner does not refresh.</summary>
    void HideBanner(string adUnitId);

    /// <summary>Opens the SDK's own debugging panel over the game.</summary>
    void ShowMediationDebugger();
}
