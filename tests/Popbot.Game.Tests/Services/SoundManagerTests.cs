/*
 * Plays effects and music through the sound manager of a fresh services world and checks the
 * sources it keeps and the requests that reach the silent audio output. Effects are pooled under a
 * pool key, the clip name followed by the caller's key, and that joined key is what stopping,
 * pausing and lookups expect. A repeat guard measured in game time decides whether a second play
 * counts, so many tests step frames between plays. Music uses a single source, created on demand
 * and governed by both the configuration and the player's switch.
 */
using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Platform.Audio;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Tests.Services;

public sealed class SoundManagerTests
{
    /// <summary>Every effect the game plays, footsteps with their five variants.</summary>
    public static TheoryData<string> GameEffects
    {
        get
        {
            var names = new TheoryData<string>
            {
                "Me_Common_Click", "Me_Common_Confirmation", "Me_MG_ArenaEnter", "Me_MG_LevelBegin", "Me_ML_LoseJingle",
                "Me_MW_VehicleObtain", "Me_MW_WinJingle", "Ve_Com_BallonObtain", "Ve_Com_BalloonExplode", "Ve_Com_BalloonUse",
                "Ve_Com_StepBack", "Ve_Com_Stunned", "Ve_Ho_Float", "Ve_No_Run", "Ve_Spin_Spin", "Ve_Spid_ChangeWeapon",
                "Ve_Spin_ChargeLaunch", "Ve_Spin_ChargePrepare", "Ve_Wal_JumpLand", "Ve_Wal_JumpPrepare", "Ve_Wal_JumpStart",
                "Wea_BS_Rise", "Wea_Bla_Swing", "Wea_Co_Collision", "Wea_Co_Explosion", "Wea_Co_LevelUp", "Wea_Co_Upgrade",
                "Wea_Dri_Rise", "Wea_Spe_Swing", "Wea_Swo_Swing",
            };
            // Adds Walk1 to Walk5 for two vehicles, ten names in all.
            for (int i = 1; i <= 5; i++)
            {
                names.Add("Ve_Spid_Walk" + i);
                names.Add("Ve_Wal_Walk" + i);
            }
            return names;
        }
    }

    [Theory]
    [MemberData(nameof(GameEffects))]
    public void Every_effect_the_game_plays_is_a_loaded_clip_with_sound_in_it(string name)
    {
        // Each name gets a new world, so a clip is found by its own loading and not because an
        // earlier case left it there.
        using var s = ServicesWorld.Start();
        var clip = s.Root.soundManager!.GetEffectAudioClip(name);

        Assert.Equal(name, clip.Name);
        // The bounds catch an empty or wrongly decoded clip: shorter than 0.02 s or longer than 6
        // s fails. The peak check below then rejects one that has a length but no audible samples.
        Assert.InRange(clip.Length, 0.02f, 6f);
        Assert.True(clip.Samples.Max(Math.Abs) > 0.05f, $"{name} is silent");
    }

    [Fact]
    public void The_loader_is_a_child_made_at_creation()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;

        Assert.NotNull(sound.resources);
        Assert.Equal("SoundResourcesManager", sound.resources!.GameObject.Name);
        Assert.Same(sound.Transform, sound.resources.Transform.Parent);
        Assert.True(sound.resources.effects.Count >= 40);
        // Sorted before comparing, because the order of dictionary keys is not something to rely
        // on.
        Assert.Equal(["Mu_Home", "Mu_Level"], sound.resources.musics.Keys.Order());
    }

    [Fact]
    public void A_first_play_takes_the_source_made_ahead_for_its_name()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;
        // Counted before the first play, so that the differences below show exactly when a new
        // object is made.
        int objects = s.World.ObjectCount;

        // The first play of two names, one under two caller keys: the second key needs a source of its own.
        sound.PlayEffect("Wea_Swo_Swing");
        sound.PlayEffect("Ve_No_Run", key: "Player");
        // Neither play added an object: each name had a source waiting, and the first key used
        // with a name takes it.
        Assert.Equal(objects, s.World.ObjectCount);
        sound.PlayEffect("Ve_No_Run", key: "Enemy");
        // The waiting source for this name now belongs to Player, so Enemy costs one new object.
        Assert.Equal(objects + 1, s.World.ObjectCount);

        Assert.Equal(3, sound.EffectCount);
        // The object is named after the clip alone; only the pool key includes the caller's key.
        Assert.Equal("AudioSourceEffects-Ve_No_Run", sound.GetEffectAudioSource("Ve_No_RunEnemy")!.GameObject.Name);
        Assert.NotSame(sound.GetEffectAudioSource("Ve_No_RunPlayer"), sound.GetEffectAudioSource("Ve_No_RunEnemy"));
    }

    [Fact]
    public void A_repeated_effect_reuses_one_pooled_source_and_overlaps_its_one_shots()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;

        sound.PlayEffect("Wea_Swo_Swing", 2f, 1.1f);
        // Three frames are 0.05 s, long enough for the second play to pass the repeat guard.
        s.Frames(3);
        sound.PlayEffect("Wea_Swo_Swing", 2f, 0.9f);

        var source = sound.GetEffectAudioSource("Wea_Swo_Swing")!;
        Assert.Equal(1, sound.EffectCount);
        Assert.Equal("AudioSourceEffects-Wea_Swo_Swing", source.GameObject.Name);
        Assert.Same(sound.Transform, source.Transform.Parent);
        Assert.Equal(2f, source.Volume);
        // The pooled source carries the pitch of the latest play, 0.9, not the 1.1 of the first.
        Assert.Equal(0.9f, source.Pitch);
        var starts = Starts(s, "Wea_Swo_Swing");
        Assert.Equal(2, starts.Count);
        Assert.All(starts, r => Assert.True(r.OneShot));
        // Two different voices show that the second one-shot sounds beside the first and does not
        // cut it off.
        Assert.Equal(2, starts.Select(r => r.Voice).Distinct().Count());
    }

    /// <summary>
    /// The limit lies between 0.02 s, which is still refused, and 0.03 s, which is accepted. A
    /// refused play sends no start request, so the count stays at one.
    /// </summary>
    [Theory]
    [InlineData(0.01, 1)]
    [InlineData(0.02, 1)]
    [InlineData(0.03, 2)]
    [InlineData(0.05, 2)]
    public void The_same_name_and_key_cannot_retrigger_within_the_guard(double apart, int plays)
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;
        s.Frames(1);

        sound.PlayEffect("Ve_Com_BalloonExplode", 2f);
        // A single frame of the chosen length puts exactly that much game time between the two
        // plays.
        s.Frames(1, apart);
        sound.PlayEffect("Ve_Com_BalloonExplode", 2f);

        Assert.Equal(plays, Starts(s, "Ve_Com_BalloonExplode").Count);
    }

    [Fact]
    public void The_guard_runs_on_the_game_clock_so_a_frozen_game_cannot_retrigger()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;
        s.Frames(1);
        sound.PlayEffect("Me_Common_Click");

        // With a time scale of zero the game clock stands still, so thirty frames add nothing to
        // the time since the first click and the repeat is refused.
        s.World.Time.TimeScale = 0f;
        s.Frames(30);
        sound.PlayEffect("Me_Common_Click");
        Assert.Single(Starts(s, "Me_Common_Click"));

        s.World.Time.TimeScale = 1f;
        // Two frames at normal speed are about 0.033 s, just past the guard.
        s.Frames(2);
        sound.PlayEffect("Me_Common_Click");
        Assert.Equal(2, Starts(s, "Me_Common_Click").Count);
    }

    [Fact]
    public void A_custom_guard_delta_is_honoured()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;
        s.Frames(1);
        // The last argument replaces the default guard with half a second.
        sound.PlayEffect("Ve_Com_Stunned", 1f, "", 0.5f);
        // Twenty frames are about 0.33 s, so the second play is refused. The third comes about
        // 0.67 s after the first and is accepted, although only 0.33 s after the refused one: a
        // refused play does not restart the guard.
        s.Frames(20);
        sound.PlayEffect("Ve_Com_Stunned", 1f, "", 0.5f);
        s.Frames(20);
        sound.PlayEffect("Ve_Com_Stunned", 1f, "", 0.5f);

        Assert.Equal(2, Starts(s, "Ve_Com_Stunned").Count);
    }

    [Fact]
    public void Keys_make_separate_pool_entries_with_their_own_guard_and_the_same_object_name()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;

        // Both plays happen at the same game time. With one guard for the whole name the second
        // would be dropped; each key has its own.
        sound.PlayEffect("Ve_No_Run", 1f, 1f, true, "Player");
        sound.PlayEffect("Ve_No_Run", 1f, 1f, true, "Enemy");

        Assert.True(sound.HasEffect("Ve_No_RunPlayer"));
        Assert.True(sound.HasEffect("Ve_No_RunEnemy"));
        // A play with a key leaves no entry under the bare clip name.
        Assert.False(sound.HasEffect("Ve_No_Run"));
        var player = sound.GetEffectAudioSource("Ve_No_RunPlayer")!;
        var enemy = sound.GetEffectAudioSource("Ve_No_RunEnemy")!;
        Assert.NotSame(player, enemy);
        Assert.Equal("AudioSourceEffects-Ve_No_Run", player.GameObject.Name);
        Assert.Equal("AudioSourceEffects-Ve_No_Run", enemy.GameObject.Name);
        Assert.True(player.Loop && player.IsPlaying && enemy.IsPlaying);
        // Loops are started as ordinary playback, not as one-shots, which is what lets them be
        // paused and stopped later.
        Assert.All(Starts(s, "Ve_No_Run"), r => Assert.True(r.Loop && !r.OneShot));
    }

    [Fact]
    public void Stopping_needs_the_pool_key_not_the_bare_name()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;
        sound.PlayEffect("Ve_No_Run", 1f, 1f, true, "Player");
        var source = sound.GetEffectAudioSource("Ve_No_RunPlayer")!;

        // The bare name matches no entry, so the call logs one error and the loop goes on.
        sound.StopEffect("Ve_No_Run");
        Assert.Equal(1, s.Logged("[SOUNDMANAGER] EFFECT NOT FOUND Ve_No_Run"));
        Assert.True(source.IsPlaying);

        sound.StopEffect("Ve_No_RunPlayer");
        Assert.False(source.IsPlaying);
        // Stopping ends the sound but keeps the entry, so the source can be used again.
        Assert.True(sound.HasEffect("Ve_No_RunPlayer"));
    }

    [Fact]
    public void A_loop_played_again_restarts_and_pauses_and_resumes_by_pool_key()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;
        sound.PlayEffect("Ve_Ho_Float", 0.8f, 0.7f, true, "Enemy");
        // Lets the loop advance, so that the zero position checked after the second play can only
        // come from a restart.
        s.Frames(10);
        var source = sound.GetEffectAudioSource("Ve_Ho_FloatEnemy")!;
        Assert.True(source.Time > 0f);

        sound.PlayEffect("Ve_Ho_Float", 0.8f, 0.7f, true, "Enemy");
        Assert.Equal(0f, source.Time);

        sound.PauseEffect("Ve_Ho_FloatEnemy");
        Assert.False(source.IsPlaying);
        sound.UnPauseEffect("Ve_Ho_FloatEnemy");
        Assert.True(source.IsPlaying);
        // Pausing and resuming with the full pool key must not log an error.
        Assert.Equal(0, s.Logged("[SOUNDMANAGER]"));
    }

    [Fact]
    public void A_positional_play_moves_the_source_under_the_caller_for_good()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;
        var fighter = new GameObject(s.World, "Fighter");
        fighter.Transform.Position = new Vector3(3f, 0f, 8f);

        // Passing a transform makes the play positional: the source becomes its child at local
        // zero and so sits at the fighter's position, with full spatial blend and the given
        // distance of 25.
        sound.PlayEffect("Ve_Spin_Spin", 1f, 1f, fighter.Transform, 25f, true, "Player");
        var source = sound.GetEffectAudioSource("Ve_Spin_SpinPlayer")!;
        Assert.Same(fighter.Transform, source.Transform.Parent);
        Assert.Equal(Vector3.Zero, source.Transform.LocalPosition);
        Assert.Equal(new Vector3(3f, 0f, 8f), source.Transform.Position);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(25f, source.MaxDistance);
        Assert.Equal(AudioRolloffMode.Custom, source.RolloffMode);

        s.Frames(3);
        // This play names no transform, yet the source stays under the fighter: a plain play does
        // not bring it back to the manager.
        sound.PlayEffect("Ve_Spin_Spin", 1f, 1f, true, "Player");
        Assert.Same(fighter.Transform, source.Transform.Parent);
    }

    [Fact]
    public void A_source_destroyed_with_its_caller_is_replaced_at_the_next_play()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;
        var fighter = new GameObject(s.World, "Fighter");
        sound.PlayEffect("Ve_Spin_Spin", 1f, 1f, fighter.Transform, 10f, true, "Enemy");
        // The source is a child of the fighter and is destroyed with it, while the pool still has
        // an entry for the key.
        s.World.Destroy(fighter);
        s.Frames(3);

        sound.PlayEffect("Ve_Spin_Spin", 1f, 1f, true, "Enemy");

        var source = sound.GetEffectAudioSource("Ve_Spin_SpinEnemy")!;
        Assert.True(source.IsAlive());
        // The replacement is made by a play without a transform, so it sits under the manager
        // again.
        Assert.Same(sound.Transform, source.Transform.Parent);
        Assert.True(source.IsPlaying);
        sound.StopEffect("Ve_Spin_SpinEnemy");
        Assert.Equal(0, s.Logged("[SOUNDMANAGER]"));
    }

    /// <summary>
    /// Each row holds a label, the action and the one error line expected, or null when the call
    /// must stay silent. Pausing or resuming something that was not played is silent, but stopping
    /// it or asking for its source is an error.
    /// </summary>
    public static TheoryData<string, Action<SoundManager>, string?> Failures => new()
    {
        { "missing effect", m => m.PlayEffect("Nope"), "[SOUNDMANAGER] EFFECT NOT FOUND Nope" },
        { "pause a one-shot", m => { m.PlayEffect("Me_Common_Click"); m.PauseEffect("Me_Common_Click"); }, "[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING Me_Common_Click" },
        { "resume a one-shot", m => { m.PlayEffect("Me_Common_Click"); m.UnPauseEffect("Me_Common_Click"); }, "[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING Me_Common_Click" },
        { "pause never played", m => m.PauseEffect("Ve_No_RunPlayer"), null },
        { "resume never played", m => m.UnPauseEffect("Ve_No_RunPlayer"), null },
        { "stop never played", m => m.StopEffect("Ve_Com_Stunned"), "[SOUNDMANAGER] EFFECT NOT FOUND Ve_Com_Stunned" },
        { "source never played", m => Assert.Null(m.GetEffectAudioSource("Ve_Com_Stunned")), "[SOUNDMANAGER] EFFECT NOT FOUND Ve_Com_Stunned" },
        { "missing music", m => m.PlayMusic("NoMusic"), "[SOUNDMANAGER] MUSIC NOT FOUND NoMusic" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_are_one_error_line_or_nothing_and_never_thrown(string what, Action<SoundManager> act, string? line)
    {
        // Music is switched on, because with it off a request for a missing track ends before the
        // name is looked up and logs nothing.
        using var s = ServicesWorld.Start(configure: c => c.SoundMusic = true);
        act(s.Root.soundManager!);

        var errors = s.Log.At(Popbot.Platform.Logging.LogLevel.Error).Select(e => e.Message).ToList();
        if (line is null)
            Assert.Empty(errors);
        else
            Assert.Equal([line], errors);
        // The label only tells the cases apart in the test list; this line gives the parameter a
        // use.
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_missing_effect_creates_no_pool_entry_and_a_pause_leaves_the_one_shot_sounding()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;
        sound.PlayEffect("Nope");
        Assert.False(sound.HasEffect("Nope"));
        Assert.Equal(0, sound.EffectCount);

        // A one-shot cannot be paused, so the call must leave it playing.
        sound.PlayEffect("Me_MW_WinJingle");
        sound.PauseEffect("Me_MW_WinJingle");
        Assert.True(sound.GetEffectAudioSource("Me_MW_WinJingle")!.IsPlaying);
    }

    /// <summary>
    /// One case turns effects off in the configuration, the other in the player's settings; either
    /// alone is enough.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Either_switch_off_silences_new_effects_before_any_name_check(bool configOn, bool playerOn)
    {
        using var s = ServicesWorld.Start(configure: c => c.SoundEffect = configOn);
        s.Data.SetSoundEffect(playerOn);
        var sound = s.Root.soundManager!;

        sound.PlayEffect("Me_Common_Click");
        // An unknown name normally logs an error. Silence here proves that the switches are
        // checked before the name.
        sound.PlayEffect("Nope");

        Assert.Equal(0, sound.EffectCount);
        Assert.Empty(Starts(s, "Me_Common_Click"));
        Assert.Equal(0, s.Logged("[SOUNDMANAGER]"));
    }

    [Fact]
    public void Turning_effects_off_leaves_a_loop_already_sounding_until_its_owner_stops_it()
    {
        using var s = ServicesWorld.Start();
        var sound = s.Root.soundManager!;
        sound.PlayEffect("Ve_No_Run", 1f, 1f, true, "Player");
        // The switch only blocks new plays. Half a second later the loop still runs, so whoever
        // started it has to stop it, and StopEffect must work with effects off.
        s.Data.ToggleSoundEffect();
        s.Frames(30);

        Assert.True(sound.GetEffectAudioSource("Ve_No_RunPlayer")!.IsPlaying);
        sound.StopEffect("Ve_No_RunPlayer");
        Assert.False(sound.GetEffectAudioSource("Ve_No_RunPlayer")!.IsPlaying);
    }

    [Fact]
    public void With_the_configurations_music_off_no_music_source_is_ever_made()
    {
        using var s = ServicesWorld.Start(configure: c => c.SoundMusic = false);
        var sound = s.Root.soundManager!;

        // Calls the music methods while no source exists: none of them may create one, throw or
        // log, not even for a track that is not registered.
        sound.PauseMusic();
        sound.PlayMusic("Theme");
        sound.UnPauseMusic();
        sound.StopMusic();
        sound.CheckStartStopMusic();

        Assert.Null(sound.musicSource);
        Assert.Null(s.World.FindObject(SoundManager.MUSIC_OBJECT));
        Assert.Equal(0, s.Logged("[SOUNDMANAGER]"));
    }

    [Fact]
    public void Music_follows_the_players_switch_and_an_advertisement_pause()
    {
        // The clip is registered under the musics path before the services are built, so the
        // manager can find it by its short name.
        using var s = ServicesWorld.Start(
            configure: c => c.SoundMusic = true,
            before: w => w.Resources.Register("Sounds/Musics/Theme", Tone("Theme", 2f)));
        var sound = s.Root.soundManager!;

        sound.PlayMusic("Theme");
        var music = sound.musicSource!;
        Assert.Equal(SoundManager.MUSIC_OBJECT, music.GameObject.Name);
        Assert.True(music.Loop && music.IsPlaying);
        Assert.Equal(0.5f, music.Volume);

        // Pauses as an advertisement does, then the player switches music off meanwhile. Resuming
        // must respect the new setting and stay silent.
        sound.PauseMusic();
        s.Data.ToggleSoundMusic();
        sound.UnPauseMusic();
        Assert.False(music.IsPlaying);

        // The toggle changes only the stored setting; CheckStartStopMusic applies it to the
        // source, in both directions.
        s.Data.ToggleSoundMusic();
        sound.CheckStartStopMusic();
        Assert.True(music.IsPlaying);
        s.Data.ToggleSoundMusic();
        sound.CheckStartStopMusic();
        Assert.False(music.IsPlaying);

        s.Data.ToggleSoundMusic();
        // A missing track must leave the current clip in place.
        sound.PlayMusic("Missing");
        Assert.Equal("Theme", music.Clip!.Name);
        // Stopping clears the clip but keeps the source, so the next play uses the same one again.
        sound.StopMusic();
        Assert.Null(music.Clip);
        Assert.False(music.IsPlaying);
        sound.PlayMusic("Theme");
        Assert.True(music.IsPlaying);
        Assert.Same(music, sound.musicSource);
    }

    /// <summary>
    /// Here the configuration allows music and only the player's switch is off; the source is not
    /// made in advance for a later change.
    /// </summary>
    [Fact]
    public void Music_with_the_players_switch_off_makes_no_source()
    {
        using var s = ServicesWorld.Start(configure: c => c.SoundMusic = true);
        s.Data.SetSoundMusic(false);
        s.Root.soundManager!.PlayMusic("Theme");

        Assert.Null(s.Root.soundManager.musicSource);
    }

    /// <summary>
    /// Reads the start requests for one clip from the silent output, in the order they were sent.
    /// The guard tests count these because a refused play leaves no trace there. It relies on the
    /// world using SilentAudioOutput; another output fails the cast.
    /// </summary>
    private static List<AudioRequest> Starts(ServicesWorld s, string clip) =>
        ((SilentAudioOutput)s.World.Audio.Output).Requests.Where(r => r.Kind == AudioRequestKind.Start && r.Clip == clip).ToList();

    /// <summary>
    /// Makes a sine at half amplitude, so tests need no sound file. Two seconds at 8000 samples per
    /// second give 16000 samples, and a step of 0.2 radians per sample is a tone of about 255 Hz.
    /// </summary>
    private static AudioClip Tone(string name, float seconds)
    {
        const int rate = 8000;
        var samples = new float[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(i * 0.2f);
        return new AudioClip(name, rate, 1, samples);
    }
}
