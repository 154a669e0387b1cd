using System.Diagnostics;
using Popbot.Platform.Physics;
using Popbot.Platform.Tweening;
using Popbot.Gameplay.Core;

namespace Popbot.Bench;

/// <summary>
/// Whole autoplayed levels of the real game, headless: game time against wall time, the bytes each
/// frame allocates in the runner and in combat, and garbage collections while a level is played.
/// The game-time figure covers a whole band of levels, the first to the sixteenth with their bosses.
/// </summary>
internal static class GameSimBench
{
    // A fast headless run meets new code at every level start, and each burst of first-time
    // compiling holds back the optimised recompile of the hot code: after 6 levels a frame still
    // ran mostly unoptimised (117x), after 24 the figure is the steady one (232x, 252x with the
    // recompile undelayed).
    private const int WarmupLevels = 24;

    // The band timed: every level from the first to this one, each attempt as the built-in player
    // plays it, losses and both rounds of each boss (levels 8 and 16) included.
    private const int BandLast = 16;

    // Where the measures after the band have always started (after the warm-up and six timed
    // levels in one session), so their figures still compare with earlier runs.
    private const int MeasuresFrom = WarmupLevels + 6;

    public static void Run()
    {
        // The warm-up plays a session of its own: the band is timed from the first level, on a fresh
        // session of the same seed, once the code it runs is compiled as it stays.
        using (var warmup = new GameSession(seed: 1))
        {
            for (int i = 0; i < WarmupLevels; i++)
                warmup.FinishLevel();
        }
        using var session = new GameSession(seed: 1);

        // Timed: from the first Home screen through each attempt's level and result screen to the
        // next Home, until the band's last level is won for good.
        session.Host.StepUntil(() => session.Current == GameSession.Phase.Screen && session.Game.state == Game.States.Home, GameSession.MaxFramesPerLevel);
        var ratios = new List<double>();
        long frames = 0;
        double wall = 0;
        var phaseSeconds = new double[3];
        var phaseFrames = new int[3];
        while (session.Game.DATAMANAGER.GetLevel() <= BandLast)
        {
            if (ratios.Count > BandLast * 4)
                throw new InvalidOperationException($"levels 1-{BandLast} were not won in {ratios.Count} attempts");
            int before = session.Host.FramesRun;
            double seconds = 0;
            bool finished = false;
            int target = session.Player.Finished + 1;
            while (!finished || session.Game.state != Game.States.Home)
            {
                var phase = session.Current;
                long t0 = Stopwatch.GetTimestamp();
                session.Host.StepFrame();
                double s = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                seconds += s;
                phaseSeconds[(int)phase] += s;
                phaseFrames[(int)phase]++;
                finished |= session.Player.Finished >= target;
                if (session.Host.FramesRun - before > GameSession.MaxFramesPerLevel)
                    throw new InvalidOperationException($"level {session.Player.Finished + 1} did not finish within {GameSession.MaxFramesPerLevel} frames");
            }
            int run = session.Host.FramesRun - before;
            ratios.Add(run * GameSession.FrameDelta / seconds);
            frames += run;
            wall += seconds;
        }
        double overall = frames * GameSession.FrameDelta / wall;
        var band = session.Player.Lines.TakeLast(ratios.Count).ToArray();
        Console.WriteLine($"# per frame: runner {phaseSeconds[1] / Math.Max(1, phaseFrames[1]) * 1e6:0} us ({phaseFrames[1]}), combat {phaseSeconds[2] / Math.Max(1, phaseFrames[2]) * 1e6:0} us ({phaseFrames[2]}), " +
            $"screens {phaseSeconds[0] / Math.Max(1, phaseFrames[0]) * 1e6:0} us ({phaseFrames[0]})");
        Console.WriteLine($"# sim: levels 1-{BandLast} in {ratios.Count} attempts ({band.Count(l => l.Contains(" boss yes", StringComparison.Ordinal))} of them boss rounds, " +
            $"{band.Count(l => l.Contains(" LOSE ", StringComparison.Ordinal))} lost), {frames} frames ({frames * GameSession.FrameDelta:0.#} s of game time) in {wall:0.###} s; " +
            $"per attempt {ratios.Min():0}x-{ratios.Max():0}x, boss rounds {BossRange(band, ratios)}");
        Measure.Report("sim.realtime", overall, "x", ">= 500x");

        while (session.Player.Finished < MeasuresFrom)
            session.FinishLevel();
        session.Host.StepUntil(() => session.Current == GameSession.Phase.Screen && session.Game.state == Game.States.Home, GameSession.MaxFramesPerLevel);
        Profile(session);

        MeasureAllocation(session);
        MeasureRebuild(session);
        session.StepUntil(GameSession.Phase.Runner);
        session.Host.StepFrames(120);
        Console.WriteLine($"# runner: {BodyCensus.Of(PhysicsInternals.JitterWorldOf(session.World.Physics))}, {session.World.ObjectCount} objects, {session.World.Tweens.Count} tweens");
        session.StepUntil(GameSession.Phase.Combat);
        session.Host.StepFrames(60);
        Console.WriteLine($"# combat: {BodyCensus.Of(PhysicsInternals.JitterWorldOf(session.World.Physics))}, {session.World.ObjectCount} objects, {session.World.Tweens.Count} tweens");
    }

    private static string BossRange(string[] lines, List<double> ratios)
    {
        var boss = ratios.Where((_, i) => lines[i].Contains(" boss yes", StringComparison.Ordinal)).ToArray();
        return boss.Length == 0 ? "none" : $"{boss.Min():0}x-{boss.Max():0}x";
    }

    /// <summary>
    /// Where a frame's time goes, over two more levels played with the probe on (apart from the timed
    /// ones: timing every call costs about a tenth of a frame itself).
    /// </summary>
    private static void Profile(GameSession session)
    {
        const int Levels = 2;
        var profile = new FrameProfile();
        session.World.Probe = profile;
        int before = session.Host.FramesRun;
        for (int i = 0; i < Levels; i++)
            session.FinishLevel();
        session.World.Probe = null;
        Console.WriteLine($"# frame profile over {Levels} levels: {string.Join("; ", profile.Top(16, session.Host.FramesRun - before))}");
    }

    /// <summary>
    /// The Home rebuild: from a result screen, the state change that destroys the played level and
    /// builds the next one, and the frame it happens in (the old level goes at that frame's end).
    /// </summary>
    private static void MeasureRebuild(GameSession session)
    {
        const int Rebuilds = 8;
        var ms = new double[Rebuilds];
        for (int i = 0; i < Rebuilds; i++)
        {
            session.FinishLevel();
            long t0 = Stopwatch.GetTimestamp();
            using (session.World.Enter())
                session.Game.state = Game.States.Home;
            session.Host.StepFrame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Console.WriteLine($"# Home rebuild over {Rebuilds} levels: median {Measure.Median(ms):0.##} ms, worst {ms.Max():0.##} ms; {session.World.ObjectCount} objects after the last");
        Measure.Report("flow.rebuild_ms", Measure.Median(ms), "ms", "<= 20 ms");
    }

    private static void MeasureAllocation(GameSession session)
    {
        // Per phase of the levels: bytes per frame and collections while a level is played.
        const int Levels = 4;
        long[] bytes = new long[3];
        long[] counted = new long[3];
        var worst = new (long Bytes, int Frame)[3];
        var quiet = new int[3];
        int collections = 0;
        // Who allocates, in the frames of play: the probe's clock counts this thread's bytes (its
        // own tables are sized ahead, so watching adds nothing to the counts).
        var profile = new FrameProfile(bytes: true);
        // The state changes go in among the events (names made here, so noting them allocates
        // nothing), to tell a level's end from its play.
        var stateNames = Enum.GetValues<Game.States>().ToDictionary(s => s, s => $"state {s}");
        Action<Game.States> noteState = s =>
        {
            // Also between the measured frames (a result screen, the next level's start), which set no frame number.
            profile.Frame = session.Host.FramesRun + 1;
            profile.Note(stateNames[s], 0);
        };
        session.Game.onStateChanged.AddListener(noteState);
        for (int level = 0; level < Levels; level++)
        {
            session.Host.StepUntil(() => session.Current == GameSession.Phase.Runner, GameSession.MaxFramesPerLevel);
            int target = session.Player.Finished + 1;
            for (int frame = 0; session.Player.Finished < target; frame++)
            {
                if (frame > GameSession.MaxFramesPerLevel)
                    throw new InvalidOperationException($"level {session.Player.Finished + 1} did not finish within {GameSession.MaxFramesPerLevel} frames");
                var phase = session.Current;
                int gc0 = GC.CollectionCount(0);
                profile.Frame = session.Host.FramesRun + 1;
                session.World.Probe = phase == GameSession.Phase.Screen ? null : profile;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                session.Host.StepFrame();
                long used = GC.GetAllocatedBytesForCurrentThread() - b0;
                session.World.Probe = null;
                if (used > 0 && phase != GameSession.Phase.Screen)
                    profile.Note($"whole {phase} frame", used);
                if (phase != GameSession.Phase.Screen)
                    collections += GC.CollectionCount(0) - gc0;
                bytes[(int)phase] += used;
                if (used == 0)
                    quiet[(int)phase]++;
                counted[(int)phase]++;
                if (used > worst[(int)phase].Bytes)
                    worst[(int)phase] = (used, session.Host.FramesRun);
            }
        }
        double runner = bytes[(int)GameSession.Phase.Runner] / (double)Math.Max(1, counted[(int)GameSession.Phase.Runner]);
        double combat = bytes[(int)GameSession.Phase.Combat] / (double)Math.Max(1, counted[(int)GameSession.Phase.Combat]);
        Console.WriteLine($"# alloc over {Levels} levels: runner {counted[1]} frames (worst {worst[1].Bytes} B, {quiet[1] / (double)Math.Max(1, counted[1]):P0} allocate nothing), " +
            $"combat {counted[2]} frames (worst {worst[2].Bytes} B, {quiet[2] / (double)Math.Max(1, counted[2]):P0} allocate nothing), " +
            $"screens {counted[0]} frames at {bytes[0] / (double)Math.Max(1, counted[0]):0} B per frame");
        Measure.Report("alloc.runner_bytes_per_frame", runner, "B", "0");
        Measure.Report("alloc.combat_bytes_per_frame", combat, "B", "0");
        Measure.Report("alloc.level_gen0_collections", collections, "", "none during a level");

        Console.WriteLine($"# alloc profile over those levels' frames of play: {string.Join("; ", profile.Top(16, counted[1] + counted[2]))}");
        session.Game.onStateChanged.RemoveListener(noteState);
        if (Environment.GetEnvironmentVariable("POPBOT_ALLOC_EVENTS") == "1")
            foreach (var line in profile.Events())
                Console.WriteLine($"# alloc event {line}");
    }
}
