/*
 * Wins levels and follows the win screen along its clock. About a second after the win a quarter
 * share is stored and the bar appears; it fills for some two seconds, and only then do the buttons
 * come in. The stored share and the drawn fill are separate: the share may exceed 1 until the bar
 * completes, which earns the vehicle, empties the share and moves on to the next. Tests write the
 * starting share or vehicle index before play, with index 4 meaning every vehicle is earned. The
 * remaining tests cover the steps towards a boss level and the retry after a loss.
 */
namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Core;
using Popbot.Gameplay.Ui;

public sealed class WinScreenTests
{
    [Fact]
    public void One_win_runs_a_quarter_into_the_bar_and_only_then_brings_both_buttons_in()
    {
        using var run = new MenuRun();
        run.Play();
        run.WinByEnemyDeath();
        var win = run.WinScreen;
        Assert.Equal(1, run.Sounds(MenuWin.SOUND_WIN_JINGLE));
        Assert.False(win.vehicleUnlocking.ActiveSelf);
        Assert.False(MenuRun.IsShown(win.bNext));
        Assert.False(MenuRun.IsShown(win.bGetNow));

        run.Seconds(1.05);
        Assert.True(win.vehicleUnlocking.ActiveSelf);
        Assert.Same(run.Run.Catalogue.unlockableVehicles[0].sprite, win.iFill.Sprite);
        Assert.Same(win.iFill.Sprite, win.iFillBack.Sprite);
        // The whole quarter is stored before the bar has drawn it, so closing the game during the
        // animation does not lose it.
        Assert.Equal(0.25f, run.Data.GetVehicleUnlock());

        // The player cannot leave before the bar has filled.
        run.Seconds(1.8);
        // At 2.85 s the fill is close to its goal but still short of 0.25, so the buttons must
        // still be away.
        Assert.InRange(win.iFill.FillAmount, 0.2f, 0.2499f);
        Assert.Equal(0f, win.bNext.Transform.LocalScale.X);
        // At zero scale the button must not take the tap; the state would otherwise leave Win.
        run.Tap(win.bNext);
        Assert.Equal(Game.States.Win, run.Game.state);

        run.Seconds(0.6);
        Assert.Equal("25%", win.tFill.Text);
        Assert.True(MenuRun.IsShown(win.bNext));
        Assert.True(MenuRun.IsShown(win.bGetNow));
        // A quarter share earns nothing yet, and the obtain sound stays silent.
        Assert.Equal(0, run.Data.GetVehicleIndex());
        Assert.Equal(0, run.Sounds(MenuWin.SOUND_VEHICLE_OBTAIN));
    }

    [Fact]
    public void A_bar_at_0_9_plus_a_quarter_stops_at_100_percent_and_earns_the_vehicle()
    {
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetFloat(DataManager.VEHICLEUNLOCK, 0.9f));
        var drone = run.Run.Catalogue.unlockableVehicles[0];
        run.Play();
        run.WinByEnemyDeath();
        run.Seconds(1.05);
        // The share is stored uncapped: 0.9 + 0.25 = 1.15. The bar stops at 1, and on completion
        // the share returns to 0, so the extra 0.15 is not carried to the next vehicle.
        Assert.Equal(1.15f, run.Data.GetVehicleUnlock(), 5);

        run.Seconds(2.4);
        var win = run.WinScreen;
        Assert.Equal(1f, win.iFill.FillAmount);
        Assert.Equal("100%", win.tFill.Text);
        Assert.Equal(1, run.Sounds(MenuWin.SOUND_VEHICLE_OBTAIN));
        Assert.True(run.Data.GetVehicleUnlockStatus(drone.unlockKey));
        Assert.Equal(0f, run.Data.GetVehicleUnlock());
        Assert.Equal(1, run.Data.GetVehicleIndex());
        Assert.Equal(1, run.Run.Catalogue.currentUnlockingVehicleIndex);
        Assert.True(MenuRun.IsShown(win.bNext));
        // The bar is already complete, so there is nothing left for an advertisement to finish and
        // only Next comes in.
        Assert.False(MenuRun.IsShown(win.bGetNow));
    }

    /// <summary>
    /// Truncated, not rounded: 0.999 gives 99.9 and shows 99%, and 0.004 gives 0.4 and shows 0%. So
    /// 100% appears only on a full bar.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.004f, "0%")]
    [InlineData(1f, "100%")]
    public void The_percentage_is_the_fill_truncated(float fill, string text)
    {
        using var run = new MenuRun();
        run.Play();
        run.WinByEnemyDeath();
        var win = run.WinScreen;
        // Set by hand before the bar's own animation starts, so the text read a frame later comes
        // from this value.
        win.iFill.FillAmount = fill;
        run.Frames(1);
        Assert.Equal(text, win.tFill.Text);
    }

    [Fact]
    public void With_every_vehicle_earned_there_is_no_bar_and_next_pops_in_a_second_later()
    {
        // Index 4 is the last vehicle, so the win has no bar to fill and must store no share.
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetVehicleIndex(4));
        run.Play();
        run.WinByEnemyDeath();
        var win = run.WinScreen;
        run.Seconds(0.9);
        Assert.Equal(0f, win.bNext.Transform.LocalScale.X);
        // Next is still at zero scale at 0.9 s and fully shown by 1.4 s, much sooner than after a
        // bar.
        run.Seconds(0.5);
        Assert.False(win.vehicleUnlocking.ActiveSelf);
        Assert.True(MenuRun.IsShown(win.bNext));
        Assert.False(MenuRun.IsShown(win.bGetNow));
        Assert.Equal(0f, run.Data.GetVehicleUnlock());
    }

    [Fact]
    public void Seven_regular_wins_from_a_fresh_install_make_the_boss_ready()
    {
        using var run = new MenuRun();
        for (int i = 1; i <= 7; i++)
        {
            run.PlayAndWin();
            // The count runs from 1 to 6; the seventh win sets it back to 0 and raises the boss
            // flag instead.
            Assert.Equal(i == 7 ? 0 : i, run.Data.GetInt(DataManager.NEXT_BOSS, 0));
            Assert.Equal(i == 7, run.Data.GetBool(DataManager.BOSS_READY, false));
        }
        // The level starts at 1, so seven wins lead to 8.
        Assert.Equal(8, run.Data.GetLevel());
        // Four quarters earned the first vehicle; three more are on the second's bar.
        Assert.Equal(1, run.Data.GetVehicleIndex());
        Assert.Equal(0.75f, run.Data.GetVehicleUnlock(), 5);
    }

    [Fact]
    public void A_win_on_a_boss_level_moves_no_boss_step()
    {
        // A regular win would move the count from 4 to 5; on a boss level it has to stay at 4.
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetInt(DataManager.NEXT_BOSS, 4), bossLevel: true);
        run.Play();
        run.Game.state = Game.States.Win;
        run.Frames(1);
        Assert.Equal(4, run.Data.GetInt(DataManager.NEXT_BOSS, 0));
        Assert.False(run.Data.GetBool(DataManager.BOSS_READY, false));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.15f)]
    public void A_full_bar_left_by_an_interrupted_win_earns_its_vehicle_before_this_wins_bar(float leftOver)
    {
        // The earlier win stored its share and the game closed before its 2-second bar completed.
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetFloat(DataManager.VEHICLEUNLOCK, leftOver));
        var vehicles = run.Run.Catalogue.unlockableVehicles;
        run.Play();
        run.WinByEnemyDeath();
        run.Seconds(1.05);
        Assert.True(run.Data.GetVehicleUnlockStatus(vehicles[0].unlockKey));
        Assert.Equal(1, run.Data.GetVehicleIndex());
        // The left-over bar is emptied before this win's share is added. Starting from 1.15 the
        // result is 0.25 and not 0.4, since the extra is dropped.
        Assert.Equal(0.25f, run.Data.GetVehicleUnlock(), 5);

        run.Seconds(2.4);
        var win = run.WinScreen;
        // The bar now belongs to the second vehicle, because the first was earned before it
        // appeared.
        Assert.Same(vehicles[1].sprite, win.iFill.Sprite);
        Assert.Equal("25%", win.tFill.Text);
        Assert.False(run.Data.GetVehicleUnlockStatus(vehicles[1].unlockKey));
        Assert.True(MenuRun.IsShown(win.bNext));
        Assert.True(MenuRun.IsShown(win.bGetNow));
    }

    [Fact]
    public void A_full_bar_left_over_with_every_vehicle_earned_is_only_emptied()
    {
        using var run = new MenuRun(w =>
        {
            MenuRun.DataOf(w).SetVehicleIndex(4);
            MenuRun.DataOf(w).SetFloat(DataManager.VEHICLEUNLOCK, 1f);
        });
        run.Play();
        run.WinByEnemyDeath();
        run.Seconds(1.4);
        // The left-over share must not push the index past the last vehicle; it is cleared and
        // Next comes in as usual.
        Assert.Equal(4, run.Data.GetVehicleIndex());
        Assert.Equal(0f, run.Data.GetVehicleUnlock());
        Assert.True(MenuRun.IsShown(run.WinScreen.bNext));
    }

    [Fact]
    public void A_watched_advertisement_completes_the_bar_without_the_obtain_sound()
    {
        using var run = new MenuRun();
        run.Play();
        run.WinByEnemyDeath();
        run.Seconds(3.4);
        var win = run.WinScreen;
        Assert.True(MenuRun.IsShown(win.bGetNow));

        // What the rewarded advertisement's success does.
        win.UnlockNow();
        // Both buttons vanish at once, so the player can neither leave nor ask again while the bar
        // runs to its end.
        Assert.Equal(0f, win.bNext.Transform.LocalScale.X);
        Assert.Equal(0f, win.bGetNow.Transform.LocalScale.X);
        // The advertisement adds a whole bar to the share: 0.25 + 1 = 1.25. Completion then
        // empties it, as after a win.
        Assert.Equal(1.25f, run.Data.GetVehicleUnlock(), 5);
        run.Seconds(2.4);
        Assert.Equal("100%", win.tFill.Text);
        Assert.True(run.Data.GetVehicleUnlockStatus(run.Run.Catalogue.unlockableVehicles[0].unlockKey));
        Assert.Equal(1, run.Data.GetVehicleIndex());
        Assert.Equal(0f, run.Data.GetVehicleUnlock());
        // The vehicle is earned here without the sound that a bar completed by a win plays.
        Assert.Equal(0, run.Sounds(MenuWin.SOUND_VEHICLE_OBTAIN));
        Assert.True(MenuRun.IsShown(win.bNext));
        Assert.False(MenuRun.IsShown(win.bGetNow));
    }

    [Fact]
    public void Get_now_with_no_advertisement_leaves_the_bar_and_the_button()
    {
        using var run = new MenuRun();
        run.Play();
        run.WinByEnemyDeath();
        run.Seconds(3.4);
        var win = run.WinScreen;
        run.Tap(win.bGetNow);
        // Longer than the 2.4 s a rewarded bar is given to complete, so an unchanged 25% shows
        // that no reward was granted.
        run.Seconds(2.5);
        Assert.Equal("25%", win.tFill.Text);
        Assert.Equal(0.25f, run.Data.GetVehicleUnlock(), 5);
        Assert.Equal(0, run.Data.GetVehicleIndex());
        Assert.True(MenuRun.IsShown(win.bGetNow));
    }

    [Fact]
    public void Completing_the_bar_with_no_vehicle_left_to_earn_only_brings_next_in()
    {
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetVehicleIndex(4));
        run.Play();
        run.WinByEnemyDeath();
        run.Seconds(1.5);
        var win = run.WinScreen;

        // Called directly, as Get now is not on show when nothing is left to earn. The index must
        // stay at 4 and no share may remain.
        win.UnlockNow();
        run.Seconds(0.5);
        Assert.Equal(4, run.Data.GetVehicleIndex());
        Assert.Equal(0f, run.Data.GetVehicleUnlock());
        Assert.False(win.vehicleUnlocking.ActiveSelf);
        Assert.True(MenuRun.IsShown(win.bNext));
        // Next has to work after this call, or the player would be stuck on the win screen.
        run.Tap(win.bNext);
        Assert.Equal(Game.States.Home, run.Game.state);
    }

    [Fact]
    public void Retry_with_no_interstitial_rebuilds_the_same_level_at_once()
    {
        using var run = new MenuRun();
        run.Play();
        run.Game.state = Game.States.Lose;
        run.Frames(1);
        Assert.Equal(1, run.Sounds(MenuLose.SOUND_LOSE_JINGLE));
        run.Tap(run.LoseScreen.bRetry);
        // Retry leads to Home and not straight into play; the level number and the map stay as
        // they were.
        Assert.Equal(Game.States.Home, run.Game.state);
        Assert.Equal(1, run.Data.GetLevel());
        Assert.Equal("Map0", run.Map.Name);
    }
}
