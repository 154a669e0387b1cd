using Popbot.Platform.Ads;

namespace Korvane.Toolbelt;

// Set-up of the three formats and the SDK's events for each.
public sealed partial class AdsManager
{
    private void InitBanner()
    {
        string key = GetBannerKey();
        if (key.Length == 0 || _sdk is null)
            return;
        _isEnableBanner = true;
        var events = _sdk.BannerEvents;
        events.Clicked.AddListener((_, _) => Analytics?.BannerClick(), this);
        events.Loaded.AddListener((_, _) => Analytics?.BannerShow(), this);
        events.RevenuePaid.AddListener((unit, info) => Analytics?.GetSession().ads_banner.Add(OnAdRevenuePaidEvent(unit, info)), this);
        _sdk.CreateBanner(key, BannerPosition.BottomCenter);
        _sdk.SetBannerPlacement(key, BANNER_PLACEMENT);
        bool displayOnInit = World.Device.InstallMode == Popbot.Platform.Device.InstallMode.Editor
            ? Config.BannerDisplayOnInitEditor
            : Config.BannerDisplayOnInit;
        if (displayOnInit)
            HideBanner(false);
    }

    private void InitInterstitial()
    {
        string key = GetInterstitialKey();
        if (key.Length == 0 || _sdk is null)
            return;
        _isEnableInterstitial = true;
        // None may show during the first interval after the SDK starts.
        _delayInterstitial = GetInterstitialDelay();
        var events = _sdk.InterstitialEvents;
        events.LoadFailed.AddListener((_, _) => ReloadLater(LoadInterstitial), this);
        events.DisplayFailed.AddListener((_, _) => OnInterstitialDisplayFailed(), this);
        events.Displayed.AddListener((_, _) => OnInterstitialDisplayed(), this);
        events.Clicked.AddListener((_, _) => Analytics?.InterstitialClick(), this);
        events.RevenuePaid.AddListener((unit, info) => Analytics?.GetSession().ads_interstitial.Add(OnAdRevenuePaidEvent(unit, info)), this);
        events.Hidden.AddListener((_, _) => OnInterstitialHidden(), this);
        LoadInterstitial();
    }

    private void InitRewarded()
    {
        string key = GetRewardedKey();
        if (key.Length == 0 || _sdk is null)
            return;
        _isEnableRewarded = true;
        var events = _sdk.RewardedEvents;
        events.RewardReceived.AddListener((_, _) => _finishRewarded = true, this);
        events.Hidden.AddListener((_, _) => OnRewardedHidden(), this);
        events.LoadFailed.AddListener((_, _) => ReloadLater(LoadRewarded), this);
        events.DisplayFailed.AddListener((_, _) => OnRewardedDisplayFailed(), this);
        events.Displayed.AddListener((_, _) => OnRewardedDisplayed(), this);
        events.Clicked.AddListener((_, _) => Analytics?.RewardedClick(), this);
        events.RevenuePaid.AddListener((unit, info) => Analytics?.GetSession().ads_rewarded.Add(OnAdRevenuePaidEvent(unit, info)), this);
        LoadRewarded();
    }

    private AnalyticsManager? Analytics => KVMANAGER?.analyticsManager;

    private void LoadInterstitial() => _sdk?.LoadInterstitial(GetInterstitialKey());

    private void LoadRewarded() => _sdk?.LoadRewardedAd(GetRewardedKey());

    // On the game clock, as a delayed call: retries wait while game time stands still.
    private void ReloadLater(Action load) => StartRoutine(AfterGameSeconds(RELOAD_DELAY, load));

    private void OnInterstitialDisplayed()
    {
        // A repeated displayed event must not save the stopped clock as the one to restore, nor count twice.
        if (interstitialVisible)
            return;
        interstitialVisible = true;
        TimeScaleOff();
        // Said in the log so what listens from outside can tell an advertisement's silence from a fault.
        KVLog.Info(World, "[Toolbelt][Ads] interstitial shown");
        Analytics?.InterstitialShow();
        KVMANAGER?.dataManager?.IncrementInterstitialsNb();
    }

    private void OnInterstitialHidden()
    {
        // Only a close that follows a display gives the clock back; a stray one would restore a stale scale.
        if (interstitialVisible)
            TimeScaleOn();
        interstitialVisible = false;
        LoadInterstitial();
        KVMANAGER?.soundManager?.UnPauseMusic();
        iInterstitial?.GameObject.SetActive(false);
        // The caller's step runs once per request, even if the SDK reports the close twice.
        var callback = aInterstitial;
        aInterstitial = null;
        callback?.Invoke();
        _delayInterstitial = GetInterstitialDelay();
    }

    // The advertisement never reached the screen. A new one is loaded at once and the caller's step
    // is not run (the screen stays usable; its next request goes through), but what the request
    // changed is put back: the waiting overlay would otherwise cover the screen with nothing left
    // to remove it, and the music would stay silent until some later advertisement closed.
    private void OnInterstitialDisplayFailed()
    {
        LoadInterstitial();
        iInterstitial?.GameObject.SetActive(false);
        KVMANAGER?.soundManager?.UnPauseMusic();
    }

    private void OnRewardedDisplayed()
    {
        if (rewardedVisible)
            return;
        rewardedVisible = true;
        TimeScaleOff();
        Analytics?.RewardedShow();
        KVMANAGER?.dataManager?.IncrementRewardedsNb();
    }

    private void OnRewardedHidden()
    {
        if (rewardedVisible)
            TimeScaleOn();
        rewardedVisible = false;
        LoadRewarded();
        KVMANAGER?.soundManager?.UnPauseMusic();
        // The player has just sat through an advertisement by choice: the next interstitial waits a
        // whole interval from here, as it does after an interstitial (set before the caller's step,
        // so a screen change made there shows none either).
        _delayInterstitial = GetInterstitialDelay();
        // One answer per request: a close reported twice must not pay the reward twice.
        var callback = aRewarded;
        aRewarded = null;
        callback?.Invoke(_finishRewarded);
    }

    private void OnRewardedDisplayFailed()
    {
        LoadRewarded();
        KVMANAGER?.soundManager?.UnPauseMusic();
    }
}
