namespace Popbot.Gameplay.Content.Levels;

/// <summary>A low solid block standing on the track (tagged "ColliderWall"), centred at (<see cref="x"/>, <see cref="z"/>).</summary>
public sealed class WallData
{
    public const float DEFAULT_WIDTH = 2f;

    public const float DEFAULT_LENGTH = 0.6f;

    public const float DEFAULT_HEIGHT = 1.2f;

    public float z;

    public float x;

    /// <summary>Size across the track.</summary>
    public float width = DEFAULT_WIDTH;

    /// <summary>Size along the track.</summary>
    public float length = DEFAULT_LENGTH;

    public float height = DEFAULT_HEIGHT;

    /// <summary>Yaw in degrees: a block turned across the driver's line deflects instead of stopping.</summary>
    public float turn;
}
