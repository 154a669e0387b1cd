/*
 * Checks the pause panel that Escape opens during play. While it is open the time scale is 0, so
 * the level's clock, the robot and the looping sounds must hold still, and they go on from the
 * same point after resuming. Leaving by the panel must give the same result as the level's back
 * button. With the settings open on top, keys act on the topmost layer first, and outside play
 * Escape opens nothing.
 */
namespace Popbot.Gameplay.Tests.Ui;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Audio;
using Popbot.Platform.Input;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

/// <summary>Escape in a level: a pause panel that stops the game clock, and resumes, opens the settings or leaves.</summary>
public sealed class PausePanelTests
{
    /// <summary>
    /// The search includes inactive objects so that the panel can be found while it is closed.
    /// </summary>
    private static MenuPause PanelOf(MenuRun run) => run.World.FindObjectOfType<MenuPause>(includeInactive: true)!;

    private static Vector3 Robot(MenuRun run) => run.Player.sphere.Position;

    [Theory]
    [InlineData("escape")]
    [InlineData("enter")]
    [InlineData("tap")]
    public void Escape_stops_the_level_where_it_is_and_resuming_goes_on_from_there(string resume)
    {
        using var run = new MenuRun();
        run.Play();
        // Past the start-of-play hint's hold, the robot drives on.
        run.Seconds(3.5);
        var panel = PanelOf(run);
        Assert.False(panel.IsOpen);

        run.Run.Host.PressKey(Key.Escape);
        Assert.True(panel.IsOpen);
        Assert.Equal(0f, run.World.Time.TimeScale);
        // Time and position are read once the panel is open, as the frames spent pressing the key
        // may still move the game.
        double time = run.Time;
        var robot = Robot(run);
        // Steering and the arena's keys do nothing behind the panel.
        run.Run.Host.KeyDown(Key.Right);
        // These two seconds cannot be game time, since that clock is stopped. The steering key is
        // held throughout, so a leak through the panel would have time to show.
        run.Seconds(2);
        run.Run.Host.KeyUp(Key.Right);
        run.Frames(1);
        // The comparison is exact: a single frame of game time passing behind the panel would fail
        // it.
        Assert.Equal(time, run.Time);
        Assert.Equal(robot, Robot(run));
        Assert.Equal(Game.States.Playing, run.Game.state);

        switch (resume)
        {
            case "escape": run.Run.Host.PressKey(Key.Escape); break;
            case "enter": run.Run.Host.PressKey(Key.Enter); break;
            default: run.Tap(panel.bResume); break;
        }
        Assert.False(panel.IsOpen);
        Assert.Equal(1f, run.World.Time.TimeScale);
        // The same keys steer again.
        run.Run.Host.KeyDown(Key.Right);
        run.Seconds(1);
        run.Run.Host.KeyUp(Key.Right);
        // One second of steering is played, and the limit of 0.9 leaves a little room for frame
        // rounding.
        Assert.True(run.Time > time + 0.9, $"game time {run.Time} after {time}");
        Assert.NotEqual(robot, Robot(run));
    }

    [Fact]
    public void The_panel_holds_the_engine_loop_where_it_is_and_resuming_lets_it_go_on()
    {
        using var run = new MenuRun();
        run.Play();
        run.Seconds(3.5);
        var output = Assert.IsType<SilentAudioOutput>(run.World.Audio.Output);
        // Picks each voice that was started as a loop and is still sounding now. Loops that ended
        // earlier, such as those of another screen, drop out, and Distinct merges repeated starts
        // on one voice.
        var loops = output.Requests.Where(r => r.Kind == AudioRequestKind.Start && r.Loop).Select(r => r.Voice).Distinct()
            .Where(output.IsVoicePlaying).ToList();
        // With no loop found, the checks over the list below would pass without testing anything.
        Assert.NotEmpty(loops);

        run.Run.Host.PressKey(Key.Escape);
        run.Seconds(1);
        Assert.All(loops, v => Assert.False(output.IsVoicePlaying(v), $"voice {v} sounds behind the panel"));

        run.Run.Host.PressKey(Key.Escape);
        run.Frames(2);
        // The same voices go on: nothing was stopped and started again.
        Assert.All(loops, v => Assert.True(output.IsVoicePlaying(v), $"voice {v} did not resume"));
        // The whole log is searched, so the loops must have been paused and not stopped. A stop
        // followed by a new start on the same voice would leave it playing but fail here.
        Assert.DoesNotContain(output.Requests, r => r.Kind == AudioRequestKind.Stop && loops.Contains(r.Voice));
    }

    [Fact]
    public void Leaving_through_the_panel_counts_the_level_as_the_back_button_does()
    {
        (Game.States State, int Level, int Played, int Games, bool Started, float Scale) Leave(bool throughPanel)
        {
            // Each call plays in a run of its own, so the two ways out start from the same state
            // and cannot add to each other's counts.
            using var run = new MenuRun();
            run.Play();
            run.Seconds(1);
            if (throughPanel)
            {
                run.Run.Host.PressKey(Key.Escape);
                run.Tap(PanelOf(run).bLeave);
                Assert.False(PanelOf(run).IsOpen);
            }
            else
            {
                run.Tap(run.Hud.bBack);
            }
            // Two frames let the change of screen settle before the results are read.
            run.Frames(2);
            var services = run.Run.Services;
            return (run.Game.state, run.Data.GetLevel(), services.dataManager!.GetLevelPlayed(),
                run.World.Preferences.GetInt(KVManager.PLAYER_GAME_COUNT, 0), services.HasGameStarted, run.World.Time.TimeScale);
        }

        var left = Leave(throughPanel: true);
        // The state and the time scale are checked against fixed values first, as two equally
        // wrong exits would still match each other.
        Assert.Equal(Game.States.Home, left.State);
        Assert.Equal(1f, left.Scale);
        // Tuples compare member by member, so the level, both play counts, the started flag, the
        // state and the time scale must all agree.
        Assert.Equal(Leave(throughPanel: false), left);
    }

    [Fact]
    public void Settings_open_over_the_panel_and_escape_closes_them_first()
    {
        using var run = new MenuRun();
        run.Play();
        run.Run.Host.PressKey(Key.Escape);
        var panel = PanelOf(run);
        run.Tap(panel.bSettings);
        var settings = run.Run.Services.settingManager!;
        Assert.True(settings.GameObject.ActiveSelf);
        // The main key does not reach through the settings to the panel's Resume.
        run.Run.Host.PressKey(Key.Enter);
        // Had Enter reached the Resume button, the panel would be closed by now.
        Assert.True(panel.IsOpen);

        run.Run.Host.PressKey(Key.Escape);
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.True(panel.IsOpen);
        // Closing the settings takes one Escape and leaves the game paused. Only the next one
        // closes the panel and lets the level go on.
        Assert.Equal(0f, run.World.Time.TimeScale);
        run.Run.Host.PressKey(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.Equal(Game.States.Playing, run.Game.state);
    }

    [Fact]
    public void Escape_opens_no_panel_outside_a_level()
    {
        using var run = new MenuRun();
        run.Run.Host.PressKey(Key.Escape);
        Assert.False(PanelOf(run).IsOpen);
        Assert.Equal(1f, run.World.Time.TimeScale);
        run.Play();
        run.WinByEnemyDeath();
        // The win screen is tried as well as home, as it follows directly on a level.
        run.Run.Host.PressKey(Key.Escape);
        Assert.False(PanelOf(run).IsOpen);
    }
}
