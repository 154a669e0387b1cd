namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// <see cref="count"/> equal pickups spread evenly from (<see cref="x"/>, <see cref="z"/>) to
/// (<see cref="toX"/>, <see cref="toZ"/>), bowed sideways by <see cref="bend"/> at the middle so a
/// row can follow a curve of the track.
/// </summary>
public sealed class PickupLineData
{
    public float z;

    public float x;

    public float toZ;

    /// <summary>Lateral place of the last pickup; null keeps <see cref="x"/>.</summary>
    public float? toX;

    public int count = 3;

    /// <summary>Sideways bow at the row's middle (right is positive), zero for a straight row.</summary>
    public float bend;

    /// <summary>The weapon each pickup gives (1 to 6), or 0 for balloon pickups.</summary>
    public int weapon;

    /// <summary>Balloons each pickup gives when the row carries no weapon.</summary>
    public int balloons;

    /// <summary>As for a single pickup: -1 on the row itself, 0 or 1 under that hand of a driver following it.</summary>
    public int hand = -1;
}
