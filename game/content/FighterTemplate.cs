namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Gameplay.Content.ModelParts;

/// <summary>
/// Builds a fighter inside a level template. The fighter's root is turned so that the fighter's
/// local +X (its drive axis) runs down the track for the player (world +Z) and back towards the
/// player for the enemy (world −Z); the root's local Z is then the track's lateral axis, which the
/// steering clamps. Under the root sit the sphere body and the fighter object, which follows the
/// sphere and carries the vehicles, the upper body with four arms, and the sensors.
/// </summary>
public static class FighterTemplate
{
    /// <summary>The vehicle list of every fighter, in order; <see cref="Character.availableTypes"/> repeats it.</summary>
    public static readonly VehicleType[] VehicleOrder =
    {
        VehicleType.Default, VehicleType.Drone, VehicleType.Walker, VehicleType.Spider, VehicleType.Spinner,
    };

    /// <summary>Radius of the fighter's own trigger (water, barrier, stun zones reach it there).</summary>
    public const float BODY_TRIGGER_RADIUS = 0.9f;

    /// <summary>Radius of each hand's pickup sensor.</summary>
    public const float HAND_SENSOR_RADIUS = 0.3f;

    /// <summary>
    /// A fighter named <paramref name="name"/> under <paramref name="parent"/>, its sphere centred at
    /// <paramref name="position"/> (local to the parent). The enemy rides <paramref name="vehicleType"/>.
    /// </summary>
    public static Character Build(World world, string name, Transform parent, bool isPlayer, Vector3 position,
        VehicleType vehicleType = VehicleType.Default, Difficulty difficulty = Difficulty.Default)
    {
        var palette = FighterPalette.For(isPlayer);
        var root = Node(world, name, parent, position, new Vector3(0f, isPlayer ? -90f : 90f, 0f));

        var sphereObject = new GameObject(world, "Sphere", root) { Layer = Character.LAYER_FIGHTER };
        var body = sphereObject.AddComponent<Rigidbody>();
        body.Mass = FighterStats.SPHERE_MASS;
        body.Drag = FighterStats.SPHERE_DRAG;
        body.AngularDrag = FighterStats.SPHERE_ANGULAR_DRAG;
        // The fighter applies its own gravity (the vehicle's GRAVITY): floats, rushes and talents
        // change exactly that, with nothing else pulling.
        body.UseGravity = false;
        sphereObject.AddComponent<SphereCollider>().Radius = FighterStats.SPHERE_RADIUS;

        var fighterObject = new GameObject(world, "Character", root);
        var character = fighterObject.AddComponent<Character>();
        var vehicles = fighterObject.AddComponent<VehicleScript>();
        var arms = fighterObject.AddComponent<WeaponAbilities>();
        var talents = fighterObject.AddComponent<TalentScript>();
        if (isPlayer)
            fighterObject.AddComponent<Player>();
        var trigger = fighterObject.AddComponent<SphereCollider>();
        trigger.Radius = BODY_TRIGGER_RADIUS;
        trigger.IsTrigger = true;

        var garage = Node(world, "Vehicles", fighterObject.Transform, Vector3.Zero);
        var list = new Vehicle[VehicleOrder.Length];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = VehicleLooks.Build(world, VehicleOrder[i], garage, palette);
            if (i > 0)
            {
                list[i].upperBody.SetActive(false);
                list[i].lowerBody.SetActive(false);
            }
        }
        vehicles.vehicle = list;

        var upper = UpperBody(world, fighterObject.Transform, palette, character, vehicles, arms, out var balloons);
        upper.Root.SetParent(list[0].upperBodyPos.Transform, worldPositionStays: false);

        var bodySensor = sphereObject.AddComponent<ColliderCharacter>();
        bodySensor.ID = ColliderCharacter.BODY_ID;
        bodySensor.character = character;
        bodySensor.weaponAbilities = arms;
        bodySensor.balloonManager = balloons;
        bodySensor.vehicleScript = vehicles;

        character.isPlayer = isPlayer;
        character.difficulty = difficulty;
        character.sphere = body;
        character.upperBody = upper.Root;
        character.bodyRotation = upper.BodyRotation;
        character.vehicle = list[0];
        character.bodyPart = list[0].upperBody.Transform;
        character.legsPart = list[0].lowerBody.Transform;
        character.vehicleType = isPlayer ? VehicleType.Default : vehicleType;
        character.availableTypes = new List<VehicleType>(VehicleOrder);
        character.weaponAbilities = arms;
        character.talentScript = talents;
        character.balloonManager = balloons;

        arms.isPlayer = isPlayer;
        return character;
    }

    private readonly record struct UpperParts(Transform Root, Transform BodyRotation);

    // The upper body in its own frame: the mount point at its origin, the torso above it, the head
    // on top, the first pair of arms at the shoulders and the second (the spider's) lower down.
    private static UpperParts UpperBody(World world, Transform parent, FighterPalette p, Character character,
        VehicleScript vehicles, WeaponAbilities arms, out BalloonManager balloons)
    {
        var root = Node(world, "UpperBody", parent, Vector3.Zero);
        var turn = Node(world, "BodyRotation", root, Vector3.Zero);
        var body = Node(world, "Body", turn, Vector3.Zero);

        Part(world, "Torso", body, Ball, p.Body, new Vector3(0f, 0.3f, 0f), new Vector3(0.62f, 0.58f, 0.72f));
        if (p.IsPlayer)
        {
            Part(world, "StripeTop", body, Ring, p.Mark, new Vector3(0f, 0.38f, 0f), new Vector3(0.66f, 0.45f, 0.76f));
            Part(world, "StripeLow", body, Ring, p.Mark, new Vector3(0f, 0.2f, 0f), new Vector3(0.64f, 0.45f, 0.74f));
        }
        else
        {
            for (int i = 0; i < 3; i++)
                Part(world, "Dot" + i, body, Ball, p.Mark, new Vector3(0.29f, 0.3f + 0.1f * (i == 1 ? 1f : 0f), 0.15f * (i - 1)), new Vector3(0.11f));
        }
        Part(world, "Neck", body, Tube, p.Metal, new Vector3(0f, 0.62f, 0f), new Vector3(0.18f, 0.05f, 0.18f));
        var head = Node(world, "Head", body, new Vector3(0f, 0.82f, 0f));
        Part(world, "Skull", head, Box, p.Accent, Vector3.Zero, new Vector3(0.46f, 0.38f, 0.54f));
        Part(world, "Visor", head, Box, p.Dark, new Vector3(0.2f, 0.03f, 0f), new Vector3(0.08f, 0.22f, 0.44f));
        for (int side = -1; side <= 1; side += 2)
        {
            Part(world, side < 0 ? "EyeR" : "EyeL", head, Ball, p.EyeWhite, new Vector3(0.24f, 0.04f, 0.12f * side), new Vector3(0.17f));
            Part(world, side < 0 ? "PupilR" : "PupilL", head, Ball, p.Pupil, new Vector3(0.31f, 0.04f, 0.12f * side), new Vector3(0.08f));
        }
        Part(world, "Antenna", head, Tube, p.Metal, new Vector3(0f, 0.27f, 0f), new Vector3(0.04f, 0.08f, 0.04f));
        Part(world, "AntennaTip", head, Ball, p.Mark, new Vector3(0f, 0.38f, 0f), new Vector3(0.11f));

        var armList = new[]
        {
            Arm(world, body, ArmType.LeftArm, new Vector3(0f, 0.45f, 0.4f), new Vector3(0.3f, -0.25f, 0.12f), p, character, vehicles, arms),
            Arm(world, body, ArmType.RightArm, new Vector3(0f, 0.45f, -0.4f), new Vector3(0.3f, -0.25f, -0.12f), p, character, vehicles, arms),
            Arm(world, body, ArmType.OtherLeftArm, new Vector3(-0.08f, 0.22f, 0.38f), new Vector3(0.28f, -0.18f, 0.14f), p, character, vehicles, arms),
            Arm(world, body, ArmType.OtherRightArm, new Vector3(-0.08f, 0.22f, -0.38f), new Vector3(0.28f, -0.18f, -0.14f), p, character, vehicles, arms),
        };
        // The second pair shows only on the spider.
        armList[2].arm!.GameObject.SetActive(false);
        armList[3].arm!.GameObject.SetActive(false);
        arms.arms = armList;
        arms.body = body;
        arms.head = head.GameObject;

        var balloonAnchor = Node(world, "Balloons", root, new Vector3(0f, 1.45f, 0f));
        balloons = balloonAnchor.GameObject.AddComponent<BalloonManager>();
        BalloonKit.Of(world).ConfigureFighter(balloons);
        foreach (var a in armList)
            a.colliderCharacter!.balloonManager = balloons;
        return new UpperParts(root, turn);
    }

    private static Arm Arm(World world, Transform body, ArmType type, Vector3 shoulder, Vector3 handOffset, FighterPalette p,
        Character character, VehicleScript vehicles, WeaponAbilities arms)
    {
        var pivot = Node(world, type.ToString(), body, shoulder);
        Part(world, "Shoulder", pivot, Ball, p.Body, Vector3.Zero, new Vector3(0.2f));
        Limb(world, "Forearm", pivot, Vector3.Zero, handOffset, 0.13f, p.Metal);
        var hand = Node(world, "Hand", pivot, handOffset);
        Part(world, "Fist", hand, Ball, p.Accent, Vector3.Zero, new Vector3(0.22f));
        var sensor = hand.GameObject.AddComponent<SphereCollider>();
        sensor.Radius = HAND_SENSOR_RADIUS;
        sensor.IsTrigger = true;
        var collider = hand.GameObject.AddComponent<ColliderCharacter>();
        collider.ID = (int)type - 1;
        collider.character = character;
        collider.weaponAbilities = arms;
        collider.vehicleScript = vehicles;
        return new Arm { armType = type, arm = pivot, hand = hand, colliderCharacter = collider };
    }
}
