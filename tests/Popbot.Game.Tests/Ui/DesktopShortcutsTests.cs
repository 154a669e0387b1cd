/*
 * Drives the keyboard shortcuts through the headless host and checks the result in the panels'
 * active flags and the game's state. One test closes two stacked panels with Escape, and the other
 * follows Enter from home through a level and back.
 */
namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Core;
using Popbot.Platform.Input;

/// <summary>Escape backs out of the panels; Enter presses each screen's main button.</summary>
public sealed class DesktopShortcutsTests
{
    [Fact]
    public void Escape_closes_the_settings_panel_then_the_talent_panel_then_nothing()
    {
        using var run = new MenuRun();
        run.Tap(run.Talents.bTalent);
        Assert.True(run.Talents.talentDisplay.ActiveSelf);
        // Opened from code over the talent panel, so two panels are up and Escape has an order to
        // follow.
        run.Run.Services.settingManager!.Show();
        run.Frames(2);

        run.Run.Host.PressKey(Key.Escape);
        Assert.False(run.Run.Services.settingManager.GameObject.ActiveSelf);
        Assert.True(run.Talents.talentDisplay.ActiveSelf);

        run.Run.Host.PressKey(Key.Escape);
        Assert.False(run.Talents.talentDisplay.ActiveSelf);
        Assert.True(run.Home.bPlay.GameObject.ActiveInHierarchy);

        // With no panel left, a further Escape must leave the game on the home screen.
        run.Run.Host.PressKey(Key.Escape);
        Assert.Equal(Game.States.Home, run.Game.state);
    }

    [Fact]
    public void Enter_plays_and_after_a_win_goes_on_but_not_through_an_open_panel()
    {
        using var run = new MenuRun();
        run.Tap(run.Talents.bTalent);
        // The open talent panel has to swallow this Enter; the Escape after it closes the panel so
        // the next Enter can start play.
        run.Run.Host.PressKey(Key.Enter);
        Assert.Equal(Game.States.Home, run.Game.state);
        run.Run.Host.PressKey(Key.Escape);

        run.Run.Host.PressKey(Key.Enter);
        Assert.Equal(Game.States.Playing, run.Game.state);

        run.WinByEnemyDeath();
        // Pressed before the win screen's next button is shown, Enter does nothing; the same key
        // goes home once the button is up.
        run.Run.Host.PressKey(Key.Enter);
        Assert.Equal(Game.States.Win, run.Game.state);
        run.Run.Host.StepUntil(() => MenuRun.IsShown(run.WinScreen.bNext), 300);
        run.Run.Host.PressKey(Key.Enter);
        Assert.Equal(Game.States.Home, run.Game.state);
    }
}
