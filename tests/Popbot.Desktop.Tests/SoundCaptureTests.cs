using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Popbot.Desktop.Tests;

/// <summary>
/// What a player hears, taken from the real sound device through the ALSA file capture
/// (<see cref="SoundCapture"/>) and set against the game's own log of what it asked the device for.
/// The log's clock and the capture's sample clock are lined up once, on the home music's first
/// sample; every later event is then looked for where the log puts it.
/// </summary>
public sealed class SoundCaptureTests(ITestOutputHelper output)
{
    private const int Rate = SoundCapture.Rate;

    /// <summary>How far from where the log puts it a sound may start in the capture.</summary>
    private const double ALIGNMENT_MS = 50;

    /// <summary>Under this the capture counts as silent.</summary>
    private const double SILENT_DB = -60;

    /// <summary>A played clip is recognised when the capture matches its opening at least this well.</summary>
    private const double RECOGNISED = 0.6;

    /// <summary>
    /// Or, once the louder sounds around it are taken away, at least this well and at the level the
    /// clearly recognised ones set for its volume.
    /// </summary>
    private const double PARTLY_COVERED = 0.3;

    /// <summary>
    /// Or, under a bed loud enough to mask most of it (a quiet click under a motor and the music),
    /// at least this well and within 1.5 dB of that level: a clip that never played matches at
    /// about 0.07 and some 40 dB under.
    /// </summary>
    private const double MASKED = 0.2;

    /// <summary>
    /// The most half seconds of music in a row the effects cover so it is not heard clearly: a
    /// track's clear ones reach closer to its end than this, unless a gap past the search's reach
    /// left nothing in place after it.
    /// </summary>
    private const int UNCLEAR_IN_A_ROW = 4;

    // Where the home screen's buttons are drawn in a 540×1170 window.
    private static readonly (int X, int Y) Settings = (482, 72);
    private static readonly (int X, int Y) SoundSwitch = (114, 490);
    private static readonly (int X, int Y) MusicSwitch = (218, 490);
    private static readonly (int X, int Y) CloseSettings = (445, 349);

    [Fact]
    public void Home_music_loops_without_a_seam_and_the_settings_switches_and_the_focus_silence_it_and_the_clicks()
    {
        string xdotool = Tools.Require("xdotool", "xdotool");
        using var capture = new SoundCapture();
        using var display = new VirtualDisplay();
        using var game = new GameProcess(display.Name, capture.Environment, "--window", "540x1170", "--data-dir", capture.DataDirectory);
        game.WaitForLogLine(l => l.Contains("sound start Mu_Home", StringComparison.Ordinal), "starting the home music", 60_000);
        // More than one turn of the loop before anything is touched, by the device's own clock.
        capture.WaitFor(game, 13);

        string window = Tools.Run(xdotool, display.Name, "search", "--sync", "--name", "^Popbot Arena$").Split('\n')[0].Trim();
        void Tap((int X, int Y) at)
        {
            Tools.Run(xdotool, display.Name, "mousemove", "--window", window, S(at.X), S(at.Y));
            Tools.Run(xdotool, display.Name, "mousedown", "1");
            game.WaitForFrames();
            Tools.Run(xdotool, display.Name, "mouseup", "1");
            game.WaitForFrames();
        }

        Tap(Settings);
        game.WaitForFrames(30);
        Tap(SoundSwitch);
        Tap(MusicSwitch);
        game.WaitForLogLine(l => l.Contains("sound pause Mu_Home", StringComparison.Ordinal), "pausing the music after the music switch");
        capture.WaitFor(game, capture.Seconds + 2.5);
        Tap(MusicSwitch);
        game.WaitForLogLine(l => l.Contains("sound resume Mu_Home", StringComparison.Ordinal), "resuming the music after the music switch");
        capture.WaitFor(game, capture.Seconds + 2.5);
        Tap(CloseSettings);
        game.WaitForFrames(10);

        // Away from the window the game runs no frame, so the wait is on the capture's own clock.
        void Hear(double seconds)
        {
            double until = capture.Seconds + seconds;
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (capture.Seconds < until)
            {
                Assert.True(DateTime.UtcNow < deadline, $"the capture stopped at {capture.Seconds:0.00} s");
                Thread.Sleep(50);
            }
        }
        string xmessage = Tools.Require("xmessage", "x11-utils");
        using (var other = new HelperWindow(xmessage, display.Name, "popbot-sound-away"))
        {
            string otherWindow = Tools.Run(xdotool, display.Name, "search", "--sync", "--classname", "popbot-sound-away").Split('\n')[0].Trim();
            Tools.Run(xdotool, display.Name, "windowfocus", otherWindow);
            game.WaitForLogLine(l => l.Contains("application paused at", StringComparison.Ordinal), "'application paused at …' after the focus left");
            Hear(2.5);
            Tools.Run(xdotool, display.Name, "windowfocus", window);
            game.WaitForLogLine(l => l.Contains("application resumed at", StringComparison.Ordinal), "'application resumed at …' after the focus came back");
        }
        capture.WaitFor(game, capture.Seconds + 2);
        Assert.Equal(0, game.Terminate(60_000));

        var x = capture.ReadMono();
        var events = SoundEvent.Read(game.Errors);
        var home = events.First(e => e is { What: "start", Clip: "Mu_Home" });
        int origin = Align(x, home);
        long At(SoundEvent e) => origin + (long)Math.Round((e.At - home.At) * Rate);

        // The seam: the capture across it is the clip running on from its end into its start, where
        // the first turn put it; a gap would shift the second turn, a click would step out of the music.
        var (homeSamples, homeRate) = Signal.Clip("Mu_Home");
        double loop = homeSamples.Length / (double)homeRate;
        int seam = origin + (int)Math.Round(loop * Rate);
        var across = Signal.AsPlayed("Mu_Home", 1f, Rate / 2, loop - 0.25, loop: true);
        var fit = Signal.Find(x, across, seam - Rate / 4, Rate / 20);
        double seamShiftMs = (fit.At - (seam - Rate / 4)) * 1000.0 / Rate;
        double seamStep = Signal.LargestStep(x, seam - Rate / 200, Rate / 100);
        double ownStep = Signal.LargestStep(x, origin + Rate, (int)((loop - 2) * Rate));
        Report($"home loop: correlation across the seam {fit.Correlation:0.000}, shifted {seamShiftMs:0.00} ms; step at the seam {seamStep:0.0000}, the music's own largest {ownStep:0.0000}");
        Assert.True(fit.Correlation > 0.9 && Math.Abs(seamShiftMs) <= 1, $"the home loop does not run on through its seam (correlation {fit.Correlation:0.000}, shifted {seamShiftMs:0.0} ms)");
        Assert.True(seamStep <= ownStep, $"a step of {seamStep:0.0000} at the seam, larger than any of the music's own ({ownStep:0.0000}): a click");

        // The music switch: silent from a frame after the pause to a frame before the resume, audible again
        // a frame after it,
        // from where it stopped.
        var pause = events.First(e => e is { What: "pause", Clip: "Mu_Home" });
        var resume = events.First(e => e is { What: "resume", Clip: "Mu_Home" });
        int frame = Rate / 20;
        double before = Signal.Db(Signal.Rms(x, (int)At(pause) - Rate / 2, Rate / 2 - frame));
        double silence = Signal.Db(Signal.Rms(x, (int)At(pause) + frame, (int)(At(resume) - At(pause)) - 2 * frame));
        Report($"music switch: {before:0.0} dBFS before, {silence:0.0} dBFS while off");
        Assert.True(before > -40, $"the home music is not heard before the switch ({before:0.0} dBFS)");
        Assert.True(silence < SILENT_DB, $"{silence:0.0} dBFS while the music is switched off");
        double playedUpTo = ((pause.At - home.At) % loop + loop) % loop;
        var onFrom = Signal.AsPlayed("Mu_Home", 1f, Rate / 2, playedUpTo + 0.05, loop: true);
        var back = Signal.Find(x, onFrom, (int)At(resume) + frame, frame);
        double backMs = (back.At - (At(resume) + frame)) * 1000.0 / Rate;
        Report($"music back: correlation {back.Correlation:0.000}, {backMs:0.0} ms from where the log puts it");
        Assert.True(back.Correlation > 0.8 && Math.Abs(backMs) <= ALIGNMENT_MS, $"the music does not come back where it stopped (correlation {back.Correlation:0.000}, {backMs:0.0} ms)");

        // Away from the window: silent from a frame after the music paused to a frame before it resumed,
        // and back from where it stood.
        var awayPause = events.Last(e => e is { What: "pause", Clip: "Mu_Home" });
        var awayResume = events.Last(e => e is { What: "resume", Clip: "Mu_Home" });
        Assert.True(awayPause.At > resume.At && awayResume.At > awayPause.At, "losing focus did not pause the home music on the device");
        double away = Signal.Db(Signal.Rms(x, (int)At(awayPause) + frame, (int)(At(awayResume) - At(awayPause)) - 2 * frame));
        Report($"away from the window: {away:0.0} dBFS for {awayResume.At - awayPause.At:0.0} s");
        Assert.True(away < SILENT_DB, $"{away:0.0} dBFS while the window was away");
        double awayUpTo = playedUpTo + (awayPause.At - resume.At);
        var onAgain = Signal.AsPlayed("Mu_Home", 1f, Rate / 2, (awayUpTo + 0.05) % loop, loop: true);
        var backAgain = Signal.Find(x, onAgain, (int)At(awayResume) + frame, frame);
        double backAgainMs = (backAgain.At - (At(awayResume) + frame)) * 1000.0 / Rate;
        Report($"music back after the focus: correlation {backAgain.Correlation:0.000}, {backAgainMs:0.0} ms from where the log puts it");
        Assert.True(backAgain.Correlation > 0.8 && Math.Abs(backAgainMs) <= ALIGNMENT_MS, $"the music does not come back where it stood after the focus (correlation {backAgain.Correlation:0.000}, {backAgainMs:0.0} ms)");

        // The effects switch went off before the music switch: the taps on it and on the close button click no more.
        var clicksAfter = events.Where(e => e.What == "start" && !e.Clip.StartsWith("Mu_", StringComparison.Ordinal) && e.At >= pause.At).ToList();
        Assert.True(clicksAfter.Count == 0, "effects played with the effects switch off: " + string.Join(", ", clicksAfter.Select(e => e.Clip)));
    }

    [Fact]
    public void Played_levels_sound_in_time_at_their_volumes_with_the_music_of_each_screen()
    {
        using var capture = new SoundCapture();
        // Interstitials paced closely, the shipped two minutes being longer than three levels: the
        // advertisement's pause of the music is part of what is heard.
        Directory.CreateDirectory(capture.DataDirectory);
        File.WriteAllText(Path.Combine(capture.DataDirectory, "KVConfigData.json"), """{ "InterstitialInterval": 20 }""");
        using var display = new VirtualDisplay();
        using var game = new GameProcess(display.Name, capture.Environment, "--window", "540x1170", "--autoplay", "--levels", "3", "--seed", "1", "--data-dir", capture.DataDirectory);
        Assert.Equal(0, game.WaitForExit(300_000));

        var x = capture.ReadMono();
        var events = SoundEvent.Read(game.Errors);
        var home = events.First(e => e is { What: "start", Clip: "Mu_Home" });
        int origin = Align(x, home);
        long At(SoundEvent e) => origin + (long)Math.Round((e.At - home.At) * Rate);

        // Every effect: found where the log puts it, at a level its volume predicts. A first pass finds
        // those that stand out; what they and the music contribute is then taken away from the
        // capture, and a second pass finds the ones they covered.
        // The game quits as soon as its last level is reported: a sound started in its last moments never reached the device.
        var starts = events.Where(e => e.What == "start" && !e.Clip.StartsWith("Mu_", StringComparison.Ordinal) && At(e) + Rate / 2 < x.Length).ToList();
        double typicalGain = 0;
        var found = new List<(SoundEvent Event, double DelayMs, double GainPerVolume)>();
        var lost = new List<SoundEvent>();
        var report = new StringBuilder();
        var residual = (float[])x.Clone();
        var musicOnly = (float[])x.Clone();
        foreach (var track in events.Where(e => e.What == "start" && e.Clip.StartsWith("Mu_", StringComparison.Ordinal)))
        {
            var opening = Signal.AsPlayed(track.Clip, 1f, Rate / 4);
            var fit = Signal.Find(x, opening, (int)At(track), Rate / 20);
            if (fit.Correlation >= RECOGNISED)
                Subtract(residual, track, fit.At, fit.Gain, Until(events, track, At, fit.At - At(track)));
        }
        for (int pass = 0; pass < 2; pass++)
        {
            var signal = pass == 0 ? x : residual;
            var left = new List<SoundEvent>();
            foreach (var e in pass == 0 ? starts : lost)
            {
                // A clip that swells from nothing is looked for by its first loud part.
                double loud = Signal.LoudFrom(e.Clip);
                long start = At(e) + (long)Math.Round(loud / e.Pitch * Rate);
                // A voice the game stopped sooner (a motor on for a frame) is looked for as long as it played.
                int played = (int)Math.Clamp(Until(events, e, At) - start, Rate / 100, Rate * 8 / 100);
                var opening = Signal.AsPlayed(e.Clip, e.Pitch, played, loud);
                // A clip that repeats itself (a motor's hum) can only be placed within half its period;
                // no clip is looked for closer than 30 ms, a delay past that failing either way.
                int radius = Math.Clamp(Signal.Period(opening) / 2, Rate * 3 / 100, Rate * 15 / 100);
                var fit = Signal.Find(signal, opening, (int)start, radius);
                double levelOff = Math.Abs(Signal.Db(fit.Gain / e.Volume / typicalGain));
                bool atItsLevel = pass == 1 && ((fit.Correlation >= PARTLY_COVERED && levelOff <= 3) || (fit.Correlation >= MASKED && levelOff <= 1.5));
                if (fit.Correlation < RECOGNISED && !atItsLevel)
                {
                    left.Add(e);
                    if (pass == 1)
                        report.Append(CultureInfo.InvariantCulture, $"  {e.Clip,-24} frame {e.Frame,5} volume {e.Volume:0.00} not found: correlation {fit.Correlation:0.00} at {(fit.At - start) * 1000.0 / Rate:0.0} ms, level {Signal.Db(fit.Gain / e.Volume / typicalGain):+0.0;-0.0} dB under {Signal.Db(Signal.Rms(signal, (int)start, opening.Length)):0.0} dBFS\n");
                    continue;
                }
                found.Add((e, (fit.At - start) * 1000.0 / Rate, fit.Gain / e.Volume));
                Subtract(musicOnly, e, fit.At - (int)(start - At(e)), fit.Gain, Until(events, e, At, fit.At - start));
                if (pass == 0)
                    Subtract(residual, e, fit.At - (int)(start - At(e)), fit.Gain, Until(events, e, At, fit.At - start));
            }
            lost = left;
            if (pass == 0)
                typicalGain = found.Select(f => f.GainPerVolume).Order().ElementAt(found.Count / 2);
        }
        double medianGain = typicalGain;
        foreach (var (e, delay, gain) in found)
            report.Append(CultureInfo.InvariantCulture, $"  {e.Clip,-24} frame {e.Frame,5} volume {e.Volume:0.00} delay {delay,6:0.0} ms level {Signal.Db(gain / medianGain),5:+0.0;-0.0} dB\n");
        double worst = found.Max(f => Math.Abs(f.DelayMs));
        Report($"effects: {found.Count} recognised, {lost.Count} under louder sounds; worst delay {worst:0.0} ms\n{report}");
        Assert.True(lost.Count == 0, $"{lost.Count} of {starts.Count} effects are not in the capture: {string.Join(", ", lost.Select(l => $"{l.Clip} at frame {l.Frame}"))}\n{report}");
        Assert.True(worst <= ALIGNMENT_MS, $"an effect sounded {worst:0.0} ms from where the game started it\n{report}");
        var offLevel = found.Where(f => Math.Abs(Signal.Db(f.GainPerVolume / medianGain)) > 3).ToList();
        Assert.True(offLevel.Count <= found.Count / 10, $"effects whose level does not follow their volume:\n{report}");

        // Each screen's music, heard once the effects are taken away: the home loop on the home
        // screen, the level loop in play, from their start to where they stop or pause.
        foreach (var track in events.Where(e => e is { What: "start", Loop: true } && e.Clip.StartsWith("Mu_", StringComparison.Ordinal)))
        {
            int from = (int)At(track);
            int length = (int)Math.Min(Until(events, track, At) - from, x.Length - from) - Rate / 20;
            if (length < Rate / 2)
                continue;
            var opening = Signal.AsPlayed(track.Clip, 1f, Rate / 2, loop: true);
            var begun = Signal.Find(musicOnly, opening, from, Rate * 3 / 100);
            var chunks = new List<(double Correlation, double ShiftMs)>();
            for (int at = 0; at + Rate / 2 <= length; at += Rate / 2)
            {
                var part = Signal.AsPlayed(track.Clip, 1f, Rate / 2, at / (double)Rate, loop: true);
                var fit = Signal.Find(musicOnly, part, begun.At + at, Rate / 50);
                chunks.Add((fit.Correlation, (fit.At - begun.At - at) * 1000.0 / Rate));
            }
            double beginsMs = (begun.At - from) * 1000.0 / Rate;
            Report($"{track.Clip} from frame {track.Frame}, {length / (double)Rate:0.0} s: begins {beginsMs:0.0} ms from the log ({begun.Correlation:0.000}); correlation/shift of each half second: " + string.Join(" ", chunks.Select(c => $"{c.Correlation:0.00}/{c.ShiftMs:0.0}")));
            Assert.True(begun.Correlation > 0.6 && Math.Abs(beginsMs) <= ALIGNMENT_MS, $"{track.Clip} does not begin where frame {track.Frame} started it ({begun.Correlation:0.000}, {beginsMs:0.0} ms)");
            // Played on without a gap. A gap delays everything after it: within the search's reach
            // every later half second that is heard clearly sits off by as much, and past it none is
            // heard clearly to the end. One half second half hidden under the effects may fit best
            // somewhere wrong on its own; the next one clearly heard tells the two apart.
            var clear = chunks.Where(c => c.Correlation >= 0.5).ToList();
            Assert.True(clear.Count >= chunks.Count * 2 / 3, $"{track.Clip} from frame {track.Frame} is heard clearly in only {clear.Count} of {chunks.Count} half seconds");
            var slips = clear.Zip(clear.Skip(1)).Where(p => Math.Abs(p.First.ShiftMs) > 1 && Math.Abs(p.Second.ShiftMs - p.First.ShiftMs) <= 1).ToList();
            Assert.True(slips.Count == 0, $"{track.Clip} from frame {track.Frame} slips as it plays: a gap in the stream of {slips.FirstOrDefault().First.ShiftMs:0.0} ms");
            int unclearToTheEnd = chunks.Count - 1 - chunks.FindLastIndex(c => c.Correlation >= 0.5);
            Assert.True(unclearToTheEnd <= UNCLEAR_IN_A_ROW, $"{track.Clip} from frame {track.Frame} is not heard clearly in its last {unclearToTheEnd} half seconds: a gap in the stream");
        }
        Assert.Contains(events, e => e is { What: "start", Clip: "Mu_Level" });

        // The jingles ring out alone: the music stops no later than their frame, and once they end
        // the capture is silent until the next sound.
        var jingles = events.Where(e => e.What == "start" && e.Clip is "Me_MW_WinJingle" or "Me_ML_LoseJingle").ToList();
        Assert.NotEmpty(jingles);
        int listened = 0;
        foreach (var j in jingles)
        {
            var music = events.LastOrDefault(e => e.What == "start" && e.Clip.StartsWith("Mu_", StringComparison.Ordinal) && e.Frame <= j.Frame);
            Assert.True(music is not null && events.Any(e => e.What == "stop" && e.Voice == music.Voice && e.Frame <= j.Frame), $"{j.Clip} at frame {j.Frame} plays over the music");
            var end = events.First(e => e.What == "stop" && e.Voice == j.Voice);
            var quiet = QuietBetween(x, events, At(end), end.At, At);
            Report($"{j.Clip} at frame {j.Frame}: {quiet:0.0} dBFS after it");
            if (quiet is not null)
                listened++;
            Assert.True(quiet is not { } level || level < SILENT_DB, $"{quiet:0.0} dBFS after {j.Clip} ended: something under it");
        }
        Assert.True(listened > 0, "no jingle ended with a moment to listen after it");

        // An advertisement pauses the music: silent while it is up, whatever else had been sounding aside.
        // Whether music was on the device when each one showed is read from the log in order: an
        // advertisement that comes under a jingle (no music playing) has nothing to pause.
        var pauses = events.Where(e => e.What == "pause" && e.Clip.StartsWith("Mu_", StringComparison.Ordinal)).ToList();
        var (overMusic, unpaused) = AdvertisementsOverMusic(game.Errors);
        Report($"advertisements shown: {overMusic} over the music, {unpaused} of them with the music still playing");
        Assert.Equal(0, unpaused);
        Assert.True(overMusic == 0 || pauses.Count > 0, "an advertisement showed over the music and nothing paused it");
        int listenedPaused = 0;
        foreach (var p in pauses)
        {
            var r = events.FirstOrDefault(e => e.What == "resume" && e.Voice == p.Voice && e.Frame >= p.Frame);
            var quiet = QuietBetween(x, events, At(p) + Rate / 20, p.At + 0.05, At, r?.At);
            Report($"{p.Clip} paused at frame {p.Frame}: {quiet:0.0} dBFS while paused");
            if (quiet is not null)
                listenedPaused++;
            Assert.True(quiet is not { } level || level < SILENT_DB, $"{quiet:0.0} dBFS while an advertisement paused {p.Clip}");
        }
        Assert.True(pauses.Count == 0 || listenedPaused > 0, "no advertisement left a moment to listen to the paused music");

        // A one-shot retriggered inside its interval (0.03 s of game time, which never runs ahead of the
        // real clock) never reached the device. Loops are left out: each fighter has its own.
        var twice = events.Where(e => e is { What: "start", Loop: false }).GroupBy(e => e.Clip)
            .SelectMany(g => g.Zip(g.Skip(1), (a, b) => (a, b)))
            .Where(p => p.b.At - p.a.At < 0.03 - 0.001)
            .ToList();
        Assert.True(twice.Count == 0, "started twice within 0.03 s: " + string.Join(", ", twice.Select(t => t.a.Clip)));
    }

    /// <summary>
    /// The advertisements the log says were shown while a music track was on the device (started and
    /// not stopped), and how many of those left it playing: the music's next request after the
    /// advertisement (the pause may come in the same frame, a line later) is anything but a pause.
    /// </summary>
    private static (int OverMusic, int Unpaused) AdvertisementsOverMusic(string log)
    {
        var items = new List<SoundEvent?>();
        foreach (var line in log.Split('\n'))
        {
            if (line.Contains("[Toolbelt][Ads] interstitial shown", StringComparison.Ordinal))
                items.Add(null);
            else if (SoundEvent.Read(line) is [{ } e] && e.Clip.StartsWith("Mu_", StringComparison.Ordinal))
                items.Add(e);
        }
        var playing = new Dictionary<int, bool>();
        int over = 0, unpaused = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not { } e)
            {
                if (playing.Count == 0)
                    continue;
                over++;
                foreach (var (voice, on) in playing)
                {
                    var next = items.Skip(i + 1).FirstOrDefault(n => n is { } m && m.Voice == voice);
                    if (on && next?.What != "pause")
                        unpaused++;
                }
                continue;
            }
            switch (e.What)
            {
                case "start" or "resume": playing[e.Voice] = true; break;
                case "pause": playing[e.Voice] = false; break;
                case "stop": playing.Remove(e.Voice); break;
            }
        }
        return (over, unpaused);
    }

    [Fact]
    public void Without_a_sound_device_one_line_says_so_and_a_level_plays_on_silently()
    {
        using var capture = new SoundCapture();
        // A default device on a card that is not there: what a machine without a sound card has.
        File.WriteAllText(Path.Combine(capture.Home, ".asoundrc"), "pcm.!default { type hw; card 57 }\nctl.!default { type hw; card 57 }\n");
        using var display = new VirtualDisplay();
        using var game = new GameProcess(display.Name, capture.Environment, "--window", "540x1170", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", capture.DataDirectory);
        Assert.Equal(0, game.WaitForExit(180_000));

        string all = string.Join('\n', game.AllErrors) + "\n" + string.Join('\n', game.Lines);
        var about = game.AllErrors.Concat(game.Lines).Where(l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO", StringComparison.Ordinal) || l.Contains("sound device", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(about);
        Assert.StartsWith("[warning] no sound device could be opened (", line, StringComparison.Ordinal);
        Assert.EndsWith("); the game plays on silently", line, StringComparison.Ordinal);
        Assert.True(Autoplayed.Wins(game) + game.Lines.Count(l => l.Contains(" LOSE ", StringComparison.Ordinal)) == 1, $"the level was not played to its end:\n{all}");
        Assert.DoesNotContain(game.AllErrors, l => l.StartsWith("[info] sound start", StringComparison.Ordinal));
    }

    /// <summary>
    /// The level of the capture from <paramref name="from"/> (log time <paramref name="fromAt"/>) to the
    /// next start of any sound or <paramref name="untilAt"/>, leaving out sounds still ringing; null
    /// when that leaves less than a tenth of a second to listen to.
    /// </summary>
    private static double? QuietBetween(float[] x, List<SoundEvent> events, long from, double fromAt, Func<SoundEvent, long> at, double? untilAt = null)
    {
        var next = events.FirstOrDefault(e => e.What is "start" or "resume" && e.At > fromAt && (untilAt is null || e.At <= untilAt));
        double endAt = next?.At ?? untilAt ?? fromAt + 1;
        if (untilAt is { } u)
            endAt = Math.Min(endAt, u);
        // Sounds started before and not yet stopped.
        foreach (var s in events.Where(e => e.What == "start" && e.At < fromAt))
        {
            var stop = events.FirstOrDefault(e => e.What is "stop" or "pause" && e.Voice == s.Voice && e.At >= s.At);
            if (stop is null || stop.At > fromAt)
                fromAt = Math.Max(fromAt, stop?.At ?? endAt);
        }
        // A sound may land up to the alignment's allowance either side of where the log puts it.
        long margin = (long)(ALIGNMENT_MS * Rate / 1000);
        long start = Math.Max(from, at(new SoundEvent("", "", 0, 0, fromAt, 0, 0, false)) + margin);
        long end = at(new SoundEvent("", "", 0, 0, endAt, 0, 0, false)) - margin;
        if (end - start < Rate / 10)
            return null;
        return Signal.Db(Signal.Rms(x, (int)start, (int)(end - start)));
    }

    /// <summary>
    /// Where in the capture the voice <paramref name="e"/> started stopped or paused, by the log, and
    /// moved by the <paramref name="lag"/> its start landed with: the device's mixer takes a stop up
    /// at its next turn as it took the start, and a voice taken away only to the log's stop leaves
    /// its last moments over what starts then.
    /// </summary>
    private static long Until(List<SoundEvent> events, SoundEvent e, Func<SoundEvent, long> at, long lag = 0)
    {
        var end = events.FirstOrDefault(o => o.Voice == e.Voice && o.What is "stop" or "pause" && o.At >= e.At);
        return end is null ? long.MaxValue : at(end) + lag;
    }

    /// <summary>Takes the voice's sound, as fitted at <paramref name="from"/>, out of <paramref name="x"/> up to <paramref name="until"/>.</summary>
    private static void Subtract(float[] x, SoundEvent e, int from, double gain, long until)
    {
        int count = (int)Math.Min(x.Length - (long)from, Math.Max(0, until - from));
        var played = Signal.AsPlayed(e.Clip, e.Pitch, count, loop: e.Loop);
        for (int i = 0; i < count; i++)
            x[from + i] -= (float)(gain * played[i]);
    }

    /// <summary>The capture's sample where the home music's first sample landed: where its opening fits best near the first sound.</summary>
    private int Align(float[] x, SoundEvent home)
    {
        int first = Signal.FirstSound(x, 0, 1e-4f);
        Assert.True(first >= 0, "the capture is silent");
        var opening = Signal.AsPlayed(home.Clip, 1f, Rate / 2);
        var fit = Signal.Find(x, opening, first, Rate / 5);
        Report($"aligned: the home music starts at {fit.At / (double)Rate:0.000} s of the capture (correlation {fit.Correlation:0.000}, gain {fit.Gain:0.000} at volume {home.Volume:0.00})");
        Assert.True(fit.Correlation > 0.9, $"the capture does not open with the home music (correlation {fit.Correlation:0.000})");
        return fit.At;
    }

    private void Report(string line) => output.WriteLine(line);

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
