namespace Popbot.Platform.Hosting;

/// <summary>A rectangle of the desktop in pixels: a monitor, or a window's inside (without its frame).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    /// <summary>Whether the point lies inside.</summary>
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>Where the window was when the game last closed: its inside in windowed mode, and whether it was full screen.</summary>
public sealed record WindowMemory
{
    /// <summary>Left edge of the window's inside on the desktop.</summary>
    public int X { get; init; }

    /// <summary>Top edge of the window's inside on the desktop.</summary>
    public int Y { get; init; }

    /// <summary>Width of the window's inside when windowed.</summary>
    public int Width { get; init; }

    /// <summary>Height of the window's inside when windowed.</summary>
    public int Height { get; init; }

    /// <summary>Whether it was full screen (F11).</summary>
    public bool FullScreen { get; init; }
}

/// <summary>
/// Where the window opens. The first start fits a portrait window of the layout's shape into the
/// monitor (a share of its height, so that the panels and the window's frame fit too); later starts
/// take the remembered place back, held on a monitor that still exists and never under the smallest
/// readable size.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Share of the monitor's height a first window takes at most, leaving room for panels and the window's frame.</summary>
    public const float FirstStartShare = 0.85f;

    /// <summary>
    /// The smallest window the layout stays readable in: the menus' smallest texts are about 12 px
    /// high here (at 320 × 480 they were 7 px and unreadable).
    /// </summary>
    public const int MinWidth = 360;

    /// <inheritdoc cref="MinWidth"/>
    public const int MinHeight = 780;

    /// <summary>
    /// The first window on <paramref name="monitor"/>: the default size when it fits within
    /// <see cref="FirstStartShare"/> of the height, otherwise that share of the height with the
    /// default's shape; centred.
    /// </summary>
    public static ScreenRect FirstStart(ScreenRect monitor)
    {
        int height = Math.Min(GameOptions.DefaultWindowHeight, (int)(monitor.Height * FirstStartShare));
        height = Math.Max(height, MinHeight);
        int width = Math.Max(MinWidth, (int)Math.Round(height * (double)GameOptions.DefaultWindowWidth / GameOptions.DefaultWindowHeight));
        return Centred(monitor, width, height);
    }

    /// <summary>
    /// The remembered window back on the monitor that holds its centre (the first monitor when none
    /// does, as when the monitor it was on is gone), no larger than that monitor and wholly on it.
    /// </summary>
    public static ScreenRect Restore(WindowMemory memory, IReadOnlyList<ScreenRect> monitors)
    {
        ArgumentNullException.ThrowIfNull(memory);
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
            throw new ArgumentException("no monitor to place the window on", nameof(monitors));
        int cx = memory.X + memory.Width / 2, cy = memory.Y + memory.Height / 2;
        var home = monitors.FirstOrDefault(m => m.Contains(cx, cy), monitors[0]);
        bool onIt = home.Contains(cx, cy);
        int width = Math.Clamp(memory.Width, Math.Min(MinWidth, home.Width), home.Width);
        int height = Math.Clamp(memory.Height, Math.Min(MinHeight, home.Height), home.Height);
        if (!onIt)
            return Centred(home, width, height);
        int x = Math.Clamp(memory.X, home.X, home.X + home.Width - width);
        int y = Math.Clamp(memory.Y, home.Y, home.Y + home.Height - height);
        return new ScreenRect(x, y, width, height);
    }

    /// <summary>A size asked for on the command line, held to the smallest readable size.</summary>
    public static (int Width, int Height) Readable(int width, int height) => (Math.Max(width, MinWidth), Math.Max(height, MinHeight));

    // A window larger than its monitor keeps its top on it, where its title bar is.
    private static ScreenRect Centred(ScreenRect monitor, int width, int height) =>
        new(monitor.X + Math.Max(0, (monitor.Width - width) / 2), monitor.Y + Math.Max(0, (monitor.Height - height) / 2), width, height);
}
