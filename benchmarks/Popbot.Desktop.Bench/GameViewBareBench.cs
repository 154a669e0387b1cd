using System.Diagnostics;
using Popbot.Platform.Hosting;
using Raylib_cs;

namespace Popbot.Desktop.Bench;

/// <summary>
/// <c>--bench-game-bare arena|runner</c>: the game is brought to the view exactly as for
/// <see cref="GameViewBench"/> and run the same warm-up frames; then, over the frames the other mode
/// times, the frame the game is about to draw is captured after each one (<see cref="ViewSnapshot"/>).
/// With the world no longer stepped, a bare window-library loop (<see cref="BareViewPlayer"/>) draws
/// those captures in order in the same window, each frame timed from its first call to the swap.
/// What the engine adds to a frame of the game is the difference to <see cref="GameViewBench"/>.
/// </summary>
public static class GameViewBareBench
{
    /// <summary>Untimed bare frames first, so shader and upload work of the first draws is not counted.</summary>
    public const int BareWarmupFrames = 10;

    public static int Run(GameOptions options, string view)
    {
        using var driver = new GameViewDriver(view);
        var times = new FrameTimes(GameViewBench.TimedFrames);
        int warm = 0;
        var started = Stopwatch.StartNew();
        string? captured = null;
        var snapshots = new List<ViewSnapshot>();
        var drawn = new List<Rendering.RenderStats>();
        var host = new DesktopHost(driver.OptionsFor(options), driver.Build);
        host.FrameFinished = (_, _) =>
        {
            var world = host.World!;
            if (driver.Driving(world, started))
                return;
            if (warm++ < GameViewBench.WarmupFrames)
                return;
            if (driver.InView(world) && snapshots.Count < GameViewBench.TimedFrames)
            {
                if (host.RenderStats is { } stats)
                    drawn.Add(stats);
                snapshots.Add(ViewSnapshot.Capture(world));
                return;
            }
            if (snapshots.Count < GameViewBench.MinimumFrames)
            {
                world.Quit();
                return;
            }
            captured = $"{ViewSnapshot.Describe(snapshots)}; the renderer drew, on average: {GameViewBench.Describe(drawn)}";
            using (var player = new BareViewPlayer(world, snapshots))
                Replay(player, times, options.Screenshot);
            world.Quit();
        };
        int code = host.Run();
        if (code != 0)
            return code;
        if (driver.Late || captured is null)
        {
            Console.Error.WriteLine(driver.Late
                ? $"popbot: the game did not reach the {view} view within {GameViewDriver.Patience:0} s"
                : $"popbot: the {view} view ended after {snapshots.Count} captured frames, fewer than {GameViewBench.MinimumFrames}");
            return 1;
        }
        Console.WriteLine($"# render.{view} bare, captured: {captured}; slowest (frame:ms) {times.Worst(6)}");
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
