using Popbot.Platform.Hosting;

namespace Popbot.Desktop.Bench;

/// <summary>What the program runs: the demo scene or one of the window benchmarks.</summary>
public enum BenchMode
{
    Demo,
    Render,
    RenderBare,
    GameView,
    GameViewBare,
    Start,
    Window,
}

/// <summary>A parsed command line: the mode, the game view it times (for the game-view modes) and the game's options.</summary>
public sealed record BenchCommand(BenchMode Mode, string? View, GameOptions Options);

/// <summary>What parsing gave: a command to run, help to print (exit 0) or a message and exit code 2.</summary>
public sealed record BenchCommandLineResult(BenchCommand? Command, string? Error, bool ShowHelp)
{
    public int ExitCode => Error is null ? 0 : CommandLine.UsageExitCode;
}

/// <summary>
/// The program's command line: exactly one mode, anywhere among the game's own options, which
/// the game's parser (<see cref="CommandLine"/>) reads as it reads them for the game. A bad command
/// line never throws: it gives a one-line message and exit code 2, as the game's does.
/// </summary>
public static class BenchCommandLine
{
    public const string HelpText =
        """
        Usage: Popbot.Desktop.Bench MODE [options of the game, as ./play --help lists them]

        The window benchmarks (./bench runs them) and the renderer's demo scene (./play --demo), on
        the game's desktop host. One mode:
          --demo             the renderer's demo scene instead of the game
          --bench-render     frame-time benchmark of the renderer (window, VSync off)
          --bench-render-bare  the same scene drawn by a bare window-library loop
          --bench-game VIEW  frame-time benchmark of the game's arena or runner view, played by the built-in player
          --bench-game-bare VIEW  that view played and timed the same, each frame's draw list recorded, then replayed by a bare window-library loop
          --bench-start      the game as usual, reporting start-up to its first frame and, at exit, its peak memory
          --bench-window     every frame of the game in its window at 60 Hz, the built-in player playing --levels (10) levels
          --help             this text

        A bad option prints a message on stderr and exits with code 2.
        """;

    private static readonly (string Name, BenchMode Mode)[] Modes =
    [
        ("--demo", BenchMode.Demo),
        ("--bench-render", BenchMode.Render),
        ("--bench-render-bare", BenchMode.RenderBare),
        ("--bench-game", BenchMode.GameView),
        ("--bench-game-bare", BenchMode.GameViewBare),
        ("--bench-start", BenchMode.Start),
        ("--bench-window", BenchMode.Window),
    ];

    private static readonly string ModeList = string.Join(", ", Modes[..^1].Select(m => m.Name)) + " and " + Modes[^1].Name;

    public static BenchCommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var chosen = new List<BenchMode>(1);
        string? view = null;
        var gameArgs = new List<string>(args.Count);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
                return new BenchCommandLineResult(null, null, ShowHelp: true);
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            string name = eq > 0 ? arg[..eq] : arg;
            int found = Array.FindIndex(Modes, m => m.Name == name);
            if (found < 0)
            {
                gameArgs.Add(arg);
                continue;
            }
            var mode = Modes[found].Mode;
            chosen.Add(mode);
            if (mode is not (BenchMode.GameView or BenchMode.GameViewBare))
            {
                if (eq > 0)
                    return Fail($"{name} takes no value");
                continue;
            }
            // As the game's parser reads values: after an equals sign, or the next argument unless it is an option.
            string? value = eq > 0 ? arg[(eq + 1)..] : null;
            if (value is null)
            {
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    return Fail($"{name} needs a value");
                value = args[++i];
            }
            if (!GameViewDriver.Views.Contains(value))
                return Fail($"{name} needs the view to time, one of {string.Join(", ", GameViewDriver.Views)}, not '{value}'");
            view = value;
        }

        if (chosen.Count == 0)
            return Fail($"say what to run: one of {ModeList} (see --help)");
        if (chosen.Count > 1)
            return Fail($"choose one of {ModeList}");
        var game = CommandLine.Parse(gameArgs);
        if (!game.IsValid)
            return Fail(game.Error ?? "the game's options were not read");
        var options = game.Options!;
        if (chosen[0] != BenchMode.Demo && options.RunsHeadless)
            return Fail("the benchmarks need the window; they cannot be combined with --headless or --fast");
        return new BenchCommandLineResult(new BenchCommand(chosen[0], view, options), null, ShowHelp: false);
    }

    private static BenchCommandLineResult Fail(string message) => new(null, message, ShowHelp: false);
}
