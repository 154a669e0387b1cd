namespace Popbot.Tools.SoundSynth;

/// <summary>Weapon swings, hits and pickups.</summary>
internal static class WeaponSounds
{
    private static readonly double[] ClangRatios = [1.0, 1.58, 2.31, 2.97, 3.74, 4.6, 5.9, 7.1];
    private static readonly double[] ClinkRatios = [1.0, 2.76, 5.4];
    private static readonly double[] ShingRatios = [1.0, 1.51];

    public static Clip ShieldRise(Rng rng)
    {
        const double swish = 0.32;
        var clip = Clip.Silence(0.75);
        // The plate sweeping up through the air...
        clip.Mix(Voices.Whoosh(rng, swish + 0.05, t => Env.ExpGlide(t, 700, 4500, swish), 2.5,
            t => Env.Swell(t, swish, 0.02, 1.6)), 0, 1.0);
        // ...scraping its rail a little on the way...
        var grit = new OnePole(120);
        clip.Mix(Voices.Whoosh(rng, swish, _ => 3200, 2, t => Env.Hann(t, 0, swish))
            .Map((_, x) => x * Math.Abs(grit.Process(rng.NextSigned())) * 8), 0, 0.4);
        // ...and locking into place.
        clip.Mix(Voices.Metal(rng, 2100, ClinkRatios, 0.22, 0.43, 0.6, 0.002), swish, 0.7);
        return clip;
    }

    public static Clip BladeSwing(Rng rng)
    {
        // Narrow band, high Q: a thin edge cutting the air whistles rather than roars.
        var clip = Clip.Silence(0.3);
        clip.Mix(Voices.Whoosh(rng, 0.3, t => t < 0.11 ? Env.ExpGlide(t, 1200, 5500, 0.11) : Env.ExpGlide(t - 0.11, 5500, 2400, 0.15),
            4, t => Env.Swell(t, 0.1, 0.045, 2.5)), 0, 1.0);
        var hp = Biquad.HighPass(5000, 0.7);
        clip.Mix(Clip.Render(0.3, t => hp.Process(rng.NextSigned()) * Env.Swell(t, 0.1, 0.03, 3)), 0, 0.25);
        return clip;
    }

    public static Clip Collision(Rng rng)
    {
        var clip = Clip.Silence(0.8);
        clip.Mix(Voices.Metal(rng, 420, ClangRatios, 0.35, 0.8, 1.0, 0.006), 0, 1.0);
        clip.Mix(Voices.Metal(rng, 1130, ClangRatios, 0.12, 0.5, 0.4, 0.003), 0, 0.35);
        clip.Mix(Voices.Thump(160, 90, 0.03, 0.03, 0.1), 0, 0.4);
        return clip;
    }

    public static Clip Explosion(Rng rng)
    {
        const double length = 1.5;
        var clip = Clip.Silence(length);
        // Blast: noise whose cutoff collapses from bright to a low roar.
        clip.Mix(Voices.Rumble(rng, length, t => 120 + 1800 * Math.Exp(-t / 0.12), 0.8, t => Env.Perc(t, 0.004, 0.38)), 0, 1.8);
        // Sub-bass punch underneath.
        clip.Mix(Voices.Thump(70, 30, 0.4, 0.32, length), 0, 0.9);
        // The long tail of rolling rumble.
        clip.Mix(Voices.Rumble(rng, length, _ => 200, 0.7, t => Env.Perc(t, 0.03, 0.55)), 0, 1.4);
        // Debris crackle: sparse pops, thinning out.
        var bp = Biquad.BandPass(2200, 1.2);
        clip.Mix(Clip.Render(0.7, t =>
        {
            double impulse = rng.NextDouble() < 0.012 * Math.Exp(-t / 0.25) ? rng.NextSigned() * 6 : 0;
            return bp.Process(impulse);
        }), 0.02, 0.25);
        return clip;
    }

    public static Clip DrillRise(Rng rng)
    {
        const double length = 1.1;
        var motor = new Phasor();
        var teeth = new Phasor();
        var lp = new Biquad();
        var grind = new Biquad();
        return Clip.Render(length, t =>
        {
            double x = Math.Min(t / 0.95, 1);
            double f = 90 * Math.Pow(420.0 / 90, Math.Pow(x, 0.8));
            lp.SetLowPass(f * 8, 0.9);
            double buzz = lp.Process(Synth.Saw(motor.Next(f), f, 24));
            // The bit's flutes chatter at a quarter of the motor speed.
            double chatter = 0.7 + 0.3 * Math.Sin(teeth.Next(f / 4));
            grind.SetBandPass(f * 6, 2);
            double grit = grind.Process(rng.NextSigned()) * 0.8;
            double level = Math.Min(1, t / 0.06) * (0.55 + 0.45 * x) * Math.Min(1, (length - t) / 0.08);
            return (buzz * chatter + grit) * level;
        });
    }

    public static Clip SpearSwing(Rng rng)
    {
        // A thrust is quick and forward: fast attack, short, wider band than a slash.
        var clip = Clip.Silence(0.35);
        clip.Mix(Voices.Whoosh(rng, 0.35, t => t < 0.07 ? Env.ExpGlide(t, 500, 2300, 0.07) : 2300 - 700 * Math.Min(1, (t - 0.07) / 0.2),
            1.2, t => Env.Swell(t, 0.045, 0.07, 1.3)), 0, 1.0);
        clip.Mix(Voices.Rumble(rng, 0.2, _ => 320, 0.7, t => Env.Swell(t, 0.03, 0.04, 1.2)), 0, 0.9);
        return clip;
    }

    public static Clip SwordSwing(Rng rng)
    {
        // A broad arc: slower rise and fall than the blade, with a faint ring of the steel.
        var clip = Clip.Silence(0.45);
        clip.Mix(Voices.Whoosh(rng, 0.45, t => t < 0.19 ? Env.ExpGlide(t, 700, 3200, 0.19) : Env.ExpGlide(t - 0.19, 3200, 900, 0.24),
            1.8, t => Env.Hann(t, 0, 0.44) * (t < 0.19 ? 1 : Math.Exp(-(t - 0.19) / 0.15))), 0, 1.0);
        clip.Mix(Voices.Whoosh(rng, 0.45, t => t < 0.19 ? Env.ExpGlide(t, 1400, 6400, 0.19) : Env.ExpGlide(t - 0.19, 6400, 1800, 0.24),
            2.5, t => Env.Swell(t, 0.19, 0.06, 2)), 0, 0.35);
        clip.Mix(Voices.Metal(rng, 2900, ShingRatios, 0.12, 0.4, 0.1, 0.002), 0.02, 0.06);
        return clip;
    }
}
