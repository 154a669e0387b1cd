namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// The balloons' look, made once per world: the glossy teardrop with the player's striped cool
/// skin and the opponent's dotted warm one, the eye sprites (normal per side, shocked, dizzy), the
/// balloon template, the layouts for one to six balloons and the balloon pickups of each count.
/// </summary>
public sealed class BalloonKit
{
    /// <summary>Distance between neighbouring balloons of a cluster.</summary>
    public const float SPACING = 0.68f;

    /// <summary>Largest balloon count a pickup shows and gives.</summary>
    public const int MAX_PICKUP = 6;

    public const float PICKUP_RADIUS = 0.9f;

    /// <summary>How far ahead of a fighter's head the centre of its balloons is.</summary>
    public const float FIGHTER_FORWARD = 0.9f;

    public const int FIGHTER_START_BALLOONS = 1;

    private const int EyeSize = 64;
    private const float EyeWorldSize = 0.2f;

    private static readonly Color PlayerBase = new(0.16f, 0.52f, 0.95f);
    private static readonly Color PlayerStripe = new(0.55f, 0.93f, 0.93f);
    private static readonly Color EnemyBase = new(0.95f, 0.28f, 0.2f);
    private static readonly Color EnemyDot = new(1f, 0.78f, 0.3f);
    private static readonly Color Gold = new(1f, 0.78f, 0.2f);
    private static readonly Color Ink = new(0.1f, 0.08f, 0.12f);

    private BalloonKit()
    {
        BalloonShape = BalloonMesh.Balloon();
        PlayerMaterial = new Material("BalloonPlayer", Color.White)
        {
            Texture = StripeTexture(),
            Specular = 0.9f,
            Emission = new Color(0.04f, 0.06f, 0.1f),
        };
        EnemyMaterial = new Material("BalloonEnemy", Color.White)
        {
            Texture = DotTexture(),
            Specular = 0.9f,
            Emission = new Color(0.1f, 0.05f, 0.04f),
        };
        StringMaterial = new Material("BalloonString", new Color(0.95f, 0.95f, 0.92f));
        GoldMaterial = new Material("PickupGold", Gold) { Specular = 0.7f, Emission = new Color(0.2f, 0.14f, 0.02f) };
        PlayerEyes = [Eye("EyeRound", 0.42f, 0f, 0f, Brow.None), Eye("EyeUp", 0.4f, -0.1f, -0.12f, Brow.None), Eye("EyeBig", 0.5f, 0.06f, 0.02f, Brow.None)];
        EnemyEyes = [Eye("EyeAngry", 0.4f, 0.04f, 0.06f, Brow.Angry), Eye("EyeGrumpy", 0.36f, -0.06f, 0.1f, Brow.Flat), Eye("EyeMean", 0.46f, 0.02f, 0.1f, Brow.Angry)];
        ShockSprite = ShockEye();
        DizzySprite = DizzyEye();
        Balloon = new Template("Balloon", BuildBalloon);
    }

    public Mesh BalloonShape { get; }

    /// <summary>Cool blue with light stripes running pole to pole.</summary>
    public Material PlayerMaterial { get; }

    /// <summary>Warm red with golden dots.</summary>
    public Material EnemyMaterial { get; }

    public Material StringMaterial { get; }

    public Material GoldMaterial { get; }

    /// <summary>The player's normal eyes: friendly, round pupils.</summary>
    public IReadOnlyList<Sprite> PlayerEyes { get; }

    /// <summary>The opponent's normal eyes: under a frowning lid.</summary>
    public IReadOnlyList<Sprite> EnemyEyes { get; }

    /// <summary>Wide eyes with pinpoint pupils, shown during a step back.</summary>
    public Sprite ShockSprite { get; }

    /// <summary>A spiral, spun while stunned.</summary>
    public Sprite DizzySprite { get; }

    /// <summary>One balloon on its string, with a trigger the weapons touch.</summary>
    public Template Balloon { get; }

    /// <summary>The kit of <paramref name="world"/>, made on first use.</summary>
    public static BalloonKit Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem(static _ => new BalloonKit());
    }

    /// <summary>
    /// Where <paramref name="count"/> balloons sit, local to their manager: a ring in the manager's
    /// XZ plane round <paramref name="centre"/>, turned so that no two balloons line up seen from
    /// behind or from the side. Every entry keeps height 0, the bobbing's rest height.
    /// </summary>
    public static List<Vector3> Layout(int count, Vector3 centre = default)
    {
        var list = new List<Vector3>(count);
        if (count <= 0)
            return list;
        if (count == 1)
        {
            list.Add(new Vector3(centre.X, 0f, centre.Z));
            return list;
        }
        float radius = SPACING / (2f * MathF.Sin(MathF.PI / count));
        float offset = MathF.PI / (2f * count) + 0.3f;
        for (int i = 0; i < count; i++)
        {
            float a = offset + 2f * MathF.PI * i / count;
            list.Add(new Vector3(centre.X + radius * MathF.Cos(a), 0f, centre.Z + radius * MathF.Sin(a)));
        }
        return list;
    }

    /// <summary>
    /// Gives <paramref name="manager"/> this kit's balloon, the six layouts round <paramref name="centre"/>
    /// and its starting count.
    /// </summary>
    public void Configure(BalloonManager manager, int initBalloonCount, Vector3 centre = default)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.balloonPrefab = Balloon;
        manager.initBalloonCount = initBalloonCount;
        manager.oneBalloonPos = Layout(1, centre);
        manager.twoBalloonPos = Layout(2, centre);
        manager.threeBalloonPos = Layout(3, centre);
        manager.fourBalloonPos = Layout(4, centre);
        manager.fiveBalloonPos = Layout(5, centre);
        manager.sixBalloonPos = Layout(6, centre);
    }

    /// <summary>
    /// A fighter's balloons: one at the start, clustered a little ahead of the head (the manager's
    /// +X is the fighter's forward), where the opponent's blades reach them at arm's length.
    /// </summary>
    public void ConfigureFighter(BalloonManager manager) =>
        Configure(manager, FIGHTER_START_BALLOONS, new Vector3(FIGHTER_FORWARD, 0f, 0f));

    /// <summary>A balloon manager on a new child of <paramref name="parent"/> at <paramref name="localPosition"/>.</summary>
    public BalloonManager AddManager(World world, Transform parent, Vector3 localPosition, int initBalloonCount, Vector3 centre = default)
    {
        var go = new GameObject(world, "Balloons", parent);
        go.Transform.LocalPosition = localPosition;
        var manager = go.AddComponent<BalloonManager>();
        manager.balloonPos = go.Transform;
        Configure(manager, initBalloonCount, centre);
        return manager;
    }

    /// <summary>A pickup giving <paramref name="balloonID"/> balloons, showing its look for that count.</summary>
    public Template Pickup(int balloonID) => new("BalloonPickup" + balloonID, w => BuildPickup(w, balloonID));

    private GameObject BuildBalloon(World world)
    {
        var root = new GameObject(world, "Balloon");
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = BalloonShape;
        renderer.Material = PlayerMaterial;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = BalloonMesh.RADIUS;
        collider.IsTrigger = true;

        // Balloons arrive turned (−90, 0, 90) by their manager, which points their +Z up.
        var thread = new GameObject(world, "String", root.Transform);
        thread.Transform.LocalPosition = new Vector3(0f, 0f, BalloonMesh.KNOT_BOTTOM - 0.4f);
        thread.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        thread.Transform.LocalScale = new Vector3(0.015f, 0.4f, 0.015f);
        var threadRenderer = thread.AddComponent<MeshRenderer>();
        threadRenderer.Mesh = Mesh.Cylinder(6);
        threadRenderer.Material = StringMaterial;

        var face = new GameObject(world, "Eyes", root.Transform);
        face.AddComponent<FaceCamera>();
        var balloon = root.AddComponent<BalloonScript>();
        balloon.playerMaterial = PlayerMaterial;
        balloon.enemyMaterial = EnemyMaterial;
        balloon.leftEye = EyeRenderer(world, face.Transform, "LeftEye", -0.1f, flip: false);
        balloon.rightEye = EyeRenderer(world, face.Transform, "RightEye", 0.1f, flip: true);
        balloon.playerEyeSpriteList = PlayerEyes.ToList();
        balloon.enemyEyeSpriteList = EnemyEyes.ToList();
        balloon.shockSprite = ShockSprite;
        balloon.dizzySprite = DizzySprite;
        return root;
    }

    private static SpriteRenderer EyeRenderer(World world, Transform face, string name, float x, bool flip)
    {
        var eye = new GameObject(world, name, face);
        eye.Transform.LocalPosition = new Vector3(x, 0.05f, -BalloonMesh.RADIUS - 0.03f);
        var sprite = eye.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(EyeWorldSize, EyeWorldSize);
        sprite.FlipX = flip;
        sprite.SortingOrder = 5;
        return sprite;
    }

    private GameObject BuildPickup(World world, int balloonID)
    {
        var root = new GameObject(world, "BalloonPickup");
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = PICKUP_RADIUS;
        collider.Center = new Vector3(0f, 0.8f, 0f);
        collider.IsTrigger = true;
        var pickup = root.AddComponent<BalloonCollect>();
        pickup.balloonID = balloonID;
        for (int n = 0; n <= MAX_PICKUP; n++)
        {
            var variant = new GameObject(world, "Balloons" + n, root.Transform);
            var ring = new GameObject(world, "Ring", variant.Transform);
            ring.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
            ring.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
            var ringRenderer = ring.AddComponent<MeshRenderer>();
            ringRenderer.Mesh = Mesh.Torus(16, 6, 0.08f);
            ringRenderer.Material = GoldMaterial;
            ringRenderer.CastShadow = true;
            var layout = Layout(n);
            for (int i = 0; i < n; i++)
            {
                var b = new GameObject(world, "Balloon" + i, variant.Transform);
                b.Transform.LocalPosition = layout[i] * 0.8f + new Vector3(0f, 1.1f + 0.08f * (i % 2), 0f);
                b.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
                b.Transform.LocalScale = new Vector3(0.85f);
                var r = b.AddComponent<MeshRenderer>();
                r.Mesh = BalloonShape;
                r.Material = PlayerMaterial;
                var s = new GameObject(world, "String", b.Transform);
                s.Transform.LocalPosition = new Vector3(0f, 0f, BalloonMesh.KNOT_BOTTOM - 0.3f);
                s.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                s.Transform.LocalScale = new Vector3(0.015f, 0.3f, 0.015f);
                var sr = s.AddComponent<MeshRenderer>();
                sr.Mesh = Mesh.Cylinder(6);
                sr.Material = GoldMaterial;
            }
            // The count the pickup gives is shown as a number of balloons; only that look is active.
            variant.SetActive(false);
            pickup.balloonObjects.Add(variant);
        }
        return root;
    }

    private enum Brow
    {
        None,
        Angry,
        Flat,
    }

    private static Texture StripeTexture()
    {
        var paint = new Raster(128, 64, PlayerBase);
        // Six light gores round the balloon, each a quarter of its sector wide.
        paint.FillPixels((x, _) => x * 6 % 128 < 40, PlayerStripe);
        return paint.ToTexture("BalloonStripes", repeat: true);
    }

    private static Texture DotTexture()
    {
        var paint = new Raster(128, 64, EnemyBase);
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 8; col++)
            {
                var at = new Vector2(col * 16f + (row % 2) * 8f + 8f, row * 16f + 8f);
                paint.Fill(p => Distance.Ellipse(p, at, new Vector2(3.2f, 4.2f)), EnemyDot);
            }
        }
        return paint.ToTexture("BalloonDots", repeat: true);
    }

    private static Sprite Eye(string name, float pupil, float lookX, float lookY, Brow brow)
    {
        var paint = new Raster(EyeSize, EyeSize);
        var c = new Vector2(EyeSize / 2f, EyeSize / 2f);
        float r = EyeSize * 0.46f;
        paint.Fill(p => Distance.Circle(p, c, r), Ink);
        paint.Fill(p => Distance.Circle(p, c, r - 3f), Color.White);
        var look = c + new Vector2(lookX, lookY) * r;
        var glint = look + new Vector2(-0.35f, -0.35f) * r * pupil;
        paint.Fill(p => Distance.Circle(p, look, r * pupil), Ink);
        paint.Fill(p => Distance.Circle(p, glint, r * pupil * 0.35f), Color.White);
        switch (brow)
        {
            case Brow.Angry:
                // A lid sloping down towards the nose (the right eye is drawn mirrored).
                paint.FillPixels((x, y) => y < 26f - (x - 32f) * 0.45f && (x - 32f) * (x - 32f) + (y - 32f) * (y - 32f) < r * r, Ink);
                break;
            case Brow.Flat:
                paint.FillPixels((x, y) => y < 22f && (x - 32f) * (x - 32f) + (y - 32f) * (y - 32f) < r * r, Ink);
                break;
        }
        return paint.ToSprite(name);
    }

    private static Sprite ShockEye()
    {
        var paint = new Raster(EyeSize, EyeSize);
        var c = new Vector2(EyeSize / 2f, EyeSize / 2f);
        paint.Fill(p => Distance.Circle(p, c, 31f), Ink);
        paint.Fill(p => Distance.Circle(p, c, 28f), Color.White);
        paint.Fill(p => Distance.Circle(p, c, 5f), Ink);
        return paint.ToSprite("EyeShock");
    }

    private static Sprite DizzyEye()
    {
        var paint = new Raster(EyeSize, EyeSize);
        var c = new Vector2(EyeSize / 2f, EyeSize / 2f);
        paint.Fill(p => Distance.Circle(p, c, 30f), Ink);
        paint.Fill(p => Distance.Circle(p, c, 27f), Color.White);
        var spiral = new Vector2[61];
        for (int i = 0; i < spiral.Length; i++)
        {
            float a = i * 0.3f;
            float rr = 2f + i * 0.38f;
            spiral[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        paint.Stroke(spiral, 1.75f, Ink);
        return paint.ToSprite("EyeDizzy");
    }
}
