using Popbot.Platform.Device;

namespace Popbot.Platform.Scene;

public sealed partial class World
{
    /// <summary>Haptics, the browser and network reachability: stand-ins until the host installs the device's own.</summary>
    public DeviceServices DeviceServices => GetSystem(static w => new DeviceServices(w));
}
