using System.Diagnostics;
using System.Text;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;
using Raylib_cs;

namespace Popbot.Desktop.Ui;

/// <summary>
/// The UI's glyph atlas: the CJK-capable sans face rasterised at <see cref="BaseSize"/> pixels for every
/// character the world's texts have used, rebuilt whenever new characters arrive. Coverage is checked
/// at each build and a character the face lacks is logged once.
/// </summary>
public sealed class UiFontAtlas : IDisposable
{
    /// <summary>Rasterisation size: big enough to stay crisp on the largest labels, filtered down for the small ones.</summary>
    public const int BaseSize = 80;

    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/wqy-microhei/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy-microhei/wqy-microhei.ttc",
    };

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
                _world.Log.Error($"the UI font {Source} did not load; falling back to the built-in font");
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
            _advances[cp] = glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width;
        }
    }

    /// <summary>Horizontal advance of a character at <see cref="BaseSize"/>, 0 for one the atlas lacks.</summary>
    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : 0f;

    public bool Covers(int codepoint) => _advances.ContainsKey(codepoint) && !_reported.Contains(codepoint);

    public void Dispose()
    {
        if (_ownsFont)
            Raylib.UnloadFont(_font);
        _ownsFont = false;
        _font = default;
    }

    private byte[]? FaceData()
    {
        if (_searched)
            return _faceData;
        _searched = true;
        var path = Locate();
        if (path is null)
        {
            _world.Log.Error("no CJK-capable UI font found (install the package fonts-wqy-microhei); texts use the built-in Latin font");
            return null;
        }
        try
        {
            _faceData = ReadFace(path);
            Source = path;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _world.Log.Error($"the UI font {path} could not be read: {ex.Message}");
        }
        return _faceData;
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

    private static string? Locate()
    {
        foreach (var p in KnownPaths)
        {
            if (File.Exists(p))
                return p;
        }
        try
        {
            var info = new ProcessStartInfo("fc-list", ": file")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                StandardOutputEncoding = Encoding.UTF8,
            };
            using var process = Process.Start(info);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            foreach (var line in output.Split('\n'))
            {
                var file = line.Split(':')[0].Trim();
                if (file.Contains("wqy-microhei", StringComparison.OrdinalIgnoreCase) && File.Exists(file))
                    return file;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine: the known paths were all there was to try.
        }
        return null;
    }
}
