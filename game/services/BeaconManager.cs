namespace Korvane.Toolbelt;

/// <summary>
/// The second attribution SDK's manager: on the desktop, a recorder of its events, and the source
/// of the attribution record the analytics session carries.
/// </summary>
public sealed class BeaconManager : AttributionRecorder
{
    /// <summary>The SDK's name, in capitals in the session report and as the key of its record there.</summary>
    public const string NAME = "beacon";

    public override string SdkName => NAME;

    /// <summary>This SDK needs its app token to start; without one it stays off and says so.</summary>
    public override void Init()
    {
        if (string.IsNullOrEmpty(Config.beaconAppToken))
        {
            KVConfig.LogWarning(World, "[Beacon] no app token, the SDK is not started");
            return;
        }
        base.Init();
    }

    /// <summary>
    /// The attribution of this installation as the SDK reports it. A desktop install comes from no
    /// campaign, so it is organic.
    /// </summary>
    public BeaconAttribution GetAttribution() => new()
    {
        network = "Organic",
        campaign = "",
        started = IsStarted,
        consent = Consent,
    };
}
