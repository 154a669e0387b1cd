namespace Popbot.Tools.SoundSynth;

/// <summary>Menu, jingle and reward sounds: musical, major key, glockenspiel and chip lead.</summary>
internal static class MenuSounds
{
    // Note numbers used by the jingles (MIDI).
    private const int G2 = 43, C3 = 48, G3 = 55, E4 = 64, F4 = 65, Fs4 = 66, G4 = 67, A4 = 69, B4 = 71;
    private const int C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, B5 = 83, C6 = 84, D6 = 86, E6 = 88;
    private const int G6 = 91, C7 = 96;

    public static Clip Click(Rng rng)
    {
        // A tiny high "tick" plus a breath of bright noise; short enough to never mask anything.
        var bp = Biquad.BandPass(4200, 1.2);
        return Clip.Render(0.05, t =>
        {
            double tone = Math.Sin(2 * Math.PI * 1900 * t) * Env.Perc(t, 0.0004, 0.006);
            double body = 0.4 * Math.Sin(2 * Math.PI * 950 * t) * Env.Perc(t, 0.0004, 0.004);
            double noise = bp.Process(rng.NextSigned()) * Env.Perc(t, 0.0002, 0.0025) * 2.5;
            return tone + body + noise;
        });
    }

    public static Clip Confirmation()
    {
        // Up a fourth: reads as "yes" without sounding like a level-up.
        var clip = Clip.Silence(0.5);
        clip.Mix(Voices.Bell(Synth.Note(B5), 0.5, 0.12), 0, 0.8);
        clip.Mix(Voices.Bell(Synth.Note(E6), 0.42, 0.18), 0.075, 1.0);
        clip.Mix(Voices.Chip(Synth.Note(E5), 0.05, 0.5, 0.04), 0.075, 0.18);
        return clip;
    }

    public static Clip ArenaEnter(Rng rng)
    {
        const double hit = 0.55;
        var clip = Clip.Silence(1.55);

        // Rush of air building into the arena.
        clip.Mix(Voices.Whoosh(rng, hit + 0.08,
            t => Env.ExpGlide(t, 300, 3200, hit),
            1.1,
            t => Math.Pow(Math.Clamp(t / hit, 0, 1), 1.6) * (t > hit ? Math.Exp(-(t - hit) / 0.03) : 1)), 0, 0.9);

        // The landing: a sub drop, a thick puff of low noise, then a gong that rings on.
        clip.Mix(Voices.Thump(95, 40, 0.35, 0.32, 1.05), hit, 1.1);
        clip.Mix(Voices.Rumble(rng, 0.5, t => Env.ExpGlide(t, 900, 120, 0.25), 0.8, t => Env.Perc(t, 0.002, 0.09)), hit, 1.4);
        clip.Mix(Gong(rng, Synth.Note(G2), 1.05), hit, 0.75);
        return clip;
    }

    private static Clip Gong(Rng rng, double baseFreq, double seconds)
    {
        double[] ratios = [1.0, 1.47, 2.09, 2.56, 2.93, 3.41, 4.08, 5.29, 6.12];
        var partials = ratios.Select((r, i) => (
            Freq: baseFreq * r,
            Amp: 1.0 / (1 + 0.35 * i),
            Tau: 0.9 / Math.Pow(r, 0.45),
            Beat: rng.Range(0.4, 1.6)))
            .ToArray();
        return Clip.Render(seconds, t =>
        {
            double s = 0;
            foreach (var p in partials)
            {
                // Each partial beats slowly against a near twin, the slow wobble of a big plate.
                s += p.Amp * Math.Exp(-t / p.Tau) *
                     (Math.Sin(2 * Math.PI * p.Freq * t) + 0.6 * Math.Sin(2 * Math.PI * (p.Freq + p.Beat) * t));
            }
            return s * Math.Min(1, t / 0.004) / 4;
        });
    }

    public static Clip LevelBegin()
    {
        const double step = 0.095;
        int[] notes = [C5, E5, G5, C6];
        var clip = Clip.Silence(0.75);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            double gate = last ? 0.28 : step * 0.7;
            clip.Mix(Voices.Chip(Synth.Note(notes[i]), gate, 0.25, last ? 0.12 : 0.03), i * step, 0.55);
            clip.Mix(Voices.Bell(Synth.Note(notes[i] + 12), 0.4, last ? 0.25 : 0.1), i * step, 0.35);
        }
        // A bass hit on the last note gives the "go!" its weight.
        clip.Mix(Voices.Chip(Synth.Note(C3), 0.25, 0.5, 0.1, 0), 3 * step, 0.35);
        return clip;
    }

    public static Clip LoseJingle()
    {
        // Muted-brass "wah wah wah waaah": four falling notes, the last one wobbling down.
        var clip = Clip.Silence(1.25);
        (int Note, double Start, double Length)[] notes =
        [
            (G4, 0.00, 0.24),
            (Fs4, 0.26, 0.24),
            (F4, 0.52, 0.24),
            (E4, 0.78, 0.44),
        ];
        foreach (var (note, start, length) in notes)
        {
            bool last = length > 0.3;
            clip.Mix(Trombone(Synth.Note(note), length, last), start, 1.0);
        }
        return clip;
    }

    private static Clip Trombone(double freq, double length, bool droop)
    {
        var phase = new Phasor();
        var mute = new Biquad();
        return Clip.Render(length + 0.03, t =>
        {
            double f = freq * (1 - 0.012 * Math.Min(1, t / length));
            if (droop)
            {
                // Wide sad vibrato and a sag in pitch on the final note.
                f *= (1 + 0.025 * Math.Sin(2 * Math.PI * 6 * t) * Math.Min(1, t / 0.1)) * (1 - 0.06 * Math.Pow(t / length, 2));
            }
            double env = Env.Adsr(t, 0.025, 0.08, 0.75, 0.03, length);
            // The mute opens and closes with each note; that's the "wah".
            double open = Math.Sin(Math.PI * Math.Clamp(t / length, 0, 1));
            mute.SetLowPass(freq * (1.5 + 4.5 * open), 2.2);
            return mute.Process(Synth.Saw(phase.Next(f), f, 20)) * env;
        });
    }

    public static Clip VehicleObtain(Rng rng)
    {
        var clip = Clip.Silence(1.25);
        int[] arp = [G4, B4, D5, G5, B5, D6, G6];
        for (int i = 0; i < arp.Length; i++)
        {
            clip.Mix(Voices.Bell(Synth.Note(arp[i]), 0.9, 0.3), i * 0.045, 0.45);
        }

        // A held brassy chord under the arpeggio, swelling in.
        foreach (int n in new[] { G4, B4, D5, G5 })
        {
            var phase = new Phasor(rng.Range(0, 2 * Math.PI));
            var lp = Biquad.LowPass(2600, 0.7);
            double f = Synth.Note(n);
            clip.Mix(Clip.Render(1.0, t =>
            {
                double ff = f * (1 + 0.004 * Math.Sin(2 * Math.PI * 5.2 * t));
                return lp.Process(Synth.Saw(phase.Next(ff), ff, 14)) * Env.Adsr(t, 0.06, 0.2, 0.7, 0.35, 0.6);
            }), 0.28, 0.16);
        }

        // Sparkles: random high pentatonic pings scattered over the tail.
        int[] sparkle = [G6, G6 + 2, G6 + 4, G6 + 7, G6 + 9, C7, C7 + 4, C7 + 7];
        for (int i = 0; i < 16; i++)
        {
            double at = rng.Range(0.18, 1.0);
            int note = sparkle[(int)(rng.NextDouble() * sparkle.Length)];
            clip.Mix(Voices.Bell(Synth.Note(note), 0.25, 0.05, 0.5), at, rng.Range(0.12, 0.25) * (1.1 - at * 0.6));
        }
        return clip;
    }

    public static Clip WinJingle(Rng rng)
    {
        var clip = Clip.Silence(1.5);
        (int Note, double Start, double Gate)[] melody =
        [
            (C5, 0.00, 0.08),
            (E5, 0.11, 0.08),
            (G5, 0.22, 0.08),
            (C6, 0.33, 0.18),
            (A5, 0.55, 0.08),
            (C6, 0.66, 0.62),
        ];
        foreach (var (note, start, gate) in melody)
        {
            clip.Mix(Voices.Chip(Synth.Note(note), gate, 0.25, 0.12, 0.009), start, 0.5);
            clip.Mix(Voices.Bell(Synth.Note(note + 12), 0.5, gate > 0.3 ? 0.35 : 0.12, 0.7), start, 0.22);
        }

        // Harmony and bass carry the final chord.
        foreach (int n in new[] { E5, G5 })
        {
            clip.Mix(Voices.Chip(Synth.Note(n), 0.62, 0.5, 0.12, 0.005, 0.45), 0.66, 0.22);
        }
        (int Note, double Start, double Gate)[] bass = [(C3, 0.0, 0.2), (G3, 0.33, 0.18), (C3, 0.66, 0.6)];
        foreach (var (note, start, gate) in bass)
        {
            clip.Mix(Voices.Chip(Synth.Note(note), gate, 0.5, 0.1, 0, 0.7), start, 0.4);
        }

        // A little sparkle trail once the last note lands.
        for (int i = 0; i < 6; i++)
        {
            clip.Mix(Voices.Bell(Synth.Note(C7 + (i % 3) * 4 - 12 * (i / 3 % 2)), 0.3, 0.06, 0.4),
                0.7 + i * 0.07 + rng.Range(0, 0.02), 0.12);
        }
        return clip;
    }

    public static Clip LevelUp()
    {
        int[] notes = [C5, E5, G5, C6, E6, G6];
        var clip = Clip.Silence(0.85);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            clip.Mix(Voices.Bell(Synth.Note(notes[i]), 0.85 - i * 0.055, last ? 0.3 : 0.12), i * 0.055, last ? 0.9 : 0.6);
            clip.Mix(Voices.Chip(Synth.Note(notes[i]), 0.035, 0.125, 0.02, 0), i * 0.055, 0.15);
        }
        // The top "ding" gets an octave sparkle on top.
        clip.Mix(Voices.Bell(Synth.Note(C7), 0.5, 0.2, 0.6), 5 * 0.055 + 0.01, 0.35);
        return clip;
    }

    public static Clip Upgrade()
    {
        var clip = Clip.Silence(0.22);
        clip.Mix(Voices.Chip(Synth.Note(A5), 0.045, 0.25, 0.015, 0, 0.8), 0, 0.6);
        clip.Mix(Voices.Chip(Synth.Note(E6), 0.09, 0.25, 0.05, 0, 0.6), 0.06, 0.6);
        clip.Mix(Voices.Bell(Synth.Note(E6), 0.16, 0.06), 0.06, 0.35);
        return clip;
    }
}
