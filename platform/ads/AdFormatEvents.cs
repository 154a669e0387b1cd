using Popbot.Platform.Scene;

namespace Popbot.Platform.Ads;

/// <summary>
/// The events the SDK raises for one format, each with the ad unit identifier. All are raised on
/// the main thread, during a frame.
/// </summary>
public sealed class AdFormatEvents
{
    /// <summary>An advertisement is loaded and ready to show.</summary>
    public GameEvent<string, AdInfo> Loaded { get; } = new();

    /// <summary>A load found nothing to show or failed.</summary>
    public GameEvent<string, AdError> LoadFailed { get; } = new();

    /// <summary>A show was asked for but the advertisement could not be put on screen.</summary>
    public GameEvent<string, AdError> DisplayFailed { get; } = new();

    /// <summary>The advertisement covers the screen (banners: is shown).</summary>
    public GameEvent<string, AdInfo> Displayed { get; } = new();

    /// <summary>The advertisement was closed and the game is back on screen.</summary>
    public GameEvent<string, AdInfo> Hidden { get; } = new();

    /// <summary>The user pressed the advertisement (its call to action, or the banner).</summary>
    public GameEvent<string, AdInfo> Clicked { get; } = new();

    /// <summary>An impression was paid; the info carries the revenue.</summary>
    public GameEvent<string, AdInfo> RevenuePaid { get; } = new();

    /// <summary>Rewarded advertisements only: watched far enough for the reward.</summary>
    public GameEvent<string, AdReward> RewardReceived { get; } = new();
}
