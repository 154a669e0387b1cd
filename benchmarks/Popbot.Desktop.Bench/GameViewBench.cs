using System.Diagnostics;
using Popbot.Platform.Hosting;

namespace Popbot.Desktop.Bench;

/// <summary>
/// <c>--bench-game arena|runner</c>: the real game in the window at 540×1170 with VSync off, played by
/// the built-in player until it shows the view (<see cref="GameViewDriver"/>), then
/// <see cref="TimedFrames"/> frames of it timed as the host times them (world frame, 3D pass, UI,
/// swap) after <see cref="WarmupFrames"/> untimed ones. Should the view end first (a fighter down),
/// the frames timed so far are reported, or nothing below <see cref="MinimumFrames"/>.
/// <see cref="GameViewBareBench"/> draws the same view with bare window-library calls.
/// </summary>
public static class GameViewBench
{
    public const int WarmupFrames = 30;
    public const int TimedFrames = 300;
    public const int MinimumFrames = 120;

    public static int Run(GameOptions options, string view)
    {
        using var driver = new GameViewDriver(view);
        var times = new FrameTimes(TimedFrames);
        int warm = 0;
        bool ended = false;
        var started = Stopwatch.StartNew();
        var drawn = new List<Rendering.RenderStats>();
        var host = new DesktopHost(driver.OptionsFor(options), driver.Build);
        host.FrameFinished = (_, seconds) =>
        {
            var world = host.World!;
            if (driver.Driving(world, started))
                return;
            if (warm++ < WarmupFrames)
                return;
            if (!driver.InView(world))
            {
                ended = true;
                world.Quit();
                return;
            }
            times.Add(seconds);
            if (host.RenderStats is { } stats)
                drawn.Add(stats);
            if (times.Count >= TimedFrames)
                world.Quit();
        };
        int code = host.Run();
        if (code != 0)
            return code;
        if (driver.Late || times.Count < MinimumFrames)
        {
            Console.Error.WriteLine(driver.Late
                ? $"popbot: the game did not reach the {view} view within {GameViewDriver.Patience:0} s"
                : $"popbot: the {view} view ended after {times.Count} timed frames, fewer than {MinimumFrames}");
            return 1;
        }
        if (ended)
            Console.WriteLine($"# the {view} view ended after {times.Count} of {TimedFrames} timed frames");
        Console.WriteLine($"# render.{view} ours, {times.Count} frames drew on average: {Describe(drawn)}; slowest (frame:ms) {times.Worst(6)}");
        FrameTimes.Print($"render.{view}_p50", times.PercentileMs(50), "ms", "—");
        FrameTimes.Print($"render.{view}_p99", times.PercentileMs(99), "ms", $"≤ 1.2 × render.{view}_bare_p99");
        return 0;
    }

    /// <summary>The average of the renderer's per-frame counts.</summary>
    public static string Describe(IReadOnlyList<Rendering.RenderStats> frames) => frames.Count == 0 ? "nothing" : string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"draws={frames.Average(f => f.DrawCalls):0.#} instances={frames.Average(f => f.Instances):0.#} shadows={frames.Average(f => f.Shadows):0.#} " +
        $"sprites={frames.Average(f => f.Sprites):0.#} particles={frames.Average(f => f.Particles):0.#}");
}
