namespace Popbot.Platform.Device;

/// <summary>The device's current network reachability, asked as often as once a frame.</summary>
public interface INetworkReachability
{
    /// <summary>Reachability now; cheap enough to read every frame (implementations cache what is costly to ask).</summary>
    NetworkReachability Reachability { get; }
}
