/*
 * Keeps one GPU texture per engine texture object and brings it up to date lazily, when a caller
 * asks for it. Get compares the recorded version and sampling flags with the texture's current
 * ones, then uploads, refreshes or returns the copy as it stands. Entries stay, holding their
 * engine textures alive, until Unload frees them.
 */
using Raylib_cs;
using PTexture = Popbot.Platform.Rendering.Texture;

namespace Popbot.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again whenever a texture's
/// version changes. Needs the window's GL context; unload before closing the window.
/// </summary>
public sealed class TextureCache
{
    /// <summary>
    /// Keyed by object identity, so two textures with equal content still get separate GPU copies.
    /// </summary>
    private readonly Dictionary<PTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public int Count => _entries.Count;

    public Texture2D Get(PTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version && entry.Repeat == texture.Repeat && entry.Smooth == texture.Smooth)
                return entry.Gpu;
            // A change of Repeat or Smooth alone skips the pixel transfer; moving from version 3
            // to 4 rewrites the pixels under the same GPU id, so handles already given out remain
            // usable.
            if (entry.Version != texture.Version)
                UpdatePixels(entry.Gpu, texture);
            ApplySampling(entry.Gpu, texture);
            _entries[texture] = new Entry(entry.Gpu, texture.Version, texture.Repeat, texture.Smooth);
            return entry.Gpu;
        }
        var gpu = Upload(texture);
        _entries[texture] = new Entry(gpu, texture.Version, texture.Repeat, texture.Smooth);
        return gpu;
    }

    public void Unload()
    {
        foreach (var e in _entries.Values)
            Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }

    private static unsafe Texture2D Upload(PTexture texture)
    {
        // Pinned because raylib reads the managed array through a raw pointer; the Image must not
        // go to UnloadImage, which would free memory raylib doesn't own.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            ApplySampling(gpu, texture);
            return gpu;
        }
    }

    private static unsafe void UpdatePixels(Texture2D gpu, PTexture texture)
    {
        // Raylib takes the size from the handle, so the pixels must still match the dimensions
        // first uploaded.
        fixed (byte* pixels = texture.Pixels)
            Raylib.UpdateTexture(gpu, pixels);
    }

    private static void ApplySampling(Texture2D gpu, PTexture texture)
    {
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private readonly record struct Entry(Texture2D Gpu, int Version, bool Repeat, bool Smooth);
}
