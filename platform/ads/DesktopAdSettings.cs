namespace Popbot.Platform.Ads;

/// <summary>How the desktop's test advertisements behave. Times are real seconds; rates are shares of requests in 0–1.</summary>
public sealed record DesktopAdSettings
{
    /// <summary>From a load request to its answer.</summary>
    public float LoadDelaySeconds { get; init; } = 1.5f;

    /// <summary>Share of loads that find an advertisement; the rest fail with "no fill".</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Share of shows that fail to reach the screen.</summary>
    public double DisplayFailureRate { get; init; } = 0.02;

    /// <summary>How long an interstitial stays before its close button appears.</summary>
    public float InterstitialCloseAfterSeconds { get; init; } = 3f;

    /// <summary>How long a rewarded video runs before it pays.</summary>
    public float RewardedVideoSeconds { get; init; } = 8f;

    /// <summary>When set, a full-screen advertisement closes itself this long after it can be closed (unattended runs).</summary>
    public float? AutoCloseSeconds { get; init; }

    /// <summary>A banner loads a new advertisement this often.</summary>
    public float BannerRefreshSeconds { get; init; } = 30f;

    /// <summary>What the SDK reports at start-up: consent rules apply to the test user, so the consent screens can be tried.</summary>
    public ConsentDialogState ConsentDialogState { get; init; } = ConsentDialogState.Applies;

    /// <summary>The country the SDK reports at start-up (two letters), one where consent rules apply.</summary>
    public string CountryCode { get; init; } = "FR";

    /// <summary>From the SDK's start to its initialised event.</summary>
    public float InitializeDelaySeconds { get; init; } = 0.3f;

    /// <summary>Seed of the fill and failure draws, apart from the game's random source so ads never shift the game's sequence.</summary>
    public ulong Seed { get; init; } = 1;
}
