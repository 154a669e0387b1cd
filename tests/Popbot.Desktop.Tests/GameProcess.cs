using System.Diagnostics;
using System.Globalization;

namespace Popbot.Desktop.Tests;

/// <summary>
/// A built program (the game, or the demo's) running with its standard output collected line by line; killed on dispose if
/// still running. It reports every frame it runs in a window (the host's frame report), kept as a
/// count rather than as lines, for <see cref="WaitForFrames"/>.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    /// <summary>The desktop host's switch for its frame report, and the report's lines.</summary>
    private const string FrameReportVariable = "POPBOT_FRAME_REPORT";
    private const string FrameLine = "host frame ";

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private int _frames;

    /// <summary>The game, or with <c>--demo</c> the demo's program, as <c>./play</c> runs them (<see cref="Tools.ProgramFor"/>).</summary>
    public GameProcess(string? display, params string[] args)
        : this(display, new Dictionary<string, string>(), args)
    {
    }

    /// <param name="display">The DISPLAY to run on; null for none.</param>
    /// <param name="environment">Variables set for the program besides DISPLAY.</param>
    /// <param name="args">The program's command line.</param>
    public GameProcess(string? display, IReadOnlyDictionary<string, string> environment, params string[] args)
        : this(Tools.ProgramFor(args), display, environment, args)
    {
    }

    private GameProcess(string program, string? display, IReadOnlyDictionary<string, string> environment, string[] args, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        if (display is null)
            psi.Environment.Remove("DISPLAY");
        else
            psi.Environment["DISPLAY"] = display;
        psi.Environment[FrameReportVariable] = "1";
        foreach (var (name, value) in environment)
            psi.Environment[name] = value;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (_lines)
            {
                if (e.Data.StartsWith(FrameLine, StringComparison.Ordinal)
                    && int.TryParse(e.Data.AsSpan(FrameLine.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                    _frames = frame;
                else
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
    public static GameProcess Bench(string? display, params string[] args) => new(Tools.BenchBinary(), display, new Dictionary<string, string>(), args);

    /// <summary>The game (or the demo's program) started in <paramref name="workingDirectory"/>, the directory a player ran it from.</summary>
    public static GameProcess In(string workingDirectory, string? display, params string[] args) =>
        new(Tools.ProgramFor(args), display, new Dictionary<string, string>(), args, workingDirectory);

    /// <summary>Any program, such as a copy of the game or a wrapper that starts it, with its whole command line.</summary>
    public static GameProcess Program(string program, string? display, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        new(program, display, environment, args);

    public int Id => _process.Id;

    /// <summary>Frames the game has reported so far.</summary>
    public int Frames
    {
        get
        {
            lock (_lines)
                return _frames;
        }
    }

    /// <summary>
    /// Copies under the lock, because a reader callback may add a line while the caller enumerates.
    /// </summary>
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
            // ALSA library messages are dropped here, so they don't appear in failure texts;
            // WaitForLogLine searches the unfiltered list.
            lock (_errors)
                return string.Join('\n', _errors.Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// Waits until the game has finished <paramref name="count"/> more frames than it had when
    /// called. Input sent before the call is then in the window library's hands (it polls once a
    /// frame) and input sent after lands in a later poll: a press and its release apart by two
    /// frames are never merged into one poll, however slow the machine.
    /// </summary>
    public void WaitForFrames(int count = 2, int timeoutMs = 15_000)
    {
        var deadline = Stopwatch.StartNew();
        lock (_lines)
        {
            int target = _frames + count;
            while (_frames < target)
            {
                long left = timeoutMs - deadline.ElapsedMilliseconds;
                if (left <= 0 || _process.HasExited)
                    break;
                Monitor.Wait(_lines, (int)Math.Min(left, 200));
            }
            if (_frames >= target)
                return;
        }
        Assert.Fail($"the game did not run {count} more frames (it reported {_frames}); it printed:\n{string.Join('\n', Lines)}\nstderr:\n{Errors}");
    }

    /// <summary>Every line on standard error as printed, the sound libraries' "ALSA lib" lines included.</summary>
    public string[] AllErrors
    {
        get
        {
            lock (_errors)
                return _errors.ToArray();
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
            // Starts at zero on each call, so a line printed before the call also matches. It then
            // survives the wake-ups: with 5 lines examined and 2 added, the next pass tests just
            // those 2.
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
                // Waiting releases the lock, which lets the callbacks append. The exit of the
                // process sends no pulse, so the sleep is capped at 200 ms to check for it again.
                Monitor.Wait(lines, (int)Math.Min(left, 200));
            }
        }
        Assert.Fail($"no line {what}; the game printed:\n{string.Join('\n', Lines)}\nstderr:\n{Errors}");
        return "";
    }

    /// <summary>Asks the game to quit the way a desktop session does (SIGTERM) and returns its exit code.</summary>
    public int Terminate(int timeoutMs = 15_000)
    {
        Signal("TERM");
        return WaitForExit(timeoutMs);
    }

    /// <summary>Sends the signal <paramref name="name"/> (as kill(1) spells it: HUP, KILL …) unless the game has ended.</summary>
    public void Signal(string name)
    {
        if (!_process.HasExited)
            Tools.Run("/bin/kill", "", "-" + name, _process.Id.ToString(CultureInfo.InvariantCulture));
    }

    public int WaitForExit(int timeoutMs = 15_000)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill(true);
            Assert.Fail($"the game did not exit; it printed:\n{string.Join('\n', Lines)}");
        }
        // The overload with a timeout can return before the redirected output has been fully
        // handled; this one also waits for the end of both streams, so Lines and Errors are
        // complete afterwards.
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
