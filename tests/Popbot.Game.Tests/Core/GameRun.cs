namespace Popbot.Gameplay.Tests.Core;

using Korvane.Toolbelt;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Platform.Device;
using Popbot.Platform.Hosting;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;

/// <summary>
/// The real scene in a headless host at a fixed 1/60 s frame. By default the player is in no test
/// group, so the regular template folder is used; <paramref name="setUp"/> runs after the scene is
/// built and before the first frame, the place to store progress or change the content;
/// <paramref name="configJson"/> overrides the services configuration as the player's data directory would.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly bool _ownsDirectory;

    public GameRun(
        ContentIndex? content = null,
        Action<World>? setUp = null,
        string? dataDirectory = null,
        InstallMode installMode = InstallMode.Store,
        ulong seed = 1,
        string? configJson = null)
    {
        _ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "popbot-core-" + Guid.NewGuid().ToString("N"));
        if (configJson is not null)
        {
            // The services configuration's override file, read when the services root is created.
            Directory.CreateDirectory(DataDirectory);
            File.WriteAllText(Path.Combine(DataDirectory, KVConfig.ASSET_PATH + ".json"), configJson);
        }
        var options = new WorldOptions
        {
            RethrowExceptions = true,
            Seed = seed,
            InstallMode = installMode,
            DataDirectory = DataDirectory,
            ResourcesRoot = GameAssembly.ResourcesRoot,
        };
        Host = new GameHost(options, w =>
        {
            w.Log.AddSink(Log);
            GameScene.Build(w, content ?? new ContentIndex());
            KVManager.InstanceOf(w)!.kvConfig.ABSamples = [];
            setUp?.Invoke(w);
        });
        Host.StepFrame();
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public string DataDirectory { get; }

    public MemoryLogSink Log { get; } = new();

    public Game Game => Game.InstanceOf(World)!;

    public DataManager Data => Game.DATAMANAGER;

    public ResourcesManager Catalogue => Game.RESOURCESMANAGER;

    public KVManager Services => KVManager.InstanceOf(World)!;

    public Map Map => Game.map!;

    public void Frames(int count) => Host.StepFrames(count);

    public void Seconds(double seconds) => Host.FastForward(seconds);

    /// <summary>Sets the state and lets the frame end, so destroyed levels are gone.</summary>
    public void Go(Game.States state)
    {
        Game.state = state;
        Host.StepFrame();
    }

    /// <summary>One level played and won, back on the home screen.</summary>
    public void WinLevel()
    {
        Go(Game.States.Playing);
        Go(Game.States.Win);
        Go(Game.States.Home);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDirectory && Directory.Exists(DataDirectory))
            Directory.Delete(DataDirectory, recursive: true);
    }
}
