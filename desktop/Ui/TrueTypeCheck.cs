using System.Buffers.Binary;

namespace Popbot.Desktop.Ui;

/// <summary>
/// Tells whether bytes are a TrueType face the window library's rasteriser can be handed. It reads
/// the tables where the table directory says, with no bounds checks of its own, so a cut-short or
/// damaged file could take the process down instead of falling back to another font.
/// </summary>
internal static class TrueTypeCheck
{
    private static readonly string[] Required = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>
    /// Null for a usable face; otherwise what is wrong with it. The directory and every table must lie
    /// inside the data and the tables the rasteriser needs must be there; with
    /// <paramref name="checksums"/> each table's bytes must also add up to its recorded checksum, which
    /// catches damage inside a table (the game's own font is written with true sums; many system fonts
    /// carry a stale one for their head table).
    /// </summary>
    public static string? Problem(ReadOnlySpan<byte> data, bool checksums)
    {
        if (data.Length < 12)
            return data.Length == 0 ? "the file is empty" : "the file is too short for a font";
        uint version = ReadU32(data, 0);
        if (version != 0x00010000 && version != 0x74727565) // 1.0, or "true"
            return "not a TrueType font";
        int tables = ReadU16(data, 4);
        if (tables == 0 || 12 + 16 * tables > data.Length)
            return "the table directory is cut short";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int t = 0; t < tables; t++)
        {
            var record = data.Slice(12 + 16 * t, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint sum = ReadU32(record, 4);
            long offset = ReadU32(record, 8);
            long length = ReadU32(record, 12);
            if (offset + length > data.Length)
                return $"its {tag} table lies outside the file ({data.Length} bytes)";
            if (checksums && Checksum(data.Slice((int)offset, (int)length), tag == "head") != sum)
                return $"its {tag} table does not match its checksum";
            found.Add(tag);
        }
        foreach (var tag in Required)
        {
            if (!found.Contains(tag))
                return $"it has no {tag} table";
        }
        return null;
    }

    // The sum of the table as big-endian 32-bit words, the last one padded with zeros; the head
    // table's sum is taken with its checksum adjustment (bytes 8-11) read as zero.
    private static uint Checksum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        int i = 0;
        for (; i + 4 <= table.Length; i += 4)
        {
            if (!(head && i == 8))
                sum += ReadU32(table, i);
        }
        if (i < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            table[i..].CopyTo(last);
            sum += ReadU32(last, 0);
        }
        return sum;
    }

    private static uint ReadU32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    private static ushort ReadU16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
}
