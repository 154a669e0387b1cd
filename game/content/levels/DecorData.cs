namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// A prop beside the track, one of <see cref="DecorKit.Kinds"/>: windmills and fans spin, carts and
/// tanks shuttle with turning wheels or running treads, belts and streams scroll.
/// </summary>
public sealed class DecorData
{
    public string kind = "";

    public float x;

    public float z;

    /// <summary>Height of its base; props stand on the water's surface unless told otherwise.</summary>
    public float? y;

    /// <summary>The scale a prop has when its file gives none or a size that is not above 0.</summary>
    public const float DEFAULT_SIZE = 1f;

    public float size = DEFAULT_SIZE;

    /// <summary>Yaw in degrees.</summary>
    public float turn;

    /// <summary>How lively it is: spin rate, scroll rate or shuttle pace, 1 being the prop's own.</summary>
    public float speed = 1f;

    /// <summary>How far a shuttling prop travels each way along its own forward axis.</summary>
    public float travel = 4f;
}
