namespace Popbot.Desktop.Tests;

/// <summary>
/// The program of the window benchmarks and the demo takes one mode among the game's own options.
/// Run here without a display: a bad command line explains itself and exits with 2, while a good one
/// gets as far as looking for the display (exit 1) — so the line was read, and no window opened.
/// </summary>
public sealed class BenchCommandLineTests
{
    [Theory]
    [InlineData("", "say what to run: one of --demo, --bench-render, --bench-render-bare, --bench-game, --bench-game-bare, --bench-start and --bench-window")]
    [InlineData("--autoplay --levels 1", "say what to run")]
    [InlineData("--bench-render --bench-render-bare", "choose one of")]
    [InlineData("--demo --bench-start", "choose one of")]
    [InlineData("--bench-game arena --bench-game-bare arena", "choose one of")]
    [InlineData("--bench-render --headless", "need the window")]
    [InlineData("--bench-game-bare runner --fast", "need the window")]
    [InlineData("--bench-game sky", "one of arena, runner, not 'sky'")]
    [InlineData("--bench-game", "--bench-game needs a value")]
    [InlineData("--bench-game --seed 1", "--bench-game needs a value")]
    [InlineData("--bench-start=1", "--bench-start takes no value")]
    [InlineData("--bench-window --headless", "need the window")]
    [InlineData("--bench-window --bench-start", "choose one of")]
    // The game's options are read by the game's own parser.
    [InlineData("--bench-start --levels 0", "--levels needs a whole number")]
    [InlineData("--demo --bogus", "unknown option --bogus")]
    [InlineData("--demo --headless --screenshot a.png", "--screenshot needs the window")]
    public void BadCommandLinesExplainThemselvesAndExitWithTwo(string line, string message)
    {
        using var run = GameProcess.Bench(null, Split(line));
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--demo --mute --window 720x1560")]
    [InlineData("--bench-render")]
    [InlineData("--bench-render-bare --no-vsync")]
    [InlineData("--bench-game arena --seed 1")]
    [InlineData("--seed 1 --bench-game-bare=runner")]
    [InlineData("--bench-start --autoplay --levels 1 --seed 1")]
    [InlineData("--bench-window --levels 3 --seed 1")]
    public void GoodCommandLinesGetAsFarAsTheDisplay(string line)
    {
        using var run = GameProcess.Bench(null, Split(line));
        Assert.Equal(1, run.WaitForExit());
        Assert.Contains("no display", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsEveryMode()
    {
        using var run = GameProcess.Bench(null, "--bench-start", "--help");
        Assert.Equal(0, run.WaitForExit());
        string help = string.Join('\n', run.Lines);
        foreach (var mode in new[] { "--demo", "--bench-render", "--bench-render-bare", "--bench-game VIEW", "--bench-game-bare VIEW", "--bench-start", "--bench-window" })
            Assert.Contains(mode, help, StringComparison.Ordinal);
    }

    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
