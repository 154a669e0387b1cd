namespace Popbot.Gameplay.Tests.Autoplay;

using System.Numerics;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using WeaponType = Popbot.Gameplay.Combat.WeaponScript.WeaponType;

/// <summary>
/// What the pilots keep from frame to frame instead of working it out again: once a level is under
/// way their frames allocate nothing, and what they kept gives the answers a fresh look gives.
/// </summary>
public sealed class PilotUpkeepTests
{
    // Bytes the calling thread allocated while <paramref name="step"/> ran.
    private static long Allocated(Action step)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Driving_down_a_track_with_pickups_and_water_allocates_nothing_after_the_first_frame()
    {
        // The runtime itself now and then allocates on the test's thread (a method changing tier in
        // a busy run): a pilot that allocates does it on every drive, so the quieter of two counts.
        long first = DriveDownATrack();
        long bytes = first == 0 ? 0 : Math.Min(first, DriveDownATrack());
        Assert.Equal(0, bytes);
    }

    private static long DriveDownATrack()
    {
        var level = new LevelData
        {
            segments = { new SegmentData { length = 16f }, new SegmentData { length = 6f, gap = true }, new SegmentData { length = 30f } },
            enemy = new EnemyData { difficulty = Difficulty.Easy },
        };
        level.lines.Add(new PickupLineData { z = 5f, toZ = 10f, x = 0f, count = 2, balloons = 1 });
        level.lines.Add(new PickupLineData { z = 26f, toZ = 34f, x = 1f, count = 3, weapon = (int)WeaponType.Sword });
        using var run = new AutoplayRun(level);
        run.Run.Host.StepUntil(() => run.Game.map is { } m && m.playerCharacter.RunnerMode && m.playerCharacter.sphere.Position.Z > 1f, AutoplayRun.MaxFrames);
        var world = run.World;
        var me = run.Game.map!.playerCharacter;
        // A second pilot drives alongside the player's own, on the same frames.
        var pilot = new RunnerPilot(world);
        using (world.Enter())
            pilot.Drive(me);

        long bytes = 0;
        int frames = 0;
        float from = me.sphere.Position.Z;
        while (me.RunnerMode && frames < 1200)
        {
            run.Run.Host.StepFrame();
            frames++;
            using (world.Enter())
            {
                // The scan's rays bring the physics scene's newly enabled colliders in, which is the
                // scene's work: it is done first, so only the pilot's own is counted.
                world.Physics.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, 1f, out _);
                bytes += Allocated(() => pilot.Drive(me));
            }
        }

        Assert.True(me.sphere.Position.Z - from > 40f, "the robot never got down the track");
        return bytes;
    }

    [Fact]
    public void In_a_boss_fight_the_nearest_balloon_is_the_one_a_walk_of_the_boss_finds_and_nothing_is_allocated()
    {
        var level = new LevelData
        {
            segments = { new SegmentData { length = 40f } },
            boss = new BossData { type = Boss.BossType.Totem, difficulty = Difficulty.Easy },
        };
        // Swords for both hands and balloons to spare: the fight lasts until the boss loses parts.
        level.lines.Add(new PickupLineData { z = 6f, toZ = 14f, x = 0f, count = 3, weapon = (int)WeaponType.Sword });
        level.lines.Add(new PickupLineData { z = 20f, toZ = 32f, x = 0f, count = 4, balloons = 3 });
        using var run = new AutoplayRun(level);
        var pilot = new ArenaPilot();
        bool warm = false;
        long bytes = 0;
        int fightFrames = 0, partsAtStart = 0, partsAtEnd = 0, mismatches = 0;

        var outcome = run.Level(map =>
        {
            var me = map.playerCharacter;
            if (me.RunnerMode || map.bossCharacter is not { } boss || !boss.IsAlive())
                return;
            using (run.World.Enter())
            {
                if (!warm)
                {
                    warm = true;
                    partsAtStart = boss.totemBossPartsList.Count;
                    pilot.Fight(me, map, run.World.Time.Time);
                    return;
                }
                fightFrames++;
                partsAtEnd = boss.totemBossPartsList.Count;
                if (pilot.NearestBalloonZ(map) != ArenaPilot.NearestOpponentBalloonZ(map))
                    mismatches++;
                bytes += Allocated(() => pilot.Fight(me, map, run.World.Time.Time));
            }
        });

        Assert.True(fightFrames > 100, "the fight was over too soon to tell");
        // The fixture is worth something only if the boss lost parts while the pilot kept its bunches.
        Assert.True(partsAtEnd < partsAtStart, $"the boss lost no part: {partsAtStart} {partsAtEnd} {fightFrames} {outcome.Line}");
        Assert.Equal(0, mismatches);
        Assert.Equal(0, bytes);
    }
}
