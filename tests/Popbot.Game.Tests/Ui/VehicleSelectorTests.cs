/*
 * Browses vehicles on the home screen and checks that the selector, the fighter and the stored
 * data agree. The stored vehicle index is the last one earned: vehicles up to it can be played,
 * and later ones can be ridden but swap the play button for a lock. A press blocks the arrows for
 * half a second, so tests that browse further wait 0.55 s between taps. A separate stored value
 * remembers the vehicle last browsed to, which only one sample group starts from.
 */
namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Ui;

public sealed class VehicleSelectorTests
{
    [Fact]
    public void The_selector_starts_on_the_roller_and_its_texts()
    {
        using var run = new MenuRun();
        var selector = run.Vehicles;
        Assert.Equal(5, selector.unlockableVehicles.Count);
        Assert.Equal(0, selector.currentVehicleIndex);
        Assert.Same(run.Player, selector.playerCharacter);
        Assert.Equal(UiKeys.ROLLER, selector.displayName.Text);
        Assert.Equal(UiKeys.ROLLER_DESCRIPTION, selector.displayDescription.Text);
        Assert.True(run.Home.bPlay.GameObject.ActiveSelf);
        Assert.False(selector.bLock.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    public void Browsing_wraps_round_a_list_of_three(int from, bool next, int to)
    {
        // Index 3 covers all three vehicles kept below, so locking plays no part. With the list
        // cut to three, next from 2 gives 0 and previous from 0 gives 2.
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetVehicleIndex(3));
        var selector = run.Vehicles;
        selector.unlockableVehicles = selector.unlockableVehicles.Take(3).ToList();
        for (int i = 0; i < from; i++)
        {
            run.Tap(selector.bNext);
            // Without this wait the next tap would fall within the half-second block and be
            // ignored.
            run.Seconds(0.55);
        }
        Assert.Equal(from, selector.currentVehicleIndex);

        run.Tap(next ? selector.bNext : selector.bPrev);
        Assert.Equal(to, selector.currentVehicleIndex);
        Assert.Equal(to, run.Player.VehicleIndex);
        // Browsing also writes the choice to the stored data, not just to the fighter.
        Assert.Equal(to, run.Data.GetInt(DataManager.CURRENT_VEHICLE_INDEX, 0));
        Assert.Equal(selector.unlockableVehicles[to].skillName, selector.displayName.Text);
    }

    [Fact]
    public void A_vehicle_not_yet_earned_is_ridden_but_locks_play()
    {
        using var run = new MenuRun();
        var selector = run.Vehicles;
        run.Tap(selector.bNext);
        Assert.Equal(1, selector.currentVehicleIndex);
        // The fighter changes vehicle even though this one is locked; only starting a level is
        // prevented.
        Assert.Equal(VehicleType.Drone, run.Player.vehicleType);
        Assert.False(run.Home.bPlay.GameObject.ActiveSelf);
        Assert.True(selector.bLock.GameObject.ActiveSelf);
        Assert.Equal(1, run.Sounds(VehicleSetter.SOUND_CLICK));

        run.Seconds(0.55);
        run.Tap(selector.bPrev);
        Assert.Equal(VehicleType.Default, run.Player.vehicleType);
        Assert.True(run.Home.bPlay.GameObject.ActiveSelf);
        Assert.False(selector.bLock.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_earned_vehicle_keeps_play_open_and_the_next_one_is_locked()
    {
        // With index 1 earned, vehicle 1 is open and vehicle 2 is the first locked one.
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetVehicleIndex(1));
        var selector = run.Vehicles;
        run.Tap(selector.bNext);
        Assert.True(run.Home.bPlay.GameObject.ActiveSelf);
        run.Seconds(0.55);
        run.Tap(selector.bNext);
        Assert.Equal(2, selector.currentVehicleIndex);
        Assert.False(run.Home.bPlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_presses_within_half_a_second_change_the_vehicle_once()
    {
        // All five are earned, so only the press block can stop the second tap.
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetVehicleIndex(4));
        var selector = run.Vehicles;
        run.Tap(selector.bNext);
        run.Tap(selector.bNext);
        Assert.Equal(1, selector.currentVehicleIndex);
        Assert.True(selector.IsButtonLocked);
        Assert.Equal(1, run.Sounds(VehicleSetter.SOUND_CLICK));

        run.Seconds(0.45);
        Assert.False(selector.IsButtonLocked);
        run.Tap(selector.bNext);
        // One more tap moves from 1 to 2, so the swallowed press was dropped and not queued.
        Assert.Equal(2, selector.currentVehicleIndex);
    }

    [Theory]
    [InlineData("keep-body", 2)]
    [InlineData("turn-body", 0)]
    [InlineData(null, 0)]
    public void Only_the_keep_body_group_starts_a_level_on_the_stored_vehicle(string? sample, int expected)
    {
        using var run = new MenuRun(w =>
        {
            // All vehicles are earned and vehicle 2 was the last chosen, so a start on 0 comes
            // from the sample group and not from a lock.
            MenuRun.DataOf(w).SetVehicleIndex(4);
            MenuRun.DataOf(w).SetInt(DataManager.CURRENT_VEHICLE_INDEX, 2);
        }, sample);
        Assert.Equal(expected, run.Vehicles.currentVehicleIndex);
        Assert.Equal(expected, run.Player.VehicleIndex);

        // So does every later level.
        run.PlayAndWin();
        Assert.Equal(expected, run.Vehicles.currentVehicleIndex);
        Assert.Equal(expected, run.Player.VehicleIndex);
        // Starting on vehicle 0 does not overwrite the stored choice, which is still 2 for the
        // other groups.
        Assert.Equal(2, run.Data.GetInt(DataManager.CURRENT_VEHICLE_INDEX, 0));
    }
}
