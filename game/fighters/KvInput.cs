namespace Popbot.Gameplay.Fighters;

using System.Numerics;

/// <summary>
/// The touch controller's one drag record, overwritten by every report: listeners that keep values
/// copy them during the event. Positions are screen pixels; the direction is in input radii.
/// </summary>
public sealed class KvInput
{
    /// <summary>Where a drag stands.</summary>
    public enum FingerState
    {
        Began = 0,
        Executing = 1,
        Ended = 2,
    }

    public FingerState State { get; internal set; } = FingerState.Ended;

    public Vector2 StartPosition { get; internal set; }

    public Vector2 CurrentPosition { get; internal set; }

    /// <summary>Offset from the start in input radii, at most 1 long.</summary>
    public Vector2 Direction { get; internal set; }

    /// <summary>Movement since the previous report, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Length of the direction, 0 to 1.</summary>
    public float Magnitude { get; internal set; }
}
