namespace Popbot.Tools.SoundSynth;

/// <summary>Shared constants, band-limited waveforms and the finishing passes every clip goes through.</summary>
internal static class Synth
{
    /// <summary>Plenty for toy-like effects and keeps the committed files small.</summary>
    public const int SampleRate = 22050;

    /// <summary>Highest partial we let through; a margin under Nyquist keeps sweeps from aliasing.</summary>
    public const double MaxPartial = SampleRate * 0.45;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Equal-tempered pitch, MIDI numbering (69 = A4 = 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Pulse wave built from its Fourier series, stopping below Nyquist. Narrow duties sound
    /// nasal and toy-like; 0.5 is a square.
    /// </summary>
    public static double Pulse(double phase, double freq, double duty, int maxHarmonics = 24)
    {
        double sum = 0;
        for (int k = 1; k <= maxHarmonics && k * freq < MaxPartial; k++)
        {
            sum += Math.Sin(k * Math.PI * duty) / k * Math.Cos(k * phase);
        }
        return sum * (2 / Math.PI);
    }

    /// <summary>Band-limited sawtooth: the buzzy base for motors and brass.</summary>
    public static double Saw(double phase, double freq, int maxHarmonics = 24)
    {
        double sum = 0;
        for (int k = 1; k <= maxHarmonics && k * freq < MaxPartial; k++)
        {
            sum += ((k & 1) == 1 ? 1.0 : -1.0) * Math.Sin(k * phase) / k;
        }
        return sum * (2 / Math.PI);
    }

    /// <summary>
    /// Filters a clip that is one period of a loop as if it were playing on repeat: the block is
    /// pushed through the filter several times and only the last pass is kept, by which point the
    /// filter state at the end matches the state it had at the start, so the seam stays clean.
    /// </summary>
    public static Clip FilterLooped(Clip clip, Func<double, double> filter, int passes = 4)
    {
        var input = (double[])clip.Samples.Clone();
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < input.Length; i++)
            {
                clip.Samples[i] = filter(input[i]);
            }
        }
        return clip;
    }

    /// <summary>White noise filtered into a block that repeats seamlessly every <paramref name="seconds"/>.</summary>
    public static Clip LoopedNoise(Rng rng, double seconds, Func<double, double> filter)
    {
        var clip = Silence(seconds);
        for (int i = 0; i < clip.Length; i++)
        {
            clip.Samples[i] = rng.NextSigned();
        }
        return FilterLooped(clip, filter);
    }

    public static Clip Silence(double seconds) => Clip.Silence(seconds);

    /// <summary>Removes DC so low booms don't leave the speaker cone offset (a click at the end).</summary>
    public static void BlockDc(Clip clip)
    {
        double x1 = 0, y1 = 0;
        const double r = 0.996;
        for (int i = 0; i < clip.Length; i++)
        {
            double x = clip.Samples[i];
            double y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            clip.Samples[i] = y;
        }
    }

    /// <summary>For loops a DC filter would break the seam, so subtract the exact mean instead.</summary>
    public static void RemoveMean(Clip clip)
    {
        double mean = clip.Samples.Average();
        for (int i = 0; i < clip.Length; i++)
        {
            clip.Samples[i] -= mean;
        }
    }

    /// <summary>Raised-cosine fades so no clip starts or stops on a non-zero sample.</summary>
    public static void Fade(Clip clip, double fadeIn, double fadeOut)
    {
        int nIn = Math.Min(Samples(fadeIn), clip.Length);
        for (int i = 0; i < nIn; i++)
        {
            clip.Samples[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / nIn);
        }
        int nOut = Math.Min(Samples(fadeOut), clip.Length);
        for (int i = 0; i < nOut; i++)
        {
            int j = clip.Length - 1 - i;
            clip.Samples[j] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / nOut);
        }
    }

    public static void NormaliseTo(Clip clip, double peakDb)
    {
        double peak = clip.Peak();
        if (peak <= 0)
        {
            throw new InvalidOperationException("Clip is silent; a generator is broken.");
        }
        double target = Math.Pow(10, peakDb / 20);
        double gain = target / peak;
        for (int i = 0; i < clip.Length; i++)
        {
            clip.Samples[i] *= gain;
        }
    }
}
