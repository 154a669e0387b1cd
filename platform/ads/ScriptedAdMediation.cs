using Popbot.Platform.Scene;

namespace Popbot.Platform.Ads;

/// <summary>
/// An ad-mediation SDK driven by a test: every call is recorded in order, nothing happens by
/// itself, and the test says when the SDK has started, when a load succeeds or fails and when an
/// advertisement is displayed, rewarded or closed. A show takes the loaded advertisement away
/// (it is no longer ready), as a real SDK does.
/// </summary>
public sealed class ScriptedAdMediation : IAdMediation
{
    private readonly List<string> _calls = new();
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _bannersShown = new(StringComparer.Ordinal);

    public GameEvent<AdSdkConfiguration> Initialized { get; } = new();

    public AdFormatEvents InterstitialEvents { get; } = new();

    public AdFormatEvents RewardedEvents { get; } = new();

    public AdFormatEvents BannerEvents { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>Every call made to the SDK, as "Name" or "Name:argument", oldest first.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public string SdkKey { get; private set; } = "";

    public string UserId { get; private set; } = "";

    public bool VerboseLogging { get; private set; }

    public bool? HasUserConsent { get; private set; }

    public bool? IsAgeRestrictedUser { get; private set; }

    public string BannerPlacement { get; private set; } = "";

    public int DebuggerShown { get; private set; }

    /// <summary>Number of calls named <paramref name="name"/> (with any argument).</summary>
    public int Count(string name) => _calls.Count(c => c == name || c.StartsWith(name + ":", StringComparison.Ordinal));

    public bool IsBannerShown(string adUnitId) => _bannersShown.Contains(adUnitId);

    public void SetSdkKey(string sdkKey)
    {
        _calls.Add(nameof(SetSdkKey));
        SdkKey = sdkKey;
    }

    public void SetUserId(string userId)
    {
        _calls.Add(nameof(SetUserId));
        UserId = userId;
    }

    public void SetVerboseLogging(bool enabled)
    {
        _calls.Add(nameof(SetVerboseLogging) + ":" + enabled);
        VerboseLogging = enabled;
    }

    public void Initialize() => _calls.Add(nameof(Initialize));

    public void SetHasUserConsent(bool hasUserConsent)
    {
        _calls.Add(nameof(SetHasUserConsent) + ":" + hasUserConsent);
        HasUserConsent = hasUserConsent;
    }

    public void SetIsAgeRestrictedUser(bool isAgeRestrictedUser)
    {
        _calls.Add(nameof(SetIsAgeRestrictedUser) + ":" + isAgeRestrictedUser);
        IsAgeRestrictedUser = isAgeRestrictedUser;
    }

    public void LoadInterstitial(string adUnitId) => _calls.Add(nameof(LoadInterstitial) + ":" + adUnitId);

    public bool IsInterstitialReady(string adUnitId) => _ready.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId)
    {
        _calls.Add(nameof(ShowInterstitial) + ":" + adUnitId);
        _ready.Remove(adUnitId);
    }

    public void LoadRewardedAd(string adUnitId) => _calls.Add(nameof(LoadRewardedAd) + ":" + adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId)
    {
        _calls.Add(nameof(ShowRewardedAd) + ":" + adUnitId);
        _ready.Remove(adUnitId);
    }

    public void CreateBanner(string adUnitId, BannerPosition position) =>
        _calls.Add(nameof(CreateBanner) + ":" + adUnitId + ":" + position);

    public void SetBannerPlacement(string adUnitId, string placement)
    {
        _calls.Add(nameof(SetBannerPlacement) + ":" + placement);
        BannerPlacement = placement;
    }

    public void ShowBanner(string adUnitId)
    {
        _calls.Add(nameof(ShowBanner) + ":" + adUnitId);
        _bannersShown.Add(adUnitId);
    }

    public void HideBanner(string adUnitId)
    {
        _calls.Add(nameof(HideBanner) + ":" + adUnitId);
        _bannersShown.Remove(adUnitId);
    }

    public void ShowMediationDebugger()
    {
        _calls.Add(nameof(ShowMediationDebugger));
        DebuggerShown++;
    }

    /// <summary>The SDK has started and reports <paramref name="configuration"/>.</summary>
    public void CompleteInitialization(AdSdkConfiguration? configuration = null)
    {
        IsInitialized = true;
        Initialized.Invoke(configuration ?? new AdSdkConfiguration(ConsentDialogState.DoesNotApply, "US"));
    }

    /// <summary>The events of <paramref name="format"/>.</summary>
    public AdFormatEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialEvents,
        AdFormat.Rewarded => RewardedEvents,
        _ => BannerEvents,
    };

    /// <summary>A load of <paramref name="adUnitId"/> succeeded: it is ready and the loaded event is raised.</summary>
    public void Load(AdFormat format, string adUnitId)
    {
        _ready.Add(adUnitId);
        EventsOf(format).Loaded.Invoke(adUnitId, Info(format, adUnitId));
    }

    /// <summary>Makes <paramref name="adUnitId"/> ready (or not) without raising an event.</summary>
    public void SetReady(string adUnitId, bool ready)
    {
        if (ready)
            _ready.Add(adUnitId);
        else
            _ready.Remove(adUnitId);
    }

    public void FailLoad(AdFormat format, string adUnitId) =>
        EventsOf(format).LoadFailed.Invoke(adUnitId, new AdError(AdError.NoFill, "No fill"));

    public void FailDisplay(AdFormat format, string adUnitId) =>
        EventsOf(format).DisplayFailed.Invoke(adUnitId, new AdError(AdError.DisplayFailed, "Display failed"));

    public void Display(AdFormat format, string adUnitId) => EventsOf(format).Displayed.Invoke(adUnitId, Info(format, adUnitId));

    public void Close(AdFormat format, string adUnitId) => EventsOf(format).Hidden.Invoke(adUnitId, Info(format, adUnitId));

    public void Click(AdFormat format, string adUnitId) => EventsOf(format).Clicked.Invoke(adUnitId, Info(format, adUnitId));

    public void Reward(string adUnitId) => RewardedEvents.RewardReceived.Invoke(adUnitId, new AdReward("coins", 1));

    /// <summary>Raises the revenue event of one impression worth <paramref name="revenue"/>.</summary>
    public void Pay(AdFormat format, string adUnitId, double revenue, string network = "Scripted Network") =>
        EventsOf(format).RevenuePaid.Invoke(adUnitId, Info(format, adUnitId) with { Revenue = revenue, NetworkName = network });

    private AdInfo Info(AdFormat format, string adUnitId) => new()
    {
        AdUnitIdentifier = adUnitId,
        Format = format,
        NetworkName = "Scripted Network",
        NetworkPlacement = "scripted-placement",
        Placement = format == AdFormat.Banner ? BannerPlacement : "",
        CreativeIdentifier = "scripted-creative",
    };
}
