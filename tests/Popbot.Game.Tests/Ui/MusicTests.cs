/*
 * Checks which music plays on which screen, and that the settings switch silences it. The tests
 * move through the screens by tapping and then read the sound manager's music source, where a null
 * track means that no music clip is set. The last test inspects the two loop clips themselves.
 */
namespace Popbot.Gameplay.Tests.Ui;

using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Audio;

/// <summary>Each screen's music, through the sound manager and the player's music switch.</summary>
public sealed class MusicTests
{
    private static SoundManager Sounds(MenuRun run) => KVManager.InstanceOf(run.World)!.soundManager!;

    /// <summary>
    /// Gives null both when there is no music source and when the source has no clip.
    /// </summary>
    private static string? Track(MenuRun run) => Sounds(run).musicSource?.Clip?.Name;

    private static bool Playing(MenuRun run)
    {
        var source = Sounds(run).musicSource;
        // A paused source may still report that it is playing, so both flags are needed for music
        // that is really heard.
        return source is not null && source.IsPlaying && !source.IsPaused;
    }

    [Fact]
    public void Home_and_levels_have_their_own_loop_and_the_end_screens_are_left_to_their_jingles()
    {
        using var run = new MenuRun();
        Assert.Equal(MusicDirector.MUSIC_HOME, Track(run));
        Assert.True(Playing(run));
        Assert.True(Sounds(run).musicSource!.Loop);

        run.Play();
        Assert.Equal(MusicDirector.MUSIC_LEVEL, Track(run));
        Assert.True(Playing(run));

        run.WinByEnemyDeath();
        Assert.Null(Track(run));
        Assert.Equal(1, run.Sounds(MenuWin.SOUND_WIN_JINGLE));
        run.LeaveWinScreen();
        Assert.Equal(MusicDirector.MUSIC_HOME, Track(run));

        run.Play();
        // The loss is called directly, as only the music's reaction to the state matters here.
        run.Game.Lose();
        Assert.Null(Track(run));
    }

    [Fact]
    public void The_settings_music_switch_silences_the_music_and_brings_the_screens_track_back()
    {
        using var run = new MenuRun();
        var settings = KVManager.InstanceOf(run.World)!.settingManager!;
        run.Tap(run.Home.bSetting);
        Assert.True(settings.bSoundMusic!.GameObject.ActiveInHierarchy);
        run.Tap(settings.bSoundMusic!);
        Assert.False(Playing(run));
        run.Tap(settings.bClose!);

        // Off, a level starts no music of its own.
        run.Play();
        // A full second is allowed to pass, so that a track starting late would be caught too.
        run.Seconds(1.0);
        Assert.False(Playing(run));
        run.Tap(run.Hud.bBack);

        run.Tap(run.Home.bSetting);
        // The same button is tapped a second time, which turns the music on again. The player is
        // back home by now, so the home track is expected and not the level's.
        run.Tap(settings.bSoundMusic!);
        run.Frames(1);
        Assert.True(Playing(run));
        Assert.Equal(MusicDirector.MUSIC_HOME, Track(run));
    }

    [Fact]
    public void Both_loops_are_small_mono_clips()
    {
        using var run = new MenuRun();
        var musics = Sounds(run).resources!.musics;
        foreach (var name in new[] { MusicDirector.MUSIC_HOME, MusicDirector.MUSIC_LEVEL })
        {
            // Contains on a dictionary returns the value found, so a missing clip fails here and a
            // present one is checked below.
            var clip = Assert.Contains(name, musics);
            Assert.Equal(1, clip.Channels);
            Assert.Equal(22050, clip.SampleRate);
            Assert.InRange(clip.Length, 3f, 10f);
        }
    }
}
