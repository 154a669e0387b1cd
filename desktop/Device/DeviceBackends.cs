using Popbot.Platform.Ads;
using Popbot.Platform.Device;
using Popbot.Platform.Device.Services;
using Popbot.Platform.Hosting;
using Popbot.Platform.Scene;

namespace Popbot.Desktop.Device;

/// <summary>
/// The desktop's device backends, installed on a world before its scene is built: the locale from
/// the environment, network reachability from the system's interfaces (none with
/// <c>--offline</c>), the test advertisements, and in a window the browser and gamepad rumble.
/// A headless run keeps the recording browser and haptics, and its advertisements close by
/// themselves since nobody is there to close them.
/// </summary>
internal static class DeviceBackends
{
    /// <summary>Real seconds an unattended advertisement stays up once it could be closed.</summary>
    public const float UnattendedCloseSeconds = 1f;

    public static void Install(World world, GameOptions options, bool window)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        world.Device.SystemLocale = SystemLocale.FromEnvironment();
        world.DeviceServices.Network = options.Offline
            ? new FixedNetworkReachability(NetworkReachability.NotReachable)
            : new SystemNetworkReachability(world);
        bool unattended = !window || options.Autoplay;
        world.Ads.Sdk = new DesktopAdMediation(world, new DesktopAdSettings
        {
            Seed = world.Options.Seed,
            AutoCloseSeconds = unattended ? UnattendedCloseSeconds : null,
        });
        if (!window)
            return;
        world.DeviceServices.UrlOpener = new XdgUrlOpener(world.Log);
        world.DeviceServices.Haptics = new RaylibHaptics();
    }
}
