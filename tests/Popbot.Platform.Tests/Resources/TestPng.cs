/*
 * Builds PNG files in memory from raw sample bytes and a few header settings. Encode runs the
 * whole path: Chunks lays out the header, the optional palette and transparency, the filtered and
 * compressed rows and the end marker, then Assemble adds the signature, lengths and checksums. The
 * two halves can be called apart, so a test can take the chunk list, drop, reorder or alter
 * entries, and assemble the result. Nothing checks the settings against each other; what a test
 * sets is what gets written.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Popbot.Platform.Tests.Resources;

/// <summary>
/// Writes PNG files for the decoder tests, row filters chosen by the test, so every filter and
/// every broken file can be made on purpose.
/// </summary>
internal sealed class TestPng
{
    public int Width { get; init; }

    public int Height { get; init; }

    public byte ColourType { get; init; } = 6;

    /// <summary>
    /// Goes into the header only. Filtered takes one byte per sample whatever the depth says.
    /// </summary>
    public byte BitDepth { get; init; } = 8;

    public byte Interlace { get; init; }

    /// <summary>Unfiltered samples, rows from the top, no filter bytes.</summary>
    public byte[] Samples { get; init; } = [];

    public byte[]? Palette { get; init; }

    public byte[]? Transparency { get; init; }

    /// <summary>Filter type of each row; row y uses y mod 5 unless told.</summary>
    public Func<int, byte> FilterOf { get; init; } = y => (byte)(y % 5);

    /// <summary>Splits the compressed data over this many IDAT chunks.</summary>
    public int DataChunks { get; init; } = 1;

    /// <summary>
    /// Samples per pixel for a colour type. A type outside the listed ones counts as 4, so a file
    /// with an invalid type can still be built.
    /// </summary>
    public static int ChannelsOf(byte colourType) => colourType switch
    {
        0 or 3 => 1,
        2 => 3,
        4 => 2,
        _ => 4,
    };

    /// <summary>
    /// Optional chunks appear only when their property is set. The list is new on each call, so a
    /// caller may edit it before passing it to Assemble.
    /// </summary>
    public List<(string Type, byte[] Body)> Chunks()
    {
        var chunks = new List<(string, byte[])>();
        // Bytes 10 and 11, the compression and filter methods, stay zero, which is the value PNG
        // defines for both.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)Width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)Height);
        ihdr[8] = BitDepth;
        ihdr[9] = ColourType;
        ihdr[12] = Interlace;
        chunks.Add(("IHDR", ihdr));
        if (Palette is not null)
            chunks.Add(("PLTE", Palette));
        if (Transparency is not null)
            chunks.Add(("tRNS", Transparency));
        var data = Compress(Filtered());
        // Rounds up, so the count is an upper bound: 10 bytes over 3 chunks gives parts of 4, 4
        // and 2, while 4 bytes over 3 gives just two parts of 2. DataChunks must be at least 1.
        int part = (data.Length + DataChunks - 1) / DataChunks;
        for (int i = 0; i < data.Length; i += part)
            chunks.Add(("IDAT", data[i..Math.Min(data.Length, i + part)]));
        chunks.Add(("IEND", []));
        return chunks;
    }

    public byte[] Encode() => Assemble(Chunks());

    /// <summary>
    /// Length and checksum are worked out from the body as given, so a chunk edited by a test still
    /// carries a matching CRC.
    /// </summary>
    public static byte[] Assemble(IEnumerable<(string Type, byte[] Body)> chunks)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        foreach (var (type, body) in chunks)
        {
            var head = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(head, (uint)body.Length);
            ms.Write(head);
            // The checksum covers the type and the body but not the length, so those two are
            // joined first.
            var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
            ms.Write(typed);
            BinaryPrimitives.WriteUInt32BigEndian(head, Crc(typed));
            ms.Write(head);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Puts a filter byte before each row, making rows stride + 1 bytes long in the output but
    /// stride in Samples, which must hold at least Height * stride bytes.
    /// </summary>
    private byte[] Filtered()
    {
        int bpp = ChannelsOf(ColourType);
        int stride = Width * bpp;
        var output = new byte[Height * (stride + 1)];
        for (int y = 0; y < Height; y++)
        {
            byte filter = FilterOf(y);
            output[y * (stride + 1)] = filter;
            for (int i = 0; i < stride; i++)
            {
                int x = Samples[y * stride + i];
                // Neighbours come from the unfiltered samples, since a decoder predicts from bytes
                // it has already restored. Those outside the image count as 0: with 4 channels,
                // bytes 0 to 3 of a row have no left neighbour.
                int a = i >= bpp ? Samples[y * stride + i - bpp] : 0;
                int b = y > 0 ? Samples[(y - 1) * stride + i] : 0;
                int c = i >= bpp && y > 0 ? Samples[(y - 1) * stride + i - bpp] : 0;
                // An unknown filter type predicts 0 but its number is still written to the row,
                // which gives a file with a bad filter byte.
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // Keeps the low eight bits, so 10 - 20 is stored as 246, and adding 20 back modulo
                // 256 restores 10.
                output[y * (stride + 1) + 1 + i] = (byte)(x - predicted);
            }
        }
        return output;
    }

    // Written from the PNG definition independently of the decoder: the nearest of a, b, c to a + b - c, ties to a then b.
    private static int Paeth(int a, int b, int c)
    {
        // With a = 4, b = 1, c = 3, p is 2 and the distances are 2, 1, 1; b and c tie, and b is
        // returned.
        int p = a + b - c;
        int[] distances = [Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c)];
        int best = distances.Min();
        return distances[0] == best ? a : distances[1] == best ? b : c;
    }

    private static byte[] Compress(byte[] raw)
    {
        var ms = new MemoryStream();
        // Disposing the stream writes the last block and the checksum, so it has to happen before
        // the bytes are read.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        return ms.ToArray();
    }

    /// <summary>
    /// CRC-32 taken bit by bit, lowest bit first, starting from all ones and inverted at the end,
    /// as PNG requires.
    /// </summary>
    public static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
