namespace Popbot.Platform.Rendering;

/// <summary>
/// An RGBA8 image the renderer uploads on first use. Textures are drawn in code at start-up
/// (icons, sprites, gradients); bump <see cref="Version"/> after editing <see cref="Pixels"/> so
/// the backend uploads again.
/// </summary>
public sealed class Texture
{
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

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the top, four bytes per pixel (R, G, B, A).</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>Repeat (tiling, scrolling water) rather than clamp at the edges.</summary>
    public bool Repeat { get; set; }

    /// <summary>Bilinear filtering; off for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;
}
