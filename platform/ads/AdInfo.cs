namespace Popbot.Platform.Ads;

/// <summary>What the SDK tells about one advertisement: where it came from and what its impression paid.</summary>
public sealed record AdInfo
{
    public string AdUnitIdentifier { get; init; } = "";

    public AdFormat Format { get; init; }

    public string NetworkName { get; init; } = "";

    public string NetworkPlacement { get; init; } = "";

    /// <summary>The placement name the app gave the ad unit (banners), or empty.</summary>
    public string Placement { get; init; } = "";

    public string CreativeIdentifier { get; init; } = "";

    /// <summary>What the impression paid, in US dollars.</summary>
    public double Revenue { get; init; }
}
