namespace Popbot.Platform.Device;

/// <summary>Size of the drawing surface in pixels; the window host updates it on resize.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 1170;

    public float Dpi { get; set; } = 96f;

    public bool FullScreen { get; set; }
}
