namespace Popbot.Platform.Device;

/// <summary>How the device reaches the internet right now.</summary>
public enum NetworkReachability
{
    /// <summary>No network interface is up besides loopback (or <c>--offline</c>).</summary>
    NotReachable = 0,
    /// <summary>Only a mobile-broadband or point-to-point link is up.</summary>
    ReachableViaCarrierDataNetwork = 1,
    /// <summary>A wired or wireless local network interface is up.</summary>
    ReachableViaLocalAreaNetwork = 2,
}
