/*
 * Checks how a player is put into an A/B test group and how that choice is remembered. PickSample
 * is tested directly with fixed draws, while the other tests start a ServicesWorld whose callbacks
 * change the configuration or the stored preferences first. The PLAYER_SAMPLE preference is the
 * link between a test and the manager: a test either seeds it to fix the group, or reads it back
 * to see what was stored.
 */
using Korvane.Toolbelt;
using Popbot.Platform.Device;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Gameplay.Tests.Services;

public sealed class ABTestingManagerTests
{
    private static readonly string[] Groups = ["1-control", "1-turn-body", "1-keep-body"];

    /// <summary>
    /// Three groups cut the range 0 to 1 into thirds, so 0.34 is just past 1/3 and already gives
    /// the second group. A draw of exactly 1.0 must still give the last group rather than an index
    /// past the end.
    /// </summary>
    [Theory]
    [InlineData(0.0, "1-control")]
    [InlineData(0.2, "1-control")]
    [InlineData(0.34, "1-turn-body")]
    [InlineData(0.5, "1-turn-body")]
    [InlineData(0.9, "1-keep-body")]
    [InlineData(0.9999999999, "1-keep-body")]
    [InlineData(1.0, "1-keep-body")]
    public void A_draw_picks_the_group_whose_share_it_falls_in(double r, string expected)
    {
        Assert.Equal(expected, ABTestingManager.PickSample(Groups, r));
    }

    [Fact]
    public void The_game_configuration_has_a_control_group_and_its_two_samples_at_a_third_each()
    {
        using var s = ServicesWorld.Start();
        var ab = s.Root.abTestingManager!;

        Assert.Equal(Groups, ab.GetABSamples());
        Assert.Equal(1f / 3f, ab.GetABPercent());
    }

    [Theory]
    [InlineData(0.2)]
    [InlineData(0.5)]
    [InlineData(0.9)]
    public void The_stored_sample_is_the_group_of_the_worlds_seeded_draw(double target)
    {
        // A seed whose first draw lies in the same third as the target.
        ulong seed = 1;
        // The expected group holds only while the sample takes the first number from the world's
        // seeded random. Another draw made earlier during start-up would shift the result and
        // break this test.
        while (ABTestingManager.PickSample(Groups, new WorldRandom(seed).NextDouble()) != ABTestingManager.PickSample(Groups, target))
            seed++;

        using var s = ServicesWorld.Start(seed: seed);
        string sample = s.Root.abTestingManager!.GetPlayerSample();

        Assert.Equal(ABTestingManager.PickSample(Groups, target), sample);
        Assert.Equal(sample, s.World.Preferences.GetString(ABTestingManager.PLAYER_SAMPLE));
        // Cuts off the "1-" version prefix, because IsPlayerSample is asked with the bare group
        // name.
        Assert.True(s.Root.abTestingManager.IsPlayerSample(sample[2..]));
    }

    [Fact]
    public void The_sample_is_drawn_once_per_installation()
    {
        using var dir = new TempDirectory();
        string first;
        // The block closes the first world before the loop opens the same directory again, so the
        // sample can only come back through storage. Six further seeds, 2 to 7, then try to draw
        // another group.
        using (var s = ServicesWorld.Start(dir.Path, seed: 1))
            first = s.Root.abTestingManager!.GetPlayerSample();

        for (ulong seed = 2; seed < 8; seed++)
        {
            using var again = ServicesWorld.Start(dir.Path, seed: seed);
            Assert.Equal(first, again.Root.abTestingManager!.GetPlayerSample());
        }
    }

    [Fact]
    public void Names_are_trimmed_and_answers_kept_for_the_run()
    {
        using var s = ServicesWorld.Start(before: w => w.Preferences.SetString(ABTestingManager.PLAYER_SAMPLE, "1-turn-body"));
        var ab = s.Root.abTestingManager!;

        Assert.True(ab.IsPlayerSample("turn-body"));
        Assert.True(ab.IsPlayerSample("  turn-body "));
        Assert.False(ab.IsPlayerSample("keep-body"));
        Assert.True(ab.IsPlayerSampleContains("turn"));

        // "turn-body" was already answered above, so changing the preference behind the manager
        // must not change that answer within the same run.
        s.World.Preferences.SetString(ABTestingManager.PLAYER_SAMPLE, "1-keep-body");
        Assert.True(ab.IsPlayerSample("turn-body"));
    }

    [Fact]
    public void With_no_sample_configured_the_player_is_stored_in_no_group()
    {
        using var s = ServicesWorld.Start(configure: c => c.ABSamples = []);
        var ab = s.Root.abTestingManager!;

        Assert.Equal("", ab.GetPlayerSample());
        // The key must exist even when there is no group to put in it, which tells a player
        // already handled from one not yet drawn.
        Assert.True(s.World.Preferences.HasKey(ABTestingManager.PLAYER_SAMPLE));
        Assert.False(ab.IsPlayerSample("turn-body"));
        Assert.False(ab.IsPlayerSample("control"));
    }

    [Fact]
    public void A_new_version_leaves_the_stored_sample_matching_nothing()
    {
        // The stored name keeps its "1-" prefix while the configured groups now start with "2-",
        // so no bare name matches, not even "turn-body". The old value is still returned as it is
        // and not drawn again.
        using var s = ServicesWorld.Start(
            configure: c => c.ABVersion = 2,
            before: w => w.Preferences.SetString(ABTestingManager.PLAYER_SAMPLE, "1-turn-body"));
        var ab = s.Root.abTestingManager!;

        Assert.Equal("1-turn-body", ab.GetPlayerSample());
        foreach (var name in new[] { "turn-body", "keep-body", "control" })
            Assert.False(ab.IsPlayerSample(name));
        Assert.False(ab.IsPlayerSampleContains("turn"));
        Assert.Equal(["2-control", "2-turn-body", "2-keep-body"], ab.GetABSamples());
    }

    [Theory]
    [InlineData(InstallMode.Store, "1-control")]
    [InlineData(InstallMode.Enterprise, "1-control")]
    [InlineData(InstallMode.DeveloperBuild, "1-keep-body")]
    [InlineData(InstallMode.Editor, "1-keep-body")]
    public void The_forced_sample_applies_only_in_development_builds_and_is_never_stored(InstallMode mode, string expected)
    {
        // The forced name has a leading space and no version, yet comes back as "1-keep-body", so
        // it is trimmed and prefixed. The different stored value shows which of the two won.
        using var s = ServicesWorld.Start(
            mode: mode,
            configure: c => c.ABForcedSample = " keep-body",
            before: w => w.Preferences.SetString(ABTestingManager.PLAYER_SAMPLE, "1-control"));

        Assert.Equal(expected, s.Root.abTestingManager!.GetPlayerSample());
        Assert.Equal("1-control", s.World.Preferences.GetString(ABTestingManager.PLAYER_SAMPLE));
    }

    [Theory]
    [InlineData(InstallMode.DeveloperBuild, 1)]
    [InlineData(InstallMode.Store, 0)]
    public void The_sample_is_logged_before_the_first_frame_when_its_debug_log_is_on(InstallMode mode, int lines)
    {
        using var s = ServicesWorld.Start(mode: mode, before: w => w.Preferences.SetString(ABTestingManager.PLAYER_SAMPLE, "1-turn-body"));
        s.Frames(1);

        Assert.Equal(lines, s.Logged("[AB Testing] : 1-turn-body"));
    }
}
