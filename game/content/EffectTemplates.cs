namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// The effects manager's records: the thirteen effect templates the game plays by name, and the
/// sprites, colours and skins it looks up. Effects left under the trash end their own lives (a
/// lifetime on the root, particle systems that stop after one cycle); trails and auras that ride
/// on a hand or a fighter loop and go with their parent. Sizes are authored for the size each
/// effect is played at: the balloon bursts at 3, the hit star at 0.5, the rest at 1.
/// </summary>
public sealed class EffectTemplates
{
    public const string KAPOW = "KaPow";
    public const string PLAYER_EXPLODE = "PlayerExplode";
    public const string ENEMY_EXPLODE = "EnemyExplode";
    public const string NUKE_EXPLOSION = "NukeExplosion";
    public const string SMOKE_EXPLOSION = "SmokeExplosion";
    public const string SPEED_SMOKE_TRAIL = "SpeedSmokeTrail";
    public const string SPEED_TRAIL = "SpeedTrail";
    public const string SLOW_TRAIL = "SlowTrail";
    public const string STUN = "Stun";
    public const string GROUND_SHATTER = "GroundShatter";
    public const string SPINNER_CHARGE = "SpinnerCharge";
    public const string SPINNER_RUSH = "SpinnerRush";
    public const string WATER_SPLASH = Character.VFX_WATER_SPLASH;

    /// <summary>Every effect name the game plays.</summary>
    public static readonly string[] Names =
    {
        KAPOW, PLAYER_EXPLODE, ENEMY_EXPLODE, NUKE_EXPLOSION, SMOKE_EXPLOSION, SPEED_SMOKE_TRAIL,
        SPEED_TRAIL, SLOW_TRAIL, STUN, GROUND_SHATTER, SPINNER_CHARGE, SPINNER_RUSH, WATER_SPLASH,
    };

    /// <summary>Colour names: the two sides, the gold of hits and pickups.</summary>
    public const string COLOR_PLAYER = "Player";
    public const string COLOR_ENEMY = "Enemy";
    public const string COLOR_GOLD = "Gold";

    /// <summary>Reach of a walker's landing: the shatter stuns within this radius.</summary>
    public const float SHATTER_RADIUS = 2.2f;

    /// <summary>Reach of the zone a rushing spinner pushes ahead of it.</summary>
    public const float RUSH_RADIUS = 1.2f;

    public static readonly Color PlayerColor = Color.FromHex("#3D7BF5");
    public static readonly Color PlayerColorLight = Color.FromHex("#2EC4B6");
    public static readonly Color EnemyColor = Color.FromHex("#F0533A");
    public static readonly Color EnemyColorLight = Color.FromHex("#FF9F1C");
    public static readonly Color Gold = Color.FromHex("#FFD23F");

    private readonly EffectArt _art = new();
    private readonly Material _playerSkin = new("PlayerSkin", PlayerColor) { Specular = 0.4f };
    private readonly Material _enemySkin = new("EnemySkin", EnemyColor) { Specular = 0.4f };
    private readonly Material _wind = new("RushWind", new Color(0.85f, 0.95f, 1f, 0.35f)) { Transparent = true, Unlit = true };

    /// <summary>The pictures the effects draw.</summary>
    public EffectArt Art => _art;

    /// <summary>Builds the effects manager's object with every record filled in.</summary>
    public static GameObject Manager(World world)
    {
        var go = new GameObject(world, "VfxManager");
        new EffectTemplates().Fill(go.AddComponent<VfxManager>());
        return go;
    }

    /// <summary>Fills the manager's four arrays.</summary>
    public void Fill(VfxManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.prefabs = Names.Select(n => new Core.Dictionary { name = n, prefab = Template(n) }).ToArray();
        manager.sprites = _art.All().Select(a => new SpriteDictionary { name = a.Name, sprite = a.Sprite }).ToArray();
        manager.colors =
        [
            new ColorDictionary { name = COLOR_PLAYER, color = PlayerColor },
            new ColorDictionary { name = COLOR_ENEMY, color = EnemyColor },
            new ColorDictionary { name = COLOR_GOLD, color = Gold },
        ];
        manager.skins =
        [
            new SkinDictionary { name = SideSkin.SKIN_PLAYER, mat = _playerSkin },
            new SkinDictionary { name = SideSkin.SKIN_ENEMY, mat = _enemySkin },
        ];
    }

    /// <summary>The template of effect <paramref name="name"/>.</summary>
    public Template Template(string name) => name switch
    {
        KAPOW => new(name, KaPow),
        PLAYER_EXPLODE => new(name, w => BalloonBurst(w, name, PlayerColor, PlayerColorLight)),
        ENEMY_EXPLODE => new(name, w => BalloonBurst(w, name, EnemyColor, EnemyColorLight)),
        NUKE_EXPLOSION => new(name, Nuke),
        SMOKE_EXPLOSION => new(name, Smoke),
        SPEED_SMOKE_TRAIL => new(name, SpeedSmoke),
        SPEED_TRAIL => new(name, SpeedTrail),
        SLOW_TRAIL => new(name, SlowTrail),
        STUN => new(name, Stun),
        GROUND_SHATTER => new(name, Shatter),
        SPINNER_CHARGE => new(name, SpinnerCharge),
        SPINNER_RUSH => new(name, SpinnerRush),
        WATER_SPLASH => new(name, WaterSplash),
        _ => throw new ArgumentException($"no effect named {name}", nameof(name)),
    };

    // A comic star that pops and fades, with yellow sparks flying off it. Played at size 0.5.
    private GameObject KaPow(World world)
    {
        var root = Root(world, KAPOW, 0.9f);
        Flat(world, root, "Star", _art.Star, 2.4f, Color.White, pop: 0.1f, hold: 0.25f, fade: 0.25f, spin: 25f);
        var sparks = Burst(world, root, "Sparks", _art.Spark, 16, speed: (4f, 8f), lifetime: (0.25f, 0.45f), size: (0.25f, 0.5f));
        sparks.StartColor = Color.White;
        sparks.StartColorMax = Gold;
        sparks.Additive = true;
        sparks.ColorOverLifetime = Gradient.FadeOut(Color.White);
        return root;
    }

    // Shreds of balloon skin in the side's colours, a white shock ring and a flash. Played at size 3.
    private GameObject BalloonBurst(World world, string name, Color main, Color light)
    {
        var root = Root(world, name, 1.4f);
        Flat(world, root, "Flash", _art.Glow, 0.9f, Color.White.WithAlpha(0.9f), pop: 0.06f, hold: 0.02f, fade: 0.15f);
        Flat(world, root, "Ring", _art.Ring, 1.1f, Color.White, pop: 0.2f, hold: 0f, fade: 0.2f);
        // Few and short-lived: several balloons bursting at once must not bury the fight in paper.
        var shreds = Burst(world, root, "Shreds", _art.Shred, 14, speed: (1.2f, 2.2f), lifetime: (0.5f, 0.8f), size: (0.06f, 0.11f));
        shreds.StartColor = main;
        shreds.StartColorMax = light;
        shreds.GravityModifier = 0.35f;
        shreds.ColorOverLifetime = new Gradient((0f, Color.White), (0.75f, Color.White), (1f, Color.White.WithAlpha(0f)));
        return root;
    }

    // A white-hot flash swelling into orange fire and a slow grey mushroom of smoke.
    private GameObject Nuke(World world)
    {
        var root = Root(world, NUKE_EXPLOSION, 2.2f);
        Flat(world, root, "Flash", _art.Glow, 5f, Color.FromHex("#FFF4D6"), pop: 0.12f, hold: 0.1f, fade: 0.5f);
        Flat(world, root, "Ring", _art.Ring, 6f, Color.FromHex("#FFE1A0"), pop: 0.45f, hold: 0f, fade: 0.35f);
        var fire = Burst(world, root, "Fire", _art.Puff, 34, speed: (3f, 7f), lifetime: (0.5f, 0.9f), size: (0.7f, 1.3f));
        fire.StartColor = Color.FromHex("#FFD23F");
        fire.StartColorMax = Color.FromHex("#FF5A1F");
        fire.ColorOverLifetime = new Gradient((0f, Color.White), (0.6f, Color.FromHex("#FF7A3D")), (1f, Color.FromHex("#5A2A1A").WithAlpha(0f)));
        fire.SizeOverLifetime = Curve.Linear(0.6f, 1.6f);
        var smoke = Burst(world, root, "Smoke", _art.Puff, 14, speed: (0.8f, 2f), lifetime: (1.2f, 1.8f), size: (1f, 1.8f));
        smoke.StartColor = Color.FromHex("#6E6A70");
        smoke.StartColorMax = Color.FromHex("#A9A4AA");
        smoke.GravityModifier = -0.12f;
        smoke.ColorOverLifetime = Gradient.FadeOut(Color.White.WithAlpha(0.8f));
        smoke.SizeOverLifetime = Curve.Linear(0.7f, 1.8f);
        return root;
    }

    // A round puff of white smoke where new weapons appear.
    private GameObject Smoke(World world)
    {
        var root = Root(world, SMOKE_EXPLOSION, 1.3f);
        var puffs = Burst(world, root, "Puffs", _art.Puff, 14, speed: (0.8f, 1.8f), lifetime: (0.6f, 1f), size: (0.35f, 0.6f));
        puffs.StartColor = Color.White;
        puffs.StartColorMax = Color.FromHex("#D8DEE8");
        puffs.SizeOverLifetime = Curve.Linear(0.6f, 1.6f);
        puffs.ColorOverLifetime = Gradient.FadeOut(Color.White);
        var twinkles = Burst(world, root, "Twinkles", _art.Spark, 6, speed: (1.5f, 2.5f), lifetime: (0.3f, 0.5f), size: (0.2f, 0.3f));
        twinkles.StartColor = Gold;
        twinkles.Additive = true;
        return root;
    }

    // White puffs left behind a boosted fighter for as long as it rides (the trail loops).
    private GameObject SpeedSmoke(World world)
    {
        var root = new GameObject(world, SPEED_SMOKE_TRAIL);
        var puffs = Stream(world, root, "Puffs", _art.Puff, rate: 22f, lifetime: (0.45f, 0.7f), size: (0.25f, 0.4f));
        puffs.StartSpeed = new FloatRange(0.2f, 0.6f);
        puffs.StartColor = Color.White.WithAlpha(0.85f);
        puffs.SizeOverLifetime = Curve.Linear(0.5f, 1.5f);
        puffs.ColorOverLifetime = Gradient.FadeOut(Color.White);
        return root;
    }

    // Cyan streaks trailing a quick hand.
    private GameObject SpeedTrail(World world)
    {
        var root = new GameObject(world, SPEED_TRAIL);
        var streaks = Stream(world, root, "Streaks", _art.Spark, rate: 45f, lifetime: (0.25f, 0.4f), size: (0.26f, 0.42f));
        streaks.StartColor = Color.FromHex("#7DF9FF");
        streaks.StartColorMax = Color.White;
        streaks.SizeOverLifetime = Curve.Linear(1f, 0.1f);
        streaks.ColorOverLifetime = Gradient.FadeOut(Color.White);
        streaks.Additive = true;
        return root;
    }

    // Heavy violet drops sagging off a slowed hand.
    private GameObject SlowTrail(World world)
    {
        var root = new GameObject(world, SLOW_TRAIL);
        var drops = Stream(world, root, "Drops", _art.Glow, rate: 14f, lifetime: (0.7f, 1f), size: (0.2f, 0.32f));
        drops.StartColor = Color.FromHex("#8E6CFF");
        drops.StartColorMax = Color.FromHex("#4B3FA8");
        drops.GravityModifier = 0.25f;
        drops.SizeOverLifetime = Curve.Linear(1f, 0.5f);
        drops.ColorOverLifetime = Gradient.FadeOut(Color.White);
        return root;
    }

    // Three stars circling over the head, with a spinning swirl, for the length of a stun.
    private GameObject Stun(World world)
    {
        var root = Root(world, STUN, WeaponAbilities.STUN_TIME);
        var orbit = new GameObject(world, "Orbit", root.Transform);
        orbit.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        var spin = orbit.AddComponent<VfxSpin>();
        spin.degreesPerSecond = 240f;
        for (int i = 0; i < 3; i++)
        {
            float a = i * 2f * MathF.PI / 3f;
            var star = new GameObject(world, "Star" + i, orbit.Transform);
            star.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.5f, 0.06f * i, MathF.Sin(a) * 0.5f);
            var sprite = star.AddComponent<SpriteRenderer>();
            sprite.Sprite = _art.Star;
            sprite.Billboard = true;
            sprite.Size = new Vector2(0.4f, 0.4f);
            sprite.SortingOrder = 4;
        }
        var swirl = new GameObject(world, "Swirl", orbit.Transform);
        swirl.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        swirl.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var swirlSprite = swirl.AddComponent<SpriteRenderer>();
        swirlSprite.Sprite = _art.Swirl;
        swirlSprite.Color = Gold.WithAlpha(0.8f);
        swirlSprite.Size = new Vector2(0.9f, 0.9f);
        return root;
    }

    // The walker's landing: a shock ring spreading over the ground, rock chunks thrown up, and
    // the stun zone itself, which stuns the other side for its first 0.75 s.
    private GameObject Shatter(World world)
    {
        var root = Root(world, GROUND_SHATTER, 1.6f);
        StunZone(root, SHATTER_RADIUS);
        var ground = new GameObject(world, "Ground", root.Transform);
        ground.Transform.LocalPosition = new Vector3(0f, -0.95f, 0f);
        var ring = new GameObject(world, "Ring", ground.Transform);
        ring.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var ringSprite = ring.AddComponent<SpriteRenderer>();
        ringSprite.Sprite = _art.Ring;
        ringSprite.Color = Color.FromHex("#FFE7B0");
        ringSprite.Size = new Vector2(1f, 1f);
        var fade = ring.AddComponent<VfxSpriteFade>();
        fade.sprite = ringSprite;
        fade.endScale = 2f * SHATTER_RADIUS;
        fade.popTime = 0.35f;
        fade.holdTime = 0.3f;
        fade.fadeTime = 0.5f;
        var chunks = Burst(world, ground, "Chunks", null, 18, speed: (3f, 5.5f), lifetime: (0.6f, 1f), size: (0.15f, 0.3f));
        chunks.Shape = ParticleShape.Cone;
        chunks.ShapeAngle = 55f;
        chunks.ShapeRadius = 0.8f;
        chunks.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        chunks.GravityModifier = 1.2f;
        chunks.StartColor = Color.FromHex("#8A7A6A");
        chunks.StartColorMax = Color.FromHex("#C9B79C");
        var dust = Burst(world, ground, "Dust", _art.Puff, 12, speed: (1.5f, 3f), lifetime: (0.5f, 0.9f), size: (0.5f, 0.9f));
        dust.StartColor = Color.FromHex("#E6DCCB").WithAlpha(0.8f);
        dust.ColorOverLifetime = Gradient.FadeOut(Color.White);
        return root;
    }

    // Sparks whirling round the spinner's base while it winds up; removed by the manager after a second.
    private GameObject SpinnerCharge(World world)
    {
        var root = new GameObject(world, SPINNER_CHARGE);
        var whirl = new GameObject(world, "Whirl", root.Transform);
        var spin = whirl.AddComponent<VfxSpin>();
        spin.degreesPerSecond = 900f;
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            var glow = new GameObject(world, "Glow" + i, whirl.Transform);
            glow.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.6f, 0f, MathF.Sin(a) * 0.6f);
            var sprite = glow.AddComponent<SpriteRenderer>();
            sprite.Sprite = _art.Spark;
            sprite.Billboard = true;
            sprite.Color = Color.FromHex("#9BE7FF");
            sprite.Size = new Vector2(0.45f, 0.45f);
        }
        var sparks = Stream(world, root, "Sparks", _art.Spark, rate: 45f, lifetime: (0.2f, 0.35f), size: (0.12f, 0.22f));
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.6f;
        sparks.StartSpeed = new FloatRange(1f, 2.5f);
        sparks.StartColor = Color.FromHex("#9BE7FF");
        sparks.StartColorMax = Color.White;
        sparks.Additive = true;
        return root;
    }

    // A cone of rushing air ahead of the spinner, streaks flying back from it, and the stun zone it
    // pushes along; shrunk away and removed by the manager after a second.
    private GameObject SpinnerRush(World world)
    {
        var root = new GameObject(world, SPINNER_RUSH);
        StunZone(root, RUSH_RADIUS);
        var cone = new GameObject(world, "Wind", root.Transform);
        // The spinner drives along its own +X; the cone points that way.
        cone.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        cone.Transform.LocalScale = new Vector3(1.6f, 1.4f, 1.6f);
        var renderer = cone.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cone(10);
        renderer.Material = _wind;
        var streaks = Stream(world, root, "Streaks", _art.Spark, rate: 50f, lifetime: (0.2f, 0.35f), size: (0.15f, 0.3f));
        streaks.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        streaks.ShapeAngle = 20f;
        streaks.ShapeRadius = 0.7f;
        streaks.StartSpeed = new FloatRange(5f, 8f);
        streaks.StartColor = Color.White;
        streaks.Additive = true;
        return root;
    }

    // A robot falling into the water: a crown of drops thrown up and falling back, white foam, and
    // two rings spreading over the surface. Played at size 1 on the surface, where the robot went in.
    private GameObject WaterSplash(World world)
    {
        var root = Root(world, WATER_SPLASH, 1.6f);
        var surface = new GameObject(world, "Surface", root.Transform);
        // Just over the water, so the rings never sink into its plane.
        surface.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        SurfaceRing(world, surface, "Ring", 4.2f, Color.White.WithAlpha(0.9f), pop: 0.55f, hold: 0.1f, fade: 0.6f);
        SurfaceRing(world, surface, "Ripple", 6.5f, Color.FromHex("#BFE9FF").WithAlpha(0.7f), pop: 1f, hold: 0f, fade: 0.5f);
        var crown = Burst(world, root, "Crown", _art.Glow, 40, speed: (6f, 10f), lifetime: (0.8f, 1.2f), size: (0.3f, 0.55f));
        crown.Shape = ParticleShape.Cone;
        crown.ShapeAngle = 28f;
        crown.ShapeRadius = 0.9f;
        crown.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        crown.GravityModifier = 1.6f;
        crown.StartColor = Color.White;
        crown.StartColorMax = Color.FromHex("#8FD3FF");
        crown.ColorOverLifetime = new Gradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
        var foam = Burst(world, root, "Foam", _art.Puff, 16, speed: (1f, 2.4f), lifetime: (0.7f, 1.2f), size: (0.7f, 1.2f));
        foam.ShapeRadius = 0.6f;
        foam.GravityModifier = 0.3f;
        foam.StartColor = Color.White.WithAlpha(0.95f);
        foam.StartColorMax = Color.FromHex("#D6F1FF");
        foam.SizeOverLifetime = Curve.Linear(0.7f, 1.5f);
        foam.ColorOverLifetime = Gradient.FadeOut(Color.White);
        return root;
    }

    /// <summary>A ring lying flat on the surface that spreads to <paramref name="endScale"/> and fades.</summary>
    private void SurfaceRing(World world, GameObject parent, string name, float endScale, Color color, float pop, float hold, float fade)
    {
        var ring = new GameObject(world, name, parent.Transform);
        ring.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Fading(ring, _art.Ring, 1f, color, billboard: false, order: 5, pop, hold, fade).endScale = endScale;
    }

    /// <summary>The stun zone: a trigger on its own kinematic body that follows the effect, and the side it belongs to.</summary>
    private static void StunZone(GameObject root, float radius)
    {
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var zone = root.AddComponent<SphereCollider>();
        zone.Radius = radius;
        zone.IsTrigger = true;
        root.AddComponent<GroundShatter>();
    }

    /// <summary>An effect root that removes itself <paramref name="lifetime"/> game seconds after its first frame.</summary>
    private static GameObject Root(World world, string name, float lifetime)
    {
        var root = new GameObject(world, name);
        root.AddComponent<VfxLifetime>().lifetime = lifetime;
        return root;
    }

    /// <summary>A camera-facing picture that pops, holds and fades.</summary>
    private static void Flat(World world, GameObject root, string name, Sprite sprite, float size, Color color,
        float pop, float hold, float fade, float spin = 0f)
    {
        var go = new GameObject(world, name, root.Transform);
        Fading(go, sprite, size, color, billboard: true, order: 6, pop, hold, fade).spin = spin;
    }

    /// <summary>A picture on <paramref name="go"/> that pops, holds and fades; the caller sets how it grows or turns.</summary>
    private static VfxSpriteFade Fading(GameObject go, Sprite sprite, float size, Color color, bool billboard, int order, float pop, float hold, float fade)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Billboard = billboard;
        renderer.Color = color;
        renderer.Size = new Vector2(size, size);
        renderer.SortingOrder = order;
        var fadeOut = go.AddComponent<VfxSpriteFade>();
        fadeOut.sprite = renderer;
        fadeOut.popTime = pop;
        fadeOut.holdTime = hold;
        fadeOut.fadeTime = fade;
        return fadeOut;
    }

    /// <summary>One burst flying out of a ball, then the system stops; it rides with its effect.</summary>
    private static ParticleSystem Burst(World world, GameObject parent, string name, Sprite? sprite, int count,
        (float Min, float Max) speed, (float Min, float Max) lifetime, (float Min, float Max) size)
    {
        var go = new GameObject(world, name, parent.Transform);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Texture = sprite?.Texture;
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.MaxParticles = count;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = new FloatRange(speed.Min, speed.Max);
        ps.StartLifetime = new FloatRange(lifetime.Min, lifetime.Max);
        ps.StartSize = new FloatRange(size.Min, size.Max);
        ps.SimulationSpace = SimulationSpace.Local;
        return ps;
    }

    /// <summary>A steady stream left behind in the world as its parent moves; it never stops by itself.</summary>
    private static ParticleSystem Stream(World world, GameObject parent, string name, Sprite sprite, float rate,
        (float Min, float Max) lifetime, (float Min, float Max) size)
    {
        var go = new GameObject(world, name, parent.Transform);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Texture = sprite.Texture;
        ps.Looping = true;
        ps.RateOverTime = rate;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.12f;
        ps.StartSpeed = new FloatRange(0.1f, 0.3f);
        ps.StartLifetime = new FloatRange(lifetime.Min, lifetime.Max);
        ps.StartSize = new FloatRange(size.Min, size.Max);
        ps.MaxParticles = (int)MathF.Ceiling(rate * lifetime.Max) + 4;
        ps.SimulationSpace = SimulationSpace.World;
        return ps;
    }
}
