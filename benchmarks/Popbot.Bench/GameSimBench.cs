using System.Diagnostics;
using GameFlow = Popbot.Game.Core.Game;

namespace Popbot.Bench;

/// <summary>
/// Whole autoplayed levels of the real game, headless: game time against wall time, the bytes each
/// frame allocates in the runner and in combat, and garbage collections while a level is played.
/// </summary>
internal static class GameSimBench
{
    private const int WarmupLevels = 2;
    private static readonly int TimedLevels = int.TryParse(Environment.GetEnvironmentVariable("POPBOT_BENCH_LEVELS"), out int n) ? n : 6;

    public static void Run()
    {
        using var session = new GameSession(seed: 1);
        for (int i = 0; i < WarmupLevels; i++)
            session.FinishLevel();

        // Timed: from a Home screen through the level and its result screen back to the next Home.
        session.Host.StepUntil(() => session.Current == GameSession.Phase.Screen && session.Game.state == GameFlow.States.Home, GameSession.MaxFramesPerLevel);
        var ratios = new double[TimedLevels];
        long frames = 0;
        double wall = 0;
        for (int level = 0; level < TimedLevels; level++)
        {
            int before = session.Host.FramesRun;
            long t0 = Stopwatch.GetTimestamp();
            session.FinishLevel();
            session.Host.StepUntil(() => session.Game.state == GameFlow.States.Home, GameSession.MaxFramesPerLevel);
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            int run = session.Host.FramesRun - before;
            ratios[level] = run * GameSession.FrameDelta / seconds;
            frames += run;
            wall += seconds;
        }
        double overall = frames * GameSession.FrameDelta / wall;
        Console.WriteLine($"# sim: {TimedLevels} levels, {frames} frames ({frames * GameSession.FrameDelta:0.#} s of game time) in {wall:0.###} s; " +
            $"per level {ratios.Min():0}x-{ratios.Max():0}x; {string.Join(", ", session.Player.Lines.TakeLast(TimedLevels))}");
        Measure.Report("sim.realtime", overall, "x", ">= 500x");

        MeasureAllocation(session);
        session.StepUntil(GameSession.Phase.Runner);
        session.Host.StepFrames(120);
        Console.WriteLine($"# runner: {BodyCensus.Of(PhysicsInternals.JitterWorldOf(session.World.Physics))}, {session.World.ObjectCount} objects, {session.World.Tweens.Count} tweens");
        session.StepUntil(GameSession.Phase.Combat);
        session.Host.StepFrames(60);
        Console.WriteLine($"# combat: {BodyCensus.Of(PhysicsInternals.JitterWorldOf(session.World.Physics))}, {session.World.ObjectCount} objects, {session.World.Tweens.Count} tweens");
    }

    private static void MeasureAllocation(GameSession session)
    {
        // Per phase of the levels: bytes per frame and collections while a level is played.
        const int Levels = 4;
        long[] bytes = new long[3];
        long[] counted = new long[3];
        var worst = new (long Bytes, int Frame)[3];
        int collections = 0;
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
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                session.Host.StepFrame();
                long used = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (phase != GameSession.Phase.Screen)
                    collections += GC.CollectionCount(0) - gc0;
                bytes[(int)phase] += used;
                counted[(int)phase]++;
                if (used > worst[(int)phase].Bytes)
                    worst[(int)phase] = (used, session.Host.FramesRun);
            }
        }
        double runner = bytes[(int)GameSession.Phase.Runner] / (double)Math.Max(1, counted[(int)GameSession.Phase.Runner]);
        double combat = bytes[(int)GameSession.Phase.Combat] / (double)Math.Max(1, counted[(int)GameSession.Phase.Combat]);
        Console.WriteLine($"# alloc over {Levels} levels: runner {counted[1]} frames (worst {worst[1].Bytes} B), combat {counted[2]} frames (worst {worst[2].Bytes} B), " +
            $"screens {counted[0]} frames at {bytes[0] / (double)Math.Max(1, counted[0]):0} B per frame");
        Measure.Report("alloc.runner_bytes_per_frame", runner, "B", "0");
        Measure.Report("alloc.combat_bytes_per_frame", combat, "B", "0");
        Measure.Report("alloc.level_gen0_collections", collections, "", "none during a level");
    }
}
