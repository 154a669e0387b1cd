using System.Globalization;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Ads;
using Popbot.Platform.Audio;
using Popbot.Platform.Device;
using Popbot.Platform.Device.Services;
using Popbot.Platform.Hosting;
using Popbot.Platform.Logging;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Gameplay.Tests.Services;

/// <summary>
/// The services root in a headless host with a scripted ad-mediation SDK, recorded haptics and
/// links, a settable network and a scripted finger: what the library's overlays and the advertising
/// flow need. Frames are 1/60 s unless a test says otherwise.
/// </summary>
internal sealed class ToolbeltHost : IDisposable
{
    public const string MusicName = "Theme";

    private ToolbeltHost(GameHost host, MemoryLogSink log, ScriptedAdMediation? sdk, KVManager root)
    {
        Host = host;
        Log = log;
        Sdk = sdk!;
        Root = root;
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public MemoryLogSink Log { get; }

    /// <summary>The scripted SDK (null-forgiving: absent only when a test asked for no SDK).</summary>
    public ScriptedAdMediation Sdk { get; }

    public KVManager Root { get; }

    public KVConfig Config => Root.kvConfig;

    public AdsManager Ads => Root.adsManager!;

    public KVDataManager Data => Root.dataManager!;

    public RecordingHaptics Haptics => (RecordingHaptics)World.DeviceServices.Haptics;

    public RecordingUrlOpener Links => (RecordingUrlOpener)World.DeviceServices.UrlOpener;

    public FixedNetworkReachability Network => (FixedNetworkReachability)World.DeviceServices.Network;

    public string InterstitialKey => Config.interstitialAdUnitAndroid;

    public string RewardedKey => Config.rewardedAdUnitAndroid;

    public string BannerKey => Config.bannerAdUnitAndroid;

    public static ToolbeltHost Start(
        Action<KVConfig>? configure = null,
        Action<World>? before = null,
        bool withSdk = true,
        InstallMode mode = InstallMode.Store,
        string locale = "",
        string dataDirectory = "",
        string? resourcesRoot = null)
    {
        var log = new MemoryLogSink();
        var sdk = withSdk ? new ScriptedAdMediation() : null;
        KVManager? root = null;
        var options = new WorldOptions
        {
            RethrowExceptions = true,
            ResourcesRoot = resourcesRoot ?? GameAssembly.ResourcesRoot,
            DataDirectory = dataDirectory,
            InstallMode = mode,
            WallClock = new ManualWallClock(new DateTime(2026, 5, 9, 12, 0, 0, DateTimeKind.Utc)),
        };
        var host = new GameHost(options, w =>
        {
            w.Log.AddSink(log);
            w.Device.Culture = CultureInfo.InvariantCulture;
            w.Device.SystemLocale = locale;
            w.Ads.Sdk = sdk;
            w.Resources.Register("Sounds/Musics/" + MusicName, new AudioClip(MusicName, 8000, 1, new float[8000 * 4]));
            before?.Invoke(w);
            var config = KVConfig.Create(w);
            configure?.Invoke(config);
            root = w.Instantiate(KVManagerPrefab.Create(config)).GetComponent<KVManager>()!;
        });
        return new ToolbeltHost(host, log, sdk, root!);
    }

    /// <summary>The SDK reports it has started (consent rules applying or not): the advertising manager sets its formats up.</summary>
    public void StartSdk(bool consentApplies = false, string country = "FR") =>
        Sdk.CompleteInitialization(new AdSdkConfiguration(consentApplies ? ConsentDialogState.Applies : ConsentDialogState.DoesNotApply, country));

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="dt"/> real seconds.</summary>
    public void Frames(int count, double dt = 1.0 / 60.0)
    {
        double before = Host.FrameDelta;
        Host.FrameDelta = dt;
        Host.StepFrames(count);
        Host.FrameDelta = before;
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed, in tenths.</summary>
    public void RealSeconds(double seconds) => Frames((int)Math.Ceiling(seconds / 0.1 - 1e-9), 0.1);

    /// <summary>Presses and releases the finger on the middle of <paramref name="widget"/>.</summary>
    public void Tap(Selectable widget)
    {
        var rect = widget.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException(widget.Name + " has no rectangle");
        var p = rect.GetScreenCenter();
        Host.Tap(p.X, p.Y);
    }

    /// <summary>
    /// A resources root of its own holding only <paramref name="files"/> (path relative to the root,
    /// contents), for tests of what the data files say.
    /// </summary>
    public static TempDirectory Resources(params (string Path, string Text)[] files)
    {
        var dir = new TempDirectory();
        foreach (var (path, text) in files)
            dir.Write(path, text);
        return dir;
    }

    /// <summary>The text of one of the game's own data files.</summary>
    public static string GameFile(string path) => File.ReadAllText(System.IO.Path.Combine(GameAssembly.ResourcesRoot, path));

    /// <summary>Lines of the log containing <paramref name="text"/>.</summary>
    public int Logged(string text) => Log.Count(text);

    public void Dispose() => Host.Dispose();
}
