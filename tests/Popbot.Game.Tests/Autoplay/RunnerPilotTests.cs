namespace Popbot.Gameplay.Tests.Autoplay;

using Popbot.Gameplay.Content.Levels;
using WeaponType = Popbot.Gameplay.Combat.WeaponScript.WeaponType;

/// <summary>The built-in player on tracks written to test its driving: water it must cross, lanes it must keep, pickups it must choose.</summary>
public sealed class RunnerPilotTests
{
    private static LevelData Track(params SegmentData[] segments) => new()
    {
        segments = segments.ToList(),
        enemy = new EnemyData { difficulty = Popbot.Gameplay.Fighters.Difficulty.Easy },
    };

    [Fact]
    public void It_floats_over_water_that_spans_the_track_and_lands_beyond_it()
    {
        var level = Track(new SegmentData { length = 16f }, new SegmentData { length = 6f, gap = true }, new SegmentData { length = 30f });
        // Two balloons to spare before the water: the balloon button is there to press.
        level.lines.Add(new PickupLineData { z = 5f, toZ = 10f, x = 0f, count = 2, balloons = 1 });
        using var run = new AutoplayRun(level);

        var o = run.Level();

        Assert.Equal(1, run.Player.Floats);
        Assert.False(o.FellIn, "the robot fell into the water");
        Assert.True(o.ReachedArena);
        // It used one of the three balloons it had to cross.
        Assert.Equal(2, o.BalloonsAtArena);
    }

    [Fact]
    public void It_steers_round_a_wall_and_keeps_to_a_narrow_lane_that_bends_across_the_track()
    {
        var level = Track(
            new SegmentData { length = 14f },
            new SegmentData { length = 16f, width = 3f, x = -1.8f, toX = 1.8f },
            new SegmentData { length = 20f });
        level.walls.Add(new WallData { z = 7f, x = -1f, width = 4f });
        using var run = new AutoplayRun(level);

        var o = run.Level();

        Assert.False(o.FellIn, "the robot fell off the lane");
        Assert.True(o.ReachedArena);
        Assert.Equal(0, run.Player.Floats);
        // On the lane it follows the bend: near its left end on the way in, near its right end on the way out.
        Assert.Contains(o.Track, p => p.Z is > 15f and < 18f && p.X < -0.8f);
        Assert.Contains(o.Track, p => p.Z is > 27f and < 30f && p.X > 0.8f);
    }

    [Fact]
    public void It_arms_both_hands_with_blades_and_keeps_them_from_the_shields_that_follow()
    {
        var level = Track(new SegmentData { length = 45f });
        level.lines.Add(new PickupLineData { z = 6f, toZ = 14f, x = 0f, count = 3, weapon = (int)WeaponType.Sword });
        level.lines.Add(new PickupLineData { z = 24f, toZ = 32f, x = 0f, count = 3, weapon = (int)WeaponType.SimpleShield });
        using var run = new AutoplayRun(level);

        var o = run.Level();

        Assert.True(o.ReachedArena);
        Assert.Equal(new[] { (int)WeaponType.Sword, (int)WeaponType.Sword }, o.WeaponsAtArena);
        // It swerved round the shields rather than through them.
        Assert.Contains(o.Track, p => p.Z is > 24f and < 32f && MathF.Abs(p.X) > 1.3f);
    }
}
