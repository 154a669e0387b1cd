using System.Numerics;

namespace Popbot.Platform.Rendering;

/// <summary>A rectangle of a texture with a pivot, drawn by UI images and sprite renderers.</summary>
public sealed class Sprite
{
    /// <summary>A sprite of the whole texture, pivoted at its centre, 100 pixels per unit.</summary>
    public Sprite(string name, Texture texture)
        : this(name, texture, FullRect(texture), new Vector2(0.5f, 0.5f))
    {
    }

    /// <summary>A sprite of <paramref name="rect"/> (pixels, origin top-left) of <paramref name="texture"/>, which it shares.</summary>
    public Sprite(string name, Texture texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    private static RectangleF FullRect(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new RectangleF(0, 0, texture.Width, texture.Height);
    }

    /// <summary>The sprite's name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>The texture the sprite is cut from, shared with every other sprite of it.</summary>
    public Texture Texture { get; }

    /// <summary>Area of the texture in pixels, origin top-left.</summary>
    public RectangleF Rect { get; }

    /// <summary>Normalised pivot, (0, 0) bottom-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>World size of one texture pixel when drawn in 3D.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>
    /// Nine-slice borders in pixels (left, bottom, right, top); zero for a plain stretch.
    /// Rounded panels and buttons keep their corners at any size with these.
    /// </summary>
    public Vector4 Border { get; init; }
}
