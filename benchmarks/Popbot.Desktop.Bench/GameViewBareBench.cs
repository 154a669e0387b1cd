using System.Diagnostics;
using Popbot.Platform.Hosting;
using Raylib_cs;

namespace Popbot.Desktop.Bench;

/// <summary>
/// <c>--bench-game-bare arena|runner</c>: the game is played and timed exactly as by
/// <see cref="GameViewBench"/>, and after each timed frame the draw list that frame drew is recorded
/// (<see cref="ViewSnapshot"/>: meshes, transforms, shadows, sprites, particles, UI), outside the
/// frame's time. With the world no longer stepped, a bare window-library loop
/// (<see cref="BareViewPlayer"/>) then replays that recording in the same window, each frame timed
/// from its first call to the swap. Both sides thus time the very same frames — the same fight with
/// its bursts and the win — and what the engine adds to them is the ratio of the two, printed as
/// <c>render.VIEW_replayed_p99</c> (ours, the recorded run) against <c>render.VIEW_bare_p99</c>.
/// </summary>
public static class GameViewBareBench
{
    /// <summary>Untimed bare frames first, so shader and upload work of the first draws is not counted.</summary>
    public const int BareWarmupFrames = 10;

    public static int Run(GameOptions options, string view)
    {
        var recording = new List<ViewSnapshot>();
        var times = new FrameTimes();
        string? captured = null;
        var run = GameViewBench.TimeView(options, view,
            record: world => recording.Add(ViewSnapshot.Capture(world)),
            finished: world =>
            {
                captured = ViewSnapshot.Describe(recording);
                using var player = new BareViewPlayer(world, recording);
                Replay(player, times, options.Screenshot);
            });
        if (run.Failure is not null)
            return run.Failure.Value;
        run.PrintEnd();
        Console.WriteLine($"# render.{view} recorded, {run.Times.Count} frames of ours drew on average: {GameViewBench.Describe(run.Drawn)}; slowest (frame:ms) {run.Times.Worst(6)}");
        Console.WriteLine($"# render.{view} bare, replayed: {captured}; slowest (frame:ms) {times.Worst(6)}");
        FrameTimes.Print($"render.{view}_replayed_p99", run.Times.PercentileMs(99), "ms", "— ours, in the frames the bare loop replays");
        FrameTimes.Print($"render.{view}_bare_p50", times.PercentileMs(50), "ms", "—");
        FrameTimes.Print($"render.{view}_bare_p99", times.PercentileMs(99), "ms", $"reference for render.{view}_p99");
        return 0;
    }

    private static void Replay(BareViewPlayer player, FrameTimes times, string? screenshot)
    {
        var clock = Stopwatch.StartNew();
        int total = BareWarmupFrames + player.Count;
        for (int frame = 0; frame < total; frame++)
        {
            double start = clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            player.DrawFrame(frame < BareWarmupFrames ? frame % player.Count : frame - BareWarmupFrames);
            if (screenshot is not null && frame == total - 1)
                Capture(screenshot);
            Raylib.EndDrawing();
            if (frame >= BareWarmupFrames)
                times.Add(clock.Elapsed.TotalSeconds - start);
        }
    }

    // With --screenshot the last bare frame is kept, to compare it with the game's picture of the view.
    private static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        if (Raylib.ExportImage(image, full))
            Console.WriteLine($"screenshot {full}");
        Raylib.UnloadImage(image);
    }
}
