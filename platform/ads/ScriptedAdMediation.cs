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

    /// <inheritdoc/>
    /// <remarks>Raised by <see cref="CompleteInitialization"/>.</remarks>
    public GameEvent<AdSdkConfiguration> Initialized { get; } = new();

    /// <inheritdoc/>
    public AdFormatEvents InterstitialEvents { get; } = new();

    /// <inheritdoc/>
    public AdFormatEvents RewardedEvents { get; } = new();

    /// <inheritdoc/>
    public AdFormatEvents BannerEvents { get; } = new();

    /// <inheritdoc/>
    /// <remarks>Set by <see cref="CompleteInitialization"/>, never by <see cref="Initialize"/>.</remarks>
    public bool IsInitialized { get; private set; }

    /// <summary>Every call made to the SDK, as "Name" or "Name:argument", oldest first.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>The last key set (tests check it reached the SDK and nothing else).</summary>
    public string SdkKey { get; private set; } = "";

    /// <summary>The last user identifier set.</summary>
    public string UserId { get; private set; } = "";

    /// <summary>The last verbose-logging switch set.</summary>
    public bool VerboseLogging { get; private set; }

    /// <summary>The last consent answer set; null while none was.</summary>
    public bool? HasUserConsent { get; private set; }

    /// <summary>The last age answer set; null while none was.</summary>
    public bool? IsAgeRestrictedUser { get; private set; }

    /// <summary>The last banner placement set, for any unit.</summary>
    public string BannerPlacement { get; private set; } = "";

    /// <summary>Times the mediation debugger was asked for.</summary>
    public int DebuggerShown { get; private set; }

    /// <summary>Number of calls named <paramref name="name"/> (with any argument).</summary>
    public int Count(string name) => _calls.Count(c => c == name || c.StartsWith(name + ":", StringComparison.Ordinal));

    /// <summary>Whether the last banner call for <paramref name="adUnitId"/> was a show.</summary>
    public bool IsBannerShown(string adUnitId) => _bannersShown.Contains(adUnitId);

    /// <inheritdoc/>
    /// <remarks>Recorded as "SetSdkKey", without the key.</remarks>
    public void SetSdkKey(string sdkKey)
    {
        _calls.Add(nameof(SetSdkKey));
        SdkKey = sdkKey;
    }

    /// <inheritdoc/>
    /// <remarks>Recorded as "SetUserId", without the identifier.</remarks>
    public void SetUserId(string userId)
    {
        _calls.Add(nameof(SetUserId));
        UserId = userId;
    }

    /// <inheritdoc/>
    public void SetVerboseLogging(bool enabled)
    {
        _calls.Add(nameof(SetVerboseLogging) + ":" + enabled);
        VerboseLogging = enabled;
    }

    /// <inheritdoc/>
    /// <remarks>Only recorded; the test starts the SDK with <see cref="CompleteInitialization"/>.</remarks>
    public void Initialize() => _calls.Add(nameof(Initialize));

    /// <inheritdoc/>
    public void SetHasUserConsent(bool hasUserConsent)
    {
        _calls.Add(nameof(SetHasUserConsent) + ":" + hasUserConsent);
        HasUserConsent = hasUserConsent;
    }

    /// <inheritdoc/>
    public void SetIsAgeRestrictedUser(bool isAgeRestrictedUser)
    {
        _calls.Add(nameof(SetIsAgeRestrictedUser) + ":" + isAgeRestrictedUser);
        IsAgeRestrictedUser = isAgeRestrictedUser;
    }

    /// <inheritdoc/>
    /// <remarks>Only recorded; the test answers with <see cref="Load"/> or <see cref="FailLoad"/>.</remarks>
    public void LoadInterstitial(string adUnitId) => _calls.Add(nameof(LoadInterstitial) + ":" + adUnitId);

    /// <inheritdoc/>
    public bool IsInterstitialReady(string adUnitId) => _ready.Contains(adUnitId);

    /// <inheritdoc/>
    /// <remarks>Recorded, and the unit is no longer ready; the test raises what follows (<see cref="Display"/>, <see cref="Close"/>…).</remarks>
    public void ShowInterstitial(string adUnitId)
    {
        _calls.Add(nameof(ShowInterstitial) + ":" + adUnitId);
        _ready.Remove(adUnitId);
    }

    /// <inheritdoc/>
    /// <remarks>Only recorded; the test answers with <see cref="Load"/> or <see cref="FailLoad"/>.</remarks>
    public void LoadRewardedAd(string adUnitId) => _calls.Add(nameof(LoadRewardedAd) + ":" + adUnitId);

    /// <inheritdoc/>
    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains(adUnitId);

    /// <inheritdoc/>
    /// <remarks>Recorded, and the unit is no longer ready; the test raises what follows (<see cref="Display"/>, <see cref="Reward"/>, <see cref="Close"/>…).</remarks>
    public void ShowRewardedAd(string adUnitId)
    {
        _calls.Add(nameof(ShowRewardedAd) + ":" + adUnitId);
        _ready.Remove(adUnitId);
    }

    /// <inheritdoc/>
    /// <remarks>Only recorded, with the position.</remarks>
    public void CreateBanner(string adUnitId, BannerPosition position) =>
        _calls.Add(nameof(CreateBanner) + ":" + adUnitId + ":" + position);

    /// <inheritdoc/>
    public void SetBannerPlacement(string adUnitId, string placement)
    {
        _calls.Add(nameof(SetBannerPlacement) + ":" + placement);
        BannerPlacement = placement;
    }

    /// <inheritdoc/>
    public void ShowBanner(string adUnitId)
    {
        _calls.Add(nameof(ShowBanner) + ":" + adUnitId);
        _bannersShown.Add(adUnitId);
    }

    /// <inheritdoc/>
    public void HideBanner(string adUnitId)
    {
        _calls.Add(nameof(HideBanner) + ":" + adUnitId);
        _bannersShown.Remove(adUnitId);
    }

    /// <inheritdoc/>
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

    /// <summary>A load of <paramref name="adUnitId"/> found nothing: raises the load-failed event with <see cref="AdError.NoFill"/>.</summary>
    public void FailLoad(AdFormat format, string adUnitId) =>
        EventsOf(format).LoadFailed.Invoke(adUnitId, new AdError(AdError.NoFill, "No fill"));

    /// <summary>A show could not reach the screen: raises the display-failed event with <see cref="AdError.DisplayFailed"/>.</summary>
    public void FailDisplay(AdFormat format, string adUnitId) =>
        EventsOf(format).DisplayFailed.Invoke(adUnitId, new AdError(AdError.DisplayFailed, "Display failed"));

    /// <summary>The advertisement is on screen: raises the displayed event.</summary>
    public void Display(AdFormat format, string adUnitId) => EventsOf(format).Displayed.Invoke(adUnitId, Info(format, adUnitId));

    /// <summary>The advertisement was closed: raises the hidden event.</summary>
    public void Close(AdFormat format, string adUnitId) => EventsOf(format).Hidden.Invoke(adUnitId, Info(format, adUnitId));

    /// <summary>The advertisement was pressed: raises the clicked event.</summary>
    public void Click(AdFormat format, string adUnitId) => EventsOf(format).Clicked.Invoke(adUnitId, Info(format, adUnitId));

    /// <summary>The rewarded advertisement was watched to the end: raises the reward event (one "coins").</summary>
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
