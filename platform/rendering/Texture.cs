namespace Popbot.Platform.Rendering;

/// <summary>
/// An RGBA8 image the renderer uploads on first use. Textures are drawn in code at start-up
/// (icons, sprites, gradients); bump <see cref="Version"/> after editing <see cref="Pixels"/> so
/// the backend uploads again.
/// </summary>
public sealed class Texture
{
    /// <summary>
    /// A <paramref name="width"/> by <paramref name="height"/> texture over <paramref name="pixels"/> (kept,
    /// not copied), or over a new transparent buffer. Throws when the size is not positive or the buffer
    /// does not match it.
    /// </summary>
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    /// <summary>The texture's name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Rows from the top, four bytes per pixel (R, G, B, A).</summary>
    public byte[] Pixels { get; }

    /// <summary>Moves on with every <see cref="MarkChanged"/>; the backend uploads again when it differs from what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Repeat (tiling, scrolling water) rather than clamp at the edges.</summary>
    public bool Repeat { get; set; }

    /// <summary>Bilinear filtering; off for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Tells the backend <see cref="Pixels"/> changed, so it uploads them again before the next draw (a whole-texture upload).</summary>
    public void MarkChanged() => Version++;
}
