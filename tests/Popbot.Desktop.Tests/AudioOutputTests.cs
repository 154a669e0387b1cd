using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Popbot.Desktop.Tests;

/// <summary>
/// Real sound through the real window: the demo runs under a virtual display with an ALSA
/// configuration (in a temporary HOME) that sends the default device into a file, throttled to real
/// time by pv; a click on the demo's button plays its click sound, and sox must find sound in the file.
/// </summary>
public class AudioOutputTests
{
    private const int SampleRate = 48000;

    // Bytes per second of 48 kHz 16-bit stereo; a small buffer keeps the file close to what is playing.
    private const string AlsaConfig =
        """
        pcm.!default {
            type plug
            slave {
                pcm "capturefile"
                format S16_LE
                rate 48000
                channels 2
            }
        }
        pcm.capturefile {
            type file
            slave.pcm "null"
            file "| pv -q -L 192000 -B 16384 > {OUT}"
            format "raw"
        }
        """;

    private const int Patience = 60_000;

    [Fact]
    public void A_click_on_the_demo_button_reaches_the_sound_device()
    {
        foreach (var (tool, package) in new[] { ("Xvfb", "xvfb"), ("xdotool", "xdotool"), ("pv", "pv"), ("sox", "sox") })
            Tools.Require(tool, package);

        string home = Directory.CreateTempSubdirectory("popbot-audio-").FullName;
        try
        {
            string capture = Path.Combine(home, "capture.raw");
            File.WriteAllText(Path.Combine(home, ".asoundrc"), AlsaConfig.Replace("{OUT}", capture, StringComparison.Ordinal));
            using var display = new VirtualDisplay();
            var environment = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "share") };
            using var game = new GameProcess(display.Name, environment, "--demo", "--window", "540x1170", "--data-dir", Path.Combine(home, "data"));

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
            WaitUntilStable(capture, TimeSpan.FromSeconds(20));

            var stat = Run("sox", display.Name, "-t", "raw", "-r", SampleRate.ToString(CultureInfo.InvariantCulture), "-e", "signed", "-b", "16", "-c", "2", capture, "-n", "stat");
            double seconds = Stat(stat, "Length (seconds)");
            double peak = Stat(stat, "Maximum amplitude");
            double rms = Stat(stat, "RMS     amplitude");
            Assert.True(seconds > 1.0, $"only {seconds:0.00} s reached the device; the output was not throttled to real time\n{stat}");
            Assert.True(peak > 0.05 && rms > 1e-4, $"the capture is silent (peak {peak}, rms {rms})\n{stat}\n{string.Join('\n', game.Lines)}\n{game.Errors}");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static double Stat(string stat, string name)
    {
        var m = Regex.Match(stat, Regex.Escape(name) + @":\s*(-?[0-9.]+)");
        Assert.True(m.Success, $"sox printed no '{name}':\n{stat}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static void WaitUntilStable(string file, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        long last = -1;
        while (DateTime.UtcNow < deadline)
        {
            long size = File.Exists(file) ? new FileInfo(file).Length : -1;
            if (size > 0 && size == last)
                return;
            last = size;
            Thread.Sleep(500);
        }
        Assert.Fail($"the capture {file} never stopped growing or never appeared");
    }

    private static string Run(string tool, string display, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{tool} did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), $"{tool} {string.Join(' ', args)} hung");
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        // sox writes its statistics on stderr.
        return stdout.Result + stderr.Result;
    }
}
