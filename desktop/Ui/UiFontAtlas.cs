using Popbot.Platform.Scene;
using Popbot.Platform.Ui;
using Raylib_cs;

namespace Popbot.Desktop.Ui;

/// <summary>
/// The UI's glyph atlas: the CJK-capable sans face rasterised at <see cref="BaseSize"/> pixels for every
/// character the world's texts have used, rebuilt whenever new characters arrive. Coverage is checked
/// at each build and a character the face lacks is logged once.
/// The face is the game's own (<see cref="ShippedFont"/>, beside the binaries), so text needs nothing
/// from the system. Should that file be missing or damaged, the system's copy of the same face is
/// used, and failing that the window library's built-in pixel font, which has Latin letters only.
/// </summary>
public sealed class UiFontAtlas : IDisposable, IGlyphAdvances
{
    /// <summary>Rasterisation size: big enough to stay crisp on the largest labels, filtered down for the small ones.</summary>
    public const int BaseSize = 80;

    /// <summary>The game's font, relative to the binaries: a cut of WenQuanYi Micro Hei holding the characters of its texts (tools/FontSubset).</summary>
    public const string ShippedFont = "Fonts/wqy-microhei-subset.ttf";

    private readonly World _world;
    private readonly HashSet<int> _reported = new();
    private readonly Dictionary<int, float> _advances = new();
    private byte[]? _faceData;
    private bool _searched;
    private Font _font;
    private bool _ownsFont;
    private int _version = -1;

    public UiFontAtlas(World world) => _world = world;

    public Font Font => _font;

    /// <summary>Where the face came from; empty when the built-in fallback is in use.</summary>
    public string Source { get; private set; } = "";

    /// <summary>The size in pixels the atlas's glyph metrics are given at: <see cref="BaseSize"/>, or the built-in font's own.</summary>
    public int GlyphSize => _font.BaseSize > 0 ? _font.BaseSize : BaseSize;

    float IGlyphAdvances.GlyphSize => GlyphSize;

    /// <summary>Builds or rebuilds the atlas if the character set moved on since the last build.</summary>
    public void Refresh()
    {
        var characters = _world.Ui.Characters;
        if (characters.Version == _version && _font.Texture.Id != 0)
            return;
        _version = characters.Version;
        var data = FaceData();
        var codepoints = new int[characters.Count];
        for (int i = 0; i < codepoints.Length; i++)
            codepoints[i] = characters.Codepoints[i];

        Font next;
        bool owns = false;
        if (data is null)
        {
            next = Raylib.GetFontDefault();
        }
        else
        {
            next = Raylib.LoadFontFromMemory(".ttf", data, BaseSize, codepoints, codepoints.Length);
            owns = next.Texture.Id != Raylib.GetFontDefault().Texture.Id && next.GlyphCount > 0;
            if (!owns)
            {
                _world.Log.Error($"the UI font {Source} did not load; {BuiltInFontNote}");
                Source = "";
                _faceData = null;
                next = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.SetTextureFilter(next.Texture, TextureFilter.Bilinear);
            }
        }
        if (_ownsFont)
            Raylib.UnloadFont(_font);
        _font = next;
        _ownsFont = owns;
        _advances.Clear();
        foreach (int cp in codepoints)
        {
            var glyph = Raylib.GetGlyphInfo(_font, cp);
            var rec = Raylib.GetGlyphAtlasRec(_font, cp);
            bool blank = cp == ' ' || cp == 0x3000 || cp == 0xA0;
            if (owns && !blank && (rec.Width <= 0f || glyph.Value != cp) && _reported.Add(cp))
                _world.Log.Warning($"the UI font has no glyph for U+{cp:X4} '{char.ConvertFromUtf32(cp)}'; it draws as nothing");
            // The built-in font's glyphs have no advance of their own; the library spaces them by one of
            // its pixels, as its own text drawing does.
            _advances[cp] = glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width + (owns ? 0f : 1f);
        }
    }

    /// <summary>Horizontal advance of a character at <see cref="GlyphSize"/>, 0 for one the atlas lacks.</summary>
    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : 0f;

    public bool Covers(int codepoint) => _advances.ContainsKey(codepoint) && !_reported.Contains(codepoint);

    public void Dispose()
    {
        if (_ownsFont)
            Raylib.UnloadFont(_font);
        _ownsFont = false;
        _font = default;
    }

    private const string BuiltInFontNote = "texts use the window library's built-in font, which has Latin letters only (other characters show as '?')";

    // The shipped face first; the system's copy of it only when that cannot be used, with one line
    // saying what is used instead.
    private byte[]? FaceData()
    {
        if (_searched)
            return _faceData;
        _searched = true;
        string shipped = Path.Combine(AppContext.BaseDirectory, ShippedFont);
        var (own, problem) = ReadShipped(shipped);
        if (own is not null)
        {
            _faceData = own;
            Source = shipped;
            return _faceData;
        }

        var path = SystemFontSearch.Locate(_world.Log);
        if (path is null)
        {
            _world.Log.Error($"the game's font {shipped} {problem}, and no system copy of it was found (the package fonts-wqy-microhei); {BuiltInFontNote}");
            return null;
        }
        string? systemProblem;
        try
        {
            var data = ReadFace(path);
            systemProblem = TrueTypeCheck.Problem(data, checksums: false);
            if (systemProblem is null)
            {
                _faceData = data;
                Source = path;
                _world.Log.Warning($"the game's font {shipped} {problem}; texts use the system font {path}");
                return _faceData;
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            systemProblem = ex.Message;
        }
        _world.Log.Error($"the game's font {shipped} {problem}, and the system font {path} could not be used ({systemProblem}); {BuiltInFontNote}");
        return null;
    }

    /// <summary>The shipped face's bytes, or null and what is wrong with the file ("is missing", "is damaged: …").</summary>
    private static (byte[]? Data, string Problem) ReadShipped(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            return TrueTypeCheck.Problem(data, checksums: true) is { } damage ? (null, "is damaged: " + damage) : (data, "");
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, "is missing");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, "could not be read: " + ex.Message);
        }
    }

    // The collection is mapped rather than read: only the face's own tables are copied out, and the
    // whole file never sits in the managed heap (5 MB that would stay committed after the copy).
    private static unsafe byte[] ReadFace(string path)
    {
        long length = new FileInfo(path).Length;
        if (length == 0)
            return [];
        using var map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        using var view = map.CreateViewAccessor(0, length, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try
        {
            var data = new ReadOnlySpan<byte>(start + view.PointerOffset, checked((int)length));
            return TrueTypeCollection.IsCollection(data) ? TrueTypeCollection.ExtractFace(data, 0) : data.ToArray();
        }
        finally
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }
}
