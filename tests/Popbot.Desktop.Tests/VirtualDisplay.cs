using System.Diagnostics;

namespace Popbot.Desktop.Tests;

/// <summary>A private Xvfb server on a display number it picks itself (and reports), stopped on dispose.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    /// <param name="screen">The screen's size, such as "1920x1080".</param>
    public VirtualDisplay(string screen = "1280x1400")
    {
        string xvfb = Tools.Require("Xvfb", "xvfb");
        _server = XvfbLauncher.Start(xvfb, out string name, screen);
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":3".</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }
}
