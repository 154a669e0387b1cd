/*
 * Derives its far edges from position plus size, and Contains counts points lying on any edge as
 * inside.
 */
namespace Popbot.Platform.Rendering;

/// <summary>An axis-aligned rectangle in floats.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(float x, float y) => x >= X && x <= XMax && y >= Y && y <= YMax;
}
