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
/// Builds level templates: a straight track along +Z ending in an arena closed by a barrier, the
/// arena camera anchor, the player's fighter at the start and the opponent at the far end of the arena.
/// </summary>
public static class LevelBuilder
{
    public const string TAG_GROUND = "Ground";

    /// <summary>Lateral half-width of the track, the fighter's steering limit.</summary>
    public const float TRACK_HALF_WIDTH = 3f;

    public const float ARENA_LENGTH = 16f;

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
        new("Map" + Number(number), world => Build(world, "Map" + Number(number), TrackLength(number), map =>
        {
            var enemy = FighterTemplate.Build(world, "Enemy", map.Transform, isPlayer: false,
                new Vector3(0f, 1f, TrackLength(number) + ARENA_LENGTH - 3f), vehicle, difficulty);
            map.enemyCharacter = enemy;
        }));

    /// <summary>Boss template <paramref name="number"/>.</summary>
    public static Template BossLevel(int number, Boss.BossType type, Difficulty difficulty, Sprite? icon) =>
        new("MapBoss" + Number(number), world => Build(world, "MapBoss" + Number(number), TrackLength(number), map =>
        {
            map.mapType = Map.MapType.BossMap;
            var go = new GameObject(world, "Boss", map.Transform);
            go.Transform.LocalPosition = new Vector3(0f, 1f, TrackLength(number) + ARENA_LENGTH - 3f);
            var boss = go.AddComponent<Boss>();
            boss.bossType = type;
            boss.difficulty = difficulty;
            boss.bossIconSprite = icon;
            map.bossCharacter = boss;
        }));

    private static GameObject Build(World world, string name, float trackLength, Action<Map> addOpponent)
    {
        var root = new GameObject(world, name);
        var map = root.AddComponent<Map>();

        Floor(world, "Track", root.Transform, new Vector3(0f, -0.5f, trackLength / 2f), new Vector3(2f * TRACK_HALF_WIDTH + 2f, 1f, trackLength));
        Floor(world, "Arena", root.Transform, new Vector3(0f, -0.5f, trackLength + ARENA_LENGTH / 2f), new Vector3(2f * TRACK_HALF_WIDTH + 2f, 1f, ARENA_LENGTH));

        // The player crosses this trigger at the arena's mouth; the barrier then rises just behind it.
        var gate = new GameObject(world, "BarrierTrigger", root.Transform) { Tag = Character.TAG_BARRIER };
        gate.Transform.LocalPosition = new Vector3(0f, 1.5f, trackLength + 1f);
        var gateCollider = gate.AddComponent<BoxCollider>();
        gateCollider.Size = new Vector3(2f * TRACK_HALF_WIDTH + 2f, 3f, 1f);
        gateCollider.IsTrigger = true;

        var barrier = new GameObject(world, "Barrier", root.Transform);
        barrier.Transform.LocalPosition = new Vector3(0f, 1.5f, trackLength - 0.5f);
        barrier.AddComponent<BoxCollider>().Size = new Vector3(2f * TRACK_HALF_WIDTH + 2f, 3f, 0.5f);
        barrier.SetActive(false);
        map.barrier = barrier;

        var cameraPos = new GameObject(world, "CameraPos", root.Transform);
        // Behind the arena's mouth, where the arena camera follows the player from.
        cameraPos.Transform.LocalPosition = new Vector3(0f, 7.5f, trackLength - 10f);
        map.cameraPos = cameraPos.Transform;

        var player = FighterTemplate.Build(world, "Player", root.Transform, isPlayer: true, new Vector3(0f, 1f, 2f));
        map.playerCharacter = player;

        addOpponent(map);
        return root;
    }

    private static void Floor(World world, string name, Transform parent, Vector3 position, Vector3 size)
    {
        var floor = new GameObject(world, name, parent) { Tag = TAG_GROUND };
        floor.Transform.LocalPosition = position;
        floor.AddComponent<BoxCollider>().Size = size;
        FloorLook(world, floor.Transform, size, name == "Arena");
    }

    private static readonly Material TrackSurface = new("TrackSurface", Color.FromHex("#F4ECDD"));
    private static readonly Material ArenaSurface = new("ArenaSurface", Color.FromHex("#DCEBF5"));
    private static readonly Material FloorEdge = new("FloorEdge", Color.FromHex("#9C8C74"));
    private static readonly Material LaneLine = new("LaneLine", Color.FromHex("#E3D7C1"));

    // Pastel lanes with darker edges, drawn just under the collider's top so the fighters stand on them.
    private static void FloorLook(World world, Transform floor, Vector3 size, bool arena)
    {
        Slab(world, "Surface", floor, Vector3.Zero, size, arena ? ArenaSurface : TrackSurface);
        float edge = 0.35f;
        for (int side = -1; side <= 1; side += 2)
            Slab(world, side < 0 ? "EdgeR" : "EdgeL", floor, new Vector3(side * (size.X - edge) / 2f, 0.01f, 0f), new Vector3(edge, size.Y, size.Z), FloorEdge);
        if (arena)
            return;
        for (int lane = -1; lane <= 1; lane += 2)
            Slab(world, "Lane", floor, new Vector3(lane * size.X / 6f, size.Y / 2f + 0.005f, 0f), new Vector3(0.12f, 0.01f, size.Z), LaneLine);
    }

    private static void Slab(World world, string name, Transform parent, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube();
        renderer.Material = material;
    }

    /// <summary>The enemy's vehicle on regular template <paramref name="number"/>: each template brings another.</summary>
    public static VehicleType EnemyVehicle(int number) => FighterTemplate.VehicleOrder[number % FighterTemplate.VehicleOrder.Length];

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
