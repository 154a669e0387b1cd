namespace Popbot.Platform.Device;

/// <summary>The device's current network reachability, asked as often as once a frame.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}
