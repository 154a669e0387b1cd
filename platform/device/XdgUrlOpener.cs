using System.ComponentModel;
using System.Diagnostics;
using Popbot.Platform.Logging;

namespace Popbot.Platform.Device;

/// <summary>
/// Opens web addresses with the desktop's <c>xdg-open</c>. The address goes to the program as one
/// argument and no shell is involved, so nothing in it can be read as a command or an option;
/// only addresses that pass <see cref="WebLink"/> are handed over at all.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    /// <summary>The launcher run for each address.</summary>
    public const string Program = "xdg-open";

    private readonly Log _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="log">Where refusals and launch failures go.</param>
    /// <param name="start">Starts the process; tests pass their own to see what would run.</param>
    public XdgUrlOpener(Log log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartDetached;
    }

    /// <summary>
    /// Starts <see cref="Program"/> with <paramref name="url"/> if it passes <see cref="WebLink"/>, without
    /// waiting for the browser; false (and an error line) when refused or the launcher would not start.
    /// Starting a process takes milliseconds: call it on a user's action, not every frame.
    /// </summary>
    public bool Open(string url)
    {
        var info = StartInfoFor(url);
        if (info is null)
        {
            _log.Error("link refused (only http and https addresses are opened): " + WebLink.Describe(url));
            return false;
        }
        try
        {
            if (_start(info))
                return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"cannot open {WebLink.Describe(url)}: {Program} did not start ({ex.GetType().Name})");
            return false;
        }
        _log.Error($"cannot open {WebLink.Describe(url)}: {Program} did not start");
        return false;
    }

    /// <summary>What would run for <paramref name="url"/>: the launcher with the normalised address as its only argument; null when refused.</summary>
    public static ProcessStartInfo? StartInfoFor(string url)
    {
        if (!WebLink.TryParse(url, out var uri))
            return null;
        var info = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // The parsed form: escaped, and always starting with its scheme, so never with '-'.
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        // The browser outlives the launcher; nothing waits for it.
        using var process = Process.Start(info);
        return process is not null;
    }
}
