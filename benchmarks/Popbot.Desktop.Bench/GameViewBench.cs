using System.Diagnostics;
using Popbot.Gameplay.Core;
using Popbot.Platform.Hosting;
using Popbot.Platform.Scene;

namespace Popbot.Desktop.Bench;

/// <summary>
/// <c>--bench-game arena|runner</c>: the real game in the window at 540×1170 with VSync off, played by
/// the built-in player until it shows the view (<see cref="GameViewDriver"/>), then its frames timed
/// as the host times them (world frame, 3D pass, UI, swap) after <see cref="WarmupFrames"/> untimed
/// ones: <see cref="TimedFrames"/> of the runner, and the arena's whole fight — bursts, the win and
/// <see cref="AfterWinFrames"/> frames of it — up to <see cref="ArenaFrameLimit"/>. Should the view end
/// first (a fighter down), the frames timed so far are reported, or nothing below
/// <see cref="MinimumFrames"/>. <see cref="GameViewBareBench"/> draws the frames of such a run with
/// bare window-library calls.
/// </summary>
public static class GameViewBench
{
    public const int WarmupFrames = 30;
    public const int TimedFrames = 300;
    public const int MinimumFrames = 120;

    /// <summary>Frames timed once the fight is won: the win's own effects and the screen it brings.</summary>
    public const int AfterWinFrames = 90;

    /// <summary>
    /// The most arena frames timed: a fight of level one lasts well under this at the window's rate,
    /// while the recording of every frame (for the bare loop) stays a few hundred megabytes at most.
    /// </summary>
    public const int ArenaFrameLimit = 6000;

    public static int Run(GameOptions options, string view)
    {
        var run = TimeView(options, view, record: null, finished: null);
        if (run.Failure is not null)
            return run.Failure.Value;
        run.PrintEnd();
        Console.WriteLine($"# render.{view} ours, {run.Times.Count} frames drew on average: {Describe(run.Drawn)}; slowest (frame:ms) {run.Times.Worst(6)}");
        FrameTimes.Print($"render.{view}_p50", run.Times.PercentileMs(50), "ms", "—");
        FrameTimes.Print($"render.{view}_p99", run.Times.PercentileMs(99), "ms", $"≤ 1.2 × render.{view}_bare_p99, in the same frames: render.{view}_replayed_p99");
        return 0;
    }

    /// <summary>The frames timed in one run of a view, what the renderer counted in each, and how the run ended.</summary>
    public sealed class ViewRun(string view, int capacity)
    {
        public string View { get; } = view;

        public FrameTimes Times { get; } = new(capacity);

        public List<Rendering.RenderStats> Drawn { get; } = new(capacity);

        /// <summary>The exit code when the run gave nothing to report (its message already written).</summary>
        public int? Failure { get; set; }

        /// <summary>Set when the view ended before the frame limit: a fighter down, or the win and the frames after it.</summary>
        public bool Ended { get; set; }

        /// <summary>The timed frame in which the fight was won, or null.</summary>
        public int? WonAt { get; set; }

        public void PrintEnd()
        {
            if (WonAt is { } won)
                Console.WriteLine($"# the {View} fight was won in timed frame {won} of {Times.Count}");
            else if (Ended)
                Console.WriteLine($"# the {View} view ended after {Times.Count} timed frames");
        }
    }

    /// <summary>
    /// Plays the game to the view and times its frames; <paramref name="record"/>, when given, is called
    /// after each timed frame (outside its time) with the world as that frame drew it, and
    /// <paramref name="finished"/> once the timing is over with enough frames — still in the window,
    /// the world no longer stepped.
    /// </summary>
    public static ViewRun TimeView(GameOptions options, string view, Action<World>? record, Action<World>? finished)
    {
        using var driver = new GameViewDriver(view);
        bool arena = view == GameViewDriver.Arena;
        int limit = arena ? ArenaFrameLimit : TimedFrames;
        var run = new ViewRun(view, limit);
        int warm = 0, afterWin = 0;
        bool done = false;
        var started = Stopwatch.StartNew();
        var host = new DesktopHost(driver.OptionsFor(options), driver.Build);
        host.FrameFinished = (_, seconds) =>
        {
            var world = host.World!;
            if (done || driver.Driving(world, started))
                return;
            if (warm++ < WarmupFrames)
                return;
            bool timing = driver.InView(world);
            if (!timing && arena && run.Times.Count > 0 && Game.InstanceOf(world)?.state == Game.States.Win && afterWin < AfterWinFrames)
            {
                run.WonAt ??= run.Times.Count;
                afterWin++;
                timing = true;
            }
            if (timing)
            {
                run.Times.Add(seconds);
                if (host.RenderStats is { } stats)
                    run.Drawn.Add(stats);
                record?.Invoke(world);
                if (run.Times.Count < limit)
                    return;
            }
            else
            {
                run.Ended = true;
            }
            done = true;
            if (run.Times.Count >= MinimumFrames)
                finished?.Invoke(world);
            world.Quit();
        };
        int code = host.Run();
        if (code != 0)
        {
            run.Failure = code;
            return run;
        }
        if (driver.Late || run.Times.Count < MinimumFrames)
        {
            Console.Error.WriteLine(driver.Late
                ? $"popbot: the game did not reach the {view} view within {GameViewDriver.Patience:0} s"
                : $"popbot: the {view} view ended after {run.Times.Count} timed frames, fewer than {MinimumFrames}");
            run.Failure = 1;
        }
        return run;
    }

    /// <summary>The average of the renderer's per-frame counts.</summary>
    public static string Describe(IReadOnlyList<Rendering.RenderStats> frames) => frames.Count == 0 ? "nothing" : string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"draws={frames.Average(f => f.DrawCalls):0.#} instances={frames.Average(f => f.Instances):0.#} shadows={frames.Average(f => f.Shadows):0.#} " +
        $"sprites={frames.Average(f => f.Sprites):0.#} particles={frames.Average(f => f.Particles):0.#}");
}
