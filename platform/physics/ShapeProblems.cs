namespace Popbot.Platform.Physics;

/// <summary>What was wrong with a collider's size while its shape was built, so each problem is logged once.</summary>
internal struct ShapeProblems
{
    public const int RadiusBit = 1;
    public const int SizeBit = 2;
    public const int HeightBit = 4;
    public const int ScaleBit = 8;
    public const int DirectionBit = 16;

    public int Bits;
    public string? Message;

    public void Add(int bit, string message)
    {
        Bits |= bit;
        Message = Message is null ? message : Message + "; " + message;
    }

    /// <summary>A positive finite <paramref name="value"/>, or <see cref="Collider.MinExtent"/> with the problem noted.</summary>
    public float Positive(float value, int bit, string what)
    {
        if (float.IsFinite(value) && value > 0f)
            return value;
        Add(bit, $"{what} {value} is not positive; using {Collider.MinExtent}");
        return Collider.MinExtent;
    }

    /// <summary>
    /// <paramref name="extent"/> times <paramref name="scale"/>, kept above <see cref="Collider.MinExtent"/>.
    /// A finite scale that shrinks the shape away is not a fault: objects are scaled to zero on
    /// purpose to grow in or shrink out, so the shape just collapses to the smallest one. Only a
    /// scale that is not a number is reported.
    /// </summary>
    public float Scaled(float extent, float scale, string what)
    {
        float v = extent * scale;
        if (float.IsFinite(v) && v >= Collider.MinExtent)
            return v;
        if (!float.IsFinite(v))
            Add(ScaleBit, $"{what} {v} after the object's scale is degenerate; using {Collider.MinExtent}");
        return Collider.MinExtent;
    }
}
