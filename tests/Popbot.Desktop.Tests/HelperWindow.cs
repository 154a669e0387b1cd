using System.Diagnostics;

namespace Popbot.Desktop.Tests;

/// <summary>A second, unrelated X window (an xmessage box) to take the focus from the game; closed on dispose.</summary>
internal sealed class HelperWindow : IDisposable
{
    private readonly Process _process;

    public HelperWindow(string xmessage, string display, string className)
    {
        var psi = new ProcessStartInfo(xmessage)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-name", className, "focus thief" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        _process = Process.Start(psi)!;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
