using System.Diagnostics;
using Popbot.Platform.Physics;
using Popbot.Platform.Time;

namespace Popbot.Bench;

/// <summary>
/// A running level's fixed step — the game's physics steps, the engine's physics layer with Jitter2
/// and the trigger and collision messages (<see cref="FixedStepClock"/>) — against a bare Jitter2
/// world stepping the same bodies from the same states (<see cref="BareReplay"/>). The level runs at
/// 0.02 s frames, one fixed step each; chunks of steps alternate between the two worlds so that a
/// busy moment of the machine lands on both alike. The whole frame per step is printed beside it,
/// and the ratio against Jitter2's step alone, without putting the bodies in place.
/// </summary>
internal static class LevelPhysicsBench
{
    private const int ChunkSteps = 200;
    private const int Levels = 3;

    // What ran before in the process decides how far our code and Jitter2's are compiled: alone, the
    // first levels run first-tier code on both sides (1.7-1.8x, 34 us a step); after the whole game
    // session the optimised code (about 10 us). The same levels played untimed first, both sides
    // stepping, bring both to the optimised code whatever ran before: 1.2-1.25x alone and after the
    // game session alike.
    private const int WarmupLevels = 24;

    // The timed levels are played this many times over, each on a fresh session, and their chunks
    // pooled: one pass gives 12 chunks whose ratios spread from 0.8 to 1.45 on a busy machine.
    private const int Passes = 2;

    public static void Run()
    {
        Play(WarmupLevels, null);
        var tally = new Tally();
        for (int pass = 0; pass < Passes; pass++)
            Play(Levels, tally);
        tally.Report();
    }

    /// <summary>Plays a fresh session's levels after its first, both sides stepping; times them into <paramref name="tally"/> when given.</summary>
    private static void Play(int levels, Tally? tally)
    {
        FixedStepClock? clock = null;
        using var session = new GameSession(
            seed: 3,
            setUp: w => clock = FixedStepClock.Open(w),
            frameDelta: Clock.FixedDeltaTime,
            built: w => clock!.Close(w));
        session.FinishLevel();
        var physics = session.World.Physics;
        using var replay = new BareReplay(PhysicsInternals.JitterWorldOf(physics), physics);

        var t = tally ?? new Tally();
        var ours = t.Ours;
        var bare = t.Bare;
        var jitter = t.Jitter;
        var frames = t.Frames;
        var phases = new List<GameSession.Phase>(ChunkSteps);
        var chunkOurs = new List<double>(ChunkSteps);
        var chunkRatios = t.ChunkRatios;
        var chunkStepRatios = t.ChunkStepRatios;
        int target = session.Player.Finished + levels;
        bool first = true;
        int framesRun = 0;
        while (session.Player.Finished < target)
        {
            // The first chunk only warms the bare world up.
            bool warm = !first && tally is not null;
            first = false;
            phases.Clear();
            chunkOurs.Clear();
            for (int i = 0; i < ChunkSteps && session.Player.Finished < target; i++)
            {
                var phase = session.Current;
                int steps = clock!.Steps;
                double recorded = replay.RecordingSeconds;
                long t0 = Stopwatch.GetTimestamp();
                session.Host.StepFrame();
                double frame = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                if (clock.Steps - steps != 1)
                    throw new InvalidOperationException($"a 0.02 s frame ran {clock.Steps - steps} fixed steps");
                double recording = replay.RecordingSeconds - recorded;
                phases.Add(phase);
                chunkOurs.Add(clock.LastStepSeconds - recording);
                if (warm && phase != GameSession.Phase.Screen)
                    frames.Add(frame - recording);
                if (++framesRun > GameSession.MaxFramesPerLevel * levels)
                    throw new InvalidOperationException("the levels did not finish");
            }
            var chunkPlayOurs = new List<double>();
            var chunkPlayBare = new List<double>();
            var chunkPlayJitter = new List<double>();
            for (int i = 0; replay.Pending > 0; i++)
            {
                replay.Prepare();
                long t0 = Stopwatch.GetTimestamp();
                replay.StepPrepared(Clock.FixedDeltaTime);
                double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                if (phases[i] != GameSession.Phase.Screen)
                {
                    chunkPlayOurs.Add(chunkOurs[i]);
                    chunkPlayBare.Add(seconds);
                    chunkPlayJitter.Add(replay.LastStepSeconds);
                }
                if (warm)
                {
                    t.BareSeconds += seconds;
                    t.JitterSeconds += replay.LastStepSeconds;
                    ours[(int)phases[i]].Add(chunkOurs[i]);
                    bare[(int)phases[i]].Add(seconds);
                    if (phases[i] != GameSession.Phase.Screen)
                        jitter.Add(replay.LastStepSeconds);
                }
            }
            // Each chunk's own ratio: the two worlds ran within a second of each other, on the same load.
            if (chunkPlayOurs.Count >= ChunkSteps / 4)
            {
                double r = Measure.Median(chunkPlayOurs.ToArray()) / Measure.Median(chunkPlayBare.ToArray());
                double rj = Measure.Median(chunkPlayOurs.ToArray()) / Measure.Median(chunkPlayJitter.ToArray());
                if (warm)
                {
                    chunkRatios.Add(r);
                    chunkStepRatios.Add(rj);
                }
            }
            replay.Trim();
            var census = BodyCensus.Of(PhysicsInternals.JitterWorldOf(physics));
            if (census.Shapes > t.Busiest.Shapes)
                t.Busiest = census;
        }
        t.Corrections += replay.Corrections;
    }

    /// <summary>The timed steps of every pass, and the chunk by chunk ratios.</summary>
    private sealed class Tally
    {
        public List<double>[] Ours { get; } = { new(), new(), new() };

        public List<double>[] Bare { get; } = { new(), new(), new() };

        public List<double> Jitter { get; } = new();

        public List<double> Frames { get; } = new();

        public List<double> ChunkRatios { get; } = new();

        public List<double> ChunkStepRatios { get; } = new();

        public double BareSeconds { get; set; }

        public double JitterSeconds { get; set; }

        public int Corrections { get; set; }

        public BodyCensus Busiest { get; set; }

        public void Report()
        {
            var ours = Ours;
            var bare = Bare;
            var chunkRatios = ChunkRatios;

            double oursAll = Us(ours[(int)GameSession.Phase.Runner].Concat(ours[(int)GameSession.Phase.Combat]));
            double bareAll = Us(bare[(int)GameSession.Phase.Runner].Concat(bare[(int)GameSession.Phase.Combat]));
            Console.WriteLine($"# level physics over {Levels} levels at 0.02 s frames, {Passes} times, after the same levels and {WarmupLevels - Levels} more played untimed; busiest: {Busiest}");
            Console.WriteLine($"# median fixed step: runner ours {Us(ours[1]):0.#} us / bare {Us(bare[1]):0.#} us ({ours[1].Count} steps), " +
                $"combat ours {Us(ours[2]):0.#} us / bare {Us(bare[2]):0.#} us ({ours[2].Count} steps); Jitter2's step alone {Us(Jitter):0.#} us; whole frame per step {Us(Frames):0.#} us; " +
                $"{Corrections} drift corrections of moving bare bodies; bare time in Jitter2's step {JitterSeconds / Math.Max(1e-9, BareSeconds):P0}");
            Measure.Report("sim.step_us", oursAll, "us", "game logic and physics per fixed step of a running level");
            Measure.Report("sim.bare_step_us", bareAll, "us", "reference: bare Jitter2 with the same bodies");
            double ratio = Measure.Median(chunkRatios.ToArray());
            double stepRatio = Measure.Median(ChunkStepRatios.ToArray());
            Console.WriteLine($"# ratio chunk by chunk ({chunkRatios.Count} chunks of {ChunkSteps} steps): median {ratio:0.###}, range {chunkRatios.Min():0.###}-{chunkRatios.Max():0.###}; of the overall medians {oursAll / bareAll:0.###}");
            Measure.Report("sim.step_vs_jitter", ratio, "x", "<= 1.3x");
            Measure.Report("sim.step_vs_jitter_step", stepRatio, "x", "reference: against Jitter2's step alone, without putting the bodies in place");
        }
    }

    private static double Us(IEnumerable<double> seconds)
    {
        var a = seconds.ToArray();
        return a.Length == 0 ? double.NaN : Measure.Median(a) * 1e6;
    }
}
