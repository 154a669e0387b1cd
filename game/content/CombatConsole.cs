namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using static Popbot.Gameplay.Content.ModelParts;

/// <summary>
/// The arena's control console: a small desk held in front of the camera with a lever on the left
/// and three push buttons (left punch, right punch and, on its own plinth, the vehicle's special),
/// each with a collider on the console's layer for the pointer's raycasts. The desk is modelled at
/// its own scale and shrunk onto the camera, where the controller raises and lowers it.
/// </summary>
public static class CombatConsole
{
    /// <summary>Distance of the console in front of the camera.</summary>
    public const float DISTANCE = 0.42f;

    /// <summary>Size of the modelled desk on the camera.</summary>
    public const float SCALE = 0.07f;

    /// <summary>How far the desk leans its top towards the camera, in degrees.</summary>
    public const float TILT = -38f;

    /// <summary>Released look of the punch buttons: the accent red.</summary>
    public static Material NormalMaterial() => new("ConsolePunch", new Color(0.96f, 0.34f, 0.3f)) { Specular = 0.6f };

    /// <summary>Released look of the special button: gold, set apart from the punches.</summary>
    public static Material OtherNormalMaterial() => new("ConsoleSpecial", new Color(1f, 0.76f, 0.18f)) { Specular = 0.6f };

    /// <summary>The lit look of a button held down.</summary>
    public static Material PressedMaterial() =>
        new("ConsolePressed", new Color(1f, 0.97f, 0.82f)) { Specular = 0.3f, Emission = new Color(0.55f, 0.5f, 0.35f) };

    /// <summary>The console, lowered and without buttons, parented to the scene's render camera when there is one.</summary>
    public static GameObject Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new GameObject(world, "CombatController");
        var camera = world.FindObjectOfType<RenderCamera>(includeInactive: true);
        if (camera is not null)
            root.Transform.SetParent(camera.Transform, worldPositionStays: false);
        root.Transform.LocalPosition = new Vector3(0f, CombatController.LOWERED_Y, DISTANCE);
        root.Transform.LocalEulerAngles = new Vector3(TILT, 0f, 0f);
        root.Transform.LocalScale = new Vector3(SCALE);

        var desk = new Material("ConsoleDesk", new Color(0.27f, 0.31f, 0.42f)) { Specular = 0.2f };
        var trim = new Material("ConsoleTrim", new Color(0.82f, 0.86f, 0.93f));
        var dark = new Material("ConsoleDark", new Color(0.14f, 0.15f, 0.2f));
        Part(world, "Desk", root.Transform, Box, desk, new Vector3(0f, 0.2f, 0f), new Vector3(2.25f, 0.4f, 1.05f));
        Part(world, "Rim", root.Transform, Box, trim, new Vector3(0f, 0.41f, -0.5f), new Vector3(2.25f, 0.04f, 0.07f));

        var controller = root.AddComponent<CombatController>();
        controller.normalMat = NormalMaterial();
        controller.otherNormalMat = OtherNormalMaterial();
        controller.pressedMat = PressedMaterial();

        var lever = Node(world, "Lever", root.Transform, new Vector3(-0.82f, 0.4f, 0f));
        Part(world, "Socket", lever, Ball, dark, Vector3.Zero, new Vector3(0.34f, 0.2f, 0.34f));
        Part(world, "Stick", lever, Tube, trim, new Vector3(0f, 0.28f, 0f), new Vector3(0.09f, 0.28f, 0.09f));
        Part(world, "Knob", lever, Ball, controller.normalMat, new Vector3(0f, 0.6f, 0f), new Vector3(0.26f));
        controller.joystickObj = lever;

        var buttons = new GameObject(world, "CombatButtons", root.Transform);
        controller.leftButton = Button(world, buttons.Transform, "LeftButton", -0.24f, controller.normalMat, dark);
        controller.rightButton = Button(world, buttons.Transform, "RightButton", 0.3f, controller.normalMat, dark);
        var extra = new GameObject(world, "AdditionnalButton", buttons.Transform);
        // The special button stands on its own plinth, which goes with it for a vehicle without one.
        Part(world, "Plinth", extra.Transform, Box, dark, new Vector3(0.82f, 0.42f, 0f), new Vector3(0.5f, 0.05f, 0.5f));
        controller.specialButton = Button(world, extra.Transform, "SpecialButton", 0.82f, controller.otherNormalMat, dark);
        controller.combatButtons = buttons;
        controller.additionnalButton = extra;
        buttons.SetActive(false);
        return root;
    }

    private static Transform Button(World world, Transform parent, string name, float x, Material face, Material ring)
    {
        var collar = Node(world, name + "Collar", parent, new Vector3(x, 0.41f, 0f));
        var collarRenderer = collar.GameObject.AddComponent<MeshRenderer>();
        collarRenderer.Mesh = Mesh.Cylinder(ModelParts.SEGMENTS);
        collarRenderer.Material = ring;
        collar.LocalScale = new Vector3(0.5f, 0.03f, 0.5f);

        // The cap's own transform is what presses: its local height goes 0.47 → 0.38 and back.
        var cap = new GameObject(world, name, parent);
        cap.Transform.LocalPosition = new Vector3(x, CombatController.BUTTON_UP_Y, 0f);
        cap.Transform.LocalScale = new Vector3(0.42f, 0.07f, 0.42f);
        var renderer = cap.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cylinder(ModelParts.SEGMENTS);
        renderer.Material = face;
        return cap.Transform;
    }
}
