/*
 * Checks the shipped level files in two ways. Some tests only read the data through LevelFiles and
 * LevelFactory and do the geometry or the counting themselves; others build the level in a GameRun
 * and cast rays at its floors or let the fighter drive it. Tests that walk many levels in one run
 * go through Rebuild, which must come before anything is read from run.Map. PlayingLevel starts a
 * run on a small level written in the test instead, so those tests do not depend on shipped
 * content.
 */
namespace Popbot.Gameplay.Tests.Content;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Physics;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

public sealed class LevelLayoutTests
{
    // A hand's sensor reaches a pickup's trigger this far from the pickup's centre.
    private const float Reach = TrackKit.WEAPON_PICKUP_RADIUS + FighterTemplate.HAND_SENSOR_RADIUS;

    public static TheoryData<string> Levels => LevelFiles.Paths();

    /// <summary>The piece of track at distance <paramref name="z"/>: its segment and how far along it.</summary>
    private static (SegmentData Segment, float F)? At(LevelData data, float z)
    {
        // Segments lie end to end from 0, and each owns its start but not its end. With lengths 12
        // and 10, z = 12 is the second segment at f = 0, and z = 22 is past the track and gives
        // null.
        float start = 0f;
        foreach (var s in data.segments)
        {
            if (z >= start && z < start + s.length)
                return (s, (z - start) / s.length);
            start += s.length;
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_pickup_stands_on_the_floor_within_reach_and_clear_of_the_walls(string path)
    {
        var data = LevelFiles.Read(path);
        var pickups = LevelFactory.Pickups(data);
        Assert.NotEmpty(pickups);
        foreach (var p in pickups)
        {
            var where = $"{path}: pickup at ({p.Position.X}, {p.Position.Z})";
            // This has to pass before the next line may take the value of At. It also keeps the
            // last unit of the track free of pickups.
            Assert.True(At(data, p.Position.Z) is not null && p.Position.Z <= data.TrackLength() - 1f, where + " is not on the track");
            var (segment, f) = At(data, p.Position.Z)!.Value;
            float centre = LevelFactory.CentreAt(segment, f);
            // A gap without a hover floor gets half = -1, so the limit below becomes -1.3, which
            // no distance can meet: every pickup over such a gap fails. Over a hover gap the hover
            // floor's width counts instead of the segment's.
            float half = segment.gap ? (segment.hover ? LevelKit.HOVER_WIDTH / 2f : -1f) : segment.width / 2f;
            Assert.True(MathF.Abs(p.Position.X - centre) <= half - 0.3f, where + " is over the water");
            Assert.True(MathF.Abs(p.Position.X) <= Character.LATERAL_LIMIT + Reach, where + " is out of every hand's reach");
            foreach (var wall in data.walls)
            {
                float yaw = wall.turn * MathF.PI / 180f;
                // The vector's Y holds the difference along the track's Z. For a wall turned 90
                // degrees the two lines below give across = -d.Y and along = d.X, so its width is
                // then measured along the track.
                var d = new Vector2(p.Position.X - wall.x, p.Position.Z - wall.z);
                // The wall's own axes: its width runs along its turned X, its length along its turned Z.
                float across = d.X * MathF.Cos(yaw) - d.Y * MathF.Sin(yaw);
                float along = d.X * MathF.Sin(yaw) + d.Y * MathF.Cos(yaw);
                // Each part is how far the pickup lies beyond the wall's edge on that axis, and 0
                // within it, so the length is the distance to the rectangle. For a 2 by 0.6 wall
                // and an offset of (1.5, 1), that is (0.5, 0.7), about 0.86, and the pickup is too
                // close.
                var outside = new Vector2(MathF.Max(MathF.Abs(across) - wall.width / 2f, 0f), MathF.Max(MathF.Abs(along) - wall.length / 2f, 0f));
                Assert.True(outside.Length() >= 1f, where + $" crowds the wall at ({wall.x}, {wall.z})");
            }
        }
    }

    [Fact]
    public void The_floors_carry_a_driver_the_whole_way_and_open_only_over_the_gaps()
    {
        // One run serves all the levels, so the map's transform is fetched again after each
        // rebuild.
        using var run = new GameRun();
        foreach (var path in LevelFiles.All())
        {
            var data = LevelFiles.Read(path);
            Rebuild(run, path);
            var map = run.Map.Transform;
            float start = 0f;
            foreach (var s in data.segments)
            {
                // Samples begin and stop 0.3 inside the segment, so no ray falls on the seam with
                // a neighbour, where the floor may open or shift.
                for (float z = start + 0.3f; z < start + s.length - 0.3f; z += 0.5f)
                {
                    float f = (z - start) / s.length;
                    float centre = LevelFactory.CentreAt(s, f);
                    if (s.gap)
                    {
                        // A gap must be open to the ordinary layers in every case, while the hover
                        // layer must have a floor exactly when the segment says so. Two rays with
                        // different masks keep the two answers apart.
                        Assert.False(Floor(run, map, centre, z, hover: false), $"{path}: floor in the gap at z = {z}");
                        Assert.Equal(s.hover, Floor(run, map, centre, z, hover: true));
                        continue;
                    }
                    // The outer rays fall 0.45 inside the edges: a segment of width 3 is probed at
                    // its centre and 1.05 to either side.
                    float edge = s.width / 2f - 0.45f;
                    foreach (float x in new[] { centre - edge, centre, centre + edge })
                        Assert.True(Floor(run, map, x, z, hover: false), $"{path}: no floor under ({x}, {z})");
                }
                start += s.length;
            }
            // Up to where the opponent stands, whose body the rays would meet first.
            for (float z = start + 0.5f; z < start + LevelBuilder.ARENA_LENGTH - 2f * LevelFactory.OPPONENT_FROM_END; z += 2f)
                Assert.True(Floor(run, map, 0f, z, hover: false), $"{path}: no arena floor at z = {z} " + Hit(run, map, 0f, z));
        }
    }

    // Whether a ray straight down at (x, z) meets the top of a floor ("Ground", at height 0).
    private static bool Floor(GameRun run, Transform map, float x, float z, bool hover)
    {
        // The fighters' spheres are solid too; the rays look past them.
        int mask = hover ? 1 << Character.LAYER_HOVER : ~((1 << Character.LAYER_HOVER) | (1 << Character.LAYER_FIGHTER));
        // The ray starts 3 above the map's origin and is 4 long, so it passes height 0 and can
        // still meet something lower; the height check below then turns that down.
        var origin = map.TransformPoint(new Vector3(x, 3f, z));
        if (!run.World.Physics.Raycast(origin, -Vector3.UnitY, 4f, out var hit, mask, hitTriggers: false))
            return false;
        var go = hit.Collider!.GameObject;
        // A wall stands on the floor; the ray stops on its top instead.
        return go.CompareTag(LevelBuilder.TAG_WALL) || (go.CompareTag(LevelBuilder.TAG_GROUND) && MathF.Abs(hit.Point.Y - map.Position.Y) < 0.05f);
    }

    /// <summary>
    /// Names what the ray met, for the failure message. It uses the same mask as Floor without
    /// hover, so it describes the same ray; change the two together.
    /// </summary>
    private static string Hit(GameRun run, Transform map, float x, float z)
    {
        int mask = ~((1 << Character.LAYER_HOVER) | (1 << Character.LAYER_FIGHTER));
        return run.World.Physics.Raycast(map.TransformPoint(new Vector3(x, 3f, z)), -Vector3.UnitY, 4f, out var hit, mask, hitTriggers: false)
            ? hit.Collider!.GameObject.Name + " layer " + hit.Collider.GameObject.Layer + " at " + hit.Point : "nothing";
    }

    // Home is rebuilt on every change to it, so a run already at home leaves it first.
    private static void Rebuild(GameRun run, string path)
    {
        if (run.Game.state == Game.States.Home)
            run.Go(Game.States.Playing);
        // The template must be in place before the run goes Home, because entering Home is what
        // builds the level from it.
        run.Catalogue.mapLast = LevelLibrary.Template(path);
        run.Go(Game.States.Home);
        run.Frames(1);
    }

    [Fact]
    public void A_driver_who_never_steers_is_never_held_up_on_the_way_to_the_arena()
    {
        using var run = new GameRun();
        // The frame budget below counts 30 frames to the second and holds only with this step.
        run.Host.FrameDelta = 1 / 30.0;
        foreach (var path in LevelFiles.In(ResourcesManager.PATH_MAP))
        {
            var data = LevelFiles.Read(path);
            Rebuild(run, path);
            run.Go(Game.States.Playing);
            var player = run.Map.playerCharacter;
            // The steering hint holds the fighter three seconds; then it should cover the track at
            // well over three units a second.
            int frames = (int)((4f + data.TrackLength() / 3f) * 30f);
            // A track of 39 gets (4 + 13) * 30 = 510 frames. Losing ends the wait as well as
            // leaving runner mode: the test is about getting stuck, not about surviving.
            int ran = run.Host.StepUntil(() => run.Game.state == Game.States.Lose || !player.RunnerMode, frames);
            Assert.True(ran > 0, path);
            run.Go(Game.States.Home);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_pickup_meant_for_a_hand_goes_to_that_hand_of_a_driver_on_its_line(int hand)
    {
        // The doubled dollar sign makes only double braces insert a value, so the single braces of
        // the JSON stay as they are.
        string level = $$"""
            {
              "segments": [ { "length": 30 } ],
              "pickups": [ { "z": 12, "x": 0, "weapon": 3, "hand": {{hand}} } ],
              "enemy": { "vehicle": 0, "weapons": [2, 1], "difficulty": 1 }
            }
            """;
        using var run = PlayingLevel(level);
        var player = run.Map.playerCharacter;
        // The pickup lies at 12, so by 16 the fighter has passed it without steering.
        run.Host.StepUntil(() => player.sphere.Position.Z > 16f, 900);
        Assert.Equal(3, player.weaponAbilities.weaponIndex[hand]);
        // The other hand must still be at 0, which catches a pickup that arms both.
        Assert.Equal(0, player.weaponAbilities.weaponIndex[1 - hand]);
    }

    [Fact]
    public void A_fighter_floating_over_the_arenas_mouth_still_enters_the_arena()
    {
        const string level = """
            {
              "segments": [ { "length": 30 } ],
              "pickups": [ { "z": 10, "x": 0, "balloons": 1 } ],
              "enemy": { "vehicle": 0, "weapons": [2, 1], "difficulty": 1 }
            }
            """;
        using var run = PlayingLevel(level);
        // The track is 30 long, so the arena's mouth is at Z = 30. The balloon at 10 is collected
        // before the wait for 14 ends, and only then is the float started.
        var player = run.Map.playerCharacter;
        // Floated well before the mouth, the fighter is at the top of its rise when it gets there.
        run.Host.StepUntil(() => player.sphere.Position.Z > 14f, 900);
        player.InflateBalloon();
        run.Host.StepUntil(() => player.sphere.Position.Z > 30f, 300);
        Assert.True(player.sphere.Position.Y > 5f, "the float did not lift the fighter high over the arena's mouth");
        run.Host.StepUntil(() => !player.RunnerMode, 120);
    }

    [Fact]
    public void The_turn_body_twins_play_the_same_track_against_the_same_opponent_with_the_same_pickups()
    {
        foreach (var path in LevelFiles.In(ResourcesManager.PATH_MAP))
        {
            var regular = LevelFiles.Read(path);
            // Swaps the folder and keeps the file name, so each regular level needs a twin with
            // the same number.
            var twin = LevelFiles.Read(ResourcesManager.PATH_MAPSAB + path[ResourcesManager.PATH_MAP.Length..]);
            // Compared as JSON text, so lists inside the records count by content and not by
            // reference.
            Assert.Equal(Json(regular.segments), Json(twin.segments));
            Assert.Equal(Json(regular.walls), Json(twin.walls));
            Assert.Equal(Json(regular.enemy), Json(twin.enemy));
            Assert.Equal(Json(regular.boss), Json(twin.boss));
            // Only weapon, balloons and rounded Z are compared, and sorted, so a twin may place a
            // pickup at another X or give it to a certain hand. A weapon 5 without balloons at Z
            // 30.2 reads "5/0@30".
            static IEnumerable<string> Gifts(LevelData d) =>
                LevelFactory.Pickups(d).Select(p => $"{p.Weapon}/{p.Balloons}@{MathF.Round(p.Position.Z)}").Order();
            Assert.Equal(Gifts(regular), Gifts(twin));
        }
    }

    [Fact]
    public void From_the_sixth_level_every_weapon_row_of_a_twin_is_shared_between_both_hands()
    {
        // File numbers start at 0, so the sixth level is number 5.
        foreach (var path in LevelFiles.In(ResourcesManager.PATH_MAPSAB).Where(p => LevelFiles.Number(p) >= 5))
        {
            var twin = LevelFiles.Read(path);
            foreach (int weapon in twin.lines.Where(l => l.weapon > 0).Select(l => l.weapon).Distinct())
            {
                // The rows of one weapon are taken together: one row for hand 0 and another for
                // hand 1 pass, while a row with any other hand value fails even beside them.
                var hands = twin.lines.Where(l => l.weapon == weapon).Select(l => l.hand).ToHashSet();
                Assert.True(hands.SetEquals([0, 1]), $"{path}: the rows of weapon {weapon} are not split between the hands");
            }
        }
    }

    [Fact]
    public void The_enemies_ride_every_vehicle_at_every_difficulty_some_with_talents_and_grow_harder_row_by_row()
    {
        // Levels without an enemy drop out here, so the checks below may use Enemy without a null
        // test.
        var enemies = LevelFiles.In(ResourcesManager.PATH_MAP)
            .Select(p => (Number: LevelFiles.Number(p), Enemy: LevelFiles.Read(p).enemy))
            .Where(e => e.Enemy is not null)
            .ToList();
        foreach (var vehicle in Enum.GetValues<VehicleType>())
        {
            foreach (var difficulty in new[] { Difficulty.Easy, Difficulty.Normal, Difficulty.Hard, Difficulty.VeryHard })
                Assert.Contains(enemies, e => e.Enemy!.vehicle == vehicle && e.Enemy.difficulty == difficulty);
        }
        Assert.True(enemies.Count(e => e.Enemy!.talent != Popbot.Gameplay.Ui.Talent.Default) >= 6);
        // Each row of seven regular levels before a boss is harder, on average, than the one before.
        var rows = enemies.GroupBy(e => e.Number / 8).OrderBy(g => g.Key)
            .Select(g => g.Average(e => (int)e.Enemy!.difficulty * 10 + e.Enemy.balloons)).ToList();
        // Numbers 0 to 7 fall in row 0, 8 to 15 in row 1 and 16 to 23 in row 2, so a level
        // numbered 24 with an enemy would make a fourth row and fail here. The score is ten times
        // the difficulty's value plus the balloons, so balloons mostly decide between equal
        // difficulties.
        Assert.Equal(3, rows.Count);
        Assert.True(rows[0] < rows[1] && rows[1] < rows[2], string.Join(" < ", rows));
    }

    [Fact]
    public void Every_balloon_a_fighter_can_hold_has_its_place_in_a_layout()
    {
        foreach (var path in LevelFiles.All())
        {
            var data = LevelFiles.Read(path);
            // A player who takes every balloon on the track, on top of the one it starts with and
            // the backup talent's; a balloon past the layouts would hang where it appeared.
            int player = BalloonKit.FIGHTER_START_BALLOONS + 1 + LevelFactory.Pickups(data).Sum(p => p.Balloons);
            Assert.True(player <= BalloonManager.MAX_LAYOUT, $"{path}: a player can gather {player} balloons");
            // A level may have no enemy, and then only the player's count matters.
            if (data.enemy is { } enemy)
            {
                // The backup talent brings one balloon more than the file states, so an enemy with
                // it must be given one fewer than the limit.
                int own = enemy.balloons + (enemy.talent == Popbot.Gameplay.Ui.Talent.Backup ? 1 : 0);
                Assert.True(own <= BalloonManager.MAX_LAYOUT, $"{path}: the enemy holds {own} balloons");
            }
        }
    }

    private static string Json(object? record) => Popbot.Platform.Storage.JsonRecords.ToJson(record);

    // The game playing the given level text as its first template, as a shipped file would be read.
    private static GameRun PlayingLevel(string json)
    {
        // The level is registered in the set-up, so it is there when the game looks up its first
        // template. The caller owns the returned run and disposes it.
        var run = new GameRun(setUp: w =>
        {
            w.Resources.Register("Maps/Map0", new TextAsset("Map0", json));
            w.Resources.RegisterTemplate("Maps/Map0", LevelLibrary.Template("Maps/Map0"));
        });
        run.Go(Game.States.Playing);
        return run;
    }
}
