namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// A stretch of the track: a floor of <see cref="width"/> centred at <see cref="x"/> (an offset
/// lane), drifting in a smooth bend to <see cref="toX"/> when that is given; or, as a
/// <see cref="gap"/>, open water, crossed by floating, or by the drone on a hover lane.
/// </summary>
public sealed class SegmentData
{
    public const float DEFAULT_LENGTH = 10f;

    /// <summary>The full track width: the steering limit plus the sphere's radius on each side.</summary>
    public const float FULL_WIDTH = 8f;

    /// <summary>Length along the track.</summary>
    public float length = DEFAULT_LENGTH;

    public float width = FULL_WIDTH;

    /// <summary>Lateral centre at the segment's start (right is positive).</summary>
    public float x;

    /// <summary>Lateral centre at the segment's end; null keeps <see cref="x"/>.</summary>
    public float? toX;

    /// <summary>No floor here: the water shows through.</summary>
    public bool gap;

    /// <summary>On a gap: a glowing lane at <see cref="x"/> that carries the drone and no other vehicle.</summary>
    public bool hover;

    /// <summary>Low walls along both edges of the floor, which keep a careless driver out of the water.</summary>
    public bool rails;
}
