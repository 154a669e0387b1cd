namespace Popbot.Gameplay.Content;

using System.Globalization;
using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// Level templates made in code rather than read from a file, for tests and tools: a straight
/// track along +Z over deep water, with weapon and balloon pickups in its lanes and, from the
/// second template on, a narrow stretch where a careless driver falls in, then the arena. They are
/// laid out as level data and built by <see cref="LevelFactory"/>, like the game's own levels; the
/// track's shared measures live here.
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
    public static Template Regular(int number, Difficulty difficulty, VehicleType vehicle)
    {
        var (left, right) = EnemyWeapons(difficulty);
        var enemy = new EnemyData { vehicle = vehicle, difficulty = difficulty, weapons = new List<int> { left, right } };
        string name = "Map" + Number(number);
        return new Template(name, world => LevelFactory.Build(world, name, Layout(number, enemy, null)));
    }

    /// <summary>Boss template <paramref name="number"/>: the boss of the type and difficulty at the arena's far end.</summary>
    public static Template BossLevel(int number, Boss.BossType type, Difficulty difficulty, Sprite? icon)
    {
        string name = "MapBoss" + Number(number);
        return new Template(name, world =>
        {
            var root = LevelFactory.Build(world, name, Layout(number, null, new BossData { type = type, difficulty = difficulty }));
            if (icon is not null && root.GetComponent<Map>()?.bossCharacter is { } boss)
                boss.bossIconSprite = icon;
            return root;
        });
    }

    /// <summary>
    /// The layout of code-built template <paramref name="number"/> as level data: a straight track
    /// narrowed over the water on the later templates, with <see cref="Pickups"/> along it.
    /// </summary>
    public static LevelData Layout(int number, EnemyData? enemy, BossData? boss)
    {
        float length = TrackLength(number);
        var data = new LevelData { theme = number, enemy = enemy, boss = boss };
        if (NarrowStart(number) is { } narrow)
        {
            data.segments.Add(new SegmentData { length = narrow });
            data.segments.Add(new SegmentData { length = NARROW_LENGTH, width = NARROW_WIDTH });
            data.segments.Add(new SegmentData { length = length - narrow - NARROW_LENGTH });
        }
        else
        {
            data.segments.Add(new SegmentData { length = length });
        }
        foreach (var p in Pickups(number))
            data.pickups.Add(new PickupData { x = p.Position.X, z = p.Position.Z, weapon = p.WeaponID, balloons = p.Balloons });
        return data;
    }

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

    /// <summary>The enemy's vehicle on regular template <paramref name="number"/>: each template brings another.</summary>
    public static VehicleType EnemyVehicle(int number) => FighterTemplate.VehicleOrder[number % FighterTemplate.VehicleOrder.Length];

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
