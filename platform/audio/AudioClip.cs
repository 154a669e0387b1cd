namespace Popbot.Platform.Audio;

/// <summary>
/// Decoded sound: interleaved samples in [-1, 1], one per channel per frame. Clips come from WAV
/// files under the resources root or are made in code.
/// </summary>
public sealed class AudioClip
{
    /// <summary>
    /// A clip over <paramref name="samples"/> (kept, not copied: do not change them while it plays),
    /// interleaved by channel. Throws when the rate or channel count is not positive or the samples are
    /// not a whole number of frames.
    /// </summary>
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        if (samples.Length % channels != 0)
            throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    /// <summary>The name it was made with (a loaded clip's file name without extension); what recorded requests and logs call it.</summary>
    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Channels per frame: 1 mono, 2 stereo.</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Interleaved by channel: frame 0 channel 0, frame 0 channel 1, frame 1 channel 0…</summary>
    public float[] Samples { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)((double)Frames / SampleRate);

    /// <summary>The clip's name.</summary>
    public override string ToString() => Name;
}
