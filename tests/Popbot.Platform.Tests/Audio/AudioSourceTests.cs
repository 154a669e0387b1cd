/*
 * Checks how AudioSource turns plays into voices on an output, and when those voices start, pause,
 * change and end. Each test builds its own Fixture, a world wired to a SilentAudioOutput, and
 * steps it in fixed frames of 1/60 s, so clip lengths become exact frame counts. Results are read
 * from both ends: the source's own state, and the requests and playing voices the output holds.
 * The frame right after a play does not count towards its length, so the timing tests run one
 * extra frame before they measure.
 */
using System.Numerics;
using Popbot.Platform.Audio;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Audio;

[Collection(AllocationCollection.Name)]
public class AudioSourceTests
{
    /// <summary>
    /// At this step 0.25 s is 15 frames and 1 s is 60; the frame counts expected below all rest on
    /// it.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void One_shots_overlap_on_one_source_and_each_ends_after_its_own_length()
    {
        using var fx = new Fixture();
        var source = fx.Source();
        var shortClip = Fixture.Clip("short", 0.25f);
        var longClip = Fixture.Clip("long", 0.5f);

        source.PlayOneShot(shortClip, 2f);
        fx.Frames(6);
        source.PlayOneShot(longClip);
        fx.Frames(1);
        Assert.Equal(2, fx.Output.PlayingVoiceCount);

        // The short clip sounds through frames 2 to 16, and 7 frames have already run, which
        // leaves 16 - 7 = 9.
        int framesToFirstEnd = fx.FramesUntil(() => fx.Output.PlayingVoiceCount < 2);
        // The short clip's 15 frames of sound are counted from frame 2; this wait starts after frame 7.
        Assert.Equal(9, framesToFirstEnd);
        Assert.True(source.IsPlaying);
        fx.FramesUntil(() => !source.IsPlaying);

        var starts = fx.Output.Requests.Where(r => r.Kind == AudioRequestKind.Start).ToArray();
        // Volumes multiply with the source's own, left at its default: the scale of 2 arrives as
        // 2, not cut to 1, and a play without a scale arrives as 1.
        Assert.Equal(new[] { ("short", 2f, true), ("long", 1f, true) }, starts.Select(r => (r.Clip, r.Volume, r.OneShot)));
        Assert.Equal(0, fx.Output.PlayingVoiceCount);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void A_play_lasts_its_length_divided_by_the_pitch(float pitch, int frames)
    {
        using var fx = new Fixture();
        var source = fx.Source();
        source.Clip = Fixture.Clip("one-second", 1f);
        source.Pitch = pitch;

        source.Play();
        // Uses up the uncounted first frame, so the wait below equals the length alone: 1 s at
        // pitch 2 is 0.5 s, or 30 frames.
        fx.Frames(1);

        Assert.Equal(frames, fx.FramesUntil(() => !source.IsPlaying));
        Assert.Equal(pitch, fx.Output.Requests[0].Pitch);
    }

    [Fact]
    public void Game_time_scale_does_not_slow_sound()
    {
        using var fx = new Fixture();
        var source = fx.Source();
        source.Clip = Fixture.Clip("one-second", 1f);
        // With game time at a standstill the clip must still end after 60 frames, which shows that
        // voices run on the unscaled frame time.
        fx.World.Time.TimeScale = 0f;

        source.Play();
        fx.Frames(1);

        Assert.Equal(60, fx.FramesUntil(() => !source.IsPlaying));
    }

    [Fact]
    public void Play_restarts_a_loop_from_the_top_and_a_loop_wraps_instead_of_ending()
    {
        using var fx = new Fixture();
        var source = fx.Source();
        source.Clip = Fixture.Clip("engine", 0.5f);
        source.Loop = true;

        source.Play();
        // 45 of the 46 frames count, so 0.75 s have played; one wrap of the 0.5 s clip leaves the
        // time at 0.25 s.
        fx.Frames(46);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);

        // Playing again resets the time at once, before a frame runs, and swaps the old voice for
        // a new one.
        source.Play();
        Assert.Equal(0f, source.Time);
        fx.Frames(1);

        // The wrap left no request behind: the list holds just the first start, then the stop and
        // start made by the second play.
        var kinds = fx.Output.Requests.Select(r => (r.Kind, r.Loop)).ToArray();
        Assert.Equal(new[] { (AudioRequestKind.Start, true), (AudioRequestKind.Stop, true), (AudioRequestKind.Start, true) }, kinds);
        Assert.Equal(1, fx.Output.PlayingVoiceCount);
    }

    [Theory]
    // Each step: 'H'/'h' holds or lets go, 'P'/'p' pauses or resumes the application; then whether the loop sounds.
    [InlineData("H-", "h+")]
    [InlineData("P-", "H-", "p-", "h+")]
    [InlineData("H-", "P-", "h-", "p+")]
    [InlineData("H-", "H-", "h+")]
    public void A_hold_and_the_application_pause_pause_a_voice_once_and_resume_it_when_both_let_go(params string[] steps)
    {
        using var fx = new Fixture();
        var source = fx.Source();
        source.Clip = Fixture.Clip("engine", 1f);
        source.Loop = true;
        source.Play();
        fx.Frames(2);
        // Kept from the one start, so the checks below follow that same voice through the pauses;
        // a voice stopped and started anew would not pass for a resumed one.
        int voice = fx.Output.Requests.Single(r => r.Kind == AudioRequestKind.Start).Voice;
        foreach (var step in steps)
        {
            switch (step[0])
            {
                case 'H': fx.World.Audio.Held = true; break;
                case 'h': fx.World.Audio.Held = false; break;
                case 'P': fx.World.SetPaused(true); break;
                case 'p': fx.World.SetPaused(false); break;
            }
            fx.Frames(1);
            // Checked after each step, since letting go of one cause while the other still holds
            // must leave the voice silent, as "h-" does in the third row.
            Assert.Equal(step[1] == '+', fx.Output.IsVoicePlaying(voice));
        }
        // One of each, even where both causes overlap or the hold is set twice: the output hears
        // about changes of the combined state, not about each cause.
        Assert.Equal(1, fx.Output.Requests.Count(r => r.Kind == AudioRequestKind.Pause));
        Assert.Equal(1, fx.Output.Requests.Count(r => r.Kind == AudioRequestKind.Resume));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Pause_freezes_every_voice_and_unpause_goes_on_from_there()
    {
        using var fx = new Fixture();
        var source = fx.Source();
        source.Clip = Fixture.Clip("music", 1f);
        source.Play();
        source.PlayOneShot(Fixture.Clip("blip", 1f));
        // 30 counted frames bring both voices to 0.5 s, the middle of their clips.
        fx.Frames(31);

        source.Pause();
        // Two seconds, longer than either clip, so a voice that kept running in the pause would
        // have ended by now.
        fx.Frames(120);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.Time, 3);
        // One request for the main play and one for the one-shot.
        Assert.Equal(2, fx.Output.Requests.Count(r => r.Kind == AudioRequestKind.Pause));

        source.UnPause();
        Assert.True(source.IsPlaying);
        // The remaining 0.5 s is 30 frames, with no extra uncounted frame after a resume.
        Assert.Equal(30, fx.FramesUntil(() => !source.IsPlaying));
    }

    [Fact]
    public void Stop_cuts_the_one_shots_too_and_a_clip_change_stops_only_the_main_play()
    {
        using var fx = new Fixture();
        var source = fx.Source();
        source.Clip = Fixture.Clip("music", 5f);
        source.Play();
        source.PlayOneShot(Fixture.Clip("a", 5f));
        source.PlayOneShot(Fixture.Clip("b", 5f));
        fx.Frames(2);

        source.Clip = null;
        // The main voice is gone without a frame being run, and the two one-shots alone keep
        // IsPlaying true.
        Assert.Equal(2, fx.Output.PlayingVoiceCount);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, fx.Output.PlayingVoiceCount);
        // The audio system's own voices are counted as well as the output's, so a record left
        // behind after the stop would show here.
        Assert.Equal(0, fx.World.Audio.VoiceCount);
    }

    [Fact]
    public void Volumes_above_one_pass_through_and_global_settings_reach_playing_voices()
    {
        using var fx = new Fixture();
        var source = fx.Source();
        source.Clip = Fixture.Clip("loud", 5f);
        source.Volume = 2f;
        source.Play();
        fx.Frames(1);

        // The global volume multiplies the source's: 2 × 0.5 = 1. Muting sends 0 and unmuting
        // sends 1 again. No frame runs between these lines, so each setter must pass its change on
        // at once.
        fx.World.Audio.Volume = 0.5f;
        fx.World.Audio.Mute = true;
        fx.World.Audio.Mute = false;
        source.Pitch = 1.5f;

        var changes = fx.Output.Requests.Select(r => (r.Kind, r.Volume, r.Pitch)).ToArray();
        Assert.Equal(
            new[]
            {
                (AudioRequestKind.Start, 2f, 1f),
                (AudioRequestKind.Volume, 1f, 1f),
                (AudioRequestKind.Volume, 0f, 1f),
                (AudioRequestKind.Volume, 1f, 1f),
                (AudioRequestKind.Pitch, 1f, 1.5f),
            },
            changes);
    }

    [Fact]
    public void Disabled_or_destroyed_sources_fall_silent()
    {
        using var fx = new Fixture();
        var source = fx.Source();
        source.Clip = Fixture.Clip("loop", 1f);
        source.Loop = true;
        source.Play();
        fx.Frames(1);

        source.Enabled = false;
        Assert.Equal(0, fx.Output.PlayingVoiceCount);
        // A play on a disabled source is dropped: it takes no voice and is not kept for later.
        source.Play();
        Assert.Equal(0, fx.World.Audio.VoiceCount);

        // Enabled again, play-on-awake starts it; destroying the object stops it.
        source.Enabled = true;
        Assert.Equal(1, fx.Output.PlayingVoiceCount);
        fx.World.Destroy(source.GameObject);
        // The destruction is checked after a frame has run, unlike the disabling above, which
        // silences the source at once.
        fx.Frames(1);
        Assert.Equal(0, fx.Output.PlayingVoiceCount);
    }

    /// <summary>
    /// The fixture places no listener, and distances count from the origin. Linear at 60 between 10
    /// and 110 gives (110 - 60) / 100 = 0.5; half blend moves that halfway back to 1, so 0.75, and
    /// halves the pan. Logarithmic gives 5 / 10 = 0.5. The custom row fits 1 - 50 / 100, as the
    /// linear formula would give 50 / 99 = 0.505.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 5f, 10f, 110f, 1f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 60f, 10f, 110f, 1f, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 200f, 10f, 110f, 1f, 0f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 60f, 10f, 110f, 0.5f, 0.75f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, -10f, 5f, 500f, 1f, 0.5f, -1f)]
    [InlineData(AudioRolloffMode.Custom, 50f, 1f, 100f, 1f, 0.5f, 1f)]
    public void Positional_sound_fades_with_distance_and_pans_by_side(
        AudioRolloffMode mode, float x, float minDistance, float maxDistance, float blend, float volume, float pan)
    {
        using var fx = new Fixture();
        var source = fx.Source();
        source.Transform.Position = new Vector3(x, 0f, 0f);
        source.RolloffMode = mode;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.SpatialBlend = blend;
        source.Clip = Fixture.Clip("near", 1f);

        source.Play();

        // Read without running a frame, so the fade and pan must already be worked out when the
        // voice starts.
        var start = fx.Output.Requests[0];
        Assert.Equal(volume, start.Volume, 3);
        Assert.Equal(pan, start.Pan, 3);
    }

    [Fact]
    public void Plays_reuse_the_records_of_ended_voices_and_allocate_nothing_once_warm()
    {
        using var fx = new Fixture();
        // Caps the request record, which would otherwise keep growing, and allocating, while the
        // bytes are counted.
        fx.Output.MaxRecorded = 64;
        var sources = new[] { fx.Source(), fx.Source(), fx.Source() };
        var clips = new[] { Fixture.Clip("a", 0.05f), Fixture.Clip("b", 0.1f), Fixture.Clip("c", 0.02f) };
        void Round(int round)
        {
            for (int i = 0; i < 3; i++)
            {
                sources[i].Volume = 0.25f * (i + 1);
                // The clips rotate by one each round, so a reused record that kept its old clip or
                // volume would show up in the last check.
                sources[i].PlayOneShot(clips[(i + round) % 3]);
            }
            // The longest clip, 0.1 s, needs 6 frames and the uncounted one, so every voice has
            // ended before the next round.
            fx.Frames(10);
        }
        // Warm: the first rounds fill the output's record of requests up to its cap.
        for (int round = 0; round < 10; round++)
            Round(round);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 10; round < 40; round++)
            Round(round);
        // Taken before the assertions and the LINQ below, which allocate on this thread
        // themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, fx.World.Audio.VoiceCount);
        Assert.Equal(0, fx.Output.PlayingVoiceCount);
        // The last round's starts carry that round's clips and volumes, nothing of an earlier play.
        var last = fx.Output.Requests.Where(r => r.Kind == AudioRequestKind.Start).TakeLast(3).ToArray();
        // The last round is 39, and 39 % 3 = 0, so the sources play clips a, b and c in order.
        Assert.Equal(new[] { ("a", 0.25f), ("b", 0.5f), ("c", 0.75f) }, last.Select(r => (r.Clip, r.Volume)));
        Assert.Equal(3, last.Select(r => r.Voice).Distinct().Count());
    }

    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            World = new World(new WorldOptions { RethrowExceptions = true });
            World.Audio.Output = Output;
        }

        public World World { get; }

        public SilentAudioOutput Output { get; } = new();

        /// <summary>
        /// 1000 samples make one second. Rounding matters because a float product can fall just
        /// under a whole number, and the cast alone would drop a sample.
        /// </summary>
        public static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new float[(int)MathF.Round(seconds * 1000)]);

        public AudioSource Source()
        {
            var go = new GameObject(World, "speaker");
            return go.AddComponent<AudioSource>();
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
                World.RunFrame(Frame);
        }

        /// <summary>Frames run until the condition holds; fails past ten seconds of frames.</summary>
        public int FramesUntil(Func<bool> condition)
        {
            // The condition is tested after each frame, so the least result is 1, even if it held
            // before the call.
            for (int i = 1; i <= 600; i++)
            {
                Frames(1);
                if (condition())
                    return i;
            }
            throw new Xunit.Sdk.XunitException("condition never held");
        }

        public void Dispose() => World.Dispose();
    }
}
