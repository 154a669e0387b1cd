namespace Popbot.Platform.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    /// <summary>Along the bottom edge, across the full width.</summary>
    BottomCenter = 0,
    /// <summary>Along the top edge, across the full width.</summary>
    TopCenter = 1,
}
