namespace Popbot.Game.Content;

using Popbot.Platform.Rendering;

/// <summary>Flat pictures drawn in code at start-up: icons for bosses and unlockable items.</summary>
public static class ContentArt
{
    /// <summary>A disc of <paramref name="fill"/> with a darker rim, on a clear square of <paramref name="size"/> pixels.</summary>
    public static Sprite Disc(string name, Color fill, int size = 64)
    {
        var pixels = new byte[size * size * 4];
        float r = size / 2f;
        var rim = fill * 0.6f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r)
                    continue;
                var c = d > r * 0.85f ? rim.WithAlpha(1f) : fill;
                int i = (y * size + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = ToByte(c.A);
            }
        }
        return new Sprite(name, new Texture(name, size, size, pixels));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
