/*
 * Puts the whole demo together in a world: sky and ground, robot, cameras, confetti, button, sound
 * and idle animation. Build runs once from top to bottom, since later steps need earlier objects:
 * the cameras, confetti and star attach to the robot, and DemoController is handed the finished
 * pieces. From then on the controller drives the scene, reacting to clicks, drags and Tab, while
 * the idle clip poses the robot. BuildGround and BuildUi only create objects, and BuildUi returns
 * the button the controller listens to.
 */
using System.Numerics;
using Popbot.Platform.Audio;
using Popbot.Platform.Camera;
using Popbot.Platform.Hosting;
using Popbot.Platform.Input;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Desktop.Bench.Demo;

/// <summary>
/// The renderer's demo: a lit robot on a pastel ground with blob shadows under a sky gradient, a
/// button that recolours it (with a click and a burst of confetti), a drag that moves it, and two
/// virtual cameras that blend when Tab is pressed. Props mark the axes: the red post stands at +X,
/// the blue one at −X, so from the start camera (looking along +Z) red is on the right.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// DemoController steps through this array modulo its length, starting from index 0, the colour
    /// Build gives the robot. The first click therefore shows entry 1 and the fifth returns to
    /// entry 0. It must not be empty, as both the index and the modulo would throw.
    /// </summary>
    public static readonly Color[] Palette =
    [
        Color.FromHex("#3FA7F5"),
        Color.FromHex("#FF8A3D"),
        Color.FromHex("#8E7CF0"),
        Color.FromHex("#35C28A"),
        Color.FromHex("#F25C7A"),
    ];

    public static void Build(World world, GameOptions options)
    {
        world.Rendering.Sky.Top = Color.FromHex("#8CCBF2");
        world.Rendering.Sky.Bottom = Color.FromHex("#EAF6FD");

        BuildGround(world);
        var robot = DemoRobot.Build(world, Palette[0]);
        // Face the camera, which looks along +Z from behind.
        robot.Root.Transform.Rotation = EulerMath.FromEuler(0f, 180f, 0f);

        var camera = new GameObject(world, "Main Camera").AddComponent<RenderCamera>();
        camera.FieldOfView = 50f;

        // Priorities decide which camera is live. At 20 against 10 this one starts; Tab lifts
        // SideCam to 20 + 10 = 30, and the next Tab drops it back to 20 - 10 = 10. This camera's
        // own value stays fixed as the reference.
        var follow = new GameObject(world, "FollowCam").AddComponent<VirtualCamera>();
        follow.Priority = 20;
        follow.Follow = robot.Root.Transform;
        follow.LookAt = robot.Root.Transform;
        follow.LookAtOffset = new Vector3(0, 1.1f, 0);
        follow.FollowOffset = new Vector3(0, 2.6f, -6.2f);
        // World space keeps the camera on the -Z side. In the robot's own space its half turn
        // would swing the offset round to +Z, and the view would look back the other way with red
        // on the left.
        follow.OffsetSpace = FollowOffsetSpace.World;
        follow.PositionDamping = 0.3f;
        follow.AimDamping = 0.15f;
        follow.FieldOfView = 50f;

        var side = new GameObject(world, "SideCam").AddComponent<VirtualCamera>();
        side.Priority = 10;
        // No Follow target is set, so the camera keeps this place and only turns to keep the robot
        // in view.
        side.Transform.Position = new Vector3(6.5f, 3.2f, 2.5f);
        side.LookAt = robot.Root.Transform;
        side.LookAtOffset = new Vector3(0, 1f, 0);
        side.FieldOfView = 42f;
        side.GameObject.AddComponent<CameraNoise>().AmplitudeGain = 0.6f;

        // Hung on the robot so that each burst starts at its chest, wherever it has been dragged.
        var burst = new GameObject(world, "Confetti", robot.Root.Transform);
        burst.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var confetti = burst.AddComponent<ParticleSystem>();
        // Nothing is thrown until the controller calls Emit on a click.
        confetti.PlayOnAwake = false;
        confetti.Shape = ParticleShape.Sphere;
        confetti.ShapeRadius = 0.2f;
        confetti.StartSpeed = new FloatRange(2.5f, 5f);
        confetti.StartLifetime = new FloatRange(0.7f, 1.2f);
        confetti.StartSize = new FloatRange(0.08f, 0.16f);
        confetti.GravityModifier = 0.7f;
        // Pieces already in the air stay on their own path when the robot is dragged away.
        confetti.SimulationSpace = SimulationSpace.World;
        // Room for five of the controller's 40-piece bursts at once; a piece lives 1.2 seconds at
        // most.
        confetti.MaxParticles = 200;
        confetti.ColorOverLifetime = new Gradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
        confetti.SizeOverLifetime = Curve.Linear(1f, 0.6f);

        var star = new GameObject(world, "Star", robot.Balloon);
        // The balloon reaches 0.29 above its centre and the star 0.16 below its own, so at 0.55
        // the two stay clear of each other. As the balloon's child, the star sways with it.
        star.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        var starSprite = star.AddComponent<SpriteRenderer>();
        starSprite.Sprite = DemoArt.Star();
        starSprite.Billboard = true;
        starSprite.Size = new Vector2(0.32f, 0.32f);

        var button = BuildUi(world);
        var audio = new GameObject(world, "DemoAudio").AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        // The controller's Start already uses Button, and its handlers use the rest, so all of
        // these properties have to be assigned here, before it first runs.
        var controller = new GameObject(world, "Demo").AddComponent<DemoController>();
        controller.Robot = robot;
        controller.Confetti = confetti;
        controller.Button = button;
        controller.FollowCam = follow;
        controller.SideCam = side;
        controller.Audio = audio;
        controller.ClickSound = DemoArt.Click();
        controller.Camera = camera;

        var animator = robot.Root.AddComponent<Animator>();
        // Each pose is worked out from t alone and written as an absolute value, so nothing builds
        // up over repeated loops. The sines repeat every 1 in t: at t = 0.25 wave is 1 and the
        // torso stands at 0.49, at 0.75 it is -1 and the torso is at 0.41. The added phases of 0.8
        // and 1.7 make head and balloon move out of step with the body. The 0.45 and 2.05 must
        // match the rest positions in DemoRobot.Build.
        var idle = new AnimationClip("idle", 1.6f, true, (a, t) =>
        {
            float wave = MathF.Sin(t * 2f * MathF.PI);
            robot.Torso.LocalPosition = new Vector3(0, 0.45f + 0.04f * wave, 0);
            robot.Head.LocalEulerAngles = new Vector3(0, 0, 6f * MathF.Sin(t * 2f * MathF.PI + 0.8f));
            robot.Antenna.LocalEulerAngles = new Vector3(10f * wave, 0, 0);
            robot.Balloon.LocalPosition = new Vector3(0.45f + 0.05f * MathF.Sin(t * 2f * MathF.PI + 1.7f), 2.05f + 0.06f * wave, -0.1f);
        }).AddEvent(0.25f, "beep").AddEvent(0.75f, "beep");
        animator.AddState("idle", idle);
        // The event itself is ignored, so any event added to a clip here raises the beeps figure
        // in the controller's report.
        animator.Events.AddListener(_ => controller.Beeps++, controller);
    }

    private static void BuildGround(World world)
    {
        Prop(world, "Ground", Mesh.Plane(), new Material("ground", Color.FromHex("#CFEAD6")), new Vector3(0, 0, 4), new Vector3(30, 1, 40), false);
        // Lifted by 0.004 because two surfaces at the same height would flicker against each other
        // in the depth test.
        Prop(world, "Track", Mesh.Plane(), new Material("track", Color.FromHex("#F6E7C8")), new Vector3(0, 0.004f, 4), new Vector3(3.2f, 1, 40), false);
        var edge = new Material("track-edge", Color.FromHex("#E3C48F"));
        // The kerb's inner face lies at 1.7 - 0.1 = 1.6, exactly half the track's width of 3.2, so
        // no gap shows.
        Prop(world, "EdgeL", Mesh.Cube(), edge, new Vector3(-1.7f, 0.05f, 4), new Vector3(0.2f, 0.1f, 40), false);
        Prop(world, "EdgeR", Mesh.Cube(), edge, new Vector3(1.7f, 0.05f, 4), new Vector3(0.2f, 0.1f, 40), false);

        // Axis markers: red at +X, blue at −X, gold ahead along +Z.
        Prop(world, "PlusX", Mesh.Cylinder(12), new Material("plus-x", Color.FromHex("#F25C54")), new Vector3(2.4f, 0.6f, 6f), new Vector3(0.4f, 0.6f, 0.4f), true);
        Prop(world, "MinusX", Mesh.Cylinder(12), new Material("minus-x", Color.FromHex("#4D96FF")), new Vector3(-2.4f, 0.6f, 6f), new Vector3(0.4f, 0.6f, 0.4f), true);
        Prop(world, "PlusZ", Mesh.Cone(12), new Material("plus-z", Color.FromHex("#FFC53D")) { Specular = 0.5f }, new Vector3(0, 0.5f, 9f), new Vector3(0.9f, 1f, 0.9f), true);
        var tree = new Material("tree", Color.FromHex("#7BCB8C"));
        var trunk = new Material("trunk", Color.FromHex("#B88A5A"));
        for (int i = 0; i < 6; i++)
        {
            float z = 1f + i * 3f;
            foreach (float x in new[] { -5f, 5f })
            {
                // Multiplying by the sign of x mirrors the two rows: even pairs stand at ±5.4, odd
                // pairs at ±4.7, with z running from 1 to 16 in steps of 3.
                float wobble = (i % 2 == 0 ? 0.4f : -0.3f) * MathF.Sign(x);
                // The crown above casts the shadow for both, so each tree has one blob rather than
                // two.
                Prop(world, "Trunk", Mesh.Cylinder(8), trunk, new Vector3(x + wobble, 0.3f, z), new Vector3(0.2f, 0.3f, 0.2f), false);
                Prop(world, "Tree", Mesh.Cone(10), tree, new Vector3(x + wobble, 1.1f, z), new Vector3(1.1f, 1.3f, 1.1f), true);
            }
        }
        var glass = new Material("glass", Color.FromHex("#9AD0F5").WithAlpha(0.45f)) { Transparent = true, Specular = 0.8f };
        // Placed in front of the blue post: the line from the start camera to the post passes x =
        // -2.2 at this depth, inside the ball, so the blending can be seen against it.
        Prop(world, "GlassBall", Mesh.Sphere(12), glass, new Vector3(-1.9f, 0.75f, 5f), new Vector3(1.1f, 1.1f, 1.1f), true);
    }

    /// <summary>
    /// Props have no parent, so position and scale are in world units, and every caller has to
    /// decide about the shadow.
    /// </summary>
    private static void Prop(World world, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool shadow)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadow = shadow;
    }

    private static Button BuildUi(World world)
    {
        var root = new GameObject(world, "DemoCanvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();

        var title = new GameObject(world, "Title", root.Transform);
        title.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1100f, 140f));
        var titleText = title.AddComponent<UiText>();
        titleText.Text = "Popbot Arena · demo";
        titleText.FontSize = 84f;
        titleText.Bold = true;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.Color = Color.FromHex("#1F2A44");
        titleText.RaycastTarget = false;

        var hint = new GameObject(world, "Hint", root.Transform);
        // Starts 260 below the top edge, where the title ends (120 down plus 140 high); moving or
        // resizing the title means moving this too.
        hint.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(1100f, 90f));
        var hintText = hint.AddComponent<UiText>();
        hintText.Text = "drag to move · Tab switches camera";
        hintText.FontSize = 52f;
        hintText.Alignment = TextAnchor.MiddleCenter;
        hintText.Color = Color.FromHex("#3B4A6B");
        hintText.RaycastTarget = false;

        var go = new GameObject(world, "ColourButton", root.Transform);
        // The controller reads this RectTransform from the button's own object to report where to
        // click, so the two must stay together.
        go.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(640f, 200f));
        var image = go.AddComponent<Image>();
        image.Sprite = DemoArt.RoundedPanel();
        image.Type = ImageType.Sliced;
        // The panel sprite is white, so this tint sets the visible colour; clicks recolour the
        // robot, not the button.
        image.Color = Color.FromHex("#FF7A45");
        var button = go.AddComponent<Button>();
        var label = new GameObject(world, "Label", go.Transform);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<UiText>();
        text.Text = "Colour";
        text.FontSize = 96f;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        // The label covers the whole button, so it must let the pointer through for the click to
        // reach the button beneath.
        text.RaycastTarget = false;
        return button;
    }
}
