using Popbot.Platform.Scene;

namespace Popbot.Platform.Device.Services;

/// <summary>
/// The device's backends that the game reaches through small interfaces: haptics, the browser and
/// network reachability. A world starts with stand-ins that behave the same on every machine
/// (haptics and links recorded, the network online); the desktop host installs the real ones.
/// </summary>
public sealed class DeviceServices
{
    internal DeviceServices(World world)
    {
        Haptics = new RecordingHaptics();
        UrlOpener = new RecordingUrlOpener(world.Log);
        Network = new FixedNetworkReachability();
    }

    /// <summary>Vibration; <see cref="RecordingHaptics"/> until a host installs a real backend.</summary>
    public IHaptics Haptics { get; set; }

    /// <summary>The browser; <see cref="RecordingUrlOpener"/> until a host installs <see cref="XdgUrlOpener"/>.</summary>
    public IUrlOpener UrlOpener { get; set; }

    /// <summary>Network reachability; online (<see cref="FixedNetworkReachability"/>) until a host installs the system probe.</summary>
    public INetworkReachability Network { get; set; }
}
