/*
 * Creates a world with a manual clock and an in-memory log, builds the services root in it and
 * gives tests short paths to its managers. Start does the whole set-up in a fixed order;
 * afterwards a test advances time with Frames and reads results from the managers or the log.
 * Disposing the object disposes the world.
 */
using System.Globalization;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Device;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Tests.Services;

/// <summary>
/// A world holding the services root built from the game's configuration asset, as the scene
/// builds it. Several of them in a row on one data directory are successive launches.
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>
    /// A fixed UTC start, so that tests depending on the date give the same result on whatever day
    /// they run.
    /// </summary>
    public static readonly DateTime DefaultNow = new(2026, 5, 9, 12, 0, 0, DateTimeKind.Utc);

    private ServicesWorld(World world, MemoryLogSink log, ManualWallClock clock)
    {
        World = world;
        Log = log;
        Clock = clock;
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public ManualWallClock Clock { get; }

    /// <summary>
    /// Null until Start has instantiated the prefab, so the shortcuts below cannot be used from the
    /// before or configure callbacks.
    /// </summary>
    public KVManager Root { get; private set; } = null!;

    public KVConfig Config => Root.kvConfig;

    public KVDataManager Data => Root.dataManager!;

    public TallyManager Tally => Root.mmpManager!.tallyManager!;

    public BeaconManager Beacon => Root.mmpManager!.beaconManager!;

    /// <summary>Event names the first attribution stand-in recorded, in order.</summary>
    public List<string> TallyEvents => Tally.Recorded.Where(e => e.Event is not null).Select(e => e.Event!).ToList();

    public static ServicesWorld Start(
        string dataDirectory = "",
        InstallMode mode = InstallMode.Store,
        DateTime? now = null,
        CultureInfo? culture = null,
        ulong seed = 1,
        Action<KVConfig>? configure = null,
        Action<World>? before = null)
    {
        var clock = new ManualWallClock(now ?? DefaultNow);
        var world = new World(new WorldOptions
        {
            RethrowExceptions = true,
            DataDirectory = dataDirectory,
            ResourcesRoot = GameAssembly.ResourcesRoot,
            WallClock = clock,
            InstallMode = mode,
            Seed = seed,
        });
        // Attached before the services are built, so that lines logged during their creation are
        // captured too.
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        world.Device.Culture = culture ?? CultureInfo.InvariantCulture;
        var services = new ServicesWorld(world, log, clock);
        using (world.Enter())
        {
            // The order matters: before prepares the world while no service exists, configure
            // edits the new configuration, and only then is the root instantiated from it. A
            // change made in before is therefore visible to services as they are created.
            before?.Invoke(world);
            var config = KVConfig.Create(world);
            configure?.Invoke(config);
            services.Root = world.Instantiate(KVManagerPrefab.Create(config)).GetComponent<KVManager>()!;
        }
        return services;
    }

    /// <summary>
    /// Game time moves by count times dt: 30 frames at the default step are half a second.
    /// </summary>
    public void Frames(int count, double dt = Frame)
    {
        for (int i = 0; i < count; i++)
            World.RunFrame(dt);
    }

    /// <summary>Lines of the log containing <paramref name="text"/>.</summary>
    public int Logged(string text) => Log.Count(text);

    public void Dispose() => World.Dispose();
}
