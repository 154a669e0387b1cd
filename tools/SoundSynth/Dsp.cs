namespace Popbot.Tools.SoundSynth;

/// <summary>
/// xorshift64* generator. Our own so the committed WAVs never change because a runtime
/// changed its Random implementation.
/// </summary>
internal sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        // A zero state would stick at zero forever.
        _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    /// <summary>Seed from a clip name with FNV-1a, so adding a clip never reshuffles the others.</summary>
    public static Rng ForName(string name)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 0x100000001B3UL;
        }
        return new Rng(h);
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2.0 - 1.0;

    public double Range(double min, double max) => min + (max - min) * NextDouble();
}

/// <summary>RBJ-cookbook biquad in transposed direct form II; coefficients can change every sample for sweeps.</summary>
internal sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public static Biquad LowPass(double freq, double q)
    {
        var f = new Biquad();
        f.SetLowPass(freq, q);
        return f;
    }

    public static Biquad HighPass(double freq, double q)
    {
        var f = new Biquad();
        f.SetHighPass(freq, q);
        return f;
    }

    public static Biquad BandPass(double freq, double q)
    {
        var f = new Biquad();
        f.SetBandPass(freq, q);
        return f;
    }

    public void SetLowPass(double freq, double q)
    {
        (double cos, double alpha) = Prepare(freq, q);
        Normalise((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double freq, double q)
    {
        (double cos, double alpha) = Prepare(freq, q);
        Normalise((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB peak, so sweeping Q does not change loudness at the centre.</summary>
    public void SetBandPass(double freq, double q)
    {
        (double cos, double alpha) = Prepare(freq, q);
        Normalise(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    private static (double Cos, double Alpha) Prepare(double freq, double q)
    {
        // Keep sweeps that overshoot from turning the filter unstable near Nyquist.
        double f = Math.Clamp(freq, 10.0, Synth.SampleRate * 0.45);
        double w0 = 2 * Math.PI * f / Synth.SampleRate;
        return (Math.Cos(w0), Math.Sin(w0) / (2 * Math.Max(q, 0.05)));
    }

    private void Normalise(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}

/// <summary>One-pole low-pass: cheap smoothing for noise beds and envelopes.</summary>
internal sealed class OnePole
{
    private double _y;
    private double _a;

    public OnePole(double cutoff) => SetCutoff(cutoff);

    public void SetCutoff(double cutoff) => _a = 1 - Math.Exp(-2 * Math.PI * cutoff / Synth.SampleRate);

    public double Process(double x)
    {
        _y += _a * (x - _y);
        return _y;
    }
}

/// <summary>Phase accumulator, so pitch sweeps stay continuous whatever the frequency curve does.</summary>
internal sealed class Phasor
{
    private double _phase;

    public Phasor(double startPhase = 0) => _phase = startPhase;

    /// <summary>Returns the phase (radians) for this sample, then advances by one sample at <paramref name="freq"/>.</summary>
    public double Next(double freq)
    {
        double p = _phase;
        _phase += 2 * Math.PI * freq / Synth.SampleRate;
        if (_phase > 2 * Math.PI * 1024)
        {
            _phase -= 2 * Math.PI * 1024;
        }
        return p;
    }
}

internal static class Env
{
    /// <summary>Linear attack then exponential decay: the shape of anything struck or plucked.</summary>
    public static double Perc(double t, double attack, double tau)
    {
        if (t < 0)
        {
            return 0;
        }
        if (t < attack)
        {
            return t / attack;
        }
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Classic ADSR; <paramref name="gate"/> is when the key is let go.</summary>
    public static double Adsr(double t, double a, double d, double s, double r, double gate)
    {
        if (t < 0)
        {
            return 0;
        }
        double level = t < a ? t / a
            : t < a + d ? 1 - (1 - s) * (t - a) / d
            : s;
        if (t < gate)
        {
            return level;
        }
        double atGate = gate < a ? gate / a
            : gate < a + d ? 1 - (1 - s) * (gate - a) / d
            : s;
        double rel = 1 - (t - gate) / r;
        return rel <= 0 ? 0 : atGate * rel;
    }

    /// <summary>Rises as a power curve to a peak, then falls exponentially: how air moves past a swung object.</summary>
    public static double Swell(double t, double peakAt, double tau, double power = 2)
    {
        if (t < 0)
        {
            return 0;
        }
        if (t < peakAt)
        {
            return Math.Pow(t / peakAt, power);
        }
        return Math.Exp(-(t - peakAt) / tau);
    }

    /// <summary>Smooth 0..1 window (raised cosine) over [start, end].</summary>
    public static double Hann(double t, double start, double end)
    {
        if (t <= start || t >= end)
        {
            return 0;
        }
        double x = (t - start) / (end - start);
        return 0.5 - 0.5 * Math.Cos(2 * Math.PI * x);
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="dur"/> seconds.</summary>
    public static double ExpGlide(double t, double from, double to, double dur)
    {
        double x = Math.Clamp(t / dur, 0, 1);
        return from * Math.Pow(to / from, x);
    }
}
