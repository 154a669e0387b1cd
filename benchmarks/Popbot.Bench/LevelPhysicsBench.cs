using System.Diagnostics;
using Popbot.Platform.Time;

namespace Popbot.Bench;

/// <summary>
/// A running level's fixed step — the game's physics steps, the engine's physics layer with Jitter2
/// and the trigger and collision messages (<see cref="FixedStepClock"/>) — against a bare Jitter2
/// world stepping the same bodies from the same states (<see cref="BareReplay"/>). The level runs at
/// 0.02 s frames, one fixed step each; chunks of steps alternate between the two worlds so that a
/// busy moment of the machine lands on both alike. The whole frame per step is printed beside it.
/// </summary>
internal static class LevelPhysicsBench
{
    private const int ChunkSteps = 200;
    private const int Levels = 3;

    public static void Run()
    {
        FixedStepClock? clock = null;
        using var session = new GameSession(
            seed: 3,
            setUp: w => clock = FixedStepClock.Open(w),
            frameDelta: Clock.FixedDeltaTime,
            built: w => clock!.Close(w));
        session.FinishLevel();
        var physics = session.World.Physics;
        if (Environment.GetEnvironmentVariable("POPBOT_DIAG") == "1")
        {
            var jw = PhysicsInternals.JitterWorldOf(physics);
            var last = new Dictionary<Jitter2.Dynamics.RigidBody, Jitter2.LinearMath.JVector>(ReferenceEqualityComparer.Instance);
            var moved = new Dictionary<string, int>();
            for (int f = 0; f < 600; f++)
            {
                session.Host.StepFrame();
                foreach (var b in jw.RigidBodies)
                {
                    if (b.MotionType != Jitter2.Dynamics.MotionType.Static || ReferenceEquals(b, jw.NullBody))
                        continue;
                    if (last.TryGetValue(b, out var p) && p != b.Position)
                    {
                        var name = (b.Tag as Popbot.Platform.Physics.Collider)?.GameObject.Name ?? "?";
                        var parent = (b.Tag as Popbot.Platform.Physics.Collider)?.Transform.Parent?.GameObject.Name ?? "-";
                        moved[parent + "/" + name] = moved.GetValueOrDefault(parent + "/" + name) + 1;
                    }
                    last[b] = b.Position;
                }
            }
            var shapes = new List<Jitter2.Collision.Shapes.RigidBodyShape>();
            foreach (var b in jw.RigidBodies)
            {
                foreach (var sh in b.Shapes)
                {
                    if (PhysicsInternals.IsTrigger(sh))
                        shapes.Add(sh);
                }
            }
            var hits = new List<Jitter2.Collision.IDynamicTreeProxy>();
            for (int round = 0; round < 6; round++)
            {
            int found = 0;
            long q0 = Stopwatch.GetTimestamp();
            for (int rep = 0; rep < 1000; rep++)
            {
                foreach (var sh in shapes)
                {
                    hits.Clear();
                    jw.DynamicTree.Query(hits, sh.WorldBoundingBox);
                    found += hits.Count;
                }
            }
            Console.WriteLine($"# {shapes.Count} trigger queries: {Stopwatch.GetElapsedTime(q0).TotalMilliseconds:0.###} us per step-equivalent, {found / 1000.0 / shapes.Count:0.#} hits per query, tree proxies {jw.DynamicTree.Proxies.Count}, nodes {jw.DynamicTree.Nodes.Length}, root height {jw.DynamicTree.Nodes[jw.DynamicTree.Root].Height}, root leaves {jw.DynamicTree.Nodes[jw.DynamicTree.Root].LeafCount}");
            }
            var all = new List<Jitter2.Collision.Shapes.RigidBodyShape>();
            foreach (var b in jw.RigidBodies)
                all.AddRange(b.Shapes);
            var boxes = all.Select(x => x.WorldBoundingBox).ToArray();
            for (int round = 0; round < 6; round++)
            {
                int found = 0;
                long q0 = Stopwatch.GetTimestamp();
                for (int rep = 0; rep < 1000; rep++)
                {
                    foreach (var sh in shapes)
                    {
                        var box = sh.WorldBoundingBox;
                        for (int k = 0; k < all.Count; k++)
                        {
                            if (!Jitter2.LinearMath.JBoundingBox.Disjoint(box, all[k].WorldBoundingBox))
                                found++;
                        }
                    }
                }
                Console.WriteLine($"# brute force {shapes.Count} x {all.Count}: {Stopwatch.GetElapsedTime(q0).TotalMilliseconds:0.###} us per step-equivalent, {found / 1000.0 / shapes.Count:0.#} hits");
            }
            foreach (var (k, v) in moved.OrderByDescending(x => x.Value))
                Console.WriteLine($"# static moved: {k} x{v}");
        }
        using var replay = new BareReplay(PhysicsInternals.JitterWorldOf(physics), physics);

        var ours = new List<double>[3] { new(), new(), new() };
        var bare = new List<double>[3] { new(), new(), new() };
        var frames = new List<double>();
        var phases = new List<GameSession.Phase>(ChunkSteps);
        var chunkOurs = new List<double>(ChunkSteps);
        int target = session.Player.Finished + Levels;
        int framesRun = 0;
        BodyCensus busiest = default;
        // The first chunk only warms the bare world up.
        bool warm = false;
        while (session.Player.Finished < target)
        {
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
                if (++framesRun > GameSession.MaxFramesPerLevel * Levels)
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

        double oursAll = Us(ours[(int)GameSession.Phase.Runner].Concat(ours[(int)GameSession.Phase.Combat]));
        double bareAll = Us(bare[(int)GameSession.Phase.Runner].Concat(bare[(int)GameSession.Phase.Combat]));
        Console.WriteLine($"# level physics over {Levels} levels at 0.02 s frames; busiest: {busiest}");
        Console.WriteLine($"# median fixed step: runner ours {Us(ours[1]):0.#} us / bare {Us(bare[1]):0.#} us ({ours[1].Count} steps), " +
            $"combat ours {Us(ours[2]):0.#} us / bare {Us(bare[2]):0.#} us ({ours[2].Count} steps); whole frame per step {Us(frames):0.#} us");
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
