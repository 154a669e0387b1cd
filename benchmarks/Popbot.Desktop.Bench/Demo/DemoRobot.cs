/*
 * Assembles the robot as a tree of scene objects and hands back handles to the parts that other
 * code moves or recolours. Build is the way in: it makes fresh materials, hangs the parts under
 * Root through the helper Part, and passes the chosen nodes to the private constructor. Moving
 * Root carries the whole figure, while moving Torso carries everything but the wheels and chassis.
 * The idle clip in DemoScene repeats the rest positions of Torso and Balloon as its own numbers,
 * so change both places together.
 */
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Desktop.Bench.Demo;

/// <summary>
/// A toy robot about 1.5 units tall built from primitives: wheels, chassis, a body in the team
/// colour, a head with big eyes, an antenna and a balloon on a string. It faces its own +Z.
/// </summary>
public sealed class DemoRobot
{
    /// <summary>
    /// Shared by the larger round parts; the stalk, tip, knot and string pass their own lower
    /// counts.
    /// </summary>
    private const int Segments = 12;

    private DemoRobot(GameObject root, Material body, Transform torso, Transform head, Transform antenna, Transform balloon)
    {
        Root = root;
        BodyMaterial = body;
        Torso = torso;
        Head = head;
        Antenna = antenna;
        Balloon = balloon;
    }

    public GameObject Root { get; }

    /// <summary>The robot's own body material; recolouring it recolours only this robot.</summary>
    public Material BodyMaterial { get; }

    /// <summary>The part the idle animation bobs (body, head and everything above).</summary>
    public Transform Torso { get; }

    /// <summary>
    /// A child of Torso, so it bobs along, and it carries the eyes and the antenna when it tilts.
    /// </summary>
    public Transform Head { get; }

    public Transform Antenna { get; }

    /// <summary>
    /// Parent of the skin and knot but not of the string, which hangs from Torso and so stays put
    /// when the balloon sways.
    /// </summary>
    public Transform Balloon { get; }

    public static DemoRobot Build(World world, Color teamColor)
    {
        var root = new GameObject(world, "Robot");
        var body = new Material("robot-body", teamColor) { Specular = 0.25f };
        var dark = new Material("robot-dark", Color.FromHex("#3A4150"));
        var shell = new Material("robot-shell", Color.FromHex("#F4F1EA")) { Specular = 0.35f };
        var eyeWhite = new Material("eye-white", Color.White) { Unlit = true };
        var pupil = new Material("pupil", Color.FromHex("#1B1E26")) { Specular = 0.9f };
        var glow = new Material("antenna-glow", Color.FromHex("#FF6B6B")) { Emission = new Color(0.35f, 0.08f, 0.08f) };
        var balloonSkin = new Material("balloon", Color.FromHex("#2EC4B6")) { Specular = 0.9f };
        var stringMat = new Material("string", Color.FromHex("#6B7280"));

        // Wheels roll about X: a cylinder's axis is Y, so turn it a quarter about Z.
        foreach (float side in new[] { -1f, 1f })
        {
            // The disc is 0.48 across with its centre at height 0.24, so the rim just meets the
            // ground at y = 0.
            var wheel = Part(world, "Wheel", root.Transform, Mesh.Cylinder(Segments), dark, new Vector3(0.38f * side, 0.24f, 0f), new Vector3(0.48f, 0.1f, 0.48f));
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            wheel.GetComponent<MeshRenderer>()!.CastShadow = false;
        }
        var chassis = Part(world, "Chassis", root.Transform, Mesh.Cube(), dark, new Vector3(0, 0.36f, 0), new Vector3(0.66f, 0.18f, 0.6f));
        // The wheels have their shadows switched off and the chassis gets an enlarged one, so a
        // single blob covers the whole base.
        chassis.GetComponent<MeshRenderer>()!.CastShadow = true;
        chassis.GetComponent<MeshRenderer>()!.ShadowSize = 1.3f;

        var torso = new GameObject(world, "Torso", root.Transform);
        torso.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        Part(world, "Body", torso.Transform, Mesh.Capsule(Segments), body, new Vector3(0, 0.38f, 0), new Vector3(0.62f, 0.34f, 0.52f));
        // A white band round the body: the player's side wears stripes.
        Part(world, "Stripe", torso.Transform, Mesh.Torus(Segments, 8, 0.12f), shell, new Vector3(0, 0.36f, 0), new Vector3(0.7f, 0.6f, 0.6f));
        foreach (float side in new[] { -1f, 1f })
        {
            var arm = Part(world, "Arm", torso.Transform, Mesh.Capsule(Segments), body, new Vector3(0.4f * side, 0.38f, 0), new Vector3(0.14f, 0.2f, 0.14f));
            // The angle takes the sign of the side, which keeps the arms mirror images: -18
            // degrees at +X, 18 at -X.
            arm.Transform.LocalEulerAngles = new Vector3(0, 0, -18f * side);
            // Measured in the arm's stretched space: -1.05 × 0.2 puts the hand 0.21 down the arm,
            // and the uneven scale undoes the stretch, giving about 0.18 × 0.15 × 0.18.
            Part(world, "Hand", arm.Transform, Mesh.Sphere(Segments), shell, new Vector3(0, -1.05f, 0), new Vector3(1.3f, 0.75f, 1.3f));
        }

        var head = Part(world, "Head", torso.Transform, Mesh.Sphere(Segments), shell, new Vector3(0, 0.98f, 0), new Vector3(0.56f, 0.5f, 0.52f));
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = Part(world, "Eye", head.Transform, Mesh.Sphere(Segments), eyeWhite, new Vector3(0.2f * side, 0.08f, 0.4f), new Vector3(0.28f, 0.34f, 0.16f));
            Part(world, "Pupil", eye.Transform, Mesh.Sphere(Segments), pupil, new Vector3(0, -0.05f, 0.4f), new Vector3(0.5f, 0.55f, 0.5f));
        }
        // An empty pivot on the crown of the head, so that turning it swings stalk and tip about
        // their foot.
        var antenna = new GameObject(world, "Antenna", head.Transform);
        antenna.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        Part(world, "Stalk", antenna.Transform, Mesh.Cylinder(8), dark, new Vector3(0, 0.18f, 0), new Vector3(0.06f, 0.18f, 0.06f));
        Part(world, "Tip", antenna.Transform, Mesh.Sphere(8), glow, new Vector3(0, 0.4f, 0), new Vector3(0.16f, 0.16f, 0.16f));

        var balloon = new GameObject(world, "Balloon", torso.Transform);
        balloon.Transform.LocalPosition = new Vector3(0.45f, 2.05f, -0.1f);
        Part(world, "Skin", balloon.Transform, Mesh.Sphere(Segments), balloonSkin, Vector3.Zero, new Vector3(0.5f, 0.58f, 0.5f));
        Part(world, "Knot", balloon.Transform, Mesh.Cone(8), balloonSkin, new Vector3(0, -0.31f, 0), new Vector3(0.1f, 0.08f, 0.1f));
        // Tilted by -24 degrees, the upper end leans towards +X and ends just under the knot,
        // which rests at 2.05 - 0.31 = 1.74 above the torso's origin.
        var line = Part(world, "String", torso.Transform, Mesh.Cylinder(6), stringMat, new Vector3(0.32f, 1.45f, -0.05f), new Vector3(0.015f, 0.3f, 0.015f));
        line.Transform.LocalEulerAngles = new Vector3(0, 0, -24f);

        return new DemoRobot(root, body, torso.Transform, head.Transform, antenna.Transform, balloon.Transform);
    }

    /// <summary>
    /// Position and scale are relative to the parent, so a part under a scaled part inherits that
    /// scale; the mesh-less nodes are created directly instead and keep their default scale.
    /// </summary>
    private static GameObject Part(World world, string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }
}
