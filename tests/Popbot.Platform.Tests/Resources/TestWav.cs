/*
 * Builds WAV files byte by byte. Format makes the body of a format chunk, Riff wraps any list of
 * chunks in the outer header, and Pcm16 joins the two for a plain 16-bit file. Values and chunk
 * order are written as given, without checks, so a test can leave out a chunk, use an odd bit
 * depth or alter a body before wrapping it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Popbot.Platform.Tests.Resources;

/// <summary>Writes RIFF/WAVE files for the decoder tests, with room to break them on purpose.</summary>
internal static class TestWav
{
    /// <summary>
    /// The extensible form puts the marker 0xFFFE in the first field and moves the real code to
    /// offset 24, where it forms the first two bytes of the sub-format GUID.
    /// </summary>
    public static byte[] Format(ushort code, int channels, int sampleRate, int bits, bool extensible = false)
    {
        var fmt = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, extensible ? (ushort)0xFFFE : code);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)sampleRate);
        // Bytes per second, then bytes per frame: stereo 16-bit at 8000 Hz gives 32000 and 4. The
        // division drops fractions, so 12-bit mono gives a frame of 1 byte.
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(sampleRate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            // Size of what follows this field: 40 - 18 = 22. The channel mask at offset 20 stays
            // zero.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), code);
            // Rest of the sub-format GUID: 00000000-0010-8000-00AA00389B71.
            byte[] tail = [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];
            tail.CopyTo(fmt, 26);
        }
        return fmt;
    }

    /// <summary>
    /// Ids must be four ASCII characters, or the size after them lands at the wrong offset.
    /// </summary>
    public static byte[] Riff(params (string Id, byte[] Body)[] chunks)
    {
        var ms = new MemoryStream();
        ms.Write("RIFF"u8);
        ms.Write(new byte[4]);
        ms.Write("WAVE"u8);
        foreach (var (id, body) in chunks)
        {
            ms.Write(Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)body.Length);
            ms.Write(size);
            ms.Write(body);
            // Chunks start on even offsets. The pad byte is left out of the chunk's own size but
            // counts in the RIFF size: a 3-byte body takes 8 + 3 + 1 = 12 bytes.
            if (body.Length % 2 == 1)
                ms.WriteByte(0);
        }
        var bytes = ms.ToArray();
        // Filled in last, once the total is known; the size leaves out the eight bytes of the RIFF
        // id and the size field itself.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>
    /// For more than one channel the samples are expected already interleaved, frame by frame.
    /// </summary>
    public static byte[] Pcm16(int sampleRate, int channels, params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        return Riff(("fmt ", Format(1, channels, sampleRate, 16)), ("data", data));
    }
}
