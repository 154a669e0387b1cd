using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Popbot.Desktop.Tests;

/// <summary>
/// Real sound through the real window: the demo runs under a virtual display with an ALSA
/// configuration (in a temporary HOME) that sends the default device into a file, throttled to real
/// time; a click on the demo's button plays its click sound, which must be found in the file.
/// </summary>
public class AudioOutputTests
{
    private const int Patience = 60_000;

    [Fact]
    public void A_click_on_the_demo_button_reaches_the_sound_device()
    {
        foreach (var (tool, package) in new[] { ("Xvfb", "xvfb"), ("xdotool", "xdotool") })
            Tools.Require(tool, package);

        using var capture = new SoundCapture();
        using var display = new VirtualDisplay();
        using var game = new GameProcess(display.Name, capture.Environment, "--demo", "--window", "540x1170", "--data-dir", capture.DataDirectory);

        var ready = game.WaitForLine(l => l.StartsWith("demo ready", StringComparison.Ordinal), "'demo ready …'", Patience);
        var at = Regex.Match(ready, @"button=\((-?\d+),(-?\d+)\)");
        Assert.True(at.Success, $"no button position in '{ready}'");
        Assert.DoesNotContain("no sound device", game.Errors, StringComparison.Ordinal);

        string window = Run("xdotool", display.Name, "search", "--sync", "--name", "^Popbot Arena$").Split('\n')[0].Trim();
        Run("xdotool", display.Name, "mousemove", "--window", window, at.Groups[1].Value, at.Groups[2].Value);
        Run("xdotool", display.Name, "mousedown", "1");
        // Press and release must land in different frames, or the window reports neither.
        game.WaitForFrames();
        Run("xdotool", display.Name, "mouseup", "1");
        game.WaitForLine(l => l.Contains("clicks=1", StringComparison.Ordinal), "'clicks=1' after the click", Patience);

        // Let the click sound play out, then quit the game so the device closes and the pipe drains.
        Thread.Sleep(1500);
        Assert.Equal(0, game.Terminate(Patience));

        var sound = capture.ReadMono();
        double seconds = sound.Length / (double)SoundCapture.Rate;
        double peak = sound.Length == 0 ? 0 : sound.Max(MathF.Abs);
        double rms = Signal.Rms(sound, 0, sound.Length);
        Assert.True(seconds > 1.0, $"only {seconds:0.00} s reached the device; the output was not throttled to real time");
        Assert.True(peak > 0.05 && rms > 1e-4, $"the capture is silent (peak {peak}, rms {rms})\n{string.Join('\n', game.Lines)}\n{game.Errors}");
    }

    private static string Run(string tool, string display, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{tool} did not start");
        // Both streams are read while the tool runs; a full pipe left unread would block it until
        // the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), $"{tool} {string.Join(' ', args)} hung");
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        // sox writes its statistics on stderr.
        return stdout.Result + stderr.Result;
    }
}
