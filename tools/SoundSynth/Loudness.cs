namespace Popbot.Tools.SoundSynth;

/// <summary>
/// Levels a sound to the loudness of its kind (menu sounds, sounds of play, music), measured as the
/// game's clip check measures it: the RMS of the 20 ms windows within 20 dB of the loudest one. A peak
/// shape (a click, a clang) loud enough for its kind would pass full scale: its tips are rounded off
/// above a knee instead, which the ear takes as the same hit. Every other sound is only scaled.
/// </summary>
internal static class Loudness
{
    public const double MenuDb = -16.5;
    public const double PlayDb = -15.5;
    public const double MusicDb = -19.5;

    /// <summary>Highest peak after levelling, in dBFS.</summary>
    public const double CeilingDb = -1.0;

    private const double GateDb = 20.0;

    /// <summary>The loudness a sound is levelled to: menu sounds are named "Me_…", music lives in its own folder.</summary>
    public static double TargetFor(SoundDef def) =>
        def.Folder == Catalogue.Musics ? MusicDb : def.Name.StartsWith("Me_", StringComparison.Ordinal) ? MenuDb : PlayDb;

    /// <summary>Gated loudness in dBFS.</summary>
    public static double Of(Clip clip)
    {
        int window = Synth.SampleRate / 50;
        var energies = new List<double>();
        for (int at = 0; at < clip.Length; at += window)
        {
            int end = Math.Min(clip.Length, at + window);
            double sum = 0;
            for (int i = at; i < end; i++)
            {
                sum += clip.Samples[i] * clip.Samples[i];
            }
            energies.Add(sum / (end - at));
        }
        double loudest = energies.Max();
        double gate = loudest * Math.Pow(10, -GateDb / 10);
        return 10 * Math.Log10(energies.Where(e => e >= gate).Average());
    }

    /// <summary>
    /// Scales <paramref name="clip"/> to <paramref name="targetDb"/>, rounding off what would pass the
    /// ceiling; the rounding takes a little loudness away, so it is measured and scaled again.
    /// </summary>
    public static void Match(Clip clip, double targetDb)
    {
        double ceiling = Math.Pow(10, CeilingDb / 20);
        for (int pass = 0; pass < 6; pass++)
        {
            double gain = Math.Pow(10, (targetDb - Of(clip)) / 20);
            if (Math.Abs(gain - 1) < 0.005)
            {
                break;
            }
            // Only a clip that would pass the ceiling is bent; the others are only scaled.
            bool bend = clip.Peak() * gain > ceiling;
            for (int i = 0; i < clip.Length; i++)
            {
                double s = clip.Samples[i] * gain;
                clip.Samples[i] = bend ? Limit(s, ceiling) : s;
            }
        }
    }

    /// <summary>Unchanged up to half the ceiling, then bent smoothly towards the ceiling, never past it.</summary>
    private static double Limit(double s, double ceiling)
    {
        double knee = ceiling * 0.5;
        double a = Math.Abs(s);
        if (a <= knee)
        {
            return s;
        }
        double over = (a - knee) / (ceiling - knee);
        return Math.Sign(s) * (knee + (ceiling - knee) * Math.Tanh(over));
    }
}
