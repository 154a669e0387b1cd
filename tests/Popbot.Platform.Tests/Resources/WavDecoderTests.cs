/*
 * Checks the WAV decoder against files built in memory by TestWav. One table pairs raw sample
 * bytes with the floats they must become, in both the plain and the extensible header form; a
 * single test covers stereo order, length and skipped chunks; a second table holds broken files
 * that must be refused with a message. The expected values are fractions that a float holds
 * exactly, so the samples are compared without a tolerance.
 */
using System.Buffers.Binary;
using Popbot.Platform.Resources;

namespace Popbot.Platform.Tests.Resources;

public class WavDecoderTests
{
    /// <summary>
    /// Each row holds a label, the format code (1 for integer PCM, 3 for float), the bits per
    /// sample, the data bytes and the expected samples.
    /// </summary>
    public static TheoryData<string, ushort, int, byte[], float[]> SampleFormats
    {
        get
        {
            // The lowest 24-bit value, -2^23, must give -1, and 2^22 must give 0.5, so the divisor
            // is 2^23.
            var pcm24 = new byte[6];
            WriteInt24(pcm24, 0, -8388608);
            WriteInt24(pcm24, 3, 4194304);
            var pcm32 = new byte[8];
            BinaryPrimitives.WriteInt32LittleEndian(pcm32, int.MinValue);
            // 2^30 over 2^31 is 0.5.
            BinaryPrimitives.WriteInt32LittleEndian(pcm32.AsSpan(4), 1 << 30);
            var float32 = new byte[8];
            BinaryPrimitives.WriteSingleLittleEndian(float32, 0.25f);
            BinaryPrimitives.WriteSingleLittleEndian(float32.AsSpan(4), -1f);
            var float64 = new byte[16];
            BinaryPrimitives.WriteDoubleLittleEndian(float64, 0.125);
            BinaryPrimitives.WriteDoubleLittleEndian(float64.AsSpan(8), -0.5);
            // Three samples, of which the middle one is never written and so stays 0, matching the
            // 0f expected between -1 and 0.5.
            var pcm16 = new byte[6];
            BinaryPrimitives.WriteInt16LittleEndian(pcm16, short.MinValue);
            BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(4), 16384);
            return new()
            {
                // 8-bit PCM is unsigned, centred on 128.
                { "pcm8", 1, 8, [0, 128, 192], [-1f, 0f, 0.5f] },
                { "pcm16", 1, 16, pcm16, [-1f, 0f, 0.5f] },
                { "pcm24", 1, 24, pcm24, [-1f, 0.5f] },
                { "pcm32", 1, 32, pcm32, [-1f, 0.5f] },
                { "float32", 3, 32, float32, [0.25f, -1f] },
                { "float64", 3, 64, float64, [0.125f, -0.5f] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(SampleFormats))]
    public void EachSampleFormatScalesToUnitRange(string label, ushort code, int bits, byte[] data, float[] expected)
    {
        // The same data goes through both header forms and must decode alike, which shows that the
        // decoder finds the real code inside the extensible header.
        foreach (bool extensible in new[] { false, true })
        {
            var file = TestWav.Riff(("fmt ", TestWav.Format(code, 1, 22050, bits, extensible)), ("data", data));
            Assert.True(WavDecoder.TryDecode(label, file, out var clip, out var error), error);
            Assert.Equal(expected, clip.Samples);
            Assert.Equal(1, clip.Channels);
            Assert.Equal(22050, clip.SampleRate);
        }
    }

    [Fact]
    public void StereoSamplesStayInterleavedAndTheLengthCountsFrames()
    {
        // An odd-sized chunk before the format (with its pad byte) and one after the data are skipped.
        var data = new byte[4 * 2 * 2];
        // Sample i is i * 4096, and over 32768 that is i / 8, so a swapped or dropped sample shows
        // up as a break in the even rise of the expected values.
        for (int i = 0; i < 8; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(i * 4096));
        var file = TestWav.Riff(("LIST", [1, 2, 3]), ("fmt ", TestWav.Format(1, 2, 8000, 16)), ("data", data), ("cue ", new byte[8]));

        Assert.True(WavDecoder.TryDecode("stereo", file, out var clip, out var error), error);
        Assert.Equal("stereo", clip.Name);
        Assert.Equal(2, clip.Channels);
        // Eight samples over two channels make four frames; the length in seconds follows from the
        // frames, 4 / 8000 = 0.0005, not from the sample count.
        Assert.Equal(4, clip.Frames);
        Assert.Equal(4 / 8000f, clip.Length, 1e-9f);
        Assert.Equal(new[] { 0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f }, clip.Samples);
    }

    /// <summary>
    /// Each case pairs a label with a whole file. Most differ from a good file in one respect, so a
    /// refusal points at one check.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed
    {
        get
        {
            var fmt = TestWav.Format(1, 1, 8000, 16);
            // Cloned because the untouched fmt is used again below by other cases.
            var blockMismatch = (byte[])fmt.Clone();
            // Offset 12 is the frame size, which is 2 for 16-bit mono; 3 contradicts the channels
            // and bits.
            BinaryPrimitives.WriteUInt16LittleEndian(blockMismatch.AsSpan(12), 3);
            var noChannels = TestWav.Format(1, 0, 8000, 16);
            var noRate = TestWav.Format(1, 1, 0, 16);
            // Four samples make 8 data bytes. Cutting three off the end leaves 5, while the chunk
            // size still says 8.
            var truncated = TestWav.Pcm16(8000, 1, 1, 2, 3, 4);
            return new()
            {
                { "not RIFF", "RIFX\0\0\0\0WAVEfmt "u8.ToArray() },
                { "too short", "RIFF"u8.ToArray() },
                { "data runs past the end", truncated[..^3] },
                { "no format chunk", TestWav.Riff(("data", new byte[4])) },
                { "no data chunk", TestWav.Riff(("fmt ", fmt)) },
                { "12-bit", TestWav.Riff(("fmt ", TestWav.Format(1, 1, 8000, 12)), ("data", new byte[4])) },
                { "ADPCM", TestWav.Riff(("fmt ", TestWav.Format(2, 1, 8000, 4)), ("data", new byte[4])) },
                { "16-bit float", TestWav.Riff(("fmt ", TestWav.Format(3, 1, 8000, 16)), ("data", new byte[4])) },
                { "block size mismatch", TestWav.Riff(("fmt ", blockMismatch), ("data", new byte[4])) },
                { "no channels", TestWav.Riff(("fmt ", noChannels), ("data", new byte[4])) },
                { "zero sample rate", TestWav.Riff(("fmt ", noRate), ("data", new byte[4])) },
                { "format chunk too short", TestWav.Riff(("fmt ", fmt[..14]), ("data", new byte[4])) },
            };
        }
    }

    /// <summary>
    /// The decoder must report failure through its result and the error text; an exception would
    /// fail the test as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFilesAreRefusedWithAReason(string label, byte[] file)
    {
        Assert.False(WavDecoder.TryDecode(label, file, out var clip, out var error));
        Assert.Null(clip);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// Stores the low three bytes, lowest first, and drops the top one, so value must lie between
    /// -8388608 and 8388607. For example, 4194304 (0x400000) becomes 00 00 40.
    /// </summary>
    private static void WriteInt24(byte[] buffer, int at, int value)
    {
        buffer[at] = (byte)value;
        buffer[at + 1] = (byte)(value >> 8);
        buffer[at + 2] = (byte)(value >> 16);
    }
}
