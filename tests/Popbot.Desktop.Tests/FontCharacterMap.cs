using System.Buffers.Binary;
using System.Text;

namespace Popbot.Desktop.Tests;

/// <summary>
/// The characters a TrueType font maps to a glyph, read from its cmap table's Unicode subtables
/// (format 4 for the first plane, format 12 for all of them); written for these tests apart from the
/// game's font code, so that a fault there cannot hide one here.
/// </summary>
internal static class FontCharacterMap
{
    public static HashSet<int> Read(byte[] font)
    {
        var data = font.AsSpan();
        int tables = U16(data, 4);
        int cmap = -1;
        for (int t = 0; t < tables; t++)
        {
            if (Encoding.ASCII.GetString(data.Slice(12 + 16 * t, 4)) == "cmap")
                cmap = (int)U32(data, 12 + 16 * t + 8);
        }
        Assert.True(cmap >= 0, "the font has no cmap table");
        var mapped = new HashSet<int>();
        int subtables = U16(data, cmap + 2);
        for (int s = 0; s < subtables; s++)
        {
            int platform = U16(data, cmap + 4 + 8 * s);
            int encoding = U16(data, cmap + 4 + 8 * s + 2);
            int at = cmap + (int)U32(data, cmap + 4 + 8 * s + 4);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            switch (U16(data, at))
            {
                case 4:
                    ReadFormat4(data, at, mapped);
                    break;
                case 12:
                    ReadFormat12(data, at, mapped);
                    break;
            }
        }
        return mapped;
    }

    // Segments of consecutive characters; a character maps to glyph 0 (nothing) when its delta or
    // glyph array entry says so.
    private static void ReadFormat4(ReadOnlySpan<byte> d, int at, HashSet<int> mapped)
    {
        int segments = U16(d, at + 6) / 2;
        int ends = at + 14;
        int starts = ends + 2 * segments + 2;
        int deltas = starts + 2 * segments;
        int offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(d, ends + 2 * s);
            int start = U16(d, starts + 2 * s);
            int delta = U16(d, deltas + 2 * s);
            int offsetAt = offsets + 2 * s;
            int offset = U16(d, offsetAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (offset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(d, offsetAt + offset + 2 * (c - start));
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    mapped.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> d, int at, HashSet<int> mapped)
    {
        long groups = U32(d, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = at + 16 + (int)(12 * g);
            long first = U32(d, group);
            long last = U32(d, group + 4);
            long glyph = U32(d, group + 8);
            for (long c = first; c <= last; c++)
            {
                if (glyph + (c - first) != 0)
                    mapped.Add((int)c);
            }
        }
    }

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
}
