namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// One pickup on the track: a weapon number, or a balloon count. With <see cref="hand"/> set,
/// <see cref="x"/> is the driver's line and the pickup sits under that hand instead.
/// </summary>
public sealed class PickupData
{
    /// <summary>Distance from the start line.</summary>
    public float z;

    /// <summary>Lateral place (right is positive).</summary>
    public float x;

    /// <summary>The weapon the pickup gives (1 to 6), or 0 for a balloon pickup.</summary>
    public int weapon;

    /// <summary>How many balloons the pickup gives (1 to 6) when it carries no weapon.</summary>
    public int balloons;

    /// <summary>-1: placed at <see cref="x"/>; 0: under the left hand of a driver on line x; 1: under the right hand.</summary>
    public int hand = -1;
}
