/*
 * Runs the game twice on one virtual display, first normally and then with the offline switch, and
 * compares the brightness of one pixel in the two screenshots. Each run ends by itself at its
 * frame limit and must exit with code 0 before its picture is read. The overlay counts as present
 * when that pixel is much darker offline.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Popbot.Desktop.Tests;

/// <summary><c>--offline</c> in a real window: the home screen comes up under the no-connection overlay.</summary>
public sealed partial class OfflineWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("popbot-offline-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Offline_the_home_screen_is_covered_by_the_no_connection_overlay()
    {
        string convert = Tools.Require("convert", "imagemagick");
        using var display = new VirtualDisplay();

        float online = Brightness(convert, display, Run(display, "online"));
        float offline = Brightness(convert, display, Run(display, "offline", "--offline"));

        // The sky above the home screen's buttons, dimmed by the overlay's backdrop.
        Assert.True(online > 0.6f, $"the online home screen's sky reads {online:0.00}");
        // The limit is relative to the online run: a sky of 0.80 requires an offline value below
        // 0.32.
        Assert.True(offline < online * 0.4f, $"offline {offline:0.00} against online {online:0.00}: no overlay");
    }

    private string Run(VirtualDisplay display, string name, params string[] extra)
    {
        // The name keeps both the picture and the data directory apart, so the second run doesn't
        // start from data saved by the first.
        string shot = Path.Combine(_dir, name + ".png");
        var args = new List<string> { "--mute", "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(_dir, name) };
        args.AddRange(extra);
        using (var game = new GameProcess(display.Name, args.ToArray()))
            Assert.Equal(0, game.WaitForExit(60_000));
        Assert.True(File.Exists(shot), "no screenshot written");
        return shot;
    }

    private static float Brightness(string convert, VirtualDisplay display, string path)
    {
        string pixel = Tools.Run(convert, display.Name, path, "-format", "%[pixel:p{270,260}]", "info:").Trim();
        var m = Rgb().Match(pixel);
        Assert.True(m.Success, "unexpected pixel format: " + pixel);
        // The fourth group catches a percent sign after the third number and selects the scale:
        // srgb(51,102,153) is divided by 255 and srgb(20%,40%,60%) by 100, and both average to
        // 0.4.
        float Channel(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture) / (m.Groups[4].Success ? 100f : 255f);
        return (Channel(1) + Channel(2) + Channel(3)) / 3f;
    }

    [GeneratedRegex(@"s?rgba?\((\d+(?:\.\d+)?)%?,(\d+(?:\.\d+)?)%?,(\d+(?:\.\d+)?)(%)?")]
    private static partial Regex Rgb();
}
