namespace Popbot.Tools.SoundSynth;

/// <summary>Reusable instruments. Each returns a fresh clip starting at t = 0.</summary>
internal static class Voices
{
    private static readonly (double Ratio, double Amp, double DecayScale)[] GlockPartials =
    [
        (1.0, 1.0, 1.0),
        (2.0, 0.28, 0.55),
        (2.76, 0.22, 0.35),
        (5.40, 0.10, 0.18),
        (8.93, 0.05, 0.10),
    ];

    /// <summary>Toy glockenspiel: the bright, friendly ding used by every reward sound.</summary>
    public static Clip Bell(double freq, double seconds, double tau, double brightness = 1.0)
    {
        return Clip.Render(seconds, t =>
        {
            double s = 0;
            foreach (var (ratio, amp, decayScale) in GlockPartials)
            {
                double f = freq * ratio;
                if (f >= Synth.MaxPartial)
                {
                    continue;
                }
                double a = ratio == 1.0 ? amp : amp * brightness;
                s += a * Math.Exp(-t / (tau * decayScale)) * Math.Sin(2 * Math.PI * f * t);
            }
            // A couple of milliseconds of attack keeps the strike crisp without a click.
            return s * Math.Min(1, t / 0.002);
        });
    }

    /// <summary>Chiptune-style pulse lead with ADSR and delayed vibrato, for jingles.</summary>
    public static Clip Chip(double freq, double gate, double duty = 0.25, double release = 0.06,
        double vibratoDepth = 0.006, double sustain = 0.55)
    {
        var phase = new Phasor();
        return Clip.Render(gate + release, t =>
        {
            // Vibrato only fades in on held notes, so short notes stay in tune and snappy.
            double vib = 1 + vibratoDepth * Math.Min(1, Math.Max(0, t - 0.08) / 0.15) * Math.Sin(2 * Math.PI * 5.5 * t);
            double f = freq * vib;
            double env = Env.Adsr(t, 0.004, 0.07, sustain, release, gate);
            return Synth.Pulse(phase.Next(f), f, duty, 16) * env;
        });
    }

    /// <summary>
    /// Struck metal: a noise transient plus inharmonic partials that decay faster the higher
    /// they are. The ratios decide whether it reads as a plate, a bar or a bolt.
    /// </summary>
    public static Clip Metal(Rng rng, double baseFreq, double[] ratios, double tau, double seconds,
        double noiseAmount = 0.5, double noiseTau = 0.004, double detune = 0.003)
    {
        var partials = ratios
            .Where(r => baseFreq * r * (1 + detune) < Synth.MaxPartial)
            .Select((r, i) => (
                Freq: baseFreq * r,
                Amp: 1.0 / Math.Pow(1 + i, 0.6) * rng.Range(0.7, 1.0),
                Tau: tau / Math.Pow(r, 0.5),
                Phase: rng.Range(0, 2 * Math.PI)))
            .ToArray();
        var hiss = Biquad.BandPass(Math.Min(baseFreq * 3, Synth.MaxPartial), 0.9);
        return Clip.Render(seconds, t =>
        {
            double s = 0;
            foreach (var p in partials)
            {
                double e = Math.Exp(-t / p.Tau);
                // A slightly detuned twin per partial gives the shimmer of real metal.
                s += p.Amp * e * (Math.Sin(2 * Math.PI * p.Freq * t + p.Phase)
                    + 0.5 * Math.Sin(2 * Math.PI * p.Freq * (1 + detune) * t));
            }
            double n = hiss.Process(rng.NextSigned()) * Math.Exp(-t / noiseTau) * noiseAmount * 3;
            return (s / 1.5 + n) * Math.Min(1, t / 0.0005);
        });
    }

    /// <summary>Low sine with a falling pitch: the body of every impact and footstep.</summary>
    public static Clip Thump(double fromHz, double toHz, double sweep, double tau, double seconds)
    {
        var phase = new Phasor();
        return Clip.Render(seconds, t =>
        {
            double f = Env.ExpGlide(t, fromHz, toHz, sweep);
            return Math.Sin(phase.Next(f)) * Env.Perc(t, 0.002, tau);
        });
    }

    /// <summary>Band-passed noise with a moving centre: swishes, whooshes, scuffs and hiss.</summary>
    public static Clip Whoosh(Rng rng, double seconds, Func<double, double> centreHz, double q,
        Func<double, double> envelope)
    {
        var bp = new Biquad();
        return Clip.Render(seconds, t =>
        {
            bp.SetBandPass(centreHz(t), q);
            return bp.Process(rng.NextSigned()) * envelope(t);
        });
    }

    /// <summary>Low-passed noise with a moving cutoff: rumble, booms, puffs of air.</summary>
    public static Clip Rumble(Rng rng, double seconds, Func<double, double> cutoffHz, double q,
        Func<double, double> envelope)
    {
        var lp = new Biquad();
        return Clip.Render(seconds, t =>
        {
            lp.SetLowPass(cutoffHz(t), q);
            return lp.Process(rng.NextSigned()) * envelope(t);
        });
    }
}
