namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Scenery;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using static Popbot.Gameplay.Content.ModelParts;

/// <summary>
/// The pieces every level shares, with their materials made once per world: deep blue water with
/// a flowing texture, low walls, the barrier that rises behind the player, and the gold weapon
/// pickups. The floors are the level kit's (<see cref="Levels.LevelKit"/>).
/// </summary>
public sealed class TrackKit
{
    /// <summary>Radius of a weapon pickup's trigger, around the fighters' hand height.</summary>
    public const float WEAPON_PICKUP_RADIUS = 0.55f;

    /// <summary>Height of a weapon pickup's trigger above the floor, where the hands pass.</summary>
    public const float WEAPON_PICKUP_HEIGHT = 1.1f;

    /// <summary>Highest weapon number a pickup shows.</summary>
    public const int LAST_PICKUP_WEAPON = 6;

    private TrackKit()
    {
        WallMaterial = new Material("ArenaWall", Color.FromHex("#B8C7E0")) { Specular = 0.2f };
        WallCap = new Material("ArenaWallCap", Color.FromHex("#F4F8FF"));
        BarrierWarm = new Material("BarrierWarm", Color.FromHex("#FF7A45")) { Specular = 0.3f };
        BarrierLight = new Material("BarrierLight", Color.FromHex("#FFF4E6"));
        Post = new Material("BarrierPost", Color.FromHex("#4A4E69")) { Specular = 0.4f };
        Gold = new Material("PickupGold", Color.FromHex("#FFC43D")) { Specular = 0.7f, Emission = Color.FromHex("#332200") };
        WaterMaterial = new Material("Water", Color.White) { Texture = WaterTexture(), TextureScale = new Vector2(6f, 12f), Specular = 0.8f };
    }

    public Material WallMaterial { get; }

    public Material WallCap { get; }

    public Material BarrierWarm { get; }

    public Material BarrierLight { get; }

    public Material Post { get; }

    public Material Gold { get; }

    /// <summary>Deep blue ripples; the same material scrolls on every water surface of the world.</summary>
    public Material WaterMaterial { get; }

    /// <summary>The kit of <paramref name="world"/>, made on first use.</summary>
    public static TrackKit Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem(static _ => new TrackKit());
    }

    /// <summary>
    /// Water: a flowing surface just below the floors and, under it, a trigger tagged "Water" that
    /// ends the level for a fighter falling in.
    /// </summary>
    public GameObject Water(World world, string name, Transform parent, Vector3 centre, Vector2 size)
    {
        var water = new GameObject(world, name, parent);
        water.Transform.LocalPosition = centre;
        var surface = new GameObject(world, "Surface", water.Transform);
        surface.Transform.LocalScale = new Vector3(size.X, 1f, size.Y);
        var renderer = surface.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Plane(4);
        renderer.Material = WaterMaterial;
        var flow = surface.AddComponent<ScrollOffsetTexture>();
        flow._speedX = 0.02f;
        flow._speedY = 0.05f;
        var volume = new GameObject(world, "WaterVolume", water.Transform) { Tag = LevelBuilder.TAG_WATER };
        volume.Transform.LocalPosition = new Vector3(0f, -1.6f, 0f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(size.X, 2f, size.Y);
        trigger.IsTrigger = true;
        return water;
    }

    /// <summary>A low wall tagged "ColliderWall" standing on the floor, its cap light.</summary>
    public GameObject Wall(World world, string name, Transform parent, Vector3 centre, Vector3 size)
    {
        var wall = new GameObject(world, name, parent) { Tag = LevelBuilder.TAG_WALL };
        wall.Transform.LocalPosition = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        Slab(world, "Body", wall.Transform, Vector3.Zero, size, WallMaterial);
        Slab(world, "Cap", wall.Transform, new Vector3(0f, size.Y / 2f + 0.04f, 0f), new Vector3(size.X + 0.06f, 0.08f, size.Z + 0.06f), WallCap);
        return wall;
    }

    /// <summary>
    /// The barrier across the arena's mouth: two posts and a striped bar, solid so nothing passes
    /// back; inactive until the level raises it.
    /// </summary>
    public GameObject Barrier(World world, Transform parent, Vector3 centre, float width)
    {
        var barrier = new GameObject(world, "Barrier", parent);
        barrier.Transform.LocalPosition = centre;
        barrier.AddComponent<BoxCollider>().Size = new Vector3(width, 3f, 0.5f);
        for (int side = -1; side <= 1; side += 2)
            Part(world, "Post", barrier.Transform, Tube, Post, new Vector3(side * (width / 2f - 0.2f), 0f, 0f), new Vector3(0.35f, 1.5f, 0.35f));
        int stripes = 9;
        float w = (width - 0.8f) / stripes;
        for (int i = 0; i < stripes; i++)
        {
            float x = -width / 2f + 0.4f + w * (i + 0.5f);
            Part(world, "Bar", barrier.Transform, Box, i % 2 == 0 ? BarrierWarm : BarrierLight, new Vector3(x, 0.6f, 0f), new Vector3(w, 0.45f, 0.25f));
            Part(world, "Rail", barrier.Transform, Box, i % 2 == 0 ? BarrierLight : BarrierWarm, new Vector3(x, -0.35f, 0f), new Vector3(w, 0.3f, 0.2f));
        }
        barrier.SetActive(false);
        return barrier;
    }

    /// <summary>
    /// A weapon pickup giving weapon <paramref name="weaponID"/>: a gold ring with the weapon's own
    /// model floating in it. There is a look for every number, as the pickup expects, but only the
    /// one it shows carries a model: a level holds a dozen pickups or more, and every model is a
    /// whole weapon built for nothing when the level is rebuilt.
    /// </summary>
    public GameObject WeaponPickup(World world, Transform parent, Vector3 position, int weaponID)
    {
        var root = new GameObject(world, "WeaponPickup", parent);
        root.Transform.LocalPosition = position;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = WEAPON_PICKUP_RADIUS;
        trigger.Center = new Vector3(0f, WEAPON_PICKUP_HEIGHT, 0f);
        trigger.IsTrigger = true;
        var pickup = root.AddComponent<WeaponCollect>();
        pickup.weaponID = weaponID;
        var ring = Part(world, "Ring", root.Transform, Mesh.Torus(16, 6, 0.08f), Gold, new Vector3(0f, 0.05f, 0f), new Vector3(1.1f));
        ring.CastShadow = true;
        for (int n = 0; n <= LAST_PICKUP_WEAPON; n++)
        {
            var look = new GameObject(world, "Weapon" + n, root.Transform);
            look.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            look.Transform.LocalEulerAngles = new Vector3(0f, 0f, -20f);
            if (n > 0 && n == weaponID && world.Resources.Load<Template>(Combat.WeaponAbilities.PATH_WEAPONS + n) is { } model)
                Inert(world.Instantiate(model, look.Transform));
            look.SetActive(false);
            pickup.weaponObjects.Add(look);
        }
        return root;
    }

    // A weapon model shown on a pickup is only a picture: no hits, no body, no side colours.
    private static void Inert(GameObject model)
    {
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        foreach (var behaviour in model.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (behaviour is not MeshRenderer and not ParticleSystem)
                behaviour.Enabled = false;
        }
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

    private static Texture WaterTexture()
    {
        var deep = Color.FromHex("#1B4F9C");
        var paint = new Raster(64, 64, deep);
        var light = Color.FromHex("#3C7DD9");
        var foam = Color.FromHex("#8FC1F2");
        Span<Vector2> wave = stackalloc Vector2[17];
        for (int i = 0; i < 6; i++)
        {
            float y = 5f + i * 10.5f;
            for (int x = 0; x <= 64; x += 4)
                wave[x / 4] = new Vector2(x, y + 2.2f * MathF.Sin((x + i * 11f) * MathF.Tau / 32f));
            paint.Stroke(wave, 1.2f, i % 2 == 0 ? light : foam.WithAlpha(0.6f));
        }
        return paint.ToTexture("WaterRipples", repeat: true);
    }
}
