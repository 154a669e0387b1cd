namespace Popbot.Game.Content.Levels;

/// <summary>A low solid block standing on the track (tagged "ColliderWall"), centred at (<see cref="x"/>, <see cref="z"/>).</summary>
public sealed class WallData
{
    public float z;

    public float x;

    /// <summary>Size across the track.</summary>
    public float width = 2f;

    /// <summary>Size along the track.</summary>
    public float length = 0.6f;

    public float height = 1.2f;

    /// <summary>Yaw in degrees: a block turned across the driver's line deflects instead of stopping.</summary>
    public float turn;
}
