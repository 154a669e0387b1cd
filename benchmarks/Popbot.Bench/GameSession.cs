using Korvane.Toolbelt;
using Popbot.Gameplay;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Core;
using Popbot.Platform.Ads;
using Popbot.Platform.Device;
using Popbot.Platform.Device.Services;
using Popbot.Platform.Hosting;
using Popbot.Platform.Scene;

namespace Popbot.Bench;

/// <summary>
/// The real game scene in the headless host at 1/60 s frames, a release build with its own data
/// directory (removed afterwards), played by the built-in player. Benchmarks step it to the phase
/// they measure.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const double FrameDelta = 1.0 / 60.0;

    /// <summary>Four minutes of play: no level lasts longer, so a loop that reaches it is stuck.</summary>
    public const int MaxFramesPerLevel = 60 * 240;

    /// <summary>Where a level stands, as the benchmarks tell them apart.</summary>
    public enum Phase
    {
        Screen,
        Runner,
        Combat,
    }

    private readonly string _dataDirectory;

    public GameSession(ulong seed = 1, Action<World>? setUp = null, double frameDelta = FrameDelta, Action<World>? built = null, GameOptions? game = null)
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "popbot-bench-" + Guid.NewGuid().ToString("N"));
        var options = new WorldOptions
        {
            Seed = seed,
            DataDirectory = _dataDirectory,
            ResourcesRoot = GameAssembly.ResourcesRoot,
            // As the game ships: autosaves off the frame.
            BackgroundSaves = true,
        };
        Host = new GameHost(options, w =>
        {
            // POPBOT_BENCH_LOG=1 shows the game's log while a benchmark runs, to see why one misbehaves.
            if (Environment.GetEnvironmentVariable("POPBOT_BENCH_LOG") == "1")
                w.Log.AddSink(new Popbot.Platform.Logging.ConsoleLogSink());
            setUp?.Invoke(w);
            GameScene.Build(w, game ?? new GameOptions());
            Player = AutoPlayer.Attach(w, levels: null, output: null);
            built?.Invoke(w);
        }, frameDelta);
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public AutoPlayer Player { get; private set; } = null!;

    public Game Game => Game.InstanceOf(World)!;

    public Phase Current
    {
        get
        {
            var game = Game.InstanceOf(World);
            if (game is null || game.state != Game.States.Playing || game.map is null)
                return Phase.Screen;
            return game.map.playerCharacter.RunnerMode ? Phase.Runner : Phase.Combat;
        }
    }

    public void StepUntil(Phase phase) => Host.StepUntil(() => Current == phase, MaxFramesPerLevel);

    /// <summary>Plays on until one more level has finished (its Win or Lose screen is up).</summary>
    public void FinishLevel()
    {
        int target = Player.Finished + 1;
        try
        {
            Host.StepUntil(() => Player.Finished >= target, MaxFramesPerLevel);
        }
        catch (StepLimitException)
        {
            Console.Error.WriteLine($"stuck: state {Game.state} phase {Current} finished {Player.Finished} lines {string.Join(" | ", Player.Lines)}");
            var map = Game.map!;
            var me = map.playerCharacter;
            Console.Error.WriteLine($"me at {me.sphere.Position} dead {me.IsDead} balloons {me.balloonManager?.GetComponentsInChildren<Popbot.Gameplay.Combat.BalloonScript>().Length} vel {me.sphere.Velocity}");
            if (map.enemyCharacter is { } e)
                Console.Error.WriteLine($"enemy at {e.sphere.Position} dead {e.IsDead} balloons {e.balloonManager?.GetComponentsInChildren<Popbot.Gameplay.Combat.BalloonScript>().Length} pattern {e.IsPatternRunning}");
            if (map.bossCharacter is { } b)
                Console.Error.WriteLine($"boss at {b.Transform.Position}");
            throw;
        }
    }

    /// <summary>
    /// What the desktop's headless host installs, so a seed plays here as `--fast --autoplay` plays
    /// it: its advertisements (which the player closes after <paramref name="closeSeconds"/>) and
    /// the machine's network and language.
    /// </summary>
    public static void AsOnTheDesktop(World w, float closeSeconds)
    {
        w.Device.SystemLocale = SystemLocale.FromEnvironment();
        w.DeviceServices.Network = new SystemNetworkReachability(w);
        w.Ads.Sdk = new DesktopAdMediation(w, new DesktopAdSettings { Seed = w.Options.Seed, AutoCloseSeconds = closeSeconds });
    }

    public KVManager Services => KVManager.InstanceOf(World)!;

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            if (Directory.Exists(_dataDirectory))
                Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
