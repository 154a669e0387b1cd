namespace Korvane.Toolbelt;

/// <summary>The second attribution SDK's record of where the installation came from, sent with each session.</summary>
public sealed class BeaconAttribution
{
    public string network = "";
    public string campaign = "";
    public bool started;
    public bool consent;
}
