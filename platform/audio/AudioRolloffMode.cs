namespace Popbot.Platform.Audio;

/// <summary>How a positional source fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume inside the minimum distance, then minimum ÷ distance, levelling off at the maximum distance.</summary>
    Logarithmic,

    /// <summary>Full inside the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,

    /// <summary>The source's own curve of distance ÷ maximum distance; by default a straight line from full at 0 to silence at 1.</summary>
    Custom,
}
