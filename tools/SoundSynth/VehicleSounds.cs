namespace Popbot.Tools.SoundSynth;

/// <summary>Robot bodies, balloons and movement.</summary>
internal static class VehicleSounds
{
    /// <summary>
    /// Loop length for the three looping sounds. Every tone, modulator and beat in them is a
    /// whole number of hertz, so each completes whole cycles in exactly one second.
    /// </summary>
    private const double LoopSeconds = 1.0;

    private static readonly double[] BoltRatios = [1.0, 1.73, 2.61, 3.9, 5.3];
    private static readonly double[] PlateRatios = [1.0, 1.49, 2.13, 2.87, 3.71, 4.52, 5.6];

    // ---- Balloons ---------------------------------------------------------------------------

    public static Clip BalloonObtain()
    {
        // Three quick rising bubbles, each a little higher and quieter: "bloop-bloop-blip".
        var clip = Clip.Silence(0.3);
        clip.Mix(Bloop(300, 950, 0.12), 0, 1.0);
        clip.Mix(Bloop(430, 1300, 0.1), 0.065, 0.65);
        clip.Mix(Bloop(600, 1750, 0.09), 0.125, 0.45);
        return clip;
    }

    private static Clip Bloop(double from, double to, double seconds)
    {
        var phase = new Phasor();
        return Clip.Render(seconds, t =>
        {
            double f = Env.ExpGlide(t, from, to, seconds * 0.7);
            double p = phase.Next(f);
            return (Math.Sin(p) + 0.2 * Math.Sin(2 * p)) * Env.Perc(t, 0.004, seconds * 0.3);
        });
    }

    public static Clip BalloonExplode(Rng rng)
    {
        var clip = Clip.Silence(0.4);
        // The crack: full-band noise at full level on the very first sample, gone in ~15 ms.
        var crackTone = Biquad.HighPass(700, 0.6);
        clip.Mix(Clip.Render(0.12, t => crackTone.Process(rng.NextSigned()) * Math.Exp(-t / 0.011)), 0, 1.4);
        // Body of the bang, darker and a little longer.
        clip.Mix(Voices.Rumble(rng, 0.25, t => Env.ExpGlide(t, 5000, 600, 0.08), 0.8, t => Math.Exp(-t / 0.035)), 0, 1.3);
        clip.Mix(Voices.Thump(190, 70, 0.05, 0.03, 0.15), 0, 0.55);
        // Shreds of rubber flapping as they fly off.
        var flap = Biquad.BandPass(500, 1.5);
        clip.Mix(Clip.Render(0.3, t => flap.Process(rng.NextSigned()) *
            (0.5 + 0.5 * Math.Sin(2 * Math.PI * 38 * t)) * Env.Perc(t, 0.01, 0.06)), 0.01, 0.5);
        return clip;
    }

    public static Clip BalloonUse(Rng rng)
    {
        const double length = 0.6;
        var clip = Clip.Silence(length);
        // Air rushing through the valve.
        var hp = Biquad.HighPass(2500, 0.7);
        clip.Mix(Voices.Whoosh(rng, length, t => 4800 + 600 * Math.Sin(2 * Math.PI * 3 * t), 0.8,
            t => Env.Adsr(t, 0.03, 0.1, 0.7, 0.12, length - 0.12)).Map((_, x) => hp.Process(x)), 0, 1.0);
        // Rubber squeak rising as the balloon stretches.
        var phase = new Phasor();
        clip.Mix(Clip.Render(0.48, t =>
        {
            double f = Env.ExpGlide(t, 520, 1050, 0.45) * (1 + 0.04 * Math.Sin(2 * Math.PI * 9 * t));
            double p = phase.Next(f);
            double flutter = 0.7 + 0.3 * Math.Sin(2 * Math.PI * 23 * t);
            return (Math.Sin(p) + 0.3 * Math.Sin(2 * p) + 0.12 * Math.Sin(3 * p)) * flutter * Env.Hann(t, 0, 0.48);
        }), 0.06, 0.35);
        return clip;
    }

    // ---- Shared body sounds -----------------------------------------------------------------

    public static Clip StepBack(Rng rng)
    {
        const double length = 0.22;
        var clip = Clip.Silence(length);
        // Rubber feet scuffing backwards: a falling band of gritty noise.
        var grit = new OnePole(60);
        clip.Mix(Voices.Whoosh(rng, length, t => Env.ExpGlide(t, 2200, 550, 0.16), 1.3,
            t => Env.Swell(t, 0.025, 0.05, 1.5)).Map((_, x) => x * (0.6 + 4 * Math.Abs(grit.Process(rng.NextSigned())))), 0, 1.0);
        clip.Mix(Voices.Thump(150, 90, 0.04, 0.025, 0.1), 0.005, 0.2);
        return clip;
    }

    public static Clip Stunned(Rng rng)
    {
        const double length = 1.0;
        var clip = Clip.Silence(length);

        // Little birds circling the head: pairs of quick up-and-down chirps.
        for (int i = 0; i < 8; i++)
        {
            double at = 0.02 + i * 0.115 + rng.Range(-0.01, 0.01);
            double basis = (i % 2 == 0 ? 2500 : 3100) + rng.Range(-150, 150);
            clip.Mix(Chirp(basis, 0.085 + rng.Range(0, 0.02)), at, i % 2 == 0 ? 0.55 : 0.42);
        }

        // Under it a slow woozy warble, swaying like the robot's head.
        var phase = new Phasor();
        clip.Mix(Clip.Render(length, t =>
        {
            double f = 1150 * (1 + 0.2 * Math.Sin(2 * Math.PI * 5 * t));
            return Math.Sin(phase.Next(f)) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 3 * t)) * Env.Hann(t, 0, length);
        }), 0, 0.22);
        return clip;
    }

    private static Clip Chirp(double basis, double seconds)
    {
        var phase = new Phasor();
        return Clip.Render(seconds, t =>
        {
            double shape = Math.Sin(Math.PI * t / seconds);
            double f = basis * (0.75 + 0.5 * shape) * (1 + 0.05 * Math.Sin(2 * Math.PI * 34 * t));
            return Math.Sin(phase.Next(f)) * Math.Pow(Math.Max(shape, 0), 1.5);
        });
    }

    // ---- Loops ------------------------------------------------------------------------------

    public static Clip HoverFloat(Rng rng)
    {
        double[] harmonics = [1.0, 0.6, 0.35, 0.25, 0.15, 0.1, 0.07, 0.05];
        var lp = Biquad.LowPass(550, 0.7);
        var air = Synth.LoopedNoise(rng, LoopSeconds, lp.Process);
        var clip = Clip.Render(LoopSeconds, t =>
        {
            // 96 Hz hum wobbling by 1.5 Hz at 2 Hz; phase written in closed form so it wraps exactly.
            double wobble = -0.75 * Math.Cos(2 * Math.PI * 2 * t);
            double hum = 0;
            for (int k = 1; k <= harmonics.Length; k++)
            {
                hum += harmonics[k - 1] * Math.Sin(2 * Math.PI * 96 * k * t + k * wobble);
            }
            // A 97 Hz twin beats against it once a second: the throb of lift fans.
            double twin = 0.35 * Math.Sin(2 * Math.PI * 97 * t) + 0.15 * Math.Sin(2 * Math.PI * 194 * t);
            double fan = 0.03 * Math.Sin(2 * Math.PI * 1440 * t) + 0.012 * Math.Sin(2 * Math.PI * 2880 * t);
            double breathe = 1 + 0.12 * Math.Sin(2 * Math.PI * 4 * t);
            return (hum + twin) * breathe * 0.5 + fan;
        });
        return clip.Mix(air.Map((t, x) => x * (1 + 0.3 * Math.Sin(2 * Math.PI * 2 * t))), 0, 1.6);
    }

    public static Clip Run(Rng rng)
    {
        // Small electric motor, 58 Hz with a slight 3 Hz waver, through a dark low-pass.
        var body = Clip.Render(LoopSeconds, t =>
        {
            double phase = 2 * Math.PI * 58 * t + 0.5 * Math.Sin(2 * Math.PI * 3 * t);
            double saw = 0;
            for (int k = 1; k <= 30; k++)
            {
                saw += ((k & 1) == 1 ? 1.0 : -1.0) * Math.Sin(k * phase) / k;
            }
            double bumps = 1 + 0.35 * Math.Sin(2 * Math.PI * 7 * t);
            return saw * bumps * 0.5 + 0.05 * Math.Sin(2 * Math.PI * 870 * t);
        });
        var motorTone = Biquad.LowPass(900, 0.9);
        Synth.FilterLooped(body, motorTone.Process);

        // Tyre rumble on the track.
        var lp1 = Biquad.LowPass(170, 0.8);
        var rumble = Synth.LoopedNoise(rng, LoopSeconds, lp1.Process);
        body.Mix(rumble.Map((t, x) => x * (1 + 0.4 * Math.Sin(2 * Math.PI * 7 * t + 1))), 0, 2.5);

        // Tread segments ticking past, 14 a second; wrapped so the last tick spills into the start.
        for (int i = 0; i < 14; i++)
        {
            var tick = Voices.Metal(rng, 1700 + rng.Range(-100, 100), BoltRatios, 0.01, 0.04, 0.4, 0.002);
            body.MixWrapped(tick, i / 14.0, rng.Range(0.05, 0.09));
        }
        return body;
    }

    public static Clip SpinTop(Rng rng)
    {
        var bp = Biquad.BandPass(2400, 1.2);
        var air = Synth.LoopedNoise(rng, LoopSeconds, bp.Process);
        var clip = Clip.Render(LoopSeconds, t =>
        {
            // 24 rotations a second, each sweeping the tone and the air past the ear.
            double rotation = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 24 * t);
            double precession = 6 * Math.Sin(2 * Math.PI * 1 * t);
            double phase = 2 * Math.PI * 610 * t + precession;
            double tone = Math.Sin(phase) + 0.35 * Math.Sin(2 * phase) + 0.15 * Math.Sin(3 * phase);
            double hum = 0.25 * Math.Sin(2 * Math.PI * 72 * t);
            return tone * (0.55 + 0.45 * rotation * rotation) * 0.5 + hum;
        });
        return clip.Mix(air.Map((t, x) => x * Math.Pow(0.5 + 0.5 * Math.Cos(2 * Math.PI * 24 * t), 3)), 0, 2.2);
    }

    // ---- Spider walker ----------------------------------------------------------------------

    public static Clip SpiderChangeWeapon(Rng rng)
    {
        var clip = Clip.Silence(0.42);
        // Latch releases...
        clip.Mix(Voices.Metal(rng, 2600, BoltRatios, 0.03, 0.1, 0.9, 0.002), 0, 0.8);
        // ...the mount ratchets round...
        for (int i = 0; i < 3; i++)
        {
            clip.Mix(Voices.Metal(rng, 3300 + 150 * i, BoltRatios, 0.008, 0.03, 0.7, 0.0015), 0.05 + i * 0.026, 0.35);
        }
        // ...and the new weapon clacks home, heavier and lower.
        clip.Mix(Voices.Metal(rng, 880, PlateRatios, 0.07, 0.25, 0.8, 0.004), 0.16, 0.9);
        clip.Mix(Voices.Thump(260, 140, 0.03, 0.025, 0.1), 0.16, 0.6);
        return clip;
    }

    public static Clip SpiderWalk(Rng rng, int index)
    {
        // Needle-thin legs: a bright tick, a smaller second contact, a whisper of body.
        double basis = 2200 + 170 * index + rng.Range(-80, 80);
        var clip = Clip.Silence(0.11);
        clip.Mix(Voices.Metal(rng, basis, BoltRatios, rng.Range(0.014, 0.022), 0.1, 0.8, 0.0015), 0, 1.0);
        clip.Mix(Voices.Metal(rng, basis * rng.Range(1.08, 1.2), BoltRatios, 0.01, 0.06, 0.6, 0.001),
            0.011 + 0.003 * index + rng.Range(0, 0.004), rng.Range(0.3, 0.5));
        clip.Mix(Voices.Thump(450, 300, 0.01, 0.008, 0.03), 0, 0.3);
        return clip;
    }

    // ---- Spinner ----------------------------------------------------------------------------

    public static Clip SpinChargePrepare(Rng rng)
    {
        const double rise = 0.95, length = 1.0;
        var tone = new Phasor();
        var trem = new Phasor();
        var bp = new Biquad();
        return Clip.Render(length, t =>
        {
            double x = Math.Min(t / rise, 1);
            double f = 160 * Math.Pow(2, 2.8 * Math.Pow(x, 1.3));
            double p = tone.Next(f);
            double buzz = 0.6 * Math.Sin(p) + 0.5 * Synth.Saw(p, f, 8);
            // Tremolo speeds up with the charge, a cartoon "it's about to blow" shiver.
            double tremolo = 0.75 + 0.25 * Math.Sin(trem.Next(6 + 26 * x));
            bp.SetBandPass(f * 2.5, 3);
            double fizz = bp.Process(rng.NextSigned()) * 0.5 * x;
            double level = (0.3 + 0.7 * x) * Math.Min(1, t / 0.02) * (t > rise ? Math.Max(0, 1 - (t - rise) / (length - rise)) : 1);
            return (buzz * tremolo + fizz) * level;
        });
    }

    public static Clip SpinChargeLaunch(Rng rng)
    {
        var clip = Clip.Silence(0.55);
        // Zap: an FM burst diving in pitch.
        var carrier = new Phasor();
        var modulator = new Phasor();
        clip.Mix(Clip.Render(0.3, t =>
        {
            double f = 1700 * Math.Exp(-t / 0.06) + 130;
            double index = 4 * Math.Exp(-t / 0.1);
            double m = Math.Sin(modulator.Next(f * 1.41));
            return Math.Sin(carrier.Next(f) + index * m) * Env.Perc(t, 0.001, 0.09);
        }), 0, 0.8);
        // Whoosh of the release trailing away.
        clip.Mix(Voices.Whoosh(rng, 0.55, t => Env.ExpGlide(t, 5000, 500, 0.45), 1.0, t => Env.Perc(t, 0.006, 0.16)), 0, 1.3);
        clip.Mix(Voices.Thump(110, 60, 0.06, 0.05, 0.2), 0, 0.5);
        return clip;
    }

    // ---- Walker (heavy biped) ---------------------------------------------------------------

    public static Clip WalkerJumpLand(Rng rng)
    {
        var clip = Clip.Silence(0.75);
        clip.Mix(Voices.Thump(80, 34, 0.15, 0.18, 0.75), 0, 1.2);
        clip.Mix(Voices.Rumble(rng, 0.5, t => Env.ExpGlide(t, 900, 150, 0.12), 0.8, t => Env.Perc(t, 0.001, 0.08)), 0, 1.6);
        clip.Mix(Voices.Metal(rng, 240, PlateRatios, 0.14, 0.5, 0.7, 0.006), 0, 0.3);
        // Bits of armour settle a moment after the hit.
        for (int i = 0; i < 4; i++)
        {
            clip.Mix(Voices.Metal(rng, rng.Range(700, 1300), BoltRatios, 0.02, 0.08, 0.5, 0.002),
                0.08 + i * 0.045 + rng.Range(0, 0.02), 0.12 / (1 + i * 0.5));
        }
        return clip;
    }

    public static Clip WalkerJumpPrepare(Rng rng)
    {
        const double gate = 0.26;
        var clip = Clip.Silence(0.34);
        // Knee servos winding down as the legs crouch.
        var phase = new Phasor();
        var lp = Biquad.LowPass(2800, 0.8);
        clip.Mix(Clip.Render(gate + 0.04, t =>
        {
            double f = Env.ExpGlide(t, 820, 430, gate);
            double buzz = 1 + 0.3 * Math.Sin(2 * Math.PI * 55 * t);
            return lp.Process(Synth.Pulse(phase.Next(f), f, 0.3, 16)) * buzz * Env.Adsr(t, 0.01, 0.05, 0.8, 0.04, gate);
        }), 0, 0.6);
        // Hydraulics letting off pressure.
        clip.Mix(Voices.Whoosh(rng, 0.16, _ => 5500, 0.9, t => Env.Hann(t, 0, 0.16)), 0.14, 0.35);
        // Lock-in click at the bottom of the crouch.
        clip.Mix(Voices.Metal(rng, 1500, BoltRatios, 0.02, 0.06, 0.7, 0.002), gate, 0.45);
        return clip;
    }

    public static Clip WalkerJumpStart(Rng rng)
    {
        var clip = Clip.Silence(0.6);
        // The spring: pitch shoots up and wobbles as the coil rings out.
        var phase = new Phasor();
        clip.Mix(Clip.Render(0.6, t =>
        {
            double f = 180 * (1 + 0.8 * (1 - Math.Exp(-t / 0.04))) * (1 + 0.22 * Math.Exp(-t / 0.18) * Math.Sin(2 * Math.PI * 13 * t));
            double p = phase.Next(f);
            return (Math.Sin(p) + 0.35 * Math.Sin(2 * p) + 0.15 * Math.Sin(3 * p)) * Env.Perc(t, 0.003, 0.2);
        }), 0, 0.8);
        clip.Mix(Voices.Thump(140, 60, 0.05, 0.035, 0.15), 0, 0.7);
        clip.Mix(Voices.Rumble(rng, 0.1, t => Env.ExpGlide(t, 1500, 300, 0.05), 0.7, t => Env.Perc(t, 0.001, 0.02)), 0, 0.6);
        return clip;
    }

    public static Clip WalkerWalk(Rng rng, int index)
    {
        double[] plates = [310, 345, 290, 365, 330];
        double plate = plates[index - 1] + rng.Range(-10, 10);
        var clip = Clip.Silence(0.36);
        clip.Mix(Voices.Thump(90 + 5 * index, 42, 0.08, 0.07, 0.36), 0, 1.0);
        clip.Mix(Voices.Rumble(rng, 0.2, t => Env.ExpGlide(t, 1200, 200, 0.05), 0.7, t => Env.Perc(t, 0.001, 0.03)), 0, 1.2);
        clip.Mix(Voices.Metal(rng, plate, PlateRatios, rng.Range(0.07, 0.1), 0.34, 0.6, 0.006), 0, 0.55);
        // A loose plate rattling just after the foot lands, never in quite the same place.
        clip.Mix(Voices.Metal(rng, plate * rng.Range(2.1, 2.6), BoltRatios, 0.03, 0.1, 0.5, 0.002),
            0.03 + rng.Range(0, 0.025), rng.Range(0.1, 0.2));
        return clip;
    }
}
