namespace Popbot.Gameplay.Tests.Reliability;

using Korvane.Toolbelt;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Core;
using Popbot.Platform.Device;
using Popbot.Platform.Hosting;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;

/// <summary>
/// One launch of the real game, headless at 1/60 s frames, on a data directory that outlives it
/// (successive launches on one directory are successive runs of the installed game), with the
/// built-in player. The player is in no A/B sample, so the regular level folder is used.
/// </summary>
internal sealed class ReliabilityGame : IDisposable
{
    /// <summary>Four minutes of play.</summary>
    public const int MaxFramesPerLevel = 60 * 240;

    public ReliabilityGame(
        string dataDirectory,
        string? resourcesRoot = null,
        InstallMode installMode = InstallMode.Store,
        string? analyticsUrl = null,
        Action<World>? before = null,
        Action<World>? setUp = null,
        ulong seed = 5)
    {
        DataDirectory = dataDirectory;
        var options = new WorldOptions
        {
            RethrowExceptions = true,
            Seed = seed,
            InstallMode = installMode,
            DataDirectory = dataDirectory,
            ResourcesRoot = resourcesRoot ?? GameAssembly.ResourcesRoot,
        };
        Host = new GameHost(options, w =>
        {
            w.Log.AddSink(Log);
            before?.Invoke(w);
            GameScene.Build(w, new GameOptions { AnalyticsUrl = analyticsUrl });
            KVManager.InstanceOf(w)!.kvConfig.ABSamples = [];
            setUp?.Invoke(w);
            Player = AutoPlayer.Attach(w, levels: null, output: null);
        });
        Host.StepFrame();
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public string DataDirectory { get; }

    public MemoryLogSink Log { get; } = new();

    public AutoPlayer Player { get; private set; } = null!;

    public Game Game => Game.InstanceOf(World)!;

    public DataManager Data => Game.DATAMANAGER;

    public KVManager Services => KVManager.InstanceOf(World)!;

    /// <summary>Warnings and errors, the lines a fault would show in.</summary>
    public List<string> Problems => Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();

    /// <summary>The built-in player plays one level to its end, and the result screen's button brings Home back.</summary>
    public string PlayLevel()
    {
        int target = Player.Finished + 1;
        Host.StepUntil(() => Player.Finished >= target, MaxFramesPerLevel);
        Host.StepUntil(() => Game.state == Game.States.Home, 60 * 30);
        return Player.Lines[^1];
    }

    public void Dispose() => Host.Dispose();
}
