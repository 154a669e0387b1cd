namespace Popbot.Tools.SoundSynth;

/// <summary>A mono buffer of doubles in roughly [-1, 1]; only quantised when written out.</summary>
internal sealed class Clip
{
    public Clip(int length) => Samples = new double[length];

    public double[] Samples { get; }

    public int Length => Samples.Length;

    public static Clip Silence(double seconds) => new(Synth.Samples(seconds));

    /// <summary>
    /// Builds a clip sample by sample. The callback runs strictly in order, so it may own
    /// filters and phasors and carry state from one sample to the next.
    /// </summary>
    public static Clip Render(double seconds, Func<double, double> sampleAt)
    {
        var clip = Silence(seconds);
        for (int i = 0; i < clip.Length; i++)
        {
            clip.Samples[i] = sampleAt(i / (double)Synth.SampleRate);
        }
        return clip;
    }

    /// <summary>Adds <paramref name="other"/> starting at <paramref name="at"/> seconds; anything past the end is dropped.</summary>
    public Clip Mix(Clip other, double at = 0, double gain = 1)
    {
        int offset = Synth.Samples(at);
        for (int i = 0; i < other.Length; i++)
        {
            int j = offset + i;
            if (j >= Length)
            {
                break;
            }
            if (j >= 0)
            {
                Samples[j] += other.Samples[i] * gain;
            }
        }
        return this;
    }

    /// <summary>Adds <paramref name="other"/> wrapping round the end, so a one-shot event inside a loop stays seamless.</summary>
    public Clip MixWrapped(Clip other, double at, double gain = 1)
    {
        int offset = Synth.Samples(at);
        for (int i = 0; i < other.Length; i++)
        {
            int j = ((offset + i) % Length + Length) % Length;
            Samples[j] += other.Samples[i] * gain;
        }
        return this;
    }

    /// <summary>Runs a per-sample transform in order; the callback sees (time, sample).</summary>
    public Clip Map(Func<double, double, double> transform)
    {
        for (int i = 0; i < Length; i++)
        {
            Samples[i] = transform(i / (double)Synth.SampleRate, Samples[i]);
        }
        return this;
    }

    public double Peak()
    {
        double peak = 0;
        foreach (double s in Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }
}
