using System.Diagnostics;

namespace Popbot.Desktop.Tests;

/// <summary>A built program running with its standard output collected line by line; killed on dispose if still running.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();

    /// <summary>The game, or with <c>--demo</c> the demo's program, as <c>./play</c> runs them (<see cref="Tools.ProgramFor"/>).</summary>
    public GameProcess(string? display, params string[] args)
        : this(Tools.ProgramFor(args), display, args)
    {
    }

    private GameProcess(string program, string? display, string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        if (display is null)
            psi.Environment.Remove("DISPLAY");
        else
            psi.Environment["DISPLAY"] = display;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (_lines)
            {
                _lines.Add(e.Data);
                Monitor.PulseAll(_lines);
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (_errors)
            {
                _errors.Add(e.Data);
                Monitor.PulseAll(_errors);
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The program of the window benchmarks and the demo, with any command line.</summary>
    public static GameProcess Bench(string? display, params string[] args) => new(Tools.BenchBinary(), display, args);

    public int Id => _process.Id;

    public string[] Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public string Errors
    {
        get
        {
            lock (_errors)
                return string.Join('\n', _errors.Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)));
        }
    }

    /// <summary>Waits for a line on standard output that matches; fails with everything printed so far when none comes.</summary>
    public string WaitForLine(Func<string, bool> match, string what, int timeoutMs = 15_000) => WaitIn(_lines, match, what, timeoutMs);

    /// <summary>Waits for a line of the game's log (standard error) that matches.</summary>
    public string WaitForLogLine(Func<string, bool> match, string what, int timeoutMs = 15_000) => WaitIn(_errors, match, what, timeoutMs);

    private string WaitIn(List<string> lines, Func<string, bool> match, string what, int timeoutMs)
    {
        var deadline = Stopwatch.StartNew();
        lock (lines)
        {
            int seen = 0;
            while (true)
            {
                for (; seen < lines.Count; seen++)
                {
                    if (match(lines[seen]))
                        return lines[seen];
                }
                long left = timeoutMs - deadline.ElapsedMilliseconds;
                if (left <= 0 || _process.HasExited && seen == lines.Count)
                    break;
                Monitor.Wait(lines, (int)Math.Min(left, 200));
            }
        }
        Assert.Fail($"no line {what}; the game printed:\n{string.Join('\n', Lines)}\nstderr:\n{Errors}");
        return "";
    }

    /// <summary>Asks the game to quit the way a desktop session does (SIGTERM) and returns its exit code.</summary>
    public int Terminate()
    {
        if (!_process.HasExited)
            Tools.Run("/bin/kill", "", "-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return WaitForExit();
    }

    public int WaitForExit(int timeoutMs = 15_000)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill(true);
            Assert.Fail($"the game did not exit; it printed:\n{string.Join('\n', Lines)}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
