/*
 * Decodes a WAV file held in memory into an AudioClip of interleaved float samples. TryDecode
 * checks the header, then walks the chunks, noting the format and where the data lies; samples are
 * read only after the walk, so the two chunks may come in either order. TryReadFormat accepts only
 * layouts that ReadSamples can convert, which is why ReadSamples has no checks of its own. A
 * failed check returns false with a reason and leaves the clip null.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using Popbot.Platform.Audio;

namespace Popbot.Platform.Resources;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM at 8, 16, 24 or 32 bits and IEEE float at 32 or 64 bits,
/// plain or in the extensible layout. Chunks other than the format and the data are skipped.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;
    private const int MaxChannels = 32;

    /// <summary>Decodes <paramref name="data"/>; on failure <paramref name="error"/> says what is wrong with it.</summary>
    public static bool TryDecode(string name, ReadOnlySpan<byte> data, [NotNullWhen(true)] out AudioClip? clip, out string error)
    {
        clip = null;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }

        Format? format = null;
        // -1 means no data chunk has been seen, which keeps a missing chunk apart from an empty
        // one; an empty one decodes to zero samples.
        int dataStart = -1, dataLength = 0;
        int pos = 12;
        // The RIFF size field is ignored: streaming writers leave it zero or wrong, the chunks are what count.
        while (pos <= data.Length - 8)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // Compared as unsigned, so a size above int.MaxValue is caught here, before the casts
            // to int below. The loop condition keeps body within the data, so the subtraction
            // cannot go negative.
            if (size > (uint)(data.Length - body))
            {
                error = $"chunk '{Printable(id)}' runs past the end of the file";
                return false;
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (!TryReadFormat(data.Slice(body, (int)size), out var f, out error))
                    return false;
                // A later format chunk replaces an earlier one, whereas for data the first chunk
                // wins.
                format = f;
            }
            else if (id.SequenceEqual("data"u8) && dataStart < 0)
            {
                dataStart = body;
                dataLength = (int)size;
            }
            // Chunks are padded to an even length; a missing pad byte at the very end is harmless.
            pos = body + (int)size + (int)(size & 1);
        }

        if (format is not { } fmt)
        {
            error = "no format chunk";
            return false;
        }
        if (dataStart < 0)
        {
            error = "no data chunk";
            return false;
        }

        var samples = ReadSamples(data.Slice(dataStart, dataLength), fmt);
        clip = new AudioClip(name, fmt.SampleRate, fmt.Channels, samples);
        error = "";
        return true;
    }

    private static bool TryReadFormat(ReadOnlySpan<byte> chunk, out Format format, out string error)
    {
        format = default;
        if (chunk.Length < 16)
        {
            error = "format chunk is too short";
            return false;
        }
        ushort code = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        uint sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (code == FormatExtensible)
        {
            // The sub-format GUID starts at byte 24 and takes 16 bytes, hence 40.
            if (chunk.Length < 40)
            {
                error = "extensible format chunk is too short";
                return false;
            }
            // The sub-format GUID starts with the plain format code.
            code = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }

        bool supported = code switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
        {
            error = $"sample format {code} at {bits} bits is not supported";
            return false;
        }
        if (channels is < 1 or > MaxChannels)
        {
            error = $"{channels} channels";
            return false;
        }
        // The rate is stored as an int below, so larger values are turned down before the cast.
        if (sampleRate == 0 || sampleRate > int.MaxValue)
        {
            error = $"sample rate {sampleRate}";
            return false;
        }
        // Samples must be tightly packed, because ReadSamples steps by bits / 8: 24-bit stereo
        // needs a block of 6, and one padded to 8 is refused.
        if (blockAlign != channels * bits / 8)
        {
            error = $"block size {blockAlign} does not match {channels} channels of {bits} bits";
            return false;
        }
        format = new Format(code == FormatFloat, channels, (int)sampleRate, bits / 8);
        error = "";
        return true;
    }

    private static float[] ReadSamples(ReadOnlySpan<byte> data, Format f)
    {
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames, so 4 samples, and 2 bytes are left unread.
        int frames = data.Length / (f.BytesPerSample * f.Channels);
        var samples = new float[frames * f.Channels];
        int step = f.BytesPerSample;
        for (int i = 0, p = 0; i < samples.Length; i++, p += step)
        {
            var s = data.Slice(p, step);
            // Integers are scaled to the range -1 to 1, while float samples pass through
            // unclamped. 8-bit samples are unsigned around 128, so 0 gives -1 and 192 gives 0.5.
            // For 24 bits, shifting up and back down by 8 copies the sign bit into the top byte:
            // FF FF FF becomes -1, not 16777215.
            samples[i] = (f.IsFloat, step) switch
            {
                (true, 4) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (false, 1) => (s[0] - 128) / 128f,
                (false, 2) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 3) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
            };
        }
        return samples;
    }

    /// <summary>
    /// Bytes outside printable ASCII become '?', so a damaged chunk id cannot put control
    /// characters into the error text.
    /// </summary>
    private static string Printable(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[id.Length];
        for (int i = 0; i < id.Length; i++)
            chars[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(chars);
    }

    /// <summary>
    /// BytesPerSample is for one channel; a whole frame takes that times Channels.
    /// </summary>
    private readonly record struct Format(bool IsFloat, int Channels, int SampleRate, int BytesPerSample);
}
