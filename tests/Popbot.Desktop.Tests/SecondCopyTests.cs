namespace Popbot.Desktop.Tests;

/// <summary>
/// Two copies of the game on one data directory: the second says so in one line and stops with its
/// own exit code (in a window after showing why), touching nothing, and the first plays on and saves
/// all it earned. Only a living copy counts: one killed leaves its lock file, and the next start runs.
/// </summary>
public sealed class SecondCopyTests : IDisposable
{
    private const int InUseExitCode = 3;
    private const string InUseLine = "popbot: another copy of the game is using the data directory ";

    private readonly string _dir = Directory.CreateTempSubdirectory("popbot-second-copy-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_second_copy_says_so_and_stops_and_the_first_keeps_all_it_won()
    {
        using var first = new GameProcess(null, "--fast", "--autoplay", "--mute", "--seed", "7", "--data-dir", _dir);
        Autoplayed.WaitForWins(first, 2);

        using (var second = new GameProcess(null, "--headless", "--autoplay", "--levels", "2", "--mute", "--seed", "8", "--data-dir", _dir))
        {
            Assert.Equal(InUseExitCode, second.WaitForExit(60_000));
            Assert.Empty(second.Lines);
            string line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith(InUseLine + _dir + ";", line, StringComparison.Ordinal);
        }

        // The first plays on undisturbed, and a quit saves every level it announced.
        Autoplayed.WaitForWins(first, Autoplayed.Wins(first) + 2);
        Assert.Equal(0, first.Terminate(60_000));
        Assert.Equal(Autoplayed.Wins(first), Autoplayed.SavedWins(_dir));
    }

    [Fact]
    public void A_killed_copy_leaves_its_lock_file_but_does_not_stop_the_next_start()
    {
        using (var killed = new GameProcess(null, "--fast", "--autoplay", "--mute", "--data-dir", _dir))
        {
            Autoplayed.WaitForWins(killed, 1);
            killed.Signal("KILL");
            killed.WaitForExit();
        }
        Assert.True(File.Exists(Path.Combine(_dir, "popbot.lock")), "the lock file is gone: this test no longer covers a stale one");

        using var next = new GameProcess(null, "--headless", "--autoplay", "--levels", "2", "--mute", "--data-dir", _dir);
        Assert.Equal(0, next.WaitForExit(120_000));
        Assert.Equal(2, next.Lines.Count(l => l.StartsWith("level ", StringComparison.Ordinal)));
        Assert.DoesNotContain("another copy", next.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void In_a_window_the_second_copy_shows_why_until_a_key_closes_it()
    {
        string xdotool = Tools.Require("xdotool", "xdotool");
        string import = Tools.Require("import", "imagemagick");
        string convert = Tools.Require("convert", "imagemagick");
        using var display = new VirtualDisplay();
        using var first = new GameProcess(null, "--headless", "--mute", "--data-dir", _dir);
        // Its world logs only once the directory is held.
        first.WaitForLogLine(_ => true, "from the first copy", 60_000);

        using var second = new GameProcess(display.Name, "--mute", "--data-dir", _dir);
        second.WaitForLogLine(l => l.StartsWith(InUseLine, StringComparison.Ordinal), "saying the directory is in use", 60_000);
        second.WaitForFrames(3, 60_000);
        string window = Tools.Run(xdotool, display.Name, "search", "--sync", "--name", "^Popbot Arena$").Split('\n')[0].Trim();
        string shot = Path.Combine(Directory.CreateTempSubdirectory("popbot-notice-").FullName, "notice.png");
        try
        {
            Tools.Run(import, display.Name, "-window", window, shot);
            // The backdrop, the message and the hint below it; an empty window is one colour.
            int colours = int.Parse(Tools.Run(convert, display.Name, shot, "-format", "%k", "info:").Trim(), System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(colours >= 3, $"the notice shows {colours} colours: no text");
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(shot)!, true);
        }

        // The press alone closes it (the window library queues it, whichever poll it lands in); a
        // release sent after it could find the window gone.
        Tools.Run(xdotool, display.Name, "keydown", "--window", window, "space");
        Assert.Equal(InUseExitCode, second.WaitForExit(30_000));
        Assert.Equal(0, first.Terminate(60_000));
    }
}
