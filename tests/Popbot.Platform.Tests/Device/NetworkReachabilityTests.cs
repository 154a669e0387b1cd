/*
 * Checks how a set of network interfaces becomes one reachability answer, and how often the probe
 * asks for that set. The pure mapping, Classify, is run on hand-made lists of type and status
 * pairs. The probe around it, SystemNetworkReachability, is then driven through a World, first
 * with a supplied reader whose list changes during the test and then with its own reader, compared
 * with what the kernel lists under /sys. A last test pins the services a fresh World offers before
 * anything replaces them.
 */
using System.Net.NetworkInformation;
using Popbot.Platform.Device;
using Popbot.Platform.Device.Services;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Device;

public sealed class NetworkReachabilityTests
{
    private static readonly (NetworkInterfaceType, OperationalStatus) LoopbackUp = (NetworkInterfaceType.Loopback, OperationalStatus.Up);
    private static readonly (NetworkInterfaceType, OperationalStatus) EthernetUp = (NetworkInterfaceType.Ethernet, OperationalStatus.Up);
    private static readonly (NetworkInterfaceType, OperationalStatus) EthernetDown = (NetworkInterfaceType.Ethernet, OperationalStatus.Down);
    private static readonly (NetworkInterfaceType, OperationalStatus) WifiDormant = (NetworkInterfaceType.Wireless80211, OperationalStatus.Dormant);
    private static readonly (NetworkInterfaceType, OperationalStatus) MobileUp = (NetworkInterfaceType.Wwanpp, OperationalStatus.Up);
    private static readonly (NetworkInterfaceType, OperationalStatus) WifiUp = (NetworkInterfaceType.Wireless80211, OperationalStatus.Up);

    /// <summary>
    /// The order of the interfaces does not decide the answer: with the carrier link up in first
    /// place and Wi-Fi up in last, the local network still wins. Only the status Up counts, so a
    /// dormant Wi-Fi adds nothing.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], NetworkReachability> Cases => new()
    {
        { [], NetworkReachability.NotReachable },
        { [LoopbackUp], NetworkReachability.NotReachable },
        { [LoopbackUp, EthernetDown, WifiDormant], NetworkReachability.NotReachable },
        { [LoopbackUp, EthernetUp], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [WifiUp], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [MobileUp], NetworkReachability.ReachableViaCarrierDataNetwork },
        { [MobileUp, EthernetDown, WifiUp], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Any_interface_up_other_than_loopback_makes_the_device_reachable(
        (NetworkInterfaceType, OperationalStatus)[] interfaces, NetworkReachability expected) =>
        Assert.Equal(expected, SystemNetworkReachability.Classify(interfaces));

    [Fact]
    public void The_interfaces_are_read_at_most_once_per_refresh_interval_of_real_time()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var interfaces = new List<(NetworkInterfaceType, OperationalStatus)> { EthernetUp };
        // The lambda copies the list on each call, so an entry changed later shows up at the
        // probe's next read and not before.
        var probe = new SystemNetworkReachability(world, () => interfaces.ToArray()) { RefreshSeconds = 0.5 };

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, probe.Reachability);
        interfaces[0] = EthernetDown;
        // Scaled time stands still from here on, so an interval measured in game time would not
        // run out and the final NotReachable would not come.
        world.Time.TimeScale = 0f;
        // 29 frames of 1/60 s make about 0.483 s, just short of the 0.5 s interval, so the answer
        // from the first read must hold although the interface is already down. Two more frames
        // bring it to about 0.517 s; stopping at 30 would land on the boundary itself, where
        // rounding could decide.
        for (int i = 0; i < 29; i++)
        {
            world.RunFrame(1 / 60.0);
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, probe.Reachability);
        }
        world.RunFrame(1 / 60.0);
        world.RunFrame(1 / 60.0);
        Assert.Equal(NetworkReachability.NotReachable, probe.Reachability);
        Assert.Equal(2, probe.Reads);
    }

    [Fact]
    public void The_system_probe_reads_what_this_machines_kernel_lists()
    {
        // Read apart from the runtime's interface list: the kernel's own, with its link types
        // (772 loopback, 512 point-to-point) and operational states.
        const string sys = "/sys/class/net";
        Assert.True(Directory.Exists(sys), $"{sys} is missing: the kernel's interface list is not there to compare with");
        var listed = Directory.GetDirectories(sys).Select(dir =>
        {
            string type = File.ReadAllText(Path.Combine(dir, "type")).Trim();
            string state = File.ReadAllText(Path.Combine(dir, "operstate")).Trim();
            // Types other than loopback and point-to-point count as Ethernet, which is enough here
            // because Classify gives Ethernet and Wi-Fi the same answer. Only the final
            // classification is compared, not the two lists.
            var kind = type switch
            {
                "772" => NetworkInterfaceType.Loopback,
                "512" => NetworkInterfaceType.Ppp,
                _ => NetworkInterfaceType.Ethernet,
            };
            return (kind, state == "up" ? OperationalStatus.Up : OperationalStatus.Down);
        }).ToArray();

        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var probe = new SystemNetworkReachability(world);
        Assert.Equal(SystemNetworkReachability.Classify(listed), probe.Reachability);
        Assert.Equal(1, probe.Reads);
    }

    [Fact]
    public void A_world_starts_online_with_recording_haptics_and_browser_until_a_host_installs_its_own()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var services = world.DeviceServices;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, services.Network.Reachability);
        Assert.IsType<RecordingHaptics>(services.Haptics);
        Assert.IsType<RecordingUrlOpener>(services.UrlOpener);
        Assert.Same(services, world.DeviceServices);
    }
}
