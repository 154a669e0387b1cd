using System.Globalization;
using System.Text.RegularExpressions;

namespace Popbot.Desktop.Tests;

/// <summary>
/// The game in a real window on a private virtual display, as a desktop player meets it: it stands
/// still while another window has the focus and goes on from where it stood, F12 leaves one
/// screenshot, and the window fits the screen and opens where it was left.
/// </summary>
public sealed partial class DesktopWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("popbot-desktop-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Away_from_the_window_nothing_moves_and_back_it_goes_on_from_there()
    {
        string xdotool = Tools.Require("xdotool", "xdotool");
        string import = Tools.Require("import", "imagemagick");
        string xmessage = Tools.Require("xmessage", "x11-utils");
        using var display = new VirtualDisplay();
        using var game = new GameProcess(display.Name, "--mute", "--data-dir", Path.Combine(_dir, "data"));
        string window = Tools.Run(xdotool, display.Name, "search", "--sync", "--name", "^Popbot Arena$").Split('\n')[0].Trim();
        void X(params string[] args) => Tools.Run(xdotool, display.Name, args);

        // Into a level, where the robot drives on by itself.
        game.WaitForFrames(30, 60_000);
        X("keydown", "--window", window, "Return");
        game.WaitForFrames();
        X("keyup", "--window", window, "Return");
        game.WaitForFrames(60);

        using var other = new HelperWindow(xmessage, display.Name, "popbot-other");
        string otherWindow = Tools.Run(xdotool, display.Name, "search", "--sync", "--classname", "popbot-other").Split('\n')[0].Trim();
        X("windowfocus", otherWindow);
        var paused = PauseLine().Match(game.WaitForLogLine(l => PauseLine().IsMatch(l), "'application paused at …' after the focus left"));
        Assert.Equal("paused", paused.Groups["what"].Value);

        // Two pictures of the window, a second of real time apart, and no frame run between them
        // (plain pixels: a PNG would carry the moment it was taken).
        string first = Path.Combine(_dir, "away-1.ppm"), second = Path.Combine(_dir, "away-2.ppm");
        Tools.Run(import, display.Name, "-window", window, "ppm:" + first);
        int framesAway = game.Frames;
        Thread.Sleep(1000);
        Tools.Run(import, display.Name, "-window", window, "ppm:" + second);
        Assert.Equal(framesAway, game.Frames);
        Assert.True(File.ReadAllBytes(first).AsSpan().SequenceEqual(File.ReadAllBytes(second)), "the picture changed while the window was away");

        // Back, the game resumes at the very frame and game time it paused at, and goes on from there.
        X("windowfocus", window);
        var resumed = PauseLine().Match(game.WaitForLogLine(l => PauseLine().IsMatch(l) && l.Contains("resumed", StringComparison.Ordinal), "'application resumed at …' after the focus came back"));
        Assert.Equal(paused.Groups["at"].Value, resumed.Groups["at"].Value);
        game.WaitForFrames(30);
        X("windowfocus", otherWindow);
        var later = PauseLine().Match(game.WaitForLogLine(
            l => PauseLine().Match(l) is { Success: true } m && m.Groups["what"].Value == "paused" && m.Groups["at"].Value != paused.Groups["at"].Value,
            "a second 'application paused at …'"));
        Assert.True(Int(later, "frame") >= Int(paused, "frame") + 30, $"{later.Value} after {paused.Value}");
        Assert.True(Double(later, "time") > Double(paused, "time"), $"{later.Value} after {paused.Value}");

        Assert.Equal(0, game.Terminate());
    }

    [Fact]
    public void F12_writes_the_games_screenshot_and_no_other_file()
    {
        string xdotool = Tools.Require("xdotool", "xdotool");
        using var display = new VirtualDisplay();
        string from = Directory.CreateDirectory(Path.Combine(_dir, "player")).FullName;
        using var game = GameProcess.In(from, display.Name, "--mute", "--data-dir", Path.Combine(_dir, "data"));
        string window = Tools.Run(xdotool, display.Name, "search", "--sync", "--name", "^Popbot Arena$").Split('\n')[0].Trim();
        game.WaitForFrames(10, 60_000);

        Tools.Run(xdotool, display.Name, "keydown", "--window", window, "F12");
        game.WaitForFrames();
        Tools.Run(xdotool, display.Name, "keyup", "--window", window, "F12");
        string line = game.WaitForLine(l => l.StartsWith("screenshot ", StringComparison.Ordinal), "'screenshot …' after F12");
        game.WaitForFrames(5);
        Assert.Equal(0, game.Terminate());

        string shot = line["screenshot ".Length..];
        Assert.Equal(from, Path.GetDirectoryName(shot));
        Assert.Equal(new[] { Path.GetFileName(shot) }, Directory.GetFiles(from).Select(f => Path.GetFileName(f)).ToArray());
    }

    [Fact]
    public void The_first_window_fits_a_full_hd_screen_and_the_next_start_opens_it_where_it_was_left()
    {
        string xdotool = Tools.Require("xdotool", "xdotool");
        using var display = new VirtualDisplay("1920x1080");
        string data = Path.Combine(_dir, "data");

        var (x, y, width, height) = Open(xdotool, display.Name, data, window =>
        {
            // The player moves and sizes it; the game keeps that when it closes.
            Tools.Run(xdotool, display.Name, "windowmove", window, "100", "50");
            Tools.Run(xdotool, display.Name, "windowsize", window, "450", "900");
        });
        Assert.True(height <= 0.85 * 1080 && y >= 0 && y + height <= 1080, $"the first window, {width}x{height} at {x},{y}, does not fit a 1080-pixel screen");
        Assert.True(x >= 0 && x + width <= 1920 && width < height, $"the first window is {width}x{height} at {x},{y}");
        Assert.Equal(GameAspect, width / (double)height, 2);

        Assert.Equal((100, 50, 450, 900), Open(xdotool, display.Name, data, _ => { }));

        // --window still gives the size.
        var given = Open(xdotool, display.Name, data, _ => { }, "--window", "540x1000");
        Assert.Equal((540, 1000), (given.Width, given.Height));
    }

    private const double GameAspect = 540.0 / 1170.0;

    /// <summary>Starts the game, reads its window's place once it runs, lets <paramref name="meanwhile"/> act on it, and quits the game.</summary>
    private static (int X, int Y, int Width, int Height) Open(string xdotool, string display, string data, Action<string> meanwhile, params string[] more)
    {
        using var game = new GameProcess(display, ["--mute", "--data-dir", data, .. more]);
        string window = Tools.Run(xdotool, display, "search", "--sync", "--onlyvisible", "--name", "^Popbot Arena$").Split('\n')[0].Trim();
        game.WaitForFrames(10, 60_000);
        var place = Geometry().Match(Tools.Run(xdotool, display, "getwindowgeometry", "--shell", window));
        Assert.True(place.Success);
        meanwhile(window);
        game.WaitForFrames(10);
        Assert.Equal(0, game.Terminate());
        return (Int(place, "x"), Int(place, "y"), Int(place, "w"), Int(place, "h"));
    }

    [GeneratedRegex(@"X=(?<x>-?\d+)\nY=(?<y>-?\d+)\nWIDTH=(?<w>\d+)\nHEIGHT=(?<h>\d+)")]
    private static partial Regex Geometry();

    private static int Int(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static double Double(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"application (?<what>paused|resumed) at (?<at>frame (?<frame>\d+), game time (?<time>\d+\.\d+) s)$")]
    private static partial Regex PauseLine();
}
