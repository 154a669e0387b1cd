using System.Diagnostics;

namespace Popbot.Desktop.Tests;

/// <summary>
/// Starts a private Xvfb on a display number of its own and waits until it is up. The numbers and
/// the checks are those of <c>start_virtual_display</c> in scripts/virtual-display.sh, which ./bench
/// and the screenshot tour use: from 200 + the process id modulo 500, away from the low numbers that
/// desktops take and apart from other runs started at the same time, the next
/// <see cref="Candidates"/> numbers in turn.
/// </summary>
internal static class XvfbLauncher
{
    /// <summary>How many display numbers are tried, one after another.</summary>
    public const int Candidates = 200;

    public static Process Start(string xvfb, out string name, string screen = "1280x1400")
    {
        foreach (int n in DisplayNumbers())
        {
            if (!IsFree(n))
                continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", screen + "x24", "-nolisten", "tcp", "-noreset" })
                psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            for (int i = 0; i < 200 && !server.HasExited; i++)
            {
                // A socket alone may be another run's server that won the same number a moment
                // earlier; the lock file names the process that owns the display.
                if (File.Exists($"/tmp/.X11-unix/X{n}") && OwnsLock(n, server))
                {
                    name = $":{n}";
                    return server;
                }
                Thread.Sleep(100);
            }
            if (!server.HasExited)
                server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("Xvfb did not start on any free display");
    }

    /// <summary>
    /// A display name no server holds, such as ":1517", for a run that must find no display there:
    /// above the numbers the launchers start servers on, so none of them takes it meanwhile.
    /// </summary>
    public static string FreeDisplayName() =>
        ":" + Enumerable.Range(1000 + Environment.ProcessId % 1000, Candidates).First(IsFree);

    /// <summary>The numbers this process tries, in order.</summary>
    private static IEnumerable<int> DisplayNumbers()
    {
        int first = 200 + Environment.ProcessId % 500;
        return Enumerable.Range(first, Candidates);
    }

    /// <summary>
    /// No server holds the number: no lock file, or one left by a server that was killed (the
    /// process it names is gone; Xvfb takes such a number over, lock and socket).
    /// </summary>
    private static bool IsFree(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
            return !File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && !Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool OwnsLock(int display, Process server)
    {
        try
        {
            string text = File.ReadAllText($"/tmp/.X{display}-lock").Trim();
            return int.TryParse(text, out int pid) && pid == server.Id && !server.HasExited;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
