namespace Popbot.Tools.SoundSynth;

/// <summary>A robot going into the water.</summary>
internal static class WaterSounds
{
    public static Clip Splash(Rng rng)
    {
        const double length = 1.2;
        var clip = Clip.Silence(length);

        // The body hitting the surface: a dull low knock and the gulp of the hole it opens.
        clip.Mix(Voices.Thump(150, 55, 0.08, 0.06, 0.3), 0, 0.8);
        clip.Mix(Drop(240, 720, 0.14), 0.01, 0.55);

        // The sheet of water thrown up: a burst of noise, bright at first and duller as it spreads.
        clip.Mix(Voices.Whoosh(rng, 0.6, t => Env.ExpGlide(t, 3400, 900, 0.35), 0.7,
            t => Env.Swell(t, 0.025, 0.14, 1.5)), 0, 1.0);
        clip.Mix(Voices.Rumble(rng, 0.5, t => Env.ExpGlide(t, 1800, 300, 0.3), 0.7,
            t => Env.Swell(t, 0.02, 0.12, 1.5)), 0, 0.7);

        // The spray falling back: scattered little drops, thinning out.
        for (int i = 0; i < 26; i++)
        {
            double at = 0.12 + 0.75 * Math.Pow(rng.NextDouble(), 1.6);
            double from = rng.Range(700, 1500);
            double gain = 0.28 * (1.0 - (at - 0.12) / 0.9) * rng.Range(0.5, 1.0);
            clip.Mix(Drop(from, from * rng.Range(1.6, 2.4), rng.Range(0.025, 0.045)), at, gain);
        }

        // Big bubbles coming up from the robot as it goes under.
        for (int i = 0; i < 5; i++)
        {
            double at = 0.35 + i * 0.13 + rng.Range(-0.03, 0.03);
            double from = rng.Range(180, 260);
            clip.Mix(Drop(from, from * 2.2, 0.09), at, 0.3 - i * 0.04);
        }
        return clip;
    }

    // A drop or a bubble: a sine whose pitch climbs quickly as it rings out.
    private static Clip Drop(double from, double to, double seconds)
    {
        var phase = new Phasor();
        return Clip.Render(seconds, t =>
        {
            double f = Env.ExpGlide(t, from, to, seconds * 0.8);
            return Math.Sin(phase.Next(f)) * Env.Perc(t, 0.002, seconds * 0.35);
        });
    }
}
