namespace Popbot.Platform.Ads;

/// <summary>The three kinds of advertisement the mediation SDK serves.</summary>
public enum AdFormat
{
    /// <summary>A full-screen advertisement between screens, closable after a countdown.</summary>
    Interstitial = 0,
    /// <summary>A full-screen video that grants a reward when watched to the end; it may be left early without one.</summary>
    Rewarded = 1,
    /// <summary>A strip along one edge of the screen that stays up while the game runs and refreshes itself.</summary>
    Banner = 2,
}
