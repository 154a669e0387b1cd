namespace Popbot.Platform.Rendering;

/// <summary>The background: a vertical gradient from the top of the screen to the bottom.</summary>
public sealed class SkySettings
{
    /// <summary>Colour at the top edge of the screen.</summary>
    public Color Top { get; set; } = Color.FromHex("#9FD3F5");

    /// <summary>Colour at the bottom edge of the screen.</summary>
    public Color Bottom { get; set; } = Color.FromHex("#F2F8FC");

    /// <summary>Off: the camera's clear colour fills the background instead.</summary>
    public bool Enabled { get; set; } = true;
}
