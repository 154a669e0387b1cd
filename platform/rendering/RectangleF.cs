namespace Popbot.Platform.Rendering;

/// <summary>An axis-aligned rectangle in floats.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge.</summary>
    public float XMax => X + Width;

    /// <summary>The far edge along Y (the top in screen and canvas units, the bottom in texture pixels).</summary>
    public float YMax => Y + Height;

    /// <summary>Whether the point is inside or on an edge.</summary>
    public bool Contains(float x, float y) => x >= X && x <= XMax && y >= Y && y <= YMax;
}
