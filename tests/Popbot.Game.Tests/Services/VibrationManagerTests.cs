/*
 * Checks which haptic preset the vibration manager plays, how it limits repeats and when it stays
 * silent, by reading the list a recording haptics device keeps. Every test starts its own headless
 * host, calls the manager on the services root and compares the recorded list, so both order and
 * count matter. Only the repeat test steps frames, because the limit runs on the game clock.
 */
using Korvane.Toolbelt;
using Popbot.Platform.Device;

namespace Popbot.Gameplay.Tests.Services;

public sealed class VibrationManagerTests
{
    /// <summary>
    /// The impacts sit on either side of the thresholds, 0.67 against 0.66 and 0.34 against 0.33,
    /// and zero still plays the light preset rather than nothing.
    /// </summary>
    [Theory]
    [InlineData(0.67f, HapticPreset.HeavyImpact)]
    [InlineData(0.66f, HapticPreset.MediumImpact)]
    [InlineData(0.34f, HapticPreset.MediumImpact)]
    [InlineData(0.33f, HapticPreset.LightImpact)]
    [InlineData(0f, HapticPreset.LightImpact)]
    public void A_smart_impact_is_heavy_above_two_thirds_medium_above_one_third_and_light_below(float impact, HapticPreset expected)
    {
        using var s = ToolbeltHost.Start();
        s.Root.vibrationManager!.SmartImpact(impact);
        Assert.Equal([expected], s.Haptics.Played);
    }

    [Fact]
    public void Each_operation_plays_its_own_preset()
    {
        using var s = ToolbeltHost.Start();
        var v = s.Root.vibrationManager!;
        v.SoftImpact();
        v.LightImpact();
        v.MediumImpact();
        v.HeavyImpact();
        v.RigidImpact();
        v.Failure();
        v.Selection();
        v.Success();
        v.Warning();
        Assert.Equal(
            [
                HapticPreset.SoftImpact, HapticPreset.LightImpact, HapticPreset.MediumImpact, HapticPreset.HeavyImpact, HapticPreset.RigidImpact,
                HapticPreset.Failure, HapticPreset.Selection, HapticPreset.Success, HapticPreset.Warning,
            ],
            s.Haptics.Played);
    }

    [Fact]
    public void One_key_vibrates_at_most_once_per_delta_of_game_time_while_other_keys_are_free()
    {
        using var s = ToolbeltHost.Start();
        var v = s.Root.vibrationManager!;
        v.LightImpact(0.03f, "");
        v.LightImpact(0.03f, "");
        // The heavy impact shares its key text with the light one just played and still sounds, so
        // the limit applies to operation and text together: three of the four calls are recorded.
        v.HeavyImpact(0.03f, "");
        v.LightImpact(0.03f, "hit");
        Assert.Equal([HapticPreset.LightImpact, HapticPreset.HeavyImpact, HapticPreset.LightImpact], s.Haptics.Played);

        // Game time, not real time: frames with the clock stopped do not free the key.
        s.World.Time.TimeScale = 0f;
        s.Frames(10);
        v.LightImpact(0.03f, "");
        Assert.Equal(3, s.Haptics.Played.Count);
        s.World.Time.TimeScale = 1f;
        // Two frames of 1/60 s add about 0.033 s of game time, just past the 0.03 s delta; one
        // frame would add only 0.017 s.
        s.Frames(2);
        v.LightImpact(0.03f, "");
        Assert.Equal(4, s.Haptics.Played.Count);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Nothing_vibrates_when_the_game_offers_no_vibration_or_the_player_switched_it_off(bool offered, bool playerOn)
    {
        using var s = ToolbeltHost.Start(c => c.Vibration = offered);
        // Each case switches off just one of the two settings, so either alone has to silence both
        // the plain and the keyed call.
        s.Data.SetVibration(playerOn);
        s.Root.vibrationManager!.HeavyImpact();
        s.Root.vibrationManager.SmartImpact(1f, 0.03f, "x");
        Assert.Empty(s.Haptics.Played);
    }

    [Fact]
    public void With_the_debug_log_on_each_vibration_is_logged_by_its_key()
    {
        using var s = ToolbeltHost.Start(c => c.VibrationDebugLog = true);
        s.Root.vibrationManager!.Success(0.03f, "win");
        Assert.Equal(1, s.Logged("[Vibration] Success-win"));
    }
}
