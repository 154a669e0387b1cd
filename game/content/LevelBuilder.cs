namespace Popbot.Game.Content;

using System.Globalization;
using System.Numerics;
using Popbot.Game.Combat;
using Popbot.Game.Core;
using Popbot.Game.Fighters;
using Popbot.Game.Ui;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// Builds level templates: a straight track along +Z over deep water, with weapon and balloon
/// pickups in its lanes and, from the second template on, a narrow stretch where a careless driver
/// falls in; then an arena walled on three sides and closed behind the player by a barrier, the
/// arena camera anchor, the player's fighter at the start and the opponent at the arena's far end.
/// </summary>
public static class LevelBuilder
{
    public const string TAG_GROUND = "Ground";

    /// <summary>Lateral half-width of the track, the fighter's steering limit.</summary>
    public const float TRACK_HALF_WIDTH = 3f;

    public const float ARENA_LENGTH = 16f;

    public const string TAG_WATER = "Water";

    public const string TAG_WALL = "ColliderWall";

    /// <summary>Width of the strip over the water on the later templates.</summary>
    public const float NARROW_WIDTH = 3f;

    public const float NARROW_LENGTH = 8f;

    /// <summary>Height of the water's surface, below the floors' tops (0).</summary>
    public const float WATER_HEIGHT = -0.8f;

    public const float WALL_HEIGHT = 1.2f;

    public const float WALL_THICKNESS = 0.5f;

    private static readonly Difficulty[] EnemyDifficulties =
    {
        Difficulty.Easy, Difficulty.Normal, Difficulty.Hard, Difficulty.VeryHard,
    };

    /// <summary>Track length of regular template <paramref name="number"/>: the later ones run longer.</summary>
    public static float TrackLength(int number) => 40f + 10f * (number % 3);

    /// <summary>The enemy's difficulty on regular template <paramref name="number"/>.</summary>
    public static Difficulty EnemyDifficulty(int number) => EnemyDifficulties[Math.Min(number, EnemyDifficulties.Length - 1)];

    /// <summary>Regular template <paramref name="number"/>, against an enemy fighter.</summary>
    public static Template Regular(int number) => Regular(number, EnemyDifficulty(number), EnemyVehicle(number));

    /// <summary>Regular template <paramref name="number"/> against an enemy of the given difficulty on the given vehicle.</summary>
    public static Template Regular(int number, Difficulty difficulty, VehicleType vehicle) =>
        new("Map" + Number(number), world => Build(world, "Map" + Number(number), number, TrackLength(number), map =>
        {
            var enemy = FighterTemplate.Build(world, "Enemy", map.Transform, isPlayer: false,
                new Vector3(0f, 1f, TrackLength(number) + ARENA_LENGTH - 3f), vehicle, difficulty);
            var (left, right) = EnemyWeapons(difficulty);
            enemy.weaponAbilities.weaponIndex[0] = left;
            enemy.weaponAbilities.weaponIndex[1] = right;
            map.enemyCharacter = enemy;
        }));

    /// <summary>Boss template <paramref name="number"/>: the boss of the type and difficulty at the arena's far end.</summary>
    public static Template BossLevel(int number, Boss.BossType type, Difficulty difficulty, Sprite? icon) =>
        new("MapBoss" + Number(number), world => Build(world, "MapBoss" + Number(number), number, TrackLength(number), map =>
        {
            map.mapType = Map.MapType.BossMap;
            map.bossCharacter = BossTemplate.Build(world, map.Transform, new Vector3(0f, 0f, TrackLength(number) + ARENA_LENGTH - 3f), type, difficulty, icon);
        }));

    /// <summary>
    /// The weapons an enemy of <paramref name="difficulty"/> starts with in its left and right hand:
    /// a sword and a shield at first, longer and quicker blades further on.
    /// </summary>
    public static (int Left, int Right) EnemyWeapons(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => (2, 1),
        Difficulty.Normal => (2, 2),
        Difficulty.Hard => (4, 2),
        Difficulty.VeryHard => (4, 3),
        _ => (2, 0),
    };

    /// <summary>Where the narrow stretch of template <paramref name="number"/> begins (none on the first).</summary>
    public static float? NarrowStart(int number) => number == 0 ? null : MathF.Round(TrackLength(number) * 0.55f);

    /// <summary>The weapon and balloon pickups along template <paramref name="number"/>'s track, in order.</summary>
    public static List<Pickup> Pickups(int number)
    {
        float length = TrackLength(number);
        float? narrow = NarrowStart(number);
        var list = new List<Pickup>();
        int k = 0;
        for (float z = 9f; z < length - 5f; z += 6f, k++)
        {
            bool inNarrow = narrow is { } n && z > n - 1f && z < n + NARROW_LENGTH + 1f;
            float x = inNarrow ? 0f : Lanes[(k + number) % Lanes.Length];
            if (k % 2 == 0)
                list.Add(new Pickup(new Vector3(x, 0f, z), Weapons[(k / 2 + 2 * number) % Weapons.Length], 0));
            else
                list.Add(new Pickup(new Vector3(x, 0f, z), 0, BalloonCounts[(k / 2 + number) % BalloonCounts.Length]));
        }
        return list;
    }

    /// <summary>One pickup of a track: a weapon number or a balloon count (the other is 0), on the floor at a place.</summary>
    public readonly record struct Pickup(Vector3 Position, int WeaponID, int Balloons);

    private static readonly float[] Lanes = { 0f, -1.6f, 1.6f, 0.8f, -0.8f };

    // Pairs of one weapon, so a hand that keeps to a lane levels it up.
    private static readonly int[] Weapons = { 2, 2, 6, 6, 3, 3, 4, 4, 5, 5, 1, 1 };

    private static readonly int[] BalloonCounts = { 1, 2, 1, 3 };

    private static GameObject Build(World world, string name, int number, float trackLength, Action<Map> addOpponent)
    {
        var kit = TrackKit.Of(world);
        var root = new GameObject(world, name);
        var map = root.AddComponent<Map>();
        float width = 2f * TRACK_HALF_WIDTH + 2f;
        var t = root.Transform;

        // The track, narrowed on later templates to a strip over the water.
        if (NarrowStart(number) is { } narrow)
        {
            kit.Floor(world, "Track", t, 0f, narrow / 2f, width, narrow, arena: false);
            kit.Floor(world, "TrackNarrow", t, 0f, narrow + NARROW_LENGTH / 2f, NARROW_WIDTH, NARROW_LENGTH, arena: false);
            float rest = trackLength - narrow - NARROW_LENGTH;
            kit.Floor(world, "TrackEnd", t, 0f, trackLength - rest / 2f, width, rest, arena: false);
        }
        else
        {
            kit.Floor(world, "Track", t, 0f, trackLength / 2f, width, trackLength, arena: false);
        }
        kit.Floor(world, "Arena", t, 0f, trackLength + ARENA_LENGTH / 2f, width, ARENA_LENGTH, arena: true);
        float levelLength = trackLength + ARENA_LENGTH;
        kit.Water(world, "Water", t, new Vector3(0f, WATER_HEIGHT, levelLength / 2f), new Vector2(width + 40f, levelLength + 40f));

        float wallX = width / 2f + WALL_THICKNESS / 2f;
        for (int side = -1; side <= 1; side += 2)
            kit.Wall(world, side < 0 ? "WallRight" : "WallLeft", t, new Vector3(side * wallX, WALL_HEIGHT / 2f, trackLength + ARENA_LENGTH / 2f), new Vector3(WALL_THICKNESS, WALL_HEIGHT, ARENA_LENGTH));
        kit.Wall(world, "WallEnd", t, new Vector3(0f, WALL_HEIGHT / 2f, levelLength + WALL_THICKNESS / 2f), new Vector3(width + 2f * WALL_THICKNESS, WALL_HEIGHT, WALL_THICKNESS));

        foreach (var pickup in Pickups(number))
        {
            if (pickup.WeaponID > 0)
                kit.WeaponPickup(world, t, pickup.Position, pickup.WeaponID);
            else
                world.Instantiate(BalloonKit.Of(world).Pickup(pickup.Balloons), t).Transform.LocalPosition = pickup.Position;
        }

        // The player crosses this trigger at the arena's mouth; the barrier then rises just behind it.
        var gate = new GameObject(world, "BarrierTrigger", t) { Tag = Character.TAG_BARRIER };
        gate.Transform.LocalPosition = new Vector3(0f, 1.5f, trackLength + 1f);
        var gateCollider = gate.AddComponent<BoxCollider>();
        gateCollider.Size = new Vector3(width, 3f, 1f);
        gateCollider.IsTrigger = true;
        map.barrier = kit.Barrier(world, t, new Vector3(0f, 1.5f, trackLength - 0.5f), width);

        var cameraPos = new GameObject(world, "CameraPos", t);
        // Behind the arena's mouth, where the arena camera follows the player from.
        cameraPos.Transform.LocalPosition = new Vector3(0f, 7.5f, trackLength - 10f);
        map.cameraPos = cameraPos.Transform;

        var player = FighterTemplate.Build(world, "Player", t, isPlayer: true, new Vector3(0f, 1f, 2f));
        map.playerCharacter = player;

        addOpponent(map);
        return root;
    }

    /// <summary>The enemy's vehicle on regular template <paramref name="number"/>: each template brings another.</summary>
    public static VehicleType EnemyVehicle(int number) => FighterTemplate.VehicleOrder[number % FighterTemplate.VehicleOrder.Length];

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
