/*
 * Opens the settings panel in a services host and checks what it shows and what its buttons do.
 * Tests choose the configuration and stored preferences before the panel opens, tap buttons
 * through simulated frames, then compare the player's data with the colours, icons, sounds or
 * links that should follow. Because taps take frames, game time passes during them, which the
 * double-tap tests have to count.
 */
using Korvane.Toolbelt;
using Popbot.Platform.Device;
using Popbot.Platform.Storage;
using Popbot.Platform.Ui;

namespace Popbot.Gameplay.Tests.Services;

public sealed class SettingManagerTests
{
    /// <summary>
    /// The frame after Show lets the panel settle before a test reads or taps it. The caller
    /// disposes the returned host.
    /// </summary>
    private static ToolbeltHost Open(Action<KVConfig>? configure = null, Action<Popbot.Platform.Scene.World>? before = null, string? resourcesRoot = null)
    {
        var s = ToolbeltHost.Start(configure, before, resourcesRoot: resourcesRoot);
        s.Root.settingManager!.Show();
        s.Frames(1);
        return s;
    }

    /// <summary>
    /// ActiveInHierarchy also covers the parents, so a button inside a hidden row counts as not
    /// shown.
    /// </summary>
    private static bool Shown(Button? button) => button is not null && button.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The first four values are what is offered, the last four what must be visible. The row
    /// appears as soon as one of its buttons does: in the fourth case languages alone bring it up,
    /// in the second nothing does and it is hidden.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true, true, false, false, true)]
    [InlineData(false, false, false, false, false, false, false, false)]
    [InlineData(false, true, true, false, false, true, true, true)]
    [InlineData(false, false, false, true, false, false, false, true)]
    public void Each_switch_shows_only_when_the_game_offers_it_and_the_language_button_only_with_two_languages(
        bool effects, bool music, bool vibration, bool languages, bool effectsShown, bool musicShown, bool vibrationShown, bool rowShown)
    {
        // A resources folder with only the English table leaves one language, so there is nothing
        // to switch to and the language button must go. Cases with languages pass null and keep
        // the host's own resources.
        using var english = ToolbeltHost.Resources(("I18n/EN.json", ToolbeltHost.GameFile("I18n/EN.json")));
        using var s = Open(
            c =>
            {
                c.SoundEffect = effects;
                c.SoundMusic = music;
                c.Vibration = vibration;
            },
            resourcesRoot: languages ? null : english.Path);
        var panel = s.Root.settingManager!;

        Assert.Equal(effectsShown, Shown(panel.bSoundEffect));
        Assert.Equal(musicShown, Shown(panel.bSoundMusic));
        Assert.Equal(vibrationShown, Shown(panel.bVibration));
        Assert.Equal(languages, Shown(panel.bLang));
        Assert.Equal(rowShown, panel.panelBts!.ActiveSelf);
        // These two do not depend on what the game offers, so they are expected in all the cases,
        // even with the row hidden.
        Assert.True(Shown(panel.bDataPrivacy));
        Assert.True(Shown(panel.bClose));
    }

    [Fact]
    public void The_switches_are_tinted_by_the_players_settings_and_toggle_them()
    {
        // Music is stored as off while effects have no stored value, so one panel shows both
        // states: effects start on, music starts off.
        using var s = Open(c => c.SoundMusic = true, before: w => w.Preferences.SetInt("SOUNDMUSIC1", 0));
        var panel = s.Root.settingManager!;
        var effects = panel.bSoundEffect!.GameObject.GetComponent<Image>()!;
        var music = panel.bSoundMusic!.GameObject.GetComponent<Image>()!;

        Assert.Equal(SettingManager.COLOR_ON, effects.Color);
        Assert.Equal(SettingManager.COLOR_OFF, music.Color);
        Assert.False(panel.sSoundEffectOff!.ActiveSelf);
        Assert.True(panel.sSoundMusicOff!.ActiveSelf);

        // The first tap turns effects off and the second turns them on again; the setting, the
        // tint and the off icon must change together.
        s.Tap(panel.bSoundEffect);
        Assert.False(s.Data.GetSoundEffect());
        Assert.Equal(SettingManager.COLOR_OFF, effects.Color);
        Assert.True(panel.sSoundEffectOff.ActiveSelf);
        s.Tap(panel.bSoundEffect);
        Assert.True(s.Data.GetSoundEffect());
        Assert.Equal(SettingManager.COLOR_ON, effects.Color);
    }

    [Fact]
    public void The_music_switch_pauses_the_music_at_once_and_resumes_it()
    {
        using var s = Open(c => c.SoundMusic = true);
        var panel = s.Root.settingManager!;
        var sound = s.Root.soundManager!;
        sound.PlayMusic(ToolbeltHost.MusicName);
        Assert.True(sound.musicSource!.IsPlaying);

        // The music is checked straight after the tap, without further frames, because the switch
        // must act on a track already playing.
        s.Tap(panel.bSoundMusic!);
        Assert.False(s.Data.GetSoundMusic());
        Assert.False(sound.musicSource.IsPlaying);
        s.Tap(panel.bSoundMusic!);
        Assert.True(sound.musicSource.IsPlaying);
    }

    [Fact]
    public void Switching_vibration_on_confirms_with_a_light_tap_and_switching_it_off_stays_still()
    {
        using var s = Open();
        var panel = s.Root.settingManager!;

        // Vibration starts on, so the first tap switches it off and must play nothing. The second
        // switches it on, and the single light impact is the whole list of haptics played.
        s.Tap(panel.bVibration!);
        Assert.False(s.Data.GetVibration());
        Assert.Empty(s.Haptics.Played);
        s.Tap(panel.bVibration!);
        Assert.True(s.Data.GetVibration());
        Assert.Equal([HapticPreset.LightImpact], s.Haptics.Played);
    }

    /// <summary>
    /// Without samples the line ends after the library version. With turn-body forced, the first of
    /// the two samples, the suffix is its number and name: (1-turn-body).
    /// </summary>
    [Theory]
    [InlineData("", "v1.0.0  sdk1.35.0")]
    [InlineData("turn-body", "v1.0.0  sdk1.35.0 (1-turn-body)")]
    public void The_version_line_names_the_application_and_library_versions_and_the_players_sample(string forced, string expected)
    {
        using var s = Open(
            c =>
            {
                c.ABSamples = forced.Length == 0 ? [] : ["turn-body", "keep-body"];
                c.ABForcedSample = forced;
            },
            before: w => w.Device.InstallMode = InstallMode.DeveloperBuild);
        // The text is read in a developer build, which is set up before the services start.
        Assert.Equal(expected, s.Root.settingManager!.tVersion!.Text);
    }

    /// <summary>
    /// The two cases lie on either side of the 0.3 s window: 12 frames at 60 per second are 0.2 s
    /// and open the debugger, 24 frames are 0.4 s and do not.
    /// </summary>
    [Theory]
    [InlineData(12, 1)]
    [InlineData(24, 0)]
    public void Two_taps_on_the_version_line_within_three_tenths_of_a_second_open_the_mediation_debugger(int framesBetween, int opened)
    {
        using var s = Open();
        var version = s.Root.settingManager!.bVersion!;
        s.Tap(version);
        Assert.Equal(0, s.Sdk.DebuggerShown);
        // A tap is four frames long; with the frames between, the second comes 0.2 or 0.4 s after the first.
        s.Frames(framesBetween - 4);
        s.Tap(version);
        Assert.Equal(opened, s.Sdk.DebuggerShown);
    }

    [Fact]
    public void A_single_tap_right_after_start_up_is_not_a_double_tap()
    {
        using var s = Open();
        // The precondition that gives the test its point: the clock is still below the window, so
        // a last-tap time starting at zero would make the first tap look like a second one.
        Assert.True(s.World.Time.Time < SettingManager.DOUBLE_TAP_WINDOW);
        s.Tap(s.Root.settingManager!.bVersion!);
        Assert.Equal(0, s.Sdk.DebuggerShown);
    }

    [Fact]
    public void The_language_button_shows_the_current_flag_and_steps_to_the_next_language()
    {
        using var s = Open();
        var panel = s.Root.settingManager!;
        var i18n = s.Root.i18nManager!;
        var flag = panel.bLang!.GameObject.GetComponent<Image>()!;
        Assert.Equal("EN", i18n.GetLanguage());
        Assert.Same(i18n.GetCurrentStrite(), flag.Sprite);
        // Read before the tap, because the same text component is rewritten when the language
        // changes.
        string title = panel.content!.Transform.Find("Title")!.GameObject.GetComponent<UiText>()!.Text;

        s.Tap(panel.bLang);
        // The step follows the order of the language codes, where ES comes after EN. Flag and
        // title must change with it, without reopening the panel.
        Assert.Equal("ES", i18n.GetLanguage());
        Assert.Same(i18n.GetCurrentStrite(), flag.Sprite);
        Assert.Equal("Ajustes", panel.content.Transform.Find("Title")!.GameObject.GetComponent<UiText>()!.Text);
        Assert.Equal("Settings", title);
    }

    [Fact]
    public void The_close_button_hides_the_panel_and_the_privacy_button_asks_the_advertising_manager()
    {
        using var s = Open();
        var panel = s.Root.settingManager!;
        // The SDK is started with consent not applying; in that case the privacy button opens the
        // policy link.
        s.StartSdk(consentApplies: false);

        s.Tap(panel.bDataPrivacy!);
        Assert.Equal([AdsManager.DATA_PRIVACY_URL], s.Links.Opened);
        s.Tap(panel.bClose!);
        Assert.False(panel.GameObject.ActiveSelf);
        // Closing only deactivates the panel, so the same object can be shown again.
        panel.Show();
        Assert.True(panel.GameObject.ActiveSelf);
    }
}
