using System.Diagnostics;

namespace Popbot.Desktop.Tests;

/// <summary>
/// Starts a private Xvfb on a display number of its own, away from the low numbers that desktops and
/// other virtual displays take, and waits until its socket is there.
/// </summary>
internal static class XvfbLauncher
{
    public static Process Start(string xvfb, out string name)
    {
        int first = 200 + Environment.ProcessId % 500;
        for (int n = first; n < first + 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1400x24", "-nolisten", "tcp", "-noreset" })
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
