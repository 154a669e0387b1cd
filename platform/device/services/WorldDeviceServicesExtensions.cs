using Popbot.Platform.Scene;

namespace Popbot.Platform.Device.Services;

/// <summary>How the device's backends join a world: one set per world, made on first use with stand-ins.</summary>
public static class WorldDeviceServicesExtensions
{
    extension(World world)
    {
        /// <summary>
        /// Haptics, the browser and network reachability: stand-ins that behave the same on every
        /// machine until the host installs the device's own. The first use creates them (nothing is
        /// hooked in the frame); later uses are a dictionary lookup. Throws
        /// <see cref="ObjectDisposedException"/> once the world is disposed.
        /// </summary>
        public DeviceServices DeviceServices => world.GetSystem(static w => new DeviceServices(w));
    }
}
