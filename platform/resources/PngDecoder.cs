/*
 * Turns PNG bytes into an RGBA8 ImageAsset. TryDecode walks the chunks once, gathering the header,
 * palette, transparency and compressed data, then inflates the data, undoes the row filters in
 * place and expands the samples to four bytes per pixel. Unfilter has to finish before Expand
 * runs, because filtered bytes are differences from neighbouring bytes rather than colours. A
 * fault found on the way returns false with a message, and the image is assigned only after the
 * last step succeeds. The checksum table is the one piece of state shared between calls.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;

namespace Popbot.Platform.Resources;

/// <summary>
/// Reads non-interlaced PNG files at 8 bits per sample in grey, RGB, palette, grey with alpha and
/// RGBA, including simple transparency (tRNS), into RGBA8. Chunk checksums are verified so a
/// damaged file is reported rather than drawn as noise.
/// </summary>
public static class PngDecoder
{
    /// <summary>Largest width or height accepted; bigger files are refused before any memory is spent on them.</summary>
    public const int MaxDimension = 16384;

    /// <summary>Largest pixel count accepted.</summary>
    public const long MaxPixels = 1L << 26;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // The standard CRC-32 table; computed once and never written again.
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Decodes <paramref name="data"/>; on failure <paramref name="error"/> says what is wrong with it.</summary>
    public static bool TryDecode(string name, ReadOnlySpan<byte> data, [NotNullWhen(true)] out ImageAsset? image, out string error)
    {
        image = null;
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
        {
            error = "not a PNG file";
            return false;
        }

        Header? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        bool ended = false;
        int pos = Signature.Length;
        while (!ended)
        {
            // An empty chunk takes 12 bytes: length, type and checksum, four each. This check also
            // ends the loop when the data runs out before IEND.
            if (data.Length - pos < 12)
            {
                error = "file is truncated";
                return false;
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The 12 bytes are known to fit, so the subtraction cannot go negative. With 50 bytes
            // left, a length up to 38 passes. A length too large for int is refused here, which
            // makes the casts below lossless.
            if (length > (uint)(data.Length - pos - 12))
            {
                error = "file is truncated";
                return false;
            }
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            // The checksum covers the type and the body but not the length field, hence the start
            // at pos + 4.
            if (Crc(data.Slice(pos + 4, 4 + (int)length)) != stored)
            {
                error = $"checksum mismatch in chunk {ChunkName(type)}";
                return false;
            }
            pos += 12 + (int)length;

            // Guarantees that the header is set once the loop ends, which the header!.Value below
            // relies on.
            if (header is null && !type.SequenceEqual("IHDR"u8))
            {
                error = "first chunk is not IHDR";
                return false;
            }
            if (type.SequenceEqual("IHDR"u8))
            {
                if (header is not null)
                {
                    error = "more than one IHDR chunk";
                    return false;
                }
                if (!TryReadHeader(body, out var h, out error))
                    return false;
                header = h;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // Entries are three bytes (R, G, B), and a one-byte index can reach at most 256 of
                // them.
                if (length == 0 || length % 3 != 0 || length > 256 * 3)
                {
                    error = "palette has a bad size";
                    return false;
                }
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // Kept as raw bytes because their meaning depends on the colour type; Expand
                // interprets them.
                transparency = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // Several IDAT chunks form one zlib stream that may be cut at any byte, so they
                // are joined before inflating.
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                // Bytes after IEND are not looked at.
                ended = true;
            }
            else if ((type[0] & 0x20) == 0)
            {
                // Upper-case first letter: a chunk the image cannot be drawn without.
                error = $"unknown critical chunk {ChunkName(type)}";
                return false;
            }
        }

        var hd = header!.Value;
        // Only colour type 3 needs a palette; with other types a PLTE chunk is accepted and
        // unused.
        if (hd.ColourType == 3 && palette is null)
        {
            error = "palette image without a palette";
            return false;
        }
        if (compressed.Length == 0)
        {
            error = "no image data";
            return false;
        }

        int channels = ChannelsOf(hd.ColourType);
        int stride = hd.Width * channels;
        // Each row carries one filter byte before its samples: a 3x2 RGB image has a stride of 9
        // and needs 2 * 10 = 20 bytes.
        var raw = new byte[(long)hd.Height * (stride + 1)];
        compressed.Position = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress, leaveOpen: true);
            // Throws EndOfStreamException if the stream yields fewer bytes than the header
            // promises; any surplus stays unread.
            z.ReadExactly(raw);
        }
        catch (EndOfStreamException)
        {
            error = "image data is truncated";
            return false;
        }
        catch (InvalidDataException)
        {
            error = "image data is corrupt";
            return false;
        }

        if (!Unfilter(raw, hd.Height, stride, channels, out error))
            return false;
        var pixels = new byte[(long)hd.Width * hd.Height * 4];
        if (!Expand(raw, hd, stride, palette, transparency, pixels, out error))
            return false;
        image = new ImageAsset(name, hd.Width, hd.Height, pixels);
        return true;
    }

    private static bool TryReadHeader(ReadOnlySpan<byte> body, out Header header, out string error)
    {
        header = default;
        if (body.Length != 13)
        {
            error = "IHDR has a bad size";
            return false;
        }
        uint width = BinaryPrimitives.ReadUInt32BigEndian(body);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        byte depth = body[8], colour = body[9], compression = body[10], filter = body[11], interlace = body[12];
        // Tested while still unsigned, so huge values cannot turn negative in the casts below.
        // Both limits matter: 16384x16384 passes the side limit but exceeds 2^26 pixels, while
        // 16384x4096 just fits.
        if (width == 0 || height == 0 || width > MaxDimension || height > MaxDimension || (long)width * height > MaxPixels)
        {
            error = $"size {width}x{height} is out of range";
            return false;
        }
        if (colour is not (0 or 2 or 3 or 4 or 6))
        {
            error = $"colour type {colour} is not supported";
            return false;
        }
        if (depth != 8)
        {
            error = $"bit depth {depth} is not supported";
            return false;
        }
        if (compression != 0 || filter != 0)
        {
            error = "unknown compression or filter method";
            return false;
        }
        if (interlace != 0)
        {
            error = "interlaced images are not supported";
            return false;
        }
        header = new Header((int)width, (int)height, colour);
        error = "";
        return true;
    }

    /// <summary>
    /// Samples per pixel, which at 8 bits is also bytes per pixel. A palette pixel is a single
    /// index. The default arm stands for type 6, as TryReadHeader lets no other type through.
    /// </summary>
    private static int ChannelsOf(byte colourType) => colourType switch
    {
        0 or 3 => 1,
        2 => 3,
        4 => 2,
        _ => 4,
    };

    /// <summary>Undoes the per-row filters in place; each row keeps its leading filter byte.</summary>
    private static bool Unfilter(byte[] raw, int height, int stride, int bpp, out string error)
    {
        for (int y = 0; y < height; y++)
        {
            // Points past the filter byte to the first sample; prior is the same column one row
            // up. With a stride of 9, row 1 starts at 11 and its prior at 1. On the first row
            // prior is negative, so each use is guarded by first.
            int row = y * (stride + 1) + 1;
            int prior = row - (stride + 1);
            bool first = y == 0;
            byte filter = raw[row - 1];
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    // The first pixel has no left neighbour and stays as it is. Going left to
                    // right matters, since each byte adds one already restored. Sums wrap at 256:
                    // 200 + 100 gives 44.
                    for (int i = bpp; i < stride; i++)
                        raw[row + i] += raw[row + i - bpp];
                    break;
                case 2:
                    // The row above the first counts as zeros, so there is nothing to add.
                    if (!first)
                    {
                        for (int i = 0; i < stride; i++)
                            raw[row + i] += raw[prior + i];
                    }
                    break;
                case 3:
                    for (int i = 0; i < stride; i++)
                    {
                        int left = i >= bpp ? raw[row + i - bpp] : 0;
                        int up = first ? 0 : raw[prior + i];
                        // The sum is taken in int, so it keeps its ninth bit before halving: 255
                        // and 254 average to 254.
                        raw[row + i] += (byte)((left + up) >> 1);
                    }
                    break;
                case 4:
                    for (int i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? raw[row + i - bpp] : 0;
                        int b = first ? 0 : raw[prior + i];
                        int c = i >= bpp && !first ? raw[prior + i - bpp] : 0;
                        raw[row + i] += (byte)Paeth(a, b, c);
                    }
                    break;
                default:
                    error = $"row {y} has unknown filter {filter}";
                    return false;
            }
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Picks whichever of left (a), up (b) and upper left (c) is closest to a + b - c. For 10, 20
    /// and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20. Ties go to a,
    /// then b; changing that order would corrupt decoded rows.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    private static bool Expand(byte[] raw, Header h, int stride, byte[]? palette, byte[]? trns, byte[] rgba, out string error)
    {
        // tRNS for grey and RGB names one colour (as 16-bit samples) that is fully transparent.
        int keyGrey = h.ColourType == 0 && trns is { Length: >= 2 } ? BinaryPrimitives.ReadUInt16BigEndian(trns) : -1;
        // Without a usable key the values stay -1, which no sample byte equals, so each pixel
        // comes out opaque. A 16-bit key above 255 matches nothing either.
        bool hasKeyRgb = h.ColourType == 2 && trns is { Length: >= 6 };
        int keyR = hasKeyRgb ? BinaryPrimitives.ReadUInt16BigEndian(trns) : -1;
        int keyG = hasKeyRgb ? BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) : -1;
        int keyB = hasKeyRgb ? BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)) : -1;
        int paletteSize = palette is null ? 0 : palette.Length / 3;

        int o = 0;
        for (int y = 0; y < h.Height; y++)
        {
            // The source position is recomputed per row to skip the filter byte, while o runs on
            // without gaps.
            int p = y * (stride + 1) + 1;
            for (int x = 0; x < h.Width; x++, o += 4)
            {
                switch (h.ColourType)
                {
                    case 0:
                    {
                        byte g = raw[p++];
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                        rgba[o + 3] = g == keyGrey ? (byte)0 : (byte)255;
                        break;
                    }
                    case 2:
                    {
                        byte r = raw[p], g = raw[p + 1], b = raw[p + 2];
                        p += 3;
                        rgba[o] = r;
                        rgba[o + 1] = g;
                        rgba[o + 2] = b;
                        rgba[o + 3] = r == keyR && g == keyG && b == keyB ? (byte)0 : (byte)255;
                        break;
                    }
                    case 3:
                    {
                        int index = raw[p++];
                        // The palette may hold fewer than 256 entries, so an index from the file
                        // can point past its end.
                        if (index >= paletteSize)
                        {
                            error = $"palette index {index} out of range";
                            return false;
                        }
                        rgba[o] = palette![index * 3];
                        rgba[o + 1] = palette[index * 3 + 1];
                        rgba[o + 2] = palette[index * 3 + 2];
                        // The transparency list may be shorter than the palette; with two entries,
                        // index 5 is opaque.
                        rgba[o + 3] = trns is not null && index < trns.Length ? trns[index] : (byte)255;
                        break;
                    }
                    case 4:
                    {
                        byte g = raw[p], a = raw[p + 1];
                        p += 2;
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                        rgba[o + 3] = a;
                        break;
                    }
                    default:
                        rgba[o] = raw[p];
                        rgba[o + 1] = raw[p + 1];
                        rgba[o + 2] = raw[p + 2];
                        rgba[o + 3] = raw[p + 3];
                        p += 4;
                        break;
                }
            }
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Starts from all ones and inverts the result, consuming one byte per table lookup. Empty
    /// input gives 0.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is the effect of shifting byte n out bit by bit, lowest first. For 128, seven plain
    /// shifts leave 1 and the eighth gives 0xEDB88320. Crc shifts right to match this bit order.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Bytes outside printable ASCII become '?', so a damaged type cannot put control characters
    /// into an error message.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++)
            chars[i] = type[i] is >= 0x20 and < 0x7F ? (char)type[i] : '?';
        return new string(chars);
    }

    /// <summary>
    /// TryReadHeader fills this only after its checks, so later steps rely on sides from 1 to
    /// MaxDimension and a supported colour type.
    /// </summary>
    private readonly record struct Header(int Width, int Height, byte ColourType);
}
