namespace Popbot.Platform.Ads;

/// <summary>The three kinds of advertisement the mediation SDK serves.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}
