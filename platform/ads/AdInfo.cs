namespace Popbot.Platform.Ads;

/// <summary>What the SDK tells about one advertisement: where it came from and what its impression paid.</summary>
public sealed record AdInfo
{
    /// <summary>The ad unit the advertisement was served for; a setting of the build, never logged.</summary>
    public string AdUnitIdentifier { get; init; } = "";

    /// <summary>The unit's format.</summary>
    public AdFormat Format { get; init; }

    /// <summary>The ad network that served it, as analytics report it.</summary>
    public string NetworkName { get; init; } = "";

    /// <summary>The network's own name for the placement it filled.</summary>
    public string NetworkPlacement { get; init; } = "";

    /// <summary>The placement name the app gave the ad unit (banners), or empty.</summary>
    public string Placement { get; init; } = "";

    /// <summary>The network's identifier of the creative shown.</summary>
    public string CreativeIdentifier { get; init; } = "";

    /// <summary>What the impression paid, in US dollars.</summary>
    public double Revenue { get; init; }
}
