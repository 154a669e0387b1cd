using System.Net.NetworkInformation;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Device.Services;

/// <summary>
/// Reachability read from the system's network interfaces: reachable when any interface other than
/// loopback is up (a mobile-broadband or point-to-point one counts as carrier data). The interface
/// list is read at most once per <see cref="RefreshSeconds"/> of real time: the home screen asks
/// every frame, and listing the interfaces is a round of system calls and allocations.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    private readonly World _world;
    private readonly Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>> _interfaces;
    private double _readAt = double.NegativeInfinity;
    private NetworkReachability _last;

    /// <param name="world">Its real clock paces the reads.</param>
    /// <param name="interfaces">The interface list; the system's by default, a table in tests.</param>
    public SystemNetworkReachability(World world, Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>>? interfaces = null)
    {
        _world = world;
        _interfaces = interfaces ?? SystemInterfaces;
    }

    /// <summary>Real seconds an answer is reused for.</summary>
    public double RefreshSeconds { get; set; } = 0.5;

    /// <summary>Number of times the interface list has been read.</summary>
    public int Reads { get; private set; }

    /// <summary>
    /// The last answer while it is younger than <see cref="RefreshSeconds"/> of real time, else a fresh
    /// read of the interface list (which allocates). Main thread: it reads the world's clock.
    /// </summary>
    public NetworkReachability Reachability
    {
        get
        {
            double now = _world.Time.UnscaledTime;
            if (now - _readAt >= RefreshSeconds || now < _readAt)
            {
                _readAt = now;
                Reads++;
                _last = Classify(_interfaces());
            }
            return _last;
        }
    }

    /// <summary>The reachability a list of interfaces gives: the best of those up, loopback and tunnels to nowhere aside.</summary>
    public static NetworkReachability Classify(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces)
    {
        ArgumentNullException.ThrowIfNull(interfaces);
        var best = NetworkReachability.NotReachable;
        foreach (var (type, status) in interfaces)
        {
            if (status != OperationalStatus.Up || type == NetworkInterfaceType.Loopback)
                continue;
            if (type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
            {
                if (best == NetworkReachability.NotReachable)
                    best = NetworkReachability.ReachableViaCarrierDataNetwork;
                continue;
            }
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return best;
    }

    private static (NetworkInterfaceType, OperationalStatus)[] SystemInterfaces()
    {
        NetworkInterface[] all;
        try
        {
            all = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            // The system would not list its interfaces: nothing is known to be up.
            return [];
        }
        var result = new (NetworkInterfaceType, OperationalStatus)[all.Length];
        for (int i = 0; i < all.Length; i++)
            result[i] = (all[i].NetworkInterfaceType, all[i].OperationalStatus);
        return result;
    }
}
