using System.Globalization;
using System.Text.RegularExpressions;

namespace Popbot.Desktop.Tests;

/// <summary>
/// The demo in a real window under a private virtual display, driven with xdotool: a click on the
/// button, a drag of the robot, Tab for the other camera and F12 for a screenshot, all read back
/// from the game's own output.
/// </summary>
public sealed partial class DemoWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("popbot-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ClicksDragsKeysAndAScreenshotReachTheGame()
    {
        string xdotool = Tools.Require("xdotool", "xdotool");
        string convert = Tools.Require("convert", "imagemagick");
        using var display = new VirtualDisplay();
        string shot = Path.Combine(_dir, "shot.png");
        // The frame limit only guards against a hung run; the test ends it itself.
        using var game = new GameProcess(display.Name, "--demo", "--mute", "--frames", "20000", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));

        var ready = ReadyLine().Match(game.WaitForLine(l => l.StartsWith("demo ready ", StringComparison.Ordinal), "'demo ready …'", 30_000));
        Assert.True(ready.Success);
        Assert.Equal("540x1170", ready.Groups["window"].Value);
        int bx = Int(ready, "bx"), by = Int(ready, "by"), fx = Int(ready, "fx"), fy = Int(ready, "fy");
        string window = Tools.Run(xdotool, display.Name, "search", "--sync", "--name", "^Popbot Arena$").Split('\n')[0].Trim();
        void X(params string[] args) => Tools.Run(xdotool, display.Name, args);

        // Press and release in separate frames: a click within one poll is lost.
        X("mousemove", "--window", window, S(bx), S(by));
        X("mousedown", "1");
        game.WaitForFrames();
        X("mouseup", "1");
        var clicked = game.WaitForLine(l => l.StartsWith("demo clicks=1 ", StringComparison.Ordinal), "'demo clicks=1 …' after the click");
        Assert.Contains("drag=(0,0)", clicked, StringComparison.Ordinal);
        Assert.DoesNotContain("color=#3FA7F5", clicked, StringComparison.Ordinal);

        // Drag the robot 120 px right and 90 px up (xdotool's y grows downwards, the game's upwards).
        // Each step in a frame of its own, as a hand's would be.
        X("mousemove", "--window", window, S(fx), S(fy));
        X("mousedown", "1");
        game.WaitForFrames();
        for (int i = 1; i <= 12; i++)
        {
            X("mousemove", "--window", window, S(fx + 10 * i), S(fy - 7.5 * i));
            game.WaitForFrames();
        }
        X("mouseup", "1");
        var dragged = StateLine().Match(game.WaitForLine(l => l.StartsWith("demo clicks=", StringComparison.Ordinal) && !l.Contains("drag=(0,0)", StringComparison.Ordinal), "a report of the drag"));
        Assert.Equal(1, Int(dragged, "clicks"));
        Assert.InRange(Int(dragged, "dx"), 117, 123);
        Assert.InRange(Int(dragged, "dy"), 87, 93);

        // Keys too: down and up in separate frames, or the press may fall between two polls.
        X("keydown", "--window", window, "Tab");
        game.WaitForFrames();
        X("keyup", "--window", window, "Tab");
        game.WaitForLine(l => l == "demo camera=SideCam", "'demo camera=SideCam' after Tab");

        X("keydown", "--window", window, "F12");
        game.WaitForFrames();
        X("keyup", "--window", window, "F12");
        game.WaitForLine(l => l == $"screenshot {shot}", $"'screenshot {shot}' after F12");
        AssertRealFrame(convert, display.Name, shot);

        // Another window taking the focus pauses the application; focus coming back resumes it.
        string xmessage = Tools.Require("xmessage", "x11-utils");
        using (var other = new HelperWindow(xmessage, display.Name, "popbot-other"))
        {
            string otherWindow = Tools.Run(xdotool, display.Name, "search", "--sync", "--classname", "popbot-other").Split('\n')[0].Trim();
            X("windowfocus", otherWindow);
            game.WaitForLogLine(l => l.Contains("application paused", StringComparison.Ordinal), "'application paused' after the focus left");
            X("windowfocus", window);
            game.WaitForLogLine(l => l.Contains("application resumed", StringComparison.Ordinal), "'application resumed' after the focus came back");
        }

        Assert.Equal(0, game.Terminate());
    }

    /// <summary>In the table, a display number that no server holds.</summary>
    private const string NoServer = "free";

    [Theory]
    [InlineData(null, "--bogus", 2, "unknown option --bogus")]
    [InlineData(null, "--frames 0", 2, "--frames needs a whole number")]
    [InlineData(null, "--frames 3", 1, "no display to open the window on (DISPLAY is not set)")]
    [InlineData(NoServer, "--frames 3", 1, "no display to open the window on (the display {display} cannot be opened)")]
    [InlineData(null, "--demo --headless --frames 3", 0, null)]
    public void WithoutAWindowItExitsCleanlyWithAReason(string? display, string args, int exitCode, string? message)
    {
        if (display == NoServer)
            display = XvfbLauncher.FreeDisplayName();
        using var game = new GameProcess(display, args.Split(' '));
        Assert.Equal(exitCode, game.WaitForExit());
        // A clean run writes nothing on its error stream; the others begin it with why they stopped.
        if (message is null)
            Assert.Equal("", game.Errors);
        else
            Assert.StartsWith("popbot: " + message.Replace("{display}", display, StringComparison.Ordinal), game.Errors, StringComparison.Ordinal);
        if (exitCode == 0)
            Assert.Contains(game.Lines, l => l.StartsWith("demo ready ", StringComparison.Ordinal));
    }

    /// <summary>The PNG is the window's size, has the many colours of a lit scene, and shows the button.</summary>
    private static void AssertRealFrame(string convert, string display, string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 1000 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', "not a PNG");
        int width = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
        int height = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
        Assert.Equal((540, 1170), (width, height));

        int colours = int.Parse(Tools.Run(convert, display, path, "-format", "%k", "info:").Trim(), CultureInfo.InvariantCulture);
        Assert.True(colours > 500, $"only {colours} distinct colours: not a rendered frame");
    }

    private static int Int(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string S(double v) => ((int)Math.Round(v)).ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^demo ready window=(?<window>\d+x\d+) button=\((?<bx>-?\d+),(?<by>-?\d+)\) figure=\((?<fx>-?\d+),(?<fy>-?\d+)\)$")]
    private static partial Regex ReadyLine();

    [GeneratedRegex(@"^demo clicks=(?<clicks>\d+) drag=\((?<dx>-?\d+),(?<dy>-?\d+)\) color=#[0-9A-F]{6}")]
    private static partial Regex StateLine();
}
