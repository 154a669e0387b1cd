/*
 * Drives the talent panel with taps and simulated seconds, then reads back the cards, the home
 * screen and the fighter. Opening the panel hides the play button, the vehicle display and the
 * talent button, and going back restores them. The stored talent index decides which cards are
 * open, while the chosen talent is held by the panel and read on the fighter after play. A run is
 * built inside each test, so no choice carries over between them.
 */
namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Ui;

public sealed class TalentPanelTests
{
    [Fact]
    public void A_fresh_install_opens_on_the_first_card_chosen_and_every_other_card_locked()
    {
        using var run = new MenuRun();
        var talents = run.Talents;
        Assert.True(talents.bTalent.GameObject.ActiveSelf);
        run.Tap(talents.bTalent);
        // The wait lets the chosen card finish growing to 1.1 before its scale is read.
        run.Seconds(0.35);

        Assert.True(talents.talentDisplay.ActiveSelf);
        Assert.False(talents.bTalent.GameObject.ActiveSelf);
        Assert.True(talents.bGoBack.GameObject.ActiveSelf);
        Assert.False(run.Home.bPlay.GameObject.ActiveSelf);
        Assert.False(run.Vehicles.vehicleDisplay.ActiveSelf);
        Assert.Equal(1, run.Sounds(TalentSetter.SOUND_CONFIRMATION));

        var cards = talents.talentButtonList;
        // There is one card per entry of the unlock list, in the same order, so card 0 must carry
        // the name of entry 0.
        Assert.Equal(talents.talentUnlockList.Count, cards.Count);
        var first = cards[0];
        Assert.True(first.boxName.ActiveSelf);
        Assert.False(first.boxLocked.ActiveSelf);
        Assert.Equal(talents.talentUnlockList[0].talentName, first.displayName.Text);
        Assert.Equal(1.1f, first.Transform.LocalScale.X, 3);
        Assert.Equal(1f, first.canvasGroup.Alpha);
        Assert.Equal(first.selectedColor, first.boxImage.Color);
        Assert.Equal(Talent.Default, talents.currentTalent);

        // With nothing earned only card 0 is open. A locked card shows "Locked" in place of its
        // description and stops blocking raycasts, so a tap cannot land on it.
        foreach (var card in cards.Skip(1))
        {
            Assert.False(card.boxName.ActiveSelf);
            Assert.True(card.boxLocked.ActiveSelf);
            Assert.Equal("Locked", card.displayDescription.Text);
            Assert.Equal(card.lockedColor, card.icon.Color);
            Assert.False(card.canvasGroup.BlocksRaycasts);
        }
    }

    [Fact]
    public void Tapping_a_locked_card_does_nothing()
    {
        // Index 1 opens cards 0 and 1, which makes card 2 the first locked one.
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetTalentIndex(1));
        var talents = run.Talents;
        run.Tap(talents.bTalent);
        run.Tap(talents.talentButtonList[1]);
        Assert.Equal(Talent.Multiplier, talents.currentTalent);
        // Counted after the valid tap has made its own click, so a difference below could only
        // come from the locked card.
        int clicks = run.Sounds(TalentButton.SOUND_CLICK);

        run.Tap(talents.talentButtonList[2]);
        run.Seconds(0.35);
        Assert.Equal(Talent.Multiplier, talents.currentTalent);
        Assert.Equal(clicks, run.Sounds(TalentButton.SOUND_CLICK));
        Assert.Equal(1.1f, talents.talentButtonList[1].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_choice_is_kept_across_openings_and_given_to_the_fighter_at_play()
    {
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetTalentIndex(2));
        var talents = run.Talents;
        run.Tap(talents.bTalent);
        var cards = talents.talentButtonList;
        Assert.Equal(Talent.Backup, cards[2].talent);
        run.Tap(cards[2]);
        Assert.Equal(Talent.Backup, talents.currentTalent);
        Assert.Equal(1, run.Sounds(TalentButton.SOUND_CLICK));
        run.Seconds(0.35);
        // Cards 0 and 1 are open but not chosen, so they dim to 0.7; card 0 also shrinks to 0.9,
        // having lost the choice to card 2.
        Assert.Equal([0.7f, 0.7f, 1f], cards.Take(3).Select(c => c.canvasGroup.Alpha));
        Assert.Equal(0.9f, cards[0].Transform.LocalScale.X, 3);

        run.Tap(talents.bGoBack);
        Assert.False(talents.talentDisplay.ActiveSelf);
        Assert.True(run.Home.bPlay.GameObject.ActiveSelf);
        Assert.True(run.Vehicles.vehicleDisplay.ActiveSelf);
        Assert.True(talents.bTalent.GameObject.ActiveSelf);

        run.Tap(talents.bTalent);
        run.Seconds(0.35);
        // Reopening must not fall back to the first card. The card objects taken at the first
        // opening are still the ones on show.
        Assert.Equal(Talent.Backup, talents.currentTalent);
        Assert.Equal(1.1f, cards[2].Transform.LocalScale.X, 3);
        Assert.Equal(cards[2].selectedColor, cards[2].boxImage.Color);

        run.Tap(talents.bGoBack);
        run.Play();
        Assert.Equal(Talent.Backup, run.Player.talentScript!.playerTalent);
    }

    [Fact]
    public void A_level_started_without_opening_the_panel_has_no_talent()
    {
        // Index 5 means talents have been earned, yet the fighter gets the default one: earning a
        // talent does not choose it.
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetTalentIndex(5));
        run.Play();
        Assert.Equal(Talent.Default, run.Player.talentScript!.playerTalent);
    }
}
