using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using static Popbot.Gameplay.Content.ModelParts;

namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// The track pieces a level file is laid with, their materials made once per world: floors in
/// pastel lanes over a darker slab, laid straight or turned to follow a bend; guard rails; and the
/// drone's hover lanes, glowing strips over the water that only a drone rests on.
/// </summary>
public sealed class LevelKit
{
    /// <summary>Width of the floor's darker rim, seen on top beside the outer lanes.</summary>
    public const float RIM = 0.3f;

    /// <summary>Floors at least this wide show three lanes; narrower ones one.</summary>
    public const float THREE_LANES = 5f;

    public const float RAIL_HEIGHT = 0.5f;

    public const float RAIL_THICKNESS = 0.25f;

    /// <summary>Width of a hover lane: a drone keeps on it with some room to steer.</summary>
    public const float HOVER_WIDTH = 2.6f;

    private readonly TrackTheme[] _themes = TrackTheme.CreateAll();

    private LevelKit()
    {
        Rail = new Material("Rail", Color.FromHex("#FFFDF8")) { Specular = 0.3f };
        Hover = new Material("HoverLane", new Color(0.45f, 0.9f, 1f, 0.42f)) { Transparent = true, Unlit = true };
        HoverLight = new Material("HoverLight", Color.FromHex("#9FF3FF")) { Unlit = true };
    }

    public Material Rail { get; }

    public Material Hover { get; }

    public Material HoverLight { get; }

    /// <summary>The kit of <paramref name="world"/>, made on first use.</summary>
    public static LevelKit Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem(static _ => new LevelKit());
    }

    /// <summary>Theme <paramref name="index"/>, wrapping round the themes.</summary>
    public TrackTheme Theme(int index) => _themes[((index % _themes.Length) + _themes.Length) % _themes.Length];

    /// <summary>
    /// A floor piece tagged "Ground" whose top is at height 0, centred at (<paramref name="x"/>,
    /// <paramref name="z"/>) and turned <paramref name="yaw"/> degrees about the vertical, in the
    /// theme's lanes; with <paramref name="rails"/>, low walls along both long edges.
    /// </summary>
    public GameObject Floor(World world, string name, Transform parent, TrackTheme theme, float x, float z, float width, float length, float yaw, bool rails)
    {
        var floor = new GameObject(world, name, parent) { Tag = LevelBuilder.TAG_GROUND };
        floor.Transform.LocalPosition = new Vector3(x, -0.5f, z);
        floor.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var size = new Vector3(width, 1f, length);
        floor.AddComponent<BoxCollider>().Size = size;
        Part(world, "Slab", floor.Transform, Box, theme.Edge, Vector3.Zero, size);
        float inner = MathF.Max(width - 2f * RIM, 0.2f);
        // The lanes sit a hair above the slab's top so they never fight it for the same pixels.
        if (width >= THREE_LANES)
        {
            float lane = inner / 3f;
            for (int i = -1; i <= 1; i++)
                Part(world, "Lane", floor.Transform, Box, i == 0 ? theme.Middle : theme.Lane, new Vector3(i * lane, 0.505f, 0f), new Vector3(lane, 0.02f, length));
        }
        else
        {
            Part(world, "Lane", floor.Transform, Box, theme.Lane, new Vector3(0f, 0.505f, 0f), new Vector3(inner, 0.02f, length));
        }
        if (rails)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var rail = new GameObject(world, side < 0 ? "RailLeft" : "RailRight", floor.Transform) { Tag = LevelBuilder.TAG_WALL };
                rail.Transform.LocalPosition = new Vector3(side * (width + RAIL_THICKNESS) / 2f, 0.5f + RAIL_HEIGHT / 2f, 0f);
                var railSize = new Vector3(RAIL_THICKNESS, RAIL_HEIGHT, length);
                rail.AddComponent<BoxCollider>().Size = railSize;
                Part(world, "Body", rail.Transform, Box, Rail, Vector3.Zero, railSize);
                Part(world, "Cap", rail.Transform, Box, theme.Edge, new Vector3(0f, RAIL_HEIGHT / 2f, 0f), new Vector3(RAIL_THICKNESS + 0.04f, 0.06f, length));
            }
        }
        return floor;
    }

    /// <summary>
    /// The arena's floor, tagged "Ground", its top at height 0: a plain field in the theme's arena
    /// tint with a ring marking the middle where the fight happens.
    /// </summary>
    public GameObject ArenaFloor(World world, Transform parent, TrackTheme theme, float z, float width, float length)
    {
        var floor = new GameObject(world, "Arena", parent) { Tag = LevelBuilder.TAG_GROUND };
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, z);
        var size = new Vector3(width, 1f, length);
        floor.AddComponent<BoxCollider>().Size = size;
        Part(world, "Slab", floor.Transform, Box, theme.Edge, Vector3.Zero, size);
        Part(world, "Surface", floor.Transform, Box, theme.Arena, new Vector3(0f, 0.505f, 0f), new Vector3(width - 2f * RIM, 0.02f, length - 2f * RIM));
        Part(world, "Ring", floor.Transform, Ring, theme.Middle, new Vector3(0f, 0.52f, 0f), new Vector3(4.2f, 0.1f, 4.2f));
        return floor;
    }

    /// <summary>
    /// A hover lane over a gap: a solid strip on the hover layer (only a drone collides with it),
    /// tagged "Ground" so the drone knows it is carried, drawn as a glowing strip with lights along its edges.
    /// </summary>
    public GameObject HoverLane(World world, Transform parent, float x, float z, float length)
    {
        var lane = new GameObject(world, "HoverLane", parent) { Tag = LevelBuilder.TAG_GROUND, Layer = Character.LAYER_HOVER };
        lane.Transform.LocalPosition = new Vector3(x, -0.15f, z);
        var size = new Vector3(HOVER_WIDTH, 0.3f, length);
        lane.AddComponent<BoxCollider>().Size = size;
        Part(world, "Glow", lane.Transform, Box, Hover, new Vector3(0f, 0.1f, 0f), new Vector3(HOVER_WIDTH, 0.1f, length));
        int lights = Math.Max(2, (int)(length / 1.5f) + 1);
        for (int i = 0; i < lights; i++)
        {
            float along = -length / 2f + length * i / (lights - 1);
            for (int side = -1; side <= 1; side += 2)
                Part(world, "Light", lane.Transform, Ball, HoverLight, new Vector3(side * HOVER_WIDTH / 2f, 0.2f, along), new Vector3(0.16f));
        }
        return lane;
    }
}
