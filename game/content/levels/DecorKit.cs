using System.Numerics;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Scenery;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using static Popbot.Gameplay.Content.ModelParts;

namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// The props that stand beside the tracks, their materials made once per world. Each carries one
/// of the scenery behaviours: windmills and fans spin their rotors, boats their screws; carts
/// shuttle along their piers with turning wheels and tanks with running treads; belts and
/// waterfalls scroll their textures. Props are toys of a few primitives each, out of the
/// fighters' way and without colliders.
/// </summary>
public sealed class DecorKit
{
    public const string WINDMILL = "windmill";
    public const string FAN = "fan";
    public const string BOAT = "boat";
    public const string CART = "cart";
    public const string TANK = "tank";
    public const string BELT = "belt";
    public const string WATERFALL = "waterfall";
    public const string TREE = "tree";

    /// <summary>Every kind a level file may name.</summary>
    public static readonly IReadOnlyList<string> Kinds = [WINDMILL, FAN, BOAT, CART, TANK, BELT, WATERFALL, TREE];

    private DecorKit()
    {
        Sand = Mat("Sand", "#F2DFB4");
        Grass = Mat("Grass", "#9ED99B");
        White = Mat("PropWhite", "#FFFDF8", 0.3f);
        Roof = Mat("PropRoof", "#F08A7E", 0.2f);
        Blade = Mat("PropBlade", "#FFF4E0", 0.2f);
        Hub = Mat("PropHub", "#4A4E69", 0.5f);
        Hull = Mat("Hull", "#FF8C69", 0.35f);
        Cabin = Mat("Cabin", "#FFFDF8", 0.3f);
        Window = Mat("PropWindow", "#5DA9E9", 0.7f);
        CartBody = Mat("CartBody", "#7BC8F6", 0.35f);
        TankBody = Mat("TankBody", "#9BC59D", 0.3f);
        Tyre = Mat("Tyre", "#33303A", 0.2f);
        Wood = Mat("PierWood", "#C79A6B", 0.1f);
        Crate = Mat("Crate", "#F6C667", 0.15f);
        Trunk = Mat("Trunk", "#A87B57", 0.1f);
        Leaves = Mat("Leaves", "#7CCB8A", 0.1f);
        Rock = Mat("Rock", "#B7B2C9", 0.15f);
        Foam = new Material("Foam", Color.FromHex("#E8F6FF")) { Unlit = true };
        BeltMaterial = new Material("Belt", Color.White) { Texture = ChevronTexture(), TextureScale = new Vector2(1f, 4f), Specular = 0.2f };
        Falling = new Material("Falling", Color.White) { Texture = FallTexture(), TextureScale = new Vector2(1f, 2f), Unlit = true };
        TreadTexture = TreadPattern();
    }

    public Material Sand { get; }

    public Material Grass { get; }

    public Material White { get; }

    public Material Roof { get; }

    public Material Blade { get; }

    public Material Hub { get; }

    public Material Hull { get; }

    public Material Cabin { get; }

    public Material Window { get; }

    public Material CartBody { get; }

    public Material TankBody { get; }

    public Material Tyre { get; }

    public Material Wood { get; }

    public Material Crate { get; }

    public Material Trunk { get; }

    public Material Leaves { get; }

    public Material Rock { get; }

    public Material Foam { get; }

    /// <summary>Chevrons running along the belt; one material for every belt, scrolled from game time.</summary>
    public Material BeltMaterial { get; }

    /// <summary>Streaks of falling water; one material for every waterfall, scrolled from game time.</summary>
    public Material Falling { get; }

    /// <summary>The treads' pattern; each tread gets its own material, since it runs with its own tank.</summary>
    public Texture TreadTexture { get; }

    /// <summary>The kit of <paramref name="world"/>, made on first use.</summary>
    public static DecorKit Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem(static _ => new DecorKit());
    }

    /// <summary>
    /// The prop <paramref name="data"/> names under <paramref name="parent"/>, its base at
    /// <paramref name="baseHeight"/> unless the data gives a height. An unknown kind builds nothing.
    /// </summary>
    public GameObject? Build(World world, Transform parent, DecorData data, float baseHeight)
    {
        ArgumentNullException.ThrowIfNull(data);
        var root = Node(world, "Decor_" + data.kind, parent, new Vector3(data.x, data.y ?? baseHeight, data.z), new Vector3(0f, data.turn, 0f));
        root.LocalScale = new Vector3(data.size);
        float pace = data.speed > 0f ? data.speed : 1f;
        switch (data.kind)
        {
            case WINDMILL:
                Windmill(world, root, pace);
                break;
            case FAN:
                Fan(world, root, pace);
                break;
            case BOAT:
                Boat(world, root, pace);
                break;
            case CART:
                Cart(world, root, pace, data.travel);
                break;
            case TANK:
                Tank(world, root, pace, data.travel);
                break;
            case BELT:
                Belt(world, root, pace);
                break;
            case WATERFALL:
                Waterfall(world, root, pace);
                break;
            case TREE:
                Tree(world, root);
                break;
            default:
                world.Destroy(root.GameObject);
                return null;
        }
        return root.GameObject;
    }

    // An island with a white tower, a red cap and four sails turning to face the track.
    private void Windmill(World world, Transform root, float pace)
    {
        Island(world, root, 2.4f);
        Part(world, "Tower", root, Tube, White, new Vector3(0f, 1.9f, 0f), new Vector3(0.8f, 1.6f, 0.8f));
        Part(world, "Cap", root, Point, Roof, new Vector3(0f, 3.85f, 0f), new Vector3(1.1f, 0.7f, 1.1f));
        // The rotor's up axis points at the track (its −Z), which the propeller behaviour spins about.
        var rotor = Node(world, "Rotor", root, new Vector3(0f, 3.2f, -0.55f), new Vector3(-90f, 0f, 0f));
        Part(world, "Hub", rotor, Ball, Hub, Vector3.Zero, new Vector3(0.35f));
        for (int i = 0; i < 4; i++)
        {
            var arm = Node(world, "Sail" + i, rotor, Vector3.Zero, new Vector3(0f, i * 90f, 0f));
            Part(world, "Spar", arm, Box, Hub, new Vector3(0.9f, 0f, 0f), new Vector3(1.8f, 0.06f, 0.08f));
            Part(world, "Cloth", arm, Box, Blade, new Vector3(1.05f, 0f, 0.2f), new Vector3(1.4f, 0.04f, 0.36f));
        }
        rotor.GameObject.AddComponent<PropellersRotate>().SpeedRotate = 60f * pace;
    }

    // A three-bladed fan on a post, spinning fast, facing the track.
    private void Fan(World world, Transform root, float pace)
    {
        Island(world, root, 1.4f);
        Part(world, "Post", root, Tube, Hub, new Vector3(0f, 1.1f, 0f), new Vector3(0.18f, 0.9f, 0.18f));
        Part(world, "Head", root, Ball, CartBody, new Vector3(0f, 2.1f, 0f), new Vector3(0.5f));
        var rotor = Node(world, "Rotor", root, new Vector3(0f, 2.1f, -0.3f), new Vector3(-90f, 0f, 0f));
        for (int i = 0; i < 3; i++)
        {
            var arm = Node(world, "Blade" + i, rotor, Vector3.Zero, new Vector3(0f, i * 120f, 0f));
            Part(world, "Blade", arm, Box, Blade, new Vector3(0.45f, 0f, 0f), new Vector3(0.8f, 0.04f, 0.26f), new Vector3(18f, 0f, 0f));
        }
        rotor.GameObject.AddComponent<PropellersRotate>().SpeedRotate = 360f * pace;
    }

    // A toy boat rocking on the water, its screw turning at the stern.
    private void Boat(World world, Transform root, float pace)
    {
        var body = Node(world, "Body", root, Vector3.Zero);
        Part(world, "Hull", body, Pill, Hull, new Vector3(0f, 0.15f, 0f), new Vector3(1.2f, 1.3f, 0.6f), new Vector3(90f, 0f, 0f)).CastShadow = true;
        Part(world, "Deck", body, Box, Wood, new Vector3(0f, 0.42f, 0f), new Vector3(0.9f, 0.08f, 2f));
        Part(world, "Cabin", body, Box, Cabin, new Vector3(0f, 0.8f, -0.2f), new Vector3(0.7f, 0.7f, 0.8f));
        Part(world, "Window", body, Box, Window, new Vector3(0f, 0.9f, 0.21f), new Vector3(0.5f, 0.22f, 0.02f));
        Part(world, "Funnel", body, Tube, Roof, new Vector3(0f, 1.35f, -0.35f), new Vector3(0.22f, 0.2f, 0.22f));
        // The screw turns about the boat's length: its up axis lies along −Z.
        var screw = Node(world, "Screw", body, new Vector3(0f, -0.05f, -1.35f), new Vector3(-90f, 0f, 0f));
        for (int i = 0; i < 3; i++)
            Part(world, "Blade" + i, screw, Box, Hub, Vector3.Zero, new Vector3(0.5f, 0.04f, 0.12f), new Vector3(0f, i * 60f, 20f));
        screw.GameObject.AddComponent<PropellersRotate>().SpeedRotate = 540f * pace;
        float period = 1.6f / pace;
        body.TweenLocalMoveY(0.12f, period).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRecyclable();
        body.LocalEulerAngles = new Vector3(0f, 0f, -3f);
        body.TweenLocalRotation(new Vector3(0f, 0f, 3f), period * 1.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRecyclable();
    }

    // A pier with a toy truck driving to and fro along it; its wheels turn with the drive.
    private void Cart(World world, Transform root, float pace, float travel)
    {
        Pier(world, root, travel);
        var truck = Node(world, "Truck", root, new Vector3(0f, 0.55f, -travel));
        Part(world, "Body", truck, Box, CartBody, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.45f, 1.6f)).CastShadow = true;
        Part(world, "Cab", truck, Box, Cabin, new Vector3(0f, 0.75f, 0.35f), new Vector3(0.8f, 0.4f, 0.6f));
        Part(world, "Glass", truck, Box, Window, new Vector3(0f, 0.8f, 0.66f), new Vector3(0.62f, 0.22f, 0.02f));
        Part(world, "Load", truck, Box, Crate, new Vector3(0f, 0.75f, -0.4f), new Vector3(0.6f, 0.4f, 0.6f));
        var wheels = truck.GameObject.AddComponent<WheelsRotate>();
        wheels.SpeedRotate = 360f;
        wheels.RotationBase = truck;
        // Each wheel's pivot keeps the truck's axes, so the behaviour's turn about local X is the axle.
        wheels.Wheel_Front_L = Wheel(world, truck, new Vector3(-0.48f, 0.12f, 0.5f));
        wheels.Wheel_Front_R = Wheel(world, truck, new Vector3(0.48f, 0.12f, 0.5f));
        wheels.Wheel_Back_L = Wheel(world, truck, new Vector3(-0.48f, 0.12f, -0.5f));
        wheels.Wheel_Back_R = Wheel(world, truck, new Vector3(0.48f, 0.12f, -0.5f));
        Shuttle(truck, travel, pace);
    }

    // A pier with a little tank rolling to and fro; its treads run with its movement.
    private void Tank(World world, Transform root, float pace, float travel)
    {
        Pier(world, root, travel);
        var tank = Node(world, "Tank", root, new Vector3(0f, 0.55f, -travel));
        Part(world, "Hull", tank, Box, TankBody, new Vector3(0f, 0.35f, 0f), new Vector3(0.8f, 0.35f, 1.4f)).CastShadow = true;
        Part(world, "Turret", tank, Ball, TankBody, new Vector3(0f, 0.6f, -0.05f), new Vector3(0.6f, 0.4f, 0.6f));
        Part(world, "Barrel", tank, Tube, Hub, new Vector3(0f, 0.62f, 0.55f), new Vector3(0.1f, 0.35f, 0.1f), new Vector3(90f, 0f, 0f));
        for (int side = -1; side <= 1; side += 2)
        {
            var tread = Part(world, side < 0 ? "TreadLeft" : "TreadRight", tank, Box,
                new Material("Tread", Color.White) { Texture = TreadTexture, TextureScale = new Vector2(1f, 3f), Specular = 0.1f },
                new Vector3(side * 0.5f, 0.18f, 0f), new Vector3(0.26f, 0.32f, 1.5f));
            var run = tread.GameObject.AddComponent<UVMoving>();
            run.scrollSpeed = 1.5f;
            run.rend = tread;
            run.MainObject = tank.GameObject;
            run.RotationBase = tank;
        }
        Shuttle(tank, travel, pace);
    }

    // A conveyor on legs carrying crates, its belt running towards the arena.
    private void Belt(World world, Transform root, float pace)
    {
        Part(world, "Frame", root, Box, Hub, new Vector3(0f, 0.7f, 0f), new Vector3(1.4f, 0.3f, 5.2f));
        for (int i = -1; i <= 1; i++)
        {
            for (int side = -1; side <= 1; side += 2)
                Part(world, "Leg", root, Box, Hub, new Vector3(side * 0.55f, 0.2f, i * 2.2f), new Vector3(0.15f, 0.8f, 0.15f));
        }
        var belt = Part(world, "Belt", root, Box, BeltMaterial, new Vector3(0f, 0.87f, 0f), new Vector3(1.2f, 0.04f, 5f));
        var scroll = belt.GameObject.AddComponent<UVscroll>();
        scroll.materialId = 0;
        scroll.scrollSpeedX = 0f;
        scroll.scrollSpeedY = 0.6f * pace;
        scroll.rend = belt;
        for (int i = 0; i < 3; i++)
            Part(world, "Crate" + i, root, Box, Crate, new Vector3(0f, 1.17f, -1.6f + i * 1.6f), new Vector3(0.55f), new Vector3(0f, i * 25f, 0f)).CastShadow = true;
    }

    // A rock with water pouring down its front into a ring of foam.
    private void Waterfall(World world, Transform root, float pace)
    {
        Part(world, "Rock", root, Box, Rock, new Vector3(0f, 1.5f, 0.4f), new Vector3(2.6f, 3f, 1.6f), new Vector3(0f, 8f, 0f));
        Part(world, "Top", root, Box, Grass, new Vector3(0f, 3.05f, 0.4f), new Vector3(2.7f, 0.15f, 1.7f), new Vector3(0f, 8f, 0f));
        var sheet = Part(world, "Fall", root, Box, Falling, new Vector3(0f, 1.45f, -0.45f), new Vector3(1.3f, 2.9f, 0.05f));
        var scroll = sheet.GameObject.AddComponent<UVscroll>();
        scroll.materialId = 0;
        scroll.scrollSpeedX = 0f;
        scroll.scrollSpeedY = 0.8f * pace;
        scroll.rend = sheet;
        Part(world, "Foam", root, Ball, Foam, new Vector3(0f, 0.02f, -0.5f), new Vector3(1.8f, 0.2f, 0.9f));
    }

    private void Tree(World world, Transform root)
    {
        Island(world, root, 1.8f);
        Part(world, "Trunk", root, Tube, Trunk, new Vector3(0f, 0.9f, 0f), new Vector3(0.3f, 0.7f, 0.3f));
        Part(world, "Crown", root, Ball, Leaves, new Vector3(0f, 2.1f, 0f), new Vector3(1.5f, 1.3f, 1.5f)).CastShadow = true;
        Part(world, "Top", root, Ball, Leaves, new Vector3(0.2f, 2.75f, 0.1f), new Vector3(0.9f, 0.8f, 0.9f));
    }

    private void Island(World world, Transform root, float diameter)
    {
        Part(world, "Island", root, Tube, Sand, new Vector3(0f, 0f, 0f), new Vector3(diameter, 0.45f, diameter));
        Part(world, "Turf", root, Tube, Grass, new Vector3(0f, 0.42f, 0f), new Vector3(diameter * 0.8f, 0.06f, diameter * 0.8f));
    }

    // Planks on posts, long enough for a shuttle of ±travel along the prop's forward axis.
    private void Pier(World world, Transform root, float travel)
    {
        float length = 2f * travel + 2.4f;
        Part(world, "Deck", root, Box, Wood, new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.2f, length));
        int posts = Math.Max(2, (int)(length / 2.5f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float z = -length / 2f + 0.2f + (length - 0.4f) * i / (posts - 1);
            for (int side = -1; side <= 1; side += 2)
                Part(world, "Post", root, Tube, Wood, new Vector3(side * 0.7f, 0f, z), new Vector3(0.18f, 0.4f, 0.18f));
        }
    }

    private GameObject Wheel(World world, Transform truck, Vector3 at)
    {
        var pivot = Node(world, "Wheel", truck, at);
        Part(world, "Tyre", pivot, Tube, Tyre, Vector3.Zero, new Vector3(0.42f, 0.07f, 0.42f), new Vector3(0f, 0f, 90f));
        Part(world, "Hubcap", pivot, Box, White, new Vector3(Math.Sign(at.X) * 0.075f, 0f, 0f), new Vector3(0.02f, 0.12f, 0.12f));
        return pivot.GameObject;
    }

    // Drives a vehicle prop back and forth along its own forward axis, easing at each end.
    private static void Shuttle(Transform vehicle, float travel, float pace)
    {
        float duration = MathF.Max(2f * travel / (2.5f * pace), 0.5f);
        vehicle.TweenLocalMoveZ(travel, duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRecyclable();
    }

    private static Material Mat(string name, string hex, float specular = 0f) => new(name, Color.FromHex(hex)) { Specular = specular };

    private static Texture ChevronTexture()
    {
        var paint = new Raster(32, 32, Color.FromHex("#3E3B4A"));
        var stripe = Color.FromHex("#FFC43D");
        // Arrowheads pointing along +V, the direction the belt runs.
        paint.FillPixels((x, y) => ((y + MathF.Abs(x - 15.5f) * 0.8f) % 16f) < 5f, stripe);
        return paint.ToTexture("BeltChevrons", repeat: true);
    }

    private static Texture FallTexture()
    {
        var paint = new Raster(32, 64, Color.FromHex("#6FB7F2"));
        var light = Color.FromHex("#D7F0FF");
        for (int i = 0; i < 7; i++)
        {
            float x = 2f + i * 4.4f;
            float y = (i * 23) % 64;
            paint.Fill(p => Distance.Segment(p, new Vector2(x, y), new Vector2(x, y + 18f), 0.8f), light);
        }
        return paint.ToTexture("FallingWater", repeat: true);
    }

    private static Texture TreadPattern()
    {
        var paint = new Raster(16, 32, Color.FromHex("#3B3845"));
        paint.FillPixels((_, y) => y % 8 < 3, Color.FromHex("#6E6A7D"));
        return paint.ToTexture("Treads", repeat: true);
    }
}
