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

    /// <summary>Seconds over which a mixed-in part rises from rest and falls back to it.</summary>
    public const double EdgeIn = 0.0005;

    public const double EdgeOut = 0.005;

    /// <summary>
    /// Adds <paramref name="other"/> starting at <paramref name="at"/> seconds; anything past the end is dropped.
    /// The part's first and last moments are eased in and out (<see cref="EdgeIn"/>, <see cref="EdgeOut"/>):
    /// a part cut off while still ringing would otherwise click where it stops.
    /// </summary>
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
                Samples[j] += other.Samples[i] * gain * Edge(i, other.Length);
            }
        }
        return this;
    }

    /// <summary>Adds <paramref name="other"/> wrapping round the end, so a one-shot event inside a loop stays seamless; eased as <see cref="Mix"/> is.</summary>
    public Clip MixWrapped(Clip other, double at, double gain = 1)
    {
        int offset = Synth.Samples(at);
        for (int i = 0; i < other.Length; i++)
        {
            int j = ((offset + i) % Length + Length) % Length;
            Samples[j] += other.Samples[i] * gain * Edge(i, other.Length);
        }
        return this;
    }

    /// <summary>Raised-cosine weight of sample <paramref name="i"/> of a part <paramref name="length"/> samples long.</summary>
    private static double Edge(int i, int length)
    {
        int rise = Math.Max(1, Synth.Samples(EdgeIn));
        int fall = Math.Max(1, Synth.Samples(EdgeOut));
        if (length < 2 * (rise + fall))
        {
            return 1;
        }
        int fromEnd = length - 1 - i;
        if (i < rise)
        {
            return 0.5 - 0.5 * Math.Cos(Math.PI * (i + 0.5) / rise);
        }
        if (fromEnd < fall)
        {
            return 0.5 - 0.5 * Math.Cos(Math.PI * (fromEnd + 0.5) / fall);
        }
        return 1;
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
