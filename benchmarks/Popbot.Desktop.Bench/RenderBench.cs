using Popbot.Platform.Hosting;

namespace Popbot.Desktop.Bench;

/// <summary>
/// <c>--bench-render</c>: the benchmark scene through the engine (world frame, renderer, UI) at
/// 540×1170 with VSync off; 600 timed frames after a short warm-up. Also shows the demo's start-up
/// to the end of its first frame and its peak working set (the game's are <see cref="StartBench"/>'s).
/// </summary>
public static class RenderBench
{
    public const int WarmupFrames = 30;
    public const int TimedFrames = 600;

    public static int Run(GameOptions options)
    {
        var run = options with
        {
            VSync = false,
            WindowWidth = GameOptions.DefaultWindowWidth,
            WindowHeight = GameOptions.DefaultWindowHeight,
            Frames = WarmupFrames + TimedFrames,
            Mute = true,
            Screenshot = options.Screenshot,
        };
        var times = new FrameTimes(TimedFrames);
        double firstFrame = double.NaN;
        long allocatedAtStart = 0, allocatedAtEnd = 0;
        var host = new DesktopHost(run, BenchScene.Build);
        host.FrameFinished = (frame, seconds) =>
        {
            if (frame == 1)
                firstFrame = FrameTimes.SecondsSinceProcessStart();
            if (frame == WarmupFrames)
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            if (frame > WarmupFrames)
                times.Add(seconds);
            if (frame == WarmupFrames + TimedFrames)
                allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        };
        int code = host.Run();
        if (code != 0)
            return code;
        FrameTimes.Print("render.demo_p50", times.PercentileMs(50), "ms", "—");
        FrameTimes.Print("render.demo_p99", times.PercentileMs(99), "ms", "≤ 11.1 ms (90 FPS) and ≤ 1.2 × render.bare_p99");
        // Start-up and memory are the game's own figures (--bench-start); the demo's are only shown.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"# demo: first frame {firstFrame:0.00} s after process start, peak working set {FrameTimes.PeakWorkingSetMb():0.0} MB"));
        FrameTimes.Print("render.alloc_per_frame", (allocatedAtEnd - allocatedAtStart) / (double)TimedFrames, "B", "≈ 0 B");
        if (host.RenderStats is { } drawn)
            Console.WriteLine($"bench render.stats {drawn}");
        return 0;
    }
}
