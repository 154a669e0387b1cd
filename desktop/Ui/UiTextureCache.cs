/*
 * Looks up a GPU copy by engine texture, creating it on a miss and rewriting its pixels when the
 * stored version differs; Get and Dispose both need Raylib's window still open.
 */
using Raylib_cs;
using EngineTexture = Popbot.Platform.Rendering.Texture;

namespace Popbot.Desktop.Ui;

/// <summary>GPU copies of the engine's textures, uploaded on first use and again whenever a texture's version moves.</summary>
public sealed class UiTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                // Writes into the existing GPU texture, so the size must still be that of the
                // first upload.
                Raylib.UpdateTexture(entry.Gpu, texture.Pixels);
                entry.Version = texture.Version;
            }
            return entry.Gpu;
        }
        // The blank image only sets the size and 32-bit RGBA format; the real pixels follow once
        // it is freed.
        var image = Raylib.GenImageColor(texture.Width, texture.Height, Color.Blank);
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(gpu, texture.Pixels);
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _entries[texture] = new Entry { Gpu = gpu, Version = texture.Version };
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }

    /// <summary>
    /// A class, so Get's version change reaches the stored entry without writing it back.
    /// </summary>
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }
}
