namespace Popbot.Platform.Device;

/// <summary>Size of the drawing surface in pixels; the window host updates it on resize.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 1170;

    /// <summary>Dots per inch of the surface; the desktop host leaves the default, and nothing scales by it yet.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Whether the window covers the screen; the desktop host keeps it in step with F11's toggle.</summary>
    public bool FullScreen { get; set; }
}
