using System.Diagnostics;
using Popbot.Platform.Hosting;
using Popbot.Platform.Logging;
using Popbot.Platform.Net;

namespace Popbot.Bench;

/// <summary>
/// The frames of a headless game, played by the built-in player, while its game-services server
/// misbehaves (<see cref="FaultyServer"/>). The game reports its session when the application goes
/// to the background, so every <see cref="CycleFrames"/> frames the window "loses focus" for one
/// frame and comes back, as a player switching away would: one session report each time. A frame
/// is timed with the focus change that opens it, as the window host runs both in one turn of its
/// loop. The worst frame over every misbehaviour is the figure; a server that answers well gives
/// the reference beside it. The quit at the end, with reports still hanging, is timed on its own:
/// it may wait (within its grace) for them, which is a quit, not a frame.
/// </summary>
internal static class NetBench
{
    private const int CycleFrames = 30;
    private const int FramesPerBehaviour = 900;
    private const int WarmupFrames = 1800;

    public static void Run()
    {
        using var server = new FaultyServer();
        var log = new MemoryLogSink();
        using var session = new GameSession(seed: 2, setUp: w => w.Log.AddSink(log), game: new GameOptions { AnalyticsUrl = server.BaseUrl });
        var world = session.World;

        // The request paths and the level's code are compiled and warm before anything is timed.
        Play(session, WarmupFrames);
        var results = new List<(FaultyServer.Behaviour Behaviour, double WorstMs, double P99Ms, int Sent, int Failed)>();
        foreach (var behaviour in Enum.GetValues<FaultyServer.Behaviour>())
        {
            server.Current = behaviour;
            int received = server.Requests;
            int failed = log.Entries.Count(e => e.Message.StartsWith("http:", StringComparison.Ordinal));
            var ms = Play(session, FramesPerBehaviour);
            results.Add((behaviour, ms.Max(), Measure.Percentile(ms, 99), server.Requests - received,
                log.Entries.Count(e => e.Message.StartsWith("http:", StringComparison.Ordinal)) - failed));
        }

        server.Current = FaultyServer.Behaviour.Hangs;
        Play(session, CycleFrames * 4);
        int inFlight = world.Http.PendingCount;
        long t0 = Stopwatch.GetTimestamp();
        world.Quit();
        double quit = Stopwatch.GetElapsedTime(t0).TotalSeconds;

        foreach (var r in results)
            Console.WriteLine($"# net: server {r.Behaviour}: worst frame {r.WorstMs:0.##} ms, p99 {r.P99Ms:0.###} ms; {r.Sent} reports reached it, {r.Failed} failures logged");
        Console.WriteLine($"# net: quit with {inFlight} reports hanging took {quit:0.##} s (the quit's grace for reports in flight is {world.Http.QuitGrace.TotalSeconds:0.#} s)");
        var misbehaving = results.Where(r => r.Behaviour != FaultyServer.Behaviour.Answers).ToArray();
        var worst = misbehaving.MaxBy(r => r.WorstMs);
        Measure.Report("net.worst_frame_ms", worst.WorstMs, "ms", $"<= 50 ms; reference with a good server {results[0].WorstMs:0.##} ms; worst while it {worst.Behaviour}");
    }

    /// <summary>Plays <paramref name="frames"/> frames with a focus loss every cycle; returns each frame's milliseconds.</summary>
    private static double[] Play(GameSession session, int frames)
    {
        var world = session.World;
        var ms = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            int phase = i % CycleFrames;
            if (phase == 0)
                world.SetPaused(true);
            else if (phase == 1)
                world.SetPaused(false);
            session.Host.StepFrame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return ms;
    }
}
