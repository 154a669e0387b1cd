namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using static Popbot.Gameplay.Content.ModelParts;
using WeaponType = Popbot.Gameplay.Combat.WeaponScript.WeaponType;

/// <summary>
/// Builds a boss inside a level template. Every boss carries the three bodies (a totem of seven
/// stacked parts, the shield boss and the spikes boss); its set-up shows the body of its type. A
/// part faces the player along its local +X with its lateral axis along Z, like a fighter, stands
/// on the floor, holds its arms wide of its balloons (a boss's own blades would burst them, so they
/// sweep outside the cluster above its head) and has a solid box the player cannot drive through.
/// </summary>
public static class BossTemplate
{
    /// <summary>Parts authored on the totem; the set-up keeps as many as the difficulty allows.</summary>
    public const int TOTEM_PARTS = 7;

    /// <summary>Height of the boss's root above the floor; the camera looks at it.</summary>
    public const float ROOT_HEIGHT = 1f;

    /// <summary>Height of a part's shoulders above its base.</summary>
    public const float SHOULDER_HEIGHT = 1.5f;

    /// <summary>Lateral distance of a part's shoulders from its axis.</summary>
    public const float SHOULDER_WIDTH = 0.95f;

    /// <summary>Where a part's balloons float, above its base.</summary>
    public const float BALLOON_HEIGHT = 2.12f;

    /// <summary>How far ahead of a part's axis its balloons cluster, towards the player's blades.</summary>
    public const float BALLOON_FORWARD = 0.4f;

    private static readonly Vector3 BalloonCentre = new(BALLOON_FORWARD, 0f, 0f);

    /// <summary>
    /// Weapon numbers of the totem's hands, bottom part first. Bosses hold only swords and
    /// drillers, whose strikes stay outside the balloons over their own heads: a boss's balloons
    /// burst under any live weapon, its own included, and the spear and katana swing up through
    /// them while the shields sweep across their front.
    /// </summary>
    public static readonly IReadOnlyList<(int Left, int Right)> TotemWeapons = Array.AsReadOnly(new[]
    {
        (2, 2), (2, 5), (5, 2), (2, 2), (5, 5), (2, 5), (5, 2),
    });

    /// <summary>Balloons of each totem part, bottom part first.</summary>
    public static readonly IReadOnlyList<int> TotemBalloons = Array.AsReadOnly(new[] { 2, 1, 2, 1, 2, 1, 2 });

    public const int SHIELD_BALLOONS = 3;

    public const int SPIKES_BALLOONS = 4;

    private static readonly Color[] TotemColors =
    {
        Color.FromHex("#F0533A"), Color.FromHex("#FF9F1C"), Color.FromHex("#E4572E"), Color.FromHex("#F3A712"),
        Color.FromHex("#D64045"), Color.FromHex("#FF7F50"), Color.FromHex("#C73E1D"),
    };

    /// <summary>
    /// A boss of <paramref name="type"/> and <paramref name="difficulty"/> under <paramref name="parent"/>,
    /// its base at <paramref name="floorPosition"/> (local to the parent), facing back down the track.
    /// </summary>
    public static Boss Build(World world, Transform parent, Vector3 floorPosition, Boss.BossType type, Difficulty difficulty, Sprite? icon)
    {
        var root = new GameObject(world, "Boss", parent);
        root.Transform.LocalPosition = floorPosition + new Vector3(0f, ROOT_HEIGHT, 0f);
        root.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // The arms set themselves up before the boss, which then arms them from its current part.
        var arms = root.AddComponent<WeaponAbilities>();
        var boss = root.AddComponent<Boss>();
        boss.bossType = type;
        boss.difficulty = difficulty;
        boss.bossIconSprite = icon ?? BossArt.Icon(type, (int)difficulty, "BossIcon" + type);
        boss.weaponAbilities = arms;

        var looks = new Looks();
        var kit = BalloonKit.Of(world);
        var bodies = Node(world, "Bodies", root.Transform, new Vector3(0f, -ROOT_HEIGHT, 0f));

        var totem = Node(world, "Totem", bodies, Vector3.Zero);
        for (int i = 0; i < TOTEM_PARTS; i++)
            boss.totemBossPartsList.Add(TotemPart(world, totem, i, looks, kit));
        boss.totemObject = totem.GameObject;

        var shield = Node(world, "Shield", bodies, Vector3.Zero);
        boss.shieldBossPart = ShieldPart(world, shield, looks, kit);
        boss.shieldObject = shield.GameObject;

        var spikes = Node(world, "Spikes", bodies, Vector3.Zero);
        boss.spikesBossPart = SpikesPart(world, spikes, looks, kit);
        boss.spikesObject = spikes.GameObject;

        boss.balloonManager = type switch
        {
            Boss.BossType.Shield => boss.shieldBossPart.partBalloonManager,
            Boss.BossType.Spikes => boss.spikesBossPart.partBalloonManager,
            _ => boss.totemBossPartsList[0].partBalloonManager,
        };
        totem.GameObject.SetActive(false);
        shield.GameObject.SetActive(false);
        spikes.GameObject.SetActive(false);
        return boss;
    }

    private sealed class Looks
    {
        public Material Dot { get; } = new("BossDot", Color.FromHex("#FFD166")) { Specular = 0.2f };

        public Material Dark { get; } = new("BossDark", Color.FromHex("#2B2033"));

        public Material White { get; } = new("BossWhite", Color.White) { Specular = 0.6f };

        public Material Metal { get; } = new("BossMetal", Color.FromHex("#7D6F86")) { Specular = 0.5f };

        public Material Iron { get; } = new("BossIron", Color.FromHex("#4A4E69")) { Specular = 0.7f };

        public Material Gold { get; } = new("BossGold", Color.FromHex("#FFC43D")) { Specular = 0.8f, Emission = Color.FromHex("#3A2500") };

        public Material Shell { get; } = new("BossShell", Color.FromHex("#E4572E")) { Specular = 0.35f };

        public Material Spike { get; } = new("BossSpike", Color.FromHex("#F7F4EE")) { Specular = 0.6f };
    }

    private static BossPart TotemPart(World world, Transform totem, int index, Looks looks, BalloonKit kit)
    {
        var part = NewPart(world, totem, "TotemPart" + index, index * Boss.TOTEM_STEP, index);
        var body = part.commonBody!;
        var colour = new Material("Totem" + index, TotemColors[index % TotemColors.Length]) { Specular = 0.3f };
        Part(world, "Block", body, Box, colour, new Vector3(0f, 0.95f, 0f), new Vector3(1.45f, 1.5f, 1.55f)).CastShadow = index == 0;
        Part(world, "Cap", body, Box, looks.Dark, new Vector3(0f, 1.72f, 0f), new Vector3(1.55f, 0.08f, 1.65f));
        Face(world, body, new Vector3(0.73f, 1.12f, 0f), looks, frown: index % 2 == 0);
        for (int side = -1; side <= 1; side += 2)
        {
            Part(world, "Dot" + side, body, Ball, looks.Dot, new Vector3(0.5f, 0.45f, 0.5f * side), new Vector3(0.2f));
            Part(world, "Ear" + side, body, Point, colour, new Vector3(0f, 1.35f, 0.86f * side), new Vector3(0.3f, 0.45f, 0.3f),
                new Vector3(side * 90f, 0f, 0f));
        }
        Arms(world, part, body, SHOULDER_WIDTH, looks, colour);
        part.weaponsToSpawn = new List<int> { TotemWeapons[index].Left, TotemWeapons[index].Right };
        part.partBalloonManager = kit.AddManager(world, part.Transform, new Vector3(0f, BALLOON_HEIGHT, 0f), TotemBalloons[index], BalloonCentre);
        Solid(part, new Vector3(0f, 0.95f, 0f), new Vector3(1.45f, 1.5f, 1.55f));
        return part;
    }

    // The shield swings round the body on its own pivot; the arms rest folded behind and below and
    // flip over to the front when the shield opens, which turns their hands upright.
    private static BossPart ShieldPart(World world, Transform holder, Looks looks, BalloonKit kit)
    {
        var part = NewPart(world, holder, "ShieldPart", 0f, 0);
        var stand = part.commonBody!;
        Part(world, "Body", part.Transform, Ball, looks.Shell, new Vector3(0f, 1f, 0f), new Vector3(1.5f, 1.6f, 1.6f)).CastShadow = true;
        Part(world, "Belt", part.Transform, Ring, looks.Dark, new Vector3(0f, 0.8f, 0f), new Vector3(1.55f, 1.2f, 1.55f));
        Face(world, part.Transform, new Vector3(0.68f, 1.2f, 0f), looks, frown: true);
        for (int i = 0; i < 4; i++)
            Part(world, "Dot" + i, part.Transform, Ball, looks.Dot, new Vector3(0.35f * MathF.Cos(i * 1.57f), 0.45f, 0.6f * MathF.Sin(i * 1.57f + 0.8f)), new Vector3(0.18f));

        var swing = Node(world, "RotationBody", part.Transform, Vector3.Zero);
        part.rotationBody = swing;
        Part(world, "ShieldArm", swing, Box, looks.Metal, new Vector3(0.6f, 1.15f, 0f), new Vector3(0.6f, 0.12f, 0.12f));
        part.bossShieldWeapon = BigShield(world, swing, new Vector3(1.08f, 1.25f, 0f), looks);

        var flip = Node(world, "ArmParent", part.Transform, new Vector3(0f, 1.2f, 0f));
        part.armParent = flip;
        stand.SetParent(flip, worldPositionStays: false);
        stand.LocalPosition = Vector3.Zero;
        // At rest (shield guarding) the arms hang behind; the open swing turns the pivot half over.
        Arms(world, part, stand, SHOULDER_WIDTH + 0.1f, looks, looks.Shell, shoulderHeight: -0.3f, shoulderX: -0.35f, upsideDown: true);
        part.weaponsToSpawn = new List<int> { (int)WeaponType.Sword, (int)WeaponType.Sword };
        part.partBalloonManager = kit.AddManager(world, part.Transform, new Vector3(0f, BALLOON_HEIGHT, 0f), SHIELD_BALLOONS, BalloonCentre);
        Solid(part, new Vector3(0f, 1f, 0f), new Vector3(1.4f, 1.6f, 1.5f));
        return part;
    }

    private static BossPart SpikesPart(World world, Transform holder, Looks looks, BalloonKit kit)
    {
        var part = NewPart(world, holder, "SpikesPart", 0f, 0);
        var body = part.commonBody!;
        Part(world, "Core", body, Ball, looks.Shell, new Vector3(0f, 0.95f, 0f), new Vector3(1.5f)).CastShadow = true;
        Face(world, body, new Vector3(0.7f, 1.1f, 0f), looks, frown: true);
        for (int ring = 0; ring < 3; ring++)
        {
            float elevation = (ring - 1) * 0.55f;
            for (int k = 0; k < 7; k++)
            {
                float a = k * MathF.Tau / 7f + ring * 0.45f;
                // Spikes round the back and sides only: the face and the arms keep their room.
                if (MathF.Cos(a) > 0.5f)
                    continue;
                var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(a) * MathF.Cos(elevation)));
                var spike = Node(world, "Spike", body, new Vector3(0f, 0.95f, 0f) + dir * 0.8f);
                spike.LocalRotation = FromTo(Vector3.UnitY, dir);
                spike.LocalScale = new Vector3(0.24f, 0.5f, 0.24f);
                var r = spike.GameObject.AddComponent<MeshRenderer>();
                r.Mesh = Point;
                r.Material = looks.Spike;
            }
        }
        Part(world, "Crown", body, Ring, looks.Gold, new Vector3(0f, 1.72f, 0f), new Vector3(0.7f, 0.9f, 0.7f));
        Arms(world, part, body, SHOULDER_WIDTH + 0.05f, looks, looks.Shell);
        part.weaponsToSpawn = new List<int> { (int)WeaponType.Sword, (int)WeaponType.Driller };
        part.partBalloonManager = kit.AddManager(world, part.Transform, new Vector3(0f, BALLOON_HEIGHT + 0.05f, 0f), SPIKES_BALLOONS, BalloonCentre);
        Solid(part, new Vector3(0f, 0.95f, 0f), new Vector3(1.4f, 1.5f, 1.4f));
        return part;
    }

    private static BossPart NewPart(World world, Transform parent, string name, float height, int totemID)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var part = go.AddComponent<BossPart>();
        part.totemID = totemID;
        var body = Node(world, "CommonBody", go.Transform, Vector3.Zero);
        part.commonBody = body;
        part.rotationBody = body;
        part.armParent = body;
        return part;
    }

    private static void Arms(World world, BossPart part, Transform body, float width, Looks looks, Material shell,
        float shoulderHeight = SHOULDER_HEIGHT, float shoulderX = 0f, bool upsideDown = false)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var shoulder = Node(world, side < 0 ? "RightArm" : "LeftArm", body, new Vector3(shoulderX, shoulderHeight, width * side));
            Part(world, "Shoulder", shoulder, Ball, shell, Vector3.Zero, new Vector3(0.34f));
            float down = upsideDown ? 0.1f : -0.1f;
            var handOffset = new Vector3(upsideDown ? -0.45f : 0.45f, down, 0.25f * side);
            Limb(world, "Forearm", shoulder, Vector3.Zero, handOffset, 0.16f, looks.Metal);
            var hand = Node(world, "Hand", shoulder, handOffset, upsideDown ? new Vector3(0f, 0f, 180f) : null);
            Part(world, "Fist", hand, Ball, looks.Dark, Vector3.Zero, new Vector3(0.26f));
            if (side > 0)
            {
                part.leftArm = shoulder;
                part.leftHand = hand;
            }
            else
            {
                part.rightArm = shoulder;
                part.rightHand = hand;
            }
        }
    }

    private static void Face(World world, Transform body, Vector3 at, Looks looks, bool frown)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            Part(world, "Eye" + side, body, Ball, looks.White, at + new Vector3(0f, 0.12f, 0.3f * side), new Vector3(0.12f, 0.3f, 0.28f));
            Part(world, "Pupil" + side, body, Ball, looks.Dark, at + new Vector3(0.06f, 0.08f, 0.27f * side), new Vector3(0.08f, 0.13f, 0.13f));
            var brow = Part(world, "Brow" + side, body, Box, looks.Dark, at + new Vector3(0.04f, 0.34f, 0.3f * side), new Vector3(0.06f, 0.07f, 0.34f));
            brow.Transform.LocalEulerAngles = new Vector3(frown ? -22f * side : 0f, 0f, 0f);
        }
        Part(world, "Mouth", body, Box, looks.Dark, at + new Vector3(0f, -0.32f, 0f), new Vector3(0.06f, 0.1f, 0.5f));
    }

    private static WeaponScript BigShield(World world, Transform parent, Vector3 position, Looks looks)
    {
        var go = new GameObject(world, "BossShield", parent);
        go.Transform.LocalPosition = position;
        Part(world, "Plate", go.Transform, Tube, looks.Iron, Vector3.Zero, new Vector3(1.9f, 0.08f, 1.9f), new Vector3(0f, 0f, 90f));
        Part(world, "Rim", go.Transform, Ring, looks.Gold, Vector3.Zero, new Vector3(2f, 2f, 2f), new Vector3(0f, 0f, 90f));
        Part(world, "Boss", go.Transform, Ball, looks.Gold, new Vector3(0.1f, 0f, 0f), new Vector3(0.22f, 0.45f, 0.45f));
        var weapon = go.AddComponent<WeaponScript>();
        weapon.ID = (int)WeaponType.BossShield;
        weapon.weaponType = WeaponType.BossShield;
        weapon.HP = WeaponTemplates.Health(WeaponType.BossShield, 1);
        // Guarding from the start: the open swing is what first lowers it.
        weapon.activated = true;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.3f, 1.95f, 1.95f);
        collider.IsTrigger = true;
        return weapon;
    }

    private static void Solid(BossPart part, Vector3 centre, Vector3 size)
    {
        var collider = part.GameObject.AddComponent<BoxCollider>();
        collider.Center = centre;
        collider.Size = size;
    }
}
