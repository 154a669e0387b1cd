/*
 * Follows the talent bar that the home screen presents after a win. The share goes into the stored
 * data first and the bar then fills to match; the talent button stays blocked until the block
 * leaves. A full bar earns the talent, empties the share and moves the catalogue to the next one.
 * The checks are placed along one running clock, so changing a wait shifts the ones after it.
 */
namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Core;
using Popbot.Gameplay.Ui;

public sealed class TalentProgressTests
{
    [Fact]
    public void A_talent_with_a_half_share_is_earned_on_the_second_presentation()
    {
        using var run = new MenuRun();
        var home = run.Home;
        var first = run.Run.Catalogue.unlockableTalents[0];
        // The numbers below rest on this share: two wins at 0.5 fill the bar exactly.
        Assert.Equal(0.5f, first.addAmout);

        run.PlayAndWin();
        Assert.False(home.talentSetter.bTalent.Interactable);
        Assert.False(home.talentUnlocking.ActiveSelf);
        run.Seconds(0.55);
        Assert.True(home.talentUnlocking.ActiveSelf);
        Assert.Same(first.sprite, home.iFill.Sprite);
        // The full share is stored by the time the bar shows, a second before the fill is checked
        // at the same value.
        Assert.Equal(0.5f, run.Data.GetTalentUnlock());
        run.Seconds(1.0);
        Assert.Equal(0.5f, home.iFillMask.FillAmount);
        Assert.False(home.newTalentText.GameObject.ActiveSelf);
        Assert.False(home.talentSetter.bTalent.Interactable);
        // This makes 2.55 s since the return home; the button is back before the block reaches its
        // starting place, checked at 3.15 s.
        run.Seconds(1.0);
        Assert.True(home.talentSetter.bTalent.Interactable);
        Assert.Equal(0, run.Data.GetTalentIndex());
        run.Seconds(0.6);
        Assert.Equal(home.talentBegin.LocalPosition, home.talentUnlocking.Transform.LocalPosition);

        // Compared as a difference, so sounds from the first presentation do not matter.
        int obtainedBefore = run.Sounds(MenuHome.SOUND_TALENT_OBTAIN);
        run.PlayAndWin();
        run.Seconds(1.6);
        Assert.Equal(1f, home.iFillMask.FillAmount);
        Assert.Equal(obtainedBefore + 1, run.Sounds(MenuHome.SOUND_TALENT_OBTAIN));
        Assert.True(run.Data.GetTalentUnlockStatus(first.unlockKey));
        Assert.Equal(1, run.Data.GetTalentIndex());
        // 0.5 + 0.5 completes the bar, and the share restarts from 0 for the next talent.
        Assert.Equal(0f, run.Data.GetTalentUnlock());
        Assert.Equal(1, run.Run.Catalogue.currentUnlockingTalentIndex);
        Assert.True(home.newTalentText.GameObject.ActiveSelf);
        run.Seconds(0.35);
        Assert.Equal(1f, home.newTalentText.Transform.LocalScale.X, 3);

        // The talent just earned is selectable as soon as the block leaves.
        run.Seconds(0.8);
        Assert.True(home.talentSetter.bTalent.Interactable);
        Assert.Equal(1, home.talentSetter.currentTalentIndex);
    }

    [Fact]
    public void With_every_talent_earned_there_is_no_bar_and_the_talent_button_works_at_once()
    {
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetTalentIndex(8));
        run.PlayAndWin();
        Assert.False(run.Home.talentUnlocking.ActiveSelf);
        Assert.True(run.Talents.bTalent.Interactable);
        run.Seconds(1.0);
        Assert.False(run.Home.talentUnlocking.ActiveSelf);
        // The win added no share, so nothing gathers for a talent that does not exist.
        Assert.Equal(0f, run.Data.GetTalentUnlock());
    }
}
