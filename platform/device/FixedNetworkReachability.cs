namespace Popbot.Platform.Device;

/// <summary>
/// A reachability that says what it is told: online by default, so a world that no host has given
/// the system probe (tests, benchmarks) behaves the same on every machine; <c>--offline</c> and
/// tests set it to <see cref="NetworkReachability.NotReachable"/>.
/// </summary>
public sealed class FixedNetworkReachability : INetworkReachability
{
    /// <summary>A reachability that reads <paramref name="reachability"/> until it is set to another.</summary>
    public FixedNetworkReachability(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork) =>
        Reachability = reachability;

    /// <summary>What every read answers; set it to switch the network on or off.</summary>
    public NetworkReachability Reachability { get; set; }
}
