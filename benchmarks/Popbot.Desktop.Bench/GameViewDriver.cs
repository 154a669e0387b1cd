using Popbot.Gameplay;
using Popbot.Gameplay.Autoplay;
using Popbot.Platform.Hosting;
using Popbot.Platform.Scene;
using Popbot.Gameplay.Core;

namespace Popbot.Desktop.Bench;

/// <summary>
/// Brings the real game, in the window and on the real clock, to one of its views for the window
/// benchmarks: a fresh data directory, a fixed seed, the built-in player pressing the buttons and
/// driving. The runner view counts once the robot has driven a second down the track of the first
/// level; the arena view once the fighters have stood face to face for a second and a half. The
/// player plays on, so the timed frames are a real fight: its bursts and the win.
/// </summary>
public sealed class GameViewDriver : IDisposable
{
    public const string Arena = "arena";
    public const string Runner = "runner";

    /// <summary>The views the window benchmarks time.</summary>
    public static readonly IReadOnlyList<string> Views = [Arena, Runner];

    /// <summary>Game seconds in the view before it counts as reached.</summary>
    public const double RunnerSettle = 1.0;

    /// <inheritdoc cref="RunnerSettle"/>
    public const double ArenaSettle = 1.5;

    /// <summary>Real seconds the game may take to reach the view before the benchmark gives up.</summary>
    public const double Patience = 120.0;

    private readonly string _dataDirectory;
    private double? _enteredAt;

    public GameViewDriver(string view)
    {
        if (view != Arena && view != Runner)
            throw new ArgumentException($"no game view '{view}'", nameof(view));
        View = view;
        _dataDirectory = Path.Combine(Path.GetTempPath(), "popbot-bench-view-" + Guid.NewGuid().ToString("N"));
    }

    public string View { get; }

    /// <summary>Set once the view has been reached.</summary>
    public bool Reached { get; private set; }

    /// <summary>The window run: the game at the benchmark size, VSync off, silent, seeded, on a fresh data directory.</summary>
    public GameOptions OptionsFor(GameOptions given) => given with
    {
        VSync = false,
        WindowWidth = GameOptions.DefaultWindowWidth,
        WindowHeight = GameOptions.DefaultWindowHeight,
        Mute = true,
        Seed = given.Seed ?? 1,
        DataDirectory = _dataDirectory,
        Frames = null,
        Autoplay = true,
        Levels = null,
    };

    /// <summary>The scene of a window run of the game with the built-in player, as <c>--autoplay</c> builds it.</summary>
    public void Build(World world, GameOptions options)
    {
        GameScene.Build(world, options);
        AutoPlayer.Attach(world, levels: null, output: null);
    }

    /// <summary>Set when the view was not reached within <see cref="Patience"/> real seconds (the run was quit).</summary>
    public bool Late { get; private set; }

    /// <summary>
    /// Call after every frame: true while the run is still being driven to the view (the frame is not
    /// one to time); quits the run when the view takes longer than <see cref="Patience"/>.
    /// </summary>
    public bool Driving(World world, System.Diagnostics.Stopwatch started)
    {
        if (Reached)
            return false;
        if (!Check(world) && started.Elapsed.TotalSeconds > Patience)
        {
            Late = true;
            world.Quit();
        }
        return true;
    }

    /// <summary>Call after every frame until it returns true: whether the view is reached.</summary>
    public bool Check(World world)
    {
        if (Reached)
            return true;
        if (!InView(world))
        {
            _enteredAt = null;
            return false;
        }
        double now = world.Time.Time;
        _enteredAt ??= now;
        if (now - _enteredAt.Value < (View == Arena ? ArenaSettle : RunnerSettle))
            return false;
        Reached = true;
        return true;
    }

    /// <summary>Whether the game shows the view now (the level still being played in that phase).</summary>
    public bool InView(World world)
    {
        var game = Game.InstanceOf(world);
        if (game is null || game.state != Game.States.Playing || game.map is not { } map)
            return false;
        var me = map.playerCharacter;
        if (me is null || !me.IsAlive() || me.IsDead)
            return false;
        return View == Runner ? me.RunnerMode : !me.RunnerMode;
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dataDirectory))
                Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
