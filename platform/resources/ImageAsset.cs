// Undocumented on purpose while this type is on its way out of the engine; drop with it.
#pragma warning disable CS1591
namespace Popbot.Platform.Resources;

/// <summary>A decoded picture: RGBA8 pixels, rows from the top.</summary>
public sealed class ImageAsset
{
    public ImageAsset(string name, int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != (long)width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel (R, G, B, A), rows from the top.</summary>
    public byte[] Pixels { get; }

    public override string ToString() => Name;
}
