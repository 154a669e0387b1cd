using System.Globalization;
using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// Builds a level template from its data: the track's segments laid end to end along +Z over deep
/// water (straight, offset, bending or left open), the walls, pickups and props on and beside it,
/// then the arena walled on three sides with the barrier that closes behind the player, the arena
/// camera anchor, the player's fighter at the start and the opponent at the arena's far end.
/// </summary>
public static class LevelFactory
{
    /// <summary>How far each of a fighter's first pair of hands sits from its line, where a pickup meant for that hand goes.</summary>
    public const float HAND_OFFSET = 0.52f;

    /// <summary>Bends are laid as turned pieces about this long.</summary>
    public const float BEND_PIECE = 2f;

    /// <summary>How much longer than its chord each piece of a bend is laid.</summary>
    public const float BEND_OVERLAP = 0.5f;

    /// <summary>Where the player's sphere starts, along the track.</summary>
    public const float START_Z = 2f;

    /// <summary>
    /// Height of the arena mouth's trigger: above the top of a balloon float (which lifts the
    /// fighter six units) started anywhere on the track.
    /// </summary>
    public const float BARRIER_TRIGGER_HEIGHT = 16f;

    /// <summary>The opponent waits this far short of the arena's end wall.</summary>
    public const float OPPONENT_FROM_END = 3f;

    /// <summary>The level <paramref name="data"/> describes, as the root object named <paramref name="name"/> with its <see cref="Map"/>.</summary>
    public static GameObject Build(World world, string name, LevelData data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        var kit = LevelKit.Of(world);
        var track = TrackKit.Of(world);
        var theme = kit.Theme(data.theme);
        var root = new GameObject(world, name);
        var map = root.AddComponent<Map>();
        var t = root.Transform;

        float z = 0f;
        int index = 0;
        foreach (var segment in data.segments)
        {
            Segment(world, kit, theme, t, segment, z, index++);
            z += segment.length;
        }
        float trackLength = z;
        float width = SegmentData.FULL_WIDTH;
        float levelLength = trackLength + LevelBuilder.ARENA_LENGTH;

        Arena(world, kit, track, theme, t, trackLength, width);
        track.Water(world, "Water", t, new Vector3(0f, LevelBuilder.WATER_HEIGHT, levelLength / 2f), new Vector2(width + 60f, levelLength + 60f));

        foreach (var wall in data.walls)
        {
            var block = track.Wall(world, "Wall", t, new Vector3(wall.x, wall.height / 2f, wall.z), new Vector3(wall.width, wall.height, wall.length));
            block.Transform.LocalEulerAngles = new Vector3(0f, wall.turn, 0f);
        }
        foreach (var pickup in Pickups(data))
            Pickup(world, track, t, pickup);
        var decor = DecorKit.Of(world);
        foreach (var prop in data.decor)
            decor.Build(world, t, prop, LevelBuilder.WATER_HEIGHT);

        // The player crosses this trigger at the arena's mouth; the barrier then rises just behind
        // it. It reaches high above the floor: a fighter floating on a balloon crosses it too.
        var gate = new GameObject(world, "BarrierTrigger", t) { Tag = Character.TAG_BARRIER };
        gate.Transform.LocalPosition = new Vector3(0f, BARRIER_TRIGGER_HEIGHT / 2f, trackLength + 1f);
        var gateCollider = gate.AddComponent<BoxCollider>();
        gateCollider.Size = new Vector3(width, BARRIER_TRIGGER_HEIGHT, 1f);
        gateCollider.IsTrigger = true;
        map.barrier = track.Barrier(world, t, new Vector3(0f, 1.5f, trackLength - 0.5f), width);

        var cameraPos = new GameObject(world, "CameraPos", t);
        // Behind the arena's mouth, where the arena camera follows the player from.
        cameraPos.Transform.LocalPosition = new Vector3(0f, 7.5f, trackLength - 10f);
        map.cameraPos = cameraPos.Transform;

        map.playerCharacter = FighterTemplate.Build(world, "Player", t, isPlayer: true, new Vector3(0f, 1f, START_Z));

        float opponentZ = levelLength - OPPONENT_FROM_END;
        if (data.boss is { } boss)
        {
            map.mapType = Map.MapType.BossMap;
            map.bossCharacter = Boss(world, t, boss, opponentZ);
        }
        else
        {
            map.enemyCharacter = Enemy(world, t, data.enemy ?? new EnemyData(), opponentZ);
        }
        return root;
    }

    /// <summary>One pickup as placed: where it stands on the floor, and the weapon or the balloons it gives.</summary>
    public readonly record struct PlacedPickup(Vector3 Position, int Weapon, int Balloons);

    /// <summary>Every pickup of the level, singles first, then the rows, each row from its first pickup.</summary>
    public static List<PlacedPickup> Pickups(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var list = new List<PlacedPickup>();
        foreach (var p in data.pickups)
            list.Add(new PlacedPickup(new Vector3(p.x + HandShift(p.hand), 0f, p.z), p.weapon, p.weapon == 0 ? p.balloons : 0));
        foreach (var line in data.lines)
        {
            float toX = line.toX ?? line.x;
            for (int i = 0; i < line.count; i++)
            {
                float f = line.count == 1 ? 0f : i / (float)(line.count - 1);
                float x = line.x + (toX - line.x) * f + line.bend * MathF.Sin(MathF.PI * f) + HandShift(line.hand);
                float along = line.z + (line.toZ - line.z) * f;
                list.Add(new PlacedPickup(new Vector3(x, 0f, along), line.weapon, line.weapon == 0 ? line.balloons : 0));
            }
        }
        return list;
    }

    /// <summary>Lateral centre of <paramref name="segment"/> at fraction <paramref name="f"/> of its length: a smooth S from x to toX.</summary>
    public static float CentreAt(SegmentData segment, float f)
    {
        ArgumentNullException.ThrowIfNull(segment);
        float toX = segment.toX ?? segment.x;
        float s = f * f * (3f - 2f * f);
        return segment.x + (toX - segment.x) * s;
    }

    // The left hand is on the driver's −X side (the fighter faces +Z), the right on its +X side.
    private static float HandShift(int hand) => hand switch
    {
        0 => -HAND_OFFSET,
        1 => HAND_OFFSET,
        _ => 0f,
    };

    private static void Segment(World world, LevelKit kit, TrackTheme theme, Transform t, SegmentData s, float start, int index)
    {
        string name = "Segment" + index.ToString(CultureInfo.InvariantCulture);
        if (s.gap)
        {
            if (s.hover)
                kit.HoverLane(world, t, s.x, start + s.length / 2f, s.length);
            return;
        }
        float toX = s.toX ?? s.x;
        if (MathF.Abs(toX - s.x) < 0.01f)
        {
            kit.Floor(world, name, t, theme, s.x, start + s.length / 2f, s.width, s.length, 0f, s.rails);
            return;
        }
        // A bend: short pieces along the S, each turned to its own chord and a little longer, so
        // neighbours overlap and no seam opens on the outside of the turn.
        int pieces = Math.Max(2, (int)MathF.Ceiling(s.length / BEND_PIECE));
        for (int i = 0; i < pieces; i++)
        {
            float f0 = i / (float)pieces, f1 = (i + 1) / (float)pieces;
            var a = new Vector2(CentreAt(s, f0), start + s.length * f0);
            var b = new Vector2(CentreAt(s, f1), start + s.length * f1);
            var d = b - a;
            float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
            var mid = (a + b) / 2f;
            kit.Floor(world, name + "_" + i.ToString(CultureInfo.InvariantCulture), t, theme, mid.X, mid.Y, s.width, d.Length() + BEND_OVERLAP, yaw, s.rails);
        }
    }

    private static void Arena(World world, LevelKit kit, TrackKit track, TrackTheme theme, Transform t, float trackLength, float width)
    {
        kit.ArenaFloor(world, t, theme, trackLength + LevelBuilder.ARENA_LENGTH / 2f, width, LevelBuilder.ARENA_LENGTH);
        float wallX = width / 2f + LevelBuilder.WALL_THICKNESS / 2f;
        float h = LevelBuilder.WALL_HEIGHT;
        for (int side = -1; side <= 1; side += 2)
            track.Wall(world, side < 0 ? "WallLeft" : "WallRight", t, new Vector3(side * wallX, h / 2f, trackLength + LevelBuilder.ARENA_LENGTH / 2f),
                new Vector3(LevelBuilder.WALL_THICKNESS, h, LevelBuilder.ARENA_LENGTH));
        track.Wall(world, "WallEnd", t, new Vector3(0f, h / 2f, trackLength + LevelBuilder.ARENA_LENGTH + LevelBuilder.WALL_THICKNESS / 2f),
            new Vector3(width + 2f * LevelBuilder.WALL_THICKNESS, h, LevelBuilder.WALL_THICKNESS));
    }

    private static void Pickup(World world, TrackKit track, Transform t, PlacedPickup pickup)
    {
        if (pickup.Weapon > 0)
            track.WeaponPickup(world, t, pickup.Position, pickup.Weapon);
        else
            world.Instantiate(BalloonKit.Of(world).Pickup(pickup.Balloons), t).Transform.LocalPosition = pickup.Position;
    }

    private static Character Enemy(World world, Transform t, EnemyData data, float z)
    {
        var enemy = FighterTemplate.Build(world, "Enemy", t, isPlayer: false, new Vector3(0f, 1f, z), data.vehicle, data.difficulty);
        var arms = enemy.weaponAbilities;
        for (int h = 0; h < 2 && h < data.weapons.Count; h++)
            arms.weaponIndex[h] = data.weapons[h];
        if (enemy.talentScript is { } talents)
            talents.playerTalent = data.talent;
        if (enemy.balloonManager is { } balloons)
            balloons.initBalloonCount = data.balloons;
        return enemy;
    }

    private static Boss Boss(World world, Transform t, BossData data, float z)
    {
        var icon = data.icon is { } n ? world.Resources.Load<Sprite>(ResourcesManager.PATH_BOSSICON + n.ToString(CultureInfo.InvariantCulture)) : null;
        var boss = BossTemplate.Build(world, t, new Vector3(0f, 0f, z), data.type, data.difficulty, icon);
        if (data.parts.Count == 0)
            return boss;
        if (data.type == Combat.Boss.BossType.Totem)
        {
            var parts = boss.totemBossPartsList;
            for (int i = 0; i < parts.Count && i < data.parts.Count; i++)
                Dress(parts[i], data.parts[i]);
            // Parts past the file's are taken down before the boss ever sets up.
            for (int i = parts.Count - 1; i >= data.parts.Count; i--)
            {
                parts[i].GameObject.SetActive(false);
                world.Destroy(parts[i].GameObject);
                parts.RemoveAt(i);
            }
        }
        else
        {
            var part = data.type == Combat.Boss.BossType.Shield ? boss.shieldBossPart : boss.spikesBossPart;
            if (part is not null)
                Dress(part, data.parts[0]);
        }
        return boss;
    }

    private static void Dress(BossPart part, BossPartData data)
    {
        part.weaponsToSpawn = new List<int>(data.weapons);
        if (part.partBalloonManager is { } balloons)
            balloons.initBalloonCount = data.balloons;
    }
}
