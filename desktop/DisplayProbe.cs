using System.Runtime.InteropServices;

namespace Popbot.Desktop;

/// <summary>
/// Whether an X display can be opened. The window library crashes the whole process (a segfault,
/// not an error) when there is none, so the host asks first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>
    /// Opens a connection to the display named by <c>DISPLAY</c> and keeps it until disposed, or
    /// returns null with <paramref name="reason"/> saying why not. Keep it open until the window is:
    /// an X server that loses its last client resets itself, and a window opened during that reset
    /// finds no display (and the window library then crashes).
    /// </summary>
    internal static IDisposable? Open(out string reason)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "DISPLAY is not set";
            return null;
        }
        try
        {
            nint handle = XOpenDisplay(0);
            if (handle == 0)
            {
                reason = $"the display {display} cannot be opened";
                return null;
            }
            reason = "";
            return new Connection(handle);
        }
        catch (DllNotFoundException)
        {
            reason = "libX11.so.6 is not installed";
            return null;
        }
    }

    /// <summary>True when <c>DISPLAY</c> names a display that answers; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool HasDisplay(out string reason)
    {
        using var connection = Open(out reason);
        return connection is not null;
    }

    private sealed class Connection : IDisposable
    {
        private nint _handle;

        public Connection(nint handle) => _handle = handle;

        public void Dispose()
        {
            if (_handle != 0)
                _ = XCloseDisplay(_handle);
            _handle = 0;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
