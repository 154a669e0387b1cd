/*
 * Pins down what CommandLine.Parse makes of an argument array: options with exit code 0, an error
 * with exit code 2, or a request for help. Good lines go through Valid, which splits the text,
 * insists on success and hands back the options for comparison. Bad lines are parsed directly, so
 * that the refusal itself can be examined. Most cases are rows of theory data, so a new option or
 * rule is usually covered by adding a row.
 */
using Popbot.Platform.Hosting;

namespace Popbot.Platform.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>
    /// Fails with the parser's own error text when a line is refused, so callers can use the
    /// returned options without a null check.
    /// </summary>
    private static GameOptions Valid(string line)
    {
        var result = CommandLine.Parse(Split(line));
        Assert.True(result.IsValid, $"'{line}' was refused: {result.Error}");
        Assert.Equal(0, result.ExitCode);
        return result.Options!;
    }

    /// <summary>
    /// Cuts at spaces only and knows no quoting, so a value that contains a space cannot be written
    /// in these rows. An empty line gives an empty array, which stands for a start without
    /// arguments.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        var o = Valid("");
        // This and the rows of GoodLines compare whole option objects by value, so an option that
        // was set without being asked for fails the test too.
        Assert.Equal(new GameOptions(), o);
        Assert.False(o.RunsHeadless);
        Assert.True(o.VSync);
        Assert.Equal((540, 1170), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.Seed);
    }

    /// <summary>
    /// The rows also fix some less visible rules: a value may follow a space or an equals sign, the
    /// last of two equal options wins (--frames 1 --frames 9 gives 9), --window also sets
    /// WindowGiven, and a seed may be 0 or as large as an unsigned 64-bit number allows.
    /// </summary>
    public static TheoryData<string, GameOptions> GoodLines => new()
    {
        { "--headless --frames 120", new GameOptions { Headless = true, Frames = 120 } },
        { "--fast --autoplay --levels 3 --seed 42", new GameOptions { Fast = true, Autoplay = true, Levels = 3, Seed = 42 } },
        { "--frames=5 --seed=0 --window=720x1560", new GameOptions { Frames = 5, Seed = 0, WindowWidth = 720, WindowHeight = 1560, WindowGiven = true } },
        { "--screenshot out/shot.png --frames 30 --no-vsync", new GameOptions { Screenshot = "out/shot.png", Frames = 30, VSync = false } },
        { "--data-dir /tmp/p --dev --mute", new GameOptions { DataDirectory = "/tmp/p", Dev = true, Mute = true } },
        { "--offline --headless", new GameOptions { Offline = true, Headless = true } },
        { "--frames 1 --frames 9", new GameOptions { Frames = 9 } },
        { "--seed 18446744073709551615", new GameOptions { Seed = ulong.MaxValue } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void GoodCommandLinesGiveTheirOptions(string line, GameOptions expected) => Assert.Equal(expected, Valid(line));

    // A headless run keeps to real time unless it is a report that counts levels, or asked to be fast.
    [Theory]
    [InlineData("--headless", true)]
    [InlineData("--headless --autoplay", true)]
    [InlineData("--headless --autoplay --levels 30", false)]
    [InlineData("--headless --fast", false)]
    [InlineData("--fast --levels 2", false)]
    [InlineData("--autoplay --levels 2", false)]
    [InlineData("", false)]
    public void OnlyAPlainHeadlessRunIsPacedToRealTime(string line, bool paced) => Assert.Equal(paced, Valid(line).PacedToRealTime);

    /// <summary>
    /// A word that starts with two dashes is not taken as a value, so "--frames --headless" lacks
    /// one, while "-3" is taken and then refused as a number. Frames must be at least 1, though a
    /// seed of 0 is fine. The long seed lies above 18446744073709551615, the largest that fits.
    /// --fast is refused with --screenshot just as --headless is, since neither opens the window.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("play", "unexpected argument 'play'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number")]
    [InlineData("--frames -3", "--frames needs a whole number")]
    [InlineData("--frames ten", "--frames needs a whole number")]
    [InlineData("--levels 2.5", "--levels needs a whole number")]
    [InlineData("--seed -1", "--seed needs a whole number")]
    [InlineData("--seed 99999999999999999999", "--seed needs a whole number")]
    [InlineData("--window 540", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 540x", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 50x1170", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 540x99999", "--window needs WIDTHxHEIGHT")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--fast --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--mute=yes", "--mute takes no value")]
    [InlineData("--offline=1", "--offline takes no value")]
    // The demo and the window benchmarks are another program's modes; the game knows none of them.
    [InlineData("--demo", "unknown option --demo")]
    [InlineData("--bench-render", "unknown option --bench-render")]
    [InlineData("--bench-game arena", "unknown option --bench-game")]
    [InlineData("--autoplay --bench-start", "unknown option --bench-start")]
    public void BadCommandLinesExplainThemselvesAndExitWithTwo(string line, string message)
    {
        var result = CommandLine.Parse(Split(line));
        Assert.False(result.IsValid);
        Assert.Null(result.Options);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpWinsAndListsEveryOption()
    {
        // Help comes last here, after a valid option, and still decides the result.
        var result = CommandLine.Parse(["--frames", "3", "--help"]);
        Assert.True(result.ShowHelp);
        Assert.Equal(0, result.ExitCode);
        // The list is kept by hand: an option added to the parser is checked against the help text
        // only once it is named here too.
        foreach (var option in new[] { "--headless", "--autoplay", "--levels", "--frames", "--screenshot", "--data-dir", "--seed", "--window", "--fast", "--dev", "--mute", "--no-vsync", "--offline" })
            Assert.Contains(option, CommandLine.HelpText, StringComparison.Ordinal);
    }
}
