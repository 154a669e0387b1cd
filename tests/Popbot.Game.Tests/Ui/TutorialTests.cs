/*
 * Checks the hint shown when play starts and the hold it puts on the fighter. Entering Playing
 * shows the hint, sets tutoStop and leaves a step due three seconds later that releases the
 * fighter and hides the hint. Leaving Playing hides the hint but does not cancel that step, which
 * acts on the fighter current when it falls due.
 */
namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;

public sealed class TutorialTests
{
    [Fact]
    public void Play_shows_the_hint_and_holds_the_fighter_for_three_seconds()
    {
        using var run = new MenuRun();
        var tutorial = run.Tutorial;
        Assert.False(tutorial.tuto.ActiveSelf);
        run.Play();
        var fighter = run.Player;
        Assert.True(tutorial.tuto.ActiveInHierarchy);
        Assert.True(fighter.tutoStop);
        float startZ = fighter.sphere.Position.Z;

        // The hand pulses while the fighter waits, though its drive was started a second in.
        run.Seconds(0.4);
        Assert.True(tutorial.hand.LocalScale.X > 1.1f);
        run.Seconds(2.4);
        Assert.True(fighter.tutoStop);
        Assert.True(tutorial.tuto.ActiveSelf);
        // Compared to one decimal, so the held fighter may settle slightly but not advance.
        Assert.Equal(startZ, fighter.sphere.Position.Z, 1);

        // 0.4 + 2.4 left the clock at 2.8 s, still held; 0.3 more passes the three-second mark.
        run.Seconds(0.3);
        Assert.False(fighter.tutoStop);
        Assert.False(tutorial.tuto.ActiveSelf);
        run.Seconds(1.0);
        Assert.True(fighter.sphere.Position.Z > startZ + 1f);
    }

    [Fact]
    public void Another_state_hides_the_hint_without_touching_the_fighter()
    {
        using var run = new MenuRun();
        run.Play();
        var fighter = run.Player;
        run.Game.state = Game.States.Lose;
        Assert.False(run.Tutorial.tuto.ActiveSelf);
        // Only the hint reacts to the change of state; the release is left to the pending step.
        Assert.True(fighter.tutoStop);
    }

    [Fact]
    public void The_pending_step_of_a_left_level_still_releases_whichever_fighter_is_current()
    {
        using var run = new MenuRun();
        var tutorial = run.Tutorial;
        run.Play();
        double started = run.Time;
        var first = run.Player;
        run.Seconds(1.0);
        run.Tap(run.Hud.bBack);
        Assert.False(tutorial.tuto.ActiveSelf);
        Assert.False(first.IsAlive());
        var second = run.Player;
        // Going back replaces the fighter, and the new one is free until Playing is entered again.
        Assert.False(second.tutoStop);

        // Playing again half a second later holds the new fighter; the first level's step, due three
        // seconds after the first Playing, releases it and hides the hint early.
        run.Seconds(0.4);
        run.Play();
        Assert.True(second.tutoStop);
        Assert.True(tutorial.tuto.ActiveSelf);
        run.Run.Host.StepUntil(() => !second.tutoStop, 200);
        // The second play began about 1.4 s in, so its own step would come after 4.4 s. A release
        // just under 3 s can only be the first level's step.
        Assert.InRange(run.Time - started, 2.9, 3.0);
        Assert.False(tutorial.tuto.ActiveSelf);
    }
}
