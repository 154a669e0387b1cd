using Popbot.Platform.Hosting;

namespace Popbot.Desktop.Bench;

/// <summary>
/// <c>--bench-start</c>: the game exactly as its program starts it (<see cref="DesktopHost.ForGame"/>,
/// with the other options given, such as <c>--autoplay --levels 1</c>), reporting the seconds from
/// process start to the end of its first presented frame and, when it ends, the process's peak
/// resident memory. This program is published as the game is (ReadyToRun) and runs with the game's
/// runtime settings (<c>desktop/GameRuntime.props</c>), so the figures are the game's.
/// </summary>
public static class StartBench
{
    public static int Run(GameOptions options)
    {
        double firstFrame = double.NaN;
        var host = DesktopHost.ForGame(options);
        host.FrameFinished = (frame, _) =>
        {
            if (frame == 1)
                firstFrame = FrameTimes.SecondsSinceProcessStart();
        };
        int code = host.Run();
        if (code != 0)
            return code;
        FrameTimes.Print("start.first_frame_s", firstFrame, "s", "≤ 1.0 s");
        FrameTimes.Print("mem.peak_mb", FrameTimes.PeakWorkingSetMb(), "MB", "≤ 200 MB");
        return 0;
    }
}
