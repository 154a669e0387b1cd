namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Core;

/// <summary>Play pressed while the home screen still presents the talent bar: nothing the player earned is lost.</summary>
public sealed class TalentPresentationTests
{
    [Theory]
    [InlineData(0.1)] // before the bar comes in
    [InlineData(1.0)] // while it fills
    [InlineData(1.8)] // while it rests, full
    public void Leaving_home_during_the_presentation_keeps_the_share_and_the_talent_button(double after)
    {
        using var run = new MenuRun();
        var first = run.Run.Catalogue.unlockableTalents[0];

        run.PlayAndWin();
        run.Seconds(after);
        run.Play();
        Assert.Equal(first.addAmout, run.Data.GetTalentUnlock());
        Assert.False(run.Home.talentUnlocking.ActiveSelf);

        // Home again: the button works, and the next win's share completes the bar.
        run.Game.state = Game.States.Home;
        run.Seconds(0.6);
        Assert.True(run.Talents.bTalent.Interactable);
        run.PlayAndWin();
        run.Seconds(0.1);
        run.Play();
        Assert.Equal(1, run.Data.GetTalentIndex());
        Assert.True(run.Data.GetTalentUnlockStatus(first.unlockKey));
        Assert.Equal(0f, run.Data.GetTalentUnlock());
    }
}
