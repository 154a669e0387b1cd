/*
 * Follows the hand pointer through the menus and a level, and checks in which phases it is shown.
 * Each test plays a MenuRun to a phase, steps at least one frame so the pointer can react to the
 * new state, and then reads IsShown. The steering hint has to end first, which the tests await
 * through the player's tutoStop.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Ui;

/// <summary>The hand pointer belongs to the first level's track, after the steering hint: nowhere else.</summary>
public sealed class FingerTests
{
    /// <summary>
    /// Inactive objects are searched too, so the pointer is found even while it is hidden.
    /// </summary>
    private static Finger FingerOf(MenuRun run) => run.World.FindObjectOfType<Finger>(includeInactive: true)!;

    [Fact]
    public void On_level_1_the_hand_shows_only_on_the_track_once_the_hint_has_gone()
    {
        using var run = new MenuRun();
        var finger = FingerOf(run);
        Assert.False(finger.IsShown);

        run.Play();
        run.Frames(1);
        // The hint has a hand of its own.
        Assert.True(run.Tutorial.tuto.ActiveSelf);
        Assert.False(finger.IsShown);
        // Waits at most 300 frames for the hint to let go of the fighter.
        run.Run.Host.StepUntil(() => !run.Player.tutoStop, 60 * 5);
        run.Frames(1);
        Assert.True(finger.IsShown);

        // It follows the pointer.
        run.Run.Host.PointerDown(300f, 400f);
        run.Frames(1);
        Assert.InRange(finger.finger.Position.X, 298f, 302f);
        Assert.InRange(finger.finger.Position.Y, 398f, 402f);
        run.Run.Host.PointerUp(300f, 400f);

        run.Player.SwitchToCombat();
        run.Frames(1);
        Assert.False(finger.IsShown);
        run.WinByEnemyDeath();
        Assert.False(finger.IsShown);
    }

    [Fact]
    public void After_the_first_level_the_hand_never_shows_again()
    {
        using var run = new MenuRun();
        run.PlayAndWin();
        var finger = FingerOf(run);
        run.Play();
        run.Run.Host.StepUntil(() => !run.Player.tutoStop, 60 * 5);
        run.Seconds(1.0);
        Assert.Equal(2, run.Data.GetLevel());
        Assert.False(finger.IsShown);
    }

    [Fact]
    public void The_lose_screen_and_home_have_no_hand()
    {
        using var run = new MenuRun();
        var finger = FingerOf(run);
        run.Play();
        run.Seconds(3.5);
        // Seeing the hand here first gives the later checks meaning: it was shown and then went
        // away.
        Assert.True(finger.IsShown);
        run.Game.Lose();
        run.Frames(1);
        Assert.False(finger.IsShown);
        run.Game.state = Game.States.Home;
        run.Frames(1);
        Assert.False(finger.IsShown);
    }
}
