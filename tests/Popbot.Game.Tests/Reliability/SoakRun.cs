namespace Popbot.Gameplay.Tests.Reliability;

using Korvane.Toolbelt;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Core;
using Popbot.Platform.Hosting;
using Popbot.Platform.Logging;
using Popbot.Platform.Net;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// The real scene played level after level by the built-in player in one headless world, a release
/// build with its own data directory. After each return to Home it takes a <see cref="Sample"/> of
/// what the world holds; every <see cref="WatchInterval"/> frames it notes the objects it has not seen, so
/// the sample can tell which destroyed ones are still held. The log is counted, not kept, so a long run
/// holds no more than a short one.
/// </summary>
internal sealed class SoakRun : IDisposable
{
    /// <summary>Four minutes of play: a level that lasts longer is stuck.</summary>
    public const int MaxFramesPerLevel = 60 * 240;

    /// <summary>Frames after the return to Home at which a sample is taken (the screen is up, play not yet pressed).</summary>
    public const int SampleDelay = 20;

    /// <summary>Frames between two looks for new objects: short enough to see a level's effects and screens while they are up.</summary>
    public const int WatchInterval = 30;

    private readonly string _dataDirectory;
    private readonly DestroyedObjectWatch _watch = new();

    public SoakRun(ulong seed)
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "popbot-soak-" + Guid.NewGuid().ToString("N"));
        var options = new WorldOptions
        {
            RethrowExceptions = true,
            Seed = seed,
            DataDirectory = _dataDirectory,
            ResourcesRoot = GameAssembly.ResourcesRoot,
        };
        Host = new GameHost(options, w =>
        {
            w.Log.AddSink(Log);
            GameScene.Build(w, new GameOptions());
            Player = AutoPlayer.Attach(w, levels: null, output: null);
        });
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public AutoPlayer Player { get; private set; } = null!;

    public CountingLogSink Log { get; } = new();

    public Game Game => Game.InstanceOf(World)!;

    /// <summary>Plays one level to its end and back to Home, then samples the world.</summary>
    public Sample PlayLevel()
    {
        int target = Player.Finished + 1;
        int frames = 0;
        while (Player.Finished < target)
        {
            Step(target);
            if (++frames > MaxFramesPerLevel)
                throw new Xunit.Sdk.XunitException($"level {target} did not end within {MaxFramesPerLevel} frames: state {Game.state}, " +
                    $"runner {Game.map?.playerCharacter.RunnerMode}, lines so far: {string.Join(" | ", Player.Lines.TakeLast(3))}");
        }
        int home = 0;
        while (Game.state != Game.States.Home)
        {
            Step(target);
            if (++home > 60 * 30)
                throw new Xunit.Sdk.XunitException($"level {target} ended ({Player.Lines[^1]}) but Home did not come back within 30 s; state {Game.state}");
        }
        for (int i = 0; i < SampleDelay; i++)
            Step(target);
        _watch.Look(World, target);
        return Take(target);
    }

    private void Step(int level)
    {
        Host.StepFrame();
        if (Host.FramesRun % WatchInterval == 0)
            _watch.Look(World, level);
    }

    private Sample Take(int level)
    {
        var map = Game.map;
        int levelObjects = map.IsAlive() ? map!.GetComponentsInChildren<Transform>(includeInactive: true).Length : 0;
        int levelColliders = 0;
        if (map.IsAlive())
        {
            foreach (var c in map!.GetComponentsInChildren<Popbot.Platform.Physics.Collider>(includeInactive: false))
            {
                if (c.IsActiveAndEnabled)
                    levelColliders++;
            }
        }
        // The sound manager keeps one source per effect and key it has played (a looping move sound
        // per fighter): a cache that stops growing once every clip has been heard, so it is counted apart.
        int soundSources = 0;
        var sounds = KVManager.InstanceOf(World)?.soundManager;
        if (sounds.IsAlive())
        {
            foreach (var child in sounds!.Transform.Children)
            {
                if (child.GameObject.Name.StartsWith(SoundManager.EFFECT_OBJECT_PREFIX, StringComparison.Ordinal))
                    soundSources++;
            }
        }
        var held = _watch.Check();
        long bytes = GC.GetTotalMemory(forceFullCollection: false);
        return new Sample(
            level,
            map.IsAlive() ? map!.GameObject.Name : "-",
            World.ObjectCount,
            World.ObjectCount - levelObjects - soundSources,
            soundSources,
            sounds.IsAlive() ? sounds!.EffectCount : 0,
            sounds.IsAlive() ? sounds!.SpareSourceCount : 0,
            World.Tweens.Count - (map.IsAlive() ? World.Tweens.CountWhere(t => InLevel(t, map!.Transform)) : 0),
            World.Routines.Count,
            World.Physics.ColliderCount - levelColliders,
            World.Http.PendingCount,
            KVManager.InstanceOf(World)?.analyticsManager?.GetSession().games.Count ?? 0,
            held.Objects,
            held.Levels,
            held.Oldest,
            bytes);
    }

    private static bool InLevel(object target, Transform level) => target switch
    {
        GameObject g => g.IsAlive() && g.Transform.IsChildOf(level),
        Component c => c.IsAlive() && c.Transform.IsChildOf(level),
        _ => false,
    };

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

    /// <summary>
    /// What the world holds on a Home screen: every object, those that outlive levels (all but the
    /// level built behind Home and the sound manager's per-clip sources), those sources, tweens,
    /// routines, colliders and tweens outside the level (the level's own follow its content), requests in flight, games in the open analytics session,
    /// the destroyed objects still reachable after a full collection (how many, from how many levels, and the longest held), and the managed heap.
    /// </summary>
    public sealed record Sample(int Level, string Template, int Objects, int LastingObjects, int SoundSources, int SoundEntries, int SpareSources, int Tweens, int Routines, int Colliders, int Requests, int SessionGames, int HeldObjects, int HeldLevels, string OldestHeld, long HeapBytes);

    /// <summary>Counts lines by level and keeps the first few distinct errors and warnings.</summary>
    public sealed class CountingLogSink : ILogSink
    {
        private readonly HashSet<string> _distinct = new(StringComparer.Ordinal);

        public int Errors { get; private set; }

        public int Warnings { get; private set; }

        public int Exceptions { get; private set; }

        public List<string> FirstProblems { get; } = new();

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Info)
                return;
            if (entry.Level == LogLevel.Error)
                Errors++;
            else
                Warnings++;
            if (entry.Message.StartsWith("exception in", StringComparison.Ordinal))
                Exceptions++;
            if (FirstProblems.Count < 12 && _distinct.Add(entry.Message))
                FirstProblems.Add($"[{entry.Level}] {entry.Message}");
        }
    }
}
