using System.Diagnostics;
using Popbot.Platform.Time;

namespace Popbot.Bench;

/// <summary>
/// A running level's fixed step — the game's physics steps, the engine's physics layer and Jitter2
/// — against a bare Jitter2 world stepping the same bodies (<see cref="BareReplay"/>). The level
/// runs at 0.02 s frames, so each frame is exactly one fixed step with everything that comes with
/// it; chunks of steps alternate between the two worlds so that a busy moment of the machine lands
/// on both alike.
/// </summary>
internal static class LevelPhysicsBench
{
    private const int ChunkSteps = 200;
    private const int Levels = 3;

    public static void Run()
    {
        using var session = new GameSession(seed: 3, frameDelta: Clock.FixedDeltaTime);
        session.FinishLevel();
        var physics = session.World.Physics;
        if (Environment.GetEnvironmentVariable("POPBOT_NO_REPLAY") == "1")
        {
            var t = new List<double>();
            for (int i = 0; i < 3000; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                session.Host.StepFrame();
                if (session.Current != GameSession.Phase.Screen)
                    t.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
            }
            Console.WriteLine($"# without recording: {Us(t):0.#} us median over {t.Count} playing frames");
        }
        using var replay = new BareReplay(PhysicsInternals.JitterWorldOf(physics), physics);

        var ours = new List<double>[3] { new(), new(), new() };
        var bare = new List<double>[3] { new(), new(), new() };
        var phases = new List<GameSession.Phase>(ChunkSteps);
        int target = session.Player.Finished + Levels;
        int frames = 0;
        BodyCensus busiest = default;
        // The first chunk of each world only warms it up.
        bool warm = false;
        while (session.Player.Finished < target)
        {
            phases.Clear();
            var chunkOurs = new List<double>(ChunkSteps);
            for (int i = 0; i < ChunkSteps && session.Player.Finished < target; i++)
            {
                var phase = session.Current;
                int steps = physics.StepCount;
                double recorded = replay.RecordingSeconds;
                long t0 = Stopwatch.GetTimestamp();
                session.Host.StepFrame();
                double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds - (replay.RecordingSeconds - recorded);
                if (physics.StepCount - steps != 1)
                    throw new InvalidOperationException($"a 0.02 s frame ran {physics.StepCount - steps} physics steps");
                phases.Add(phase);
                chunkOurs.Add(seconds);
                if (++frames > GameSession.MaxFramesPerLevel * Levels)
                    throw new InvalidOperationException("the levels did not finish");
            }
            for (int i = 0; replay.Pending > 0; i++)
            {
                replay.Prepare();
                long t0 = Stopwatch.GetTimestamp();
                replay.StepPrepared(Clock.FixedDeltaTime);
                double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                if (warm)
                {
                    ours[(int)phases[i]].Add(chunkOurs[i]);
                    bare[(int)phases[i]].Add(seconds);
                }
            }
            replay.Trim();
            warm = true;
            var census = BodyCensus.Of(PhysicsInternals.JitterWorldOf(physics));
            if (census.Shapes > busiest.Shapes)
                busiest = census;
        }

        var playing = (Runner: GameSession.Phase.Runner, Combat: GameSession.Phase.Combat);
        double oursAll = Us(ours[(int)playing.Runner].Concat(ours[(int)playing.Combat]));
        double bareAll = Us(bare[(int)playing.Runner].Concat(bare[(int)playing.Combat]));
        Console.WriteLine($"# level physics over {Levels} levels at 0.02 s frames, busiest: {busiest}");
        Console.WriteLine($"# median per step: runner ours {Us(ours[1]):0.#} us / bare {Us(bare[1]):0.#} us ({ours[1].Count} steps), " +
            $"combat ours {Us(ours[2]):0.#} us / bare {Us(bare[2]):0.#} us ({ours[2].Count} steps), screens ours {Us(ours[0]):0.#} us / bare {Us(bare[0]):0.#} us");
        Measure.Report("sim.step_us", oursAll, "us", "game logic and physics per fixed step of a running level");
        Measure.Report("sim.bare_step_us", bareAll, "us", "reference: bare Jitter2 with the same bodies");
        Measure.Report("sim.step_vs_jitter", oursAll / bareAll, "x", "<= 1.3x");
    }

    private static double Us(IEnumerable<double> seconds)
    {
        var a = seconds.ToArray();
        return a.Length == 0 ? double.NaN : Measure.Median(a) * 1e6;
    }
}
