namespace Popbot.Game.Content.Levels;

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

    public float size = 1f;

    /// <summary>Yaw in degrees.</summary>
    public float turn;

    /// <summary>How lively it is: spin rate, scroll rate or shuttle pace, 1 being the prop's own.</summary>
    public float speed = 1f;

    /// <summary>How far a shuttling prop travels each way along its own forward axis.</summary>
    public float travel = 4f;
}
