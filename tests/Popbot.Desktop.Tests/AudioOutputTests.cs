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

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_click_on_the_demo_button_reaches_the_sound_device()
    {
        foreach (var (tool, package) in new[] { ("Xvfb", "xvfb"), ("xdotool", "xdotool"), ("pv", "pv"), ("sox", "sox") })
            Assert.True(OnPath(tool), $"{tool} is missing: install the package {package} (apt-get install -y {package})");

        string home = Directory.CreateTempSubdirectory("popbot-audio-").FullName;
        try
        {
            string capture = Path.Combine(home, "capture.raw");
            File.WriteAllText(Path.Combine(home, ".asoundrc"), AlsaConfig.Replace("{OUT}", capture, StringComparison.Ordinal));
            using var display = VirtualDisplay.Start();
            using var game = GameProcess.Start(DemoDll(), home, display.Name);

            var ready = game.WaitForLine(l => l.StartsWith("demo ready", StringComparison.Ordinal), Patience);
            var at = Regex.Match(ready, @"button=\((-?\d+),(-?\d+)\)");
            Assert.True(at.Success, $"no button position in '{ready}'");
            Assert.DoesNotContain(game.Output, l => l.Contains("no sound device", StringComparison.Ordinal));

            string window = Run("xdotool", display.Name, "search", "--sync", "--name", "^Popbot Arena$").Split('\n')[0].Trim();
            Run("xdotool", display.Name, "mousemove", "--window", window, at.Groups[1].Value, at.Groups[2].Value);
            Run("xdotool", display.Name, "mousedown", "1");
            // Press and release must land in different frames, or the window reports neither.
            Thread.Sleep(150);
            Run("xdotool", display.Name, "mouseup", "1");
            game.WaitForLine(l => l.Contains("clicks=1", StringComparison.Ordinal), Patience);

            // Let the click sound play out, then quit the game so the device closes and the pipe drains.
            Thread.Sleep(1500);
            game.Quit(Patience);
            WaitUntilStable(capture, TimeSpan.FromSeconds(20));

            var stat = Run("sox", display.Name, "-t", "raw", "-r", SampleRate.ToString(CultureInfo.InvariantCulture), "-e", "signed", "-b", "16", "-c", "2", capture, "-n", "stat");
            double seconds = Stat(stat, "Length (seconds)");
            double peak = Stat(stat, "Maximum amplitude");
            double rms = Stat(stat, "RMS     amplitude");
            Assert.True(seconds > 1.0, $"only {seconds:0.00} s reached the device; the output was not throttled to real time\n{stat}");
            Assert.True(peak > 0.05 && rms > 1e-4, $"the capture is silent (peak {peak}, rms {rms})\n{stat}\n{string.Join('\n', game.Output)}");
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

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>The demo's program (the window benchmarks' one, which the game ships without), run through dotnet.</summary>
    private static string DemoDll() => Tools.BenchBinary() + ".dll";

    /// <summary>An Xvfb server on a display number it picks itself.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _server;

        private VirtualDisplay(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        public string Name { get; }

        public static VirtualDisplay Start()
        {
            var server = XvfbLauncher.Start("Xvfb", out string name);
            return new VirtualDisplay(server, name);
        }

        public void Dispose()
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(10_000);
            }
            _server.Dispose();
        }
    }

    /// <summary>The desktop program running the demo, its standard output collected line by line.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();

        private GameProcess(Process process)
        {
            _process = process;
        }

        public IReadOnlyList<string> Output
        {
            get
            {
                lock (_lines)
                    return _lines.ToArray();
            }
        }

        public static GameProcess Start(string dll, string home, string display)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--demo", "--window", "540x1170", "--data-dir", Path.Combine(home, "data") })
                info.ArgumentList.Add(a);
            info.Environment["HOME"] = home;
            info.Environment["DISPLAY"] = display;
            info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "share");
            var game = new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("the desktop program did not start"));
            game._process.OutputDataReceived += (_, e) => game.Add(e.Data);
            game._process.ErrorDataReceived += (_, e) => game.Add(e.Data);
            game._process.BeginOutputReadLine();
            game._process.BeginErrorReadLine();
            return game;
        }

        public string WaitForLine(Func<string, bool> match, TimeSpan patience)
        {
            var deadline = DateTime.UtcNow + patience;
            while (DateTime.UtcNow < deadline)
            {
                var found = Output.FirstOrDefault(match);
                if (found is not null)
                    return found;
                if (_process.HasExited)
                    Assert.Fail($"the desktop program exited ({_process.ExitCode}):\n{string.Join('\n', Output)}");
                Thread.Sleep(50);
            }
            Assert.Fail($"the expected line never came:\n{string.Join('\n', Output)}");
            return "";
        }

        /// <summary>Asks for a clean quit (the host handles SIGTERM), so the sound device is closed properly.</summary>
        public void Quit(TimeSpan patience)
        {
            if (_process.HasExited)
                return;
            using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]))
                kill?.WaitForExit(10_000);
            Assert.True(_process.WaitForExit((int)patience.TotalMilliseconds), "the desktop program did not quit on SIGTERM");
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }

        private void Add(string? line)
        {
            if (line is null)
                return;
            lock (_lines)
                _lines.Add(line);
        }
    }
}
