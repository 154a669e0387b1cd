namespace Popbot.Tools.SoundSynth;

/// <summary>
/// The two music loops: a relaxed one for the home screen and a driving one for the levels. Each is
/// a whole number of bars and every note is mixed in wrapped round the end, so a tail that rings past
/// the last beat sounds at the start of the next pass and the loop has no seam to hear.
/// </summary>
internal static class MusicSounds
{
    // Note numbers used by the loops (MIDI).
    private const int A1 = 33, C2 = 36, F2 = 41, G2 = 43;
    private const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71;
    private const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, C6 = 84;

    /// <summary>Length of the home loop: four bars of four beats at 112 beats a minute.</summary>
    public const double HomeBpm = 112;

    /// <summary>Length of the level loop: four bars of four beats at 140 beats a minute.</summary>
    public const double LevelBpm = 140;

    /// <summary>Seconds of a loop of <paramref name="bars"/> four-beat bars.</summary>
    public static double LoopSeconds(double bpm, int bars) => bars * 4 * 60.0 / bpm;

    public static Clip Home(Rng rng)
    {
        double beat = 60.0 / HomeBpm;
        var clip = Clip.Silence(LoopSeconds(HomeBpm, 4));

        // C, A minor, F, G: one chord a bar, the friendliest turn there is.
        (int Root, int[] Chord)[] bars =
        [
            (C2, [C4, E4, G4]),
            (A1, [A4 - 12, C4, E4]),
            (F2, [F4 - 12, A4 - 12, C4]),
            (G2, [G4 - 12, B4 - 12, D4]),
        ];
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double at = bar * 4 * beat;
            var (root, chord) = bars[bar];

            // Round plucked bass on one and three, a fifth above on the "and" of two.
            clip.MixWrapped(Pluck(Synth.Note(root), beat * 1.6), at, 0.55);
            clip.MixWrapped(Pluck(Synth.Note(root + 7), beat * 0.8), at + 1.5 * beat, 0.35);
            clip.MixWrapped(Pluck(Synth.Note(root + 12), beat * 1.6), at + 2 * beat, 0.45);

            // The chord as a soft music-box arpeggio in eighths, up and back.
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int i = 0; i < order.Length; i++)
            {
                clip.MixWrapped(Voices.Bell(Synth.Note(chord[order[i]] + 12), 0.9, 0.22, 0.45), at + i * beat / 2, 0.16);
            }
        }

        // A lazy tune on a mellow square lead, in the chords' notes.
        (int Note, double Beat, double Beats)[] tune =
        [
            (E5, 0, 1.5), (G5, 1.5, 0.5), (E5, 2, 1), (D5, 3, 1),
            (C5, 4, 1.5), (E5, 5.5, 0.5), (A4, 6, 2),
            (A4, 8, 1), (C5, 9, 1), (F5, 10, 1.5), (E5, 11.5, 0.5),
            (D5, 12, 1.5), (B4, 13.5, 0.5), (D5, 14, 1), (G4, 15, 1),
        ];
        foreach (var (note, start, beats) in tune)
        {
            clip.MixWrapped(Voices.Chip(Synth.Note(note), beats * beat * 0.85, 0.5, 0.08, 0.004, 0.5), start * beat, 0.2);
        }

        // Brushed off-beat ticks keep it moving without drums.
        for (int i = 0; i < 16; i++)
        {
            clip.MixWrapped(Tick(rng, 0.05), (i + 0.5) * beat, 0.05);
        }
        return LowPassLooped(clip, 5200);
    }

    public static Clip Level(Rng rng)
    {
        double beat = 60.0 / LevelBpm;
        var clip = Clip.Silence(LoopSeconds(LevelBpm, 4));

        // A minor, F, C, G: the same four chords every arcade chase runs on.
        (int Root, int[] Chord)[] bars =
        [
            (A1, [A4, C5, E5]),
            (F2, [F4, A4, C5]),
            (C2, [G4, C5, E5]),
            (G2, [G4, B4, D5]),
        ];
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double at = bar * 4 * beat;
            var (root, chord) = bars[bar];

            // Driving eighth-note bass, octave jumps on the off-beats.
            for (int i = 0; i < 8; i++)
            {
                int note = i % 2 == 0 ? root : root + 12;
                clip.MixWrapped(Voices.Chip(Synth.Note(note + 12), beat * 0.38, 0.5, 0.03, 0, 0.8), at + i * beat / 2, 0.3);
            }

            // Stabbed chords on the off-beats of two and four.
            foreach (double off in new[] { 1.5, 3.5 })
            {
                foreach (int n in chord)
                {
                    clip.MixWrapped(Voices.Chip(Synth.Note(n), beat * 0.22, 0.25, 0.04, 0, 0.6), at + off * beat, 0.07);
                }
            }

            // Kick on one and three, snare on two and four, hats on every eighth.
            clip.MixWrapped(Kick(), at, 0.7);
            clip.MixWrapped(Kick(), at + 2 * beat, 0.6);
            clip.MixWrapped(Snare(rng), at + beat, 0.38);
            clip.MixWrapped(Snare(rng), at + 3 * beat, 0.38);
            for (int i = 0; i < 8; i++)
            {
                clip.MixWrapped(Tick(rng, i % 2 == 0 ? 0.03 : 0.05), at + i * beat / 2, i % 2 == 0 ? 0.07 : 0.1);
            }
        }

        // The hook: a bouncy pulse lead with a bell doubling it an octave up.
        (int Note, double Beat, double Beats)[] hook =
        [
            (E5, 0, 0.5), (A5, 0.5, 0.5), (E5, 1, 0.5), (C5, 1.5, 1), (E5, 2.5, 0.5), (D5, 3, 1),
            (C5, 4, 0.5), (F5, 4.5, 0.5), (C5, 5, 0.5), (A4, 5.5, 1), (C5, 6.5, 0.5), (D5, 7, 1),
            (E5, 8, 0.5), (G5, 8.5, 0.5), (C6, 9, 1), (G5, 10, 0.5), (E5, 10.5, 0.5), (G5, 11, 1),
            (D5, 12, 1), (G5, 13, 0.5), (F5, 13.5, 0.5), (D5, 14, 0.5), (B4, 14.5, 0.5), (D5, 15, 1),
        ];
        foreach (var (note, start, beats) in hook)
        {
            double gate = beats * beat * 0.7;
            clip.MixWrapped(Voices.Chip(Synth.Note(note), gate, 0.25, 0.05, 0.006, 0.6), start * beat, 0.22);
            clip.MixWrapped(Voices.Bell(Synth.Note(note + 12), 0.35, 0.08, 0.5), start * beat, 0.06);
        }
        return LowPassLooped(clip, 6500);
    }

    /// <summary>A soft plucked string: a sine with a little second harmonic, decaying.</summary>
    private static Clip Pluck(double freq, double seconds)
    {
        var phase = new Phasor();
        return Clip.Render(seconds, t =>
        {
            double p = phase.Next(freq);
            double env = Env.Perc(t, 0.004, seconds * 0.35);
            return (Math.Sin(p) + 0.3 * Math.Sin(2 * p) + 0.1 * Math.Sin(3 * p)) * env * Math.Min(1, (seconds - t) / 0.02);
        });
    }

    private static Clip Kick() => Voices.Thump(150, 48, 0.09, 0.12, 0.3);

    private static Clip Snare(Rng rng)
    {
        var clip = Voices.Whoosh(rng, 0.18, _ => 2400, 0.7, t => Env.Perc(t, 0.001, 0.045));
        return clip.Mix(Voices.Thump(240, 180, 0.03, 0.04, 0.12), 0, 0.5);
    }

    /// <summary>A short breath of bright noise: a hat or a brush.</summary>
    private static Clip Tick(Rng rng, double tau) =>
        Voices.Whoosh(rng, tau * 4, _ => 8000, 0.9, t => Env.Perc(t, 0.0008, tau * 0.4));

    /// <summary>Takes the fizz off the top of the mix, filtering as if looping so the seam stays clean.</summary>
    private static Clip LowPassLooped(Clip clip, double cutoff)
    {
        var lp = Biquad.LowPass(cutoff, 0.7);
        return Synth.FilterLooped(clip, lp.Process, passes: 2);
    }
}
