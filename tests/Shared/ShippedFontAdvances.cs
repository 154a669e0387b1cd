/*
 * Parses a TrueType file's big-endian tables by hand and turns them into a lookup from code point
 * to pixel advance. The constructor does all the parsing: Table finds each table by its tag,
 * Glyphs turns the character map into pairs of code point and glyph, and the horizontal metrics
 * give each glyph's width. After that the object never changes, and Advance is a plain dictionary
 * lookup. Load finds the font by climbing from the test binaries' folder.
 */
using System.Buffers.Binary;
using System.Text;
using Popbot.Platform.Ui;

namespace Popbot.Tests.Shared;

/// <summary>
/// The advances the window's glyph atlas gives the game's own font, read from the font file without
/// the window library: the atlas rasterises at <see cref="GlyphSize"/> pixels of ascent-to-descent
/// height and keeps each advance in whole pixels, rounded down, and so does this.
/// </summary>
internal sealed class ShippedFontAdvances : IGlyphAdvances
{
    /// <summary>The size the atlas rasterises at.</summary>
    public const int AtlasSize = 80;

    private readonly Dictionary<int, float> _advances = new();
    private readonly float _notdef;

    public ShippedFontAdvances(byte[] font)
    {
        var d = font.AsSpan();
        int cmap = Table(d, "cmap"), hhea = Table(d, "hhea"), hmtx = Table(d, "hmtx");
        // The descender is normally negative, so subtracting it gives the full height in font
        // units. With 950 and -250 the scale is 80 / 1200, and a width of 1000 becomes 66.67,
        // which the cast cuts to 66.
        float scale = AtlasSize / (float)(S16(d, hhea + 4) - S16(d, hhea + 6));
        int metrics = U16(d, hhea + 34);
        _notdef = (int)(U16(d, hmtx) * scale);
        // Glyphs past the last full metrics entry share that entry's advance, hence the Min: with
        // 100 entries, glyph 250 reads entry 99.
        foreach (var (cp, glyph) in Glyphs(d, cmap))
            _advances[cp] = (int)(U16(d, hmtx + 4 * Math.Min(glyph, metrics - 1)) * scale);
    }

    /// <summary>The font the game ships, from the checkout these tests were built in.</summary>
    public static ShippedFontAdvances Load()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "desktop", "Fonts", "wqy-microhei-subset.ttf");
            if (File.Exists(path))
                return new ShippedFontAdvances(File.ReadAllBytes(path));
        }
        throw new FileNotFoundException("desktop/Fonts/wqy-microhei-subset.ttf is not above " + AppContext.BaseDirectory);
    }

    public float GlyphSize => AtlasSize;

    /// <summary>
    /// A code point the font does not map gets the advance of glyph 0, the missing-glyph box.
    /// </summary>
    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _notdef;

    /// <summary>
    /// The directory starts at byte 12 with 16-byte records; the offset at byte 8 of a record
    /// counts from the start of the file.
    /// </summary>
    private static int Table(ReadOnlySpan<byte> d, string tag)
    {
        int tables = U16(d, 4);
        for (int t = 0; t < tables; t++)
        {
            if (Encoding.ASCII.GetString(d.Slice(12 + 16 * t, 4)) == tag)
                return (int)U32(d, 12 + 16 * t + 8);
        }
        throw new InvalidDataException("the font has no " + tag + " table");
    }

    // The first Unicode subtable of format 4 (first plane) or 12 (all planes).
    private static List<(int Codepoint, int Glyph)> Glyphs(ReadOnlySpan<byte> d, int cmap)
    {
        var found = new List<(int, int)>();
        int subtables = U16(d, cmap + 2);
        for (int s = 0; s < subtables; s++)
        {
            int platform = U16(d, cmap + 4 + 8 * s), encoding = U16(d, cmap + 6 + 8 * s);
            int at = cmap + (int)U32(d, cmap + 8 + 8 * s);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
                continue;
            int format = U16(d, at);
            if (format == 4)
            {
                int segments = U16(d, at + 6) / 2;
                // The extra 2 skips a padding word between the end codes and the start codes.
                int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
                for (int g = 0; g < segments; g++)
                {
                    int end = U16(d, ends + 2 * g), start = U16(d, starts + 2 * g), delta = U16(d, deltas + 2 * g);
                    int offsetAt = offsets + 2 * g, offset = U16(d, offsetAt);
                    // 0xFFFF only closes the segment list and is not a character.
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // With no offset the glyph is the code plus delta, modulo 65536: 0x41 +
                        // 0xFFE0 wraps to 0x21. Otherwise the offset counts from its own position
                        // in the file.
                        int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(d, offsetAt + offset + 2 * (c - start));
                        // Zero in the glyph array means missing, so delta must not be added to it.
                        if (offset != 0 && glyph != 0)
                            glyph = (glyph + delta) & 0xFFFF;
                        if (glyph != 0)
                            found.Add((c, glyph));
                    }
                }
                return found;
            }
            if (format == 12)
            {
                long groups = U32(d, at + 12);
                for (long g = 0; g < groups; g++)
                {
                    int group = at + 16 + (int)(12 * g);
                    long first = U32(d, group), last = U32(d, group + 4), glyph = U32(d, group + 8);
                    // Glyphs run in step with the codes: if a group starts at 0x4E00 with glyph
                    // 500, 0x4E02 gets 502.
                    for (long c = first; c <= last; c++)
                        found.Add(((int)c, (int)(glyph + c - first)));
                }
                return found;
            }
        }
        throw new InvalidDataException("the font has no Unicode character map");
    }

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
}
