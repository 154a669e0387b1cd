/*
 * Turns a clip's floating-point samples into the bytes of a WAV file. Quantise scales them to
 * 16-bit integers, and Encode puts a 44-byte header in front of those. The sample rate is only
 * recorded in the header, so it must match the rate the samples were rendered at.
 */
using System.Buffers.Binary;
using System.Text;

namespace Popbot.Tools.SoundSynth;

/// <summary>Plain 16-bit mono PCM RIFF/WAVE, the format every audio backend reads.</summary>
internal static class WavFile
{
    private const short Channels = 1;
    private const short BitsPerSample = 16;

    /// <summary>Round-to-nearest without dither: these clips are loud and short, dither would only add hiss.</summary>
    public static short[] Quantise(Clip clip)
    {
        var pcm = new short[clip.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            // Full scale is 32767 on both sides, so 0.5 becomes 16383.5 and rounds to 16384, and
            // -0.5 mirrors it.
            double v = Math.Round(clip.Samples[i] * short.MaxValue, MidpointRounding.AwayFromZero);
            // Clamping must precede the cast: 1.2 scales to 39320, which would wrap to a negative
            // sample instead of stopping at 32767.
            pcm[i] = (short)Math.Clamp(v, short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    public static byte[] Encode(short[] pcm, int sampleRate)
    {
        int dataBytes = pcm.Length * sizeof(short);
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span[0..4]);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", span[8..12]);
        Encoding.ASCII.GetBytes("fmt ", span[12..16]);
        // Length of the format fields at offsets 20 to 35.
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(Channels * BitsPerSample / 8));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        Encoding.ASCII.GetBytes("data", span[36..40]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], pcm[i]);
        }
        return bytes;
    }
}
