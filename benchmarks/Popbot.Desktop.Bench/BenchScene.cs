using System.Numerics;
using Popbot.Desktop.Bench.Demo;
using Popbot.Platform.Camera;
using Popbot.Platform.Hosting;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Desktop.Bench;

/// <summary>
/// The render benchmark's scene: 300 lit primitives of 12 segments with blob shadows, turning every
/// frame; a fountain of about 200 particles; 30 rounded panels and 10 text labels over it.
/// <see cref="BareRenderBench"/> draws the same with bare window-library calls.
/// </summary>
public static class BenchScene
{
    public const int Primitives = 300;
    public const int Segments = 12;
    public const int Columns = 10;
    public const int Panels = 30;
    public const int Labels = 10;
    public const int ParticleCount = 200;
    public const float GlossySpecular = 0.6f;
    public const float FountainZ = 12f;

    // Every primitive in view, so the engine (which culls) and the bare loop (which does not) draw the same.
    public static readonly Vector3 CameraPosition = new(0f, 18f, -4f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 12f);
    public const float FieldOfView = 55f;

    public static Mesh MeshFor(int kind) => (kind % 5) switch
    {
        0 => Mesh.Sphere(Segments),
        1 => Mesh.Cube(),
        2 => Mesh.Cylinder(Segments),
        3 => Mesh.Capsule(Segments),
        _ => Mesh.Cone(Segments),
    };

    /// <summary>Where primitive <paramref name="i"/> stands: a 10 × 30 grid on the ground ahead of the camera.</summary>
    public static Vector3 PositionOf(int i) => new((i % Columns - (Columns - 1) / 2f) * 0.9f, 0.5f, (i / Columns) * 0.9f);

    public static Color ColorOf(int i) => DemoScene.Palette[i % DemoScene.Palette.Length];

    /// <summary>The rotation of primitive <paramref name="i"/> at <paramref name="time"/> seconds: each turns at its own rate.</summary>
    public static Quaternion RotationOf(int i, double time) =>
        Quaternion.CreateFromYawPitchRoll((float)(time * (0.5 + i % 7 * 0.2)), 0.3f, 0f);

    /// <summary>Where panel <paramref name="i"/> stands on the canvas (bottom-left corner, reference units, Y up).</summary>
    public static Vector2 PanelPosition(int i) => new(60f + i % 5 * 230f, 60f + i / 5 * 170f);

    public static readonly Vector2 PanelSize = new(210f, 150f);

    public static Color PanelColor(int i) => i % 2 == 0 ? Color.White : Color.FromHex("#FF7A45");

    /// <summary>Where label <paramref name="i"/>'s box stands on the canvas (bottom-left corner, reference units, Y up); its text starts at the box's top left.</summary>
    public static Vector2 LabelPosition(int i) => new(60f, 2560f - i * 110f);

    public static readonly Vector2 LabelSize = new(1100f, 100f);

    public static string LabelText(int i) => $"Label {i + 1}: 12345 balloons";

    public const float LabelFontSize = 64f;

    public static readonly Color LabelColor = Color.FromHex("#1F2A44");

    public static void Build(World world, GameOptions options)
    {
        var camera = new GameObject(world, "Main Camera").AddComponent<RenderCamera>();
        camera.FieldOfView = FieldOfView;
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);

        var ground = new GameObject(world, "Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Mesh.Plane();
        ground.Material = new Material("ground", Color.FromHex("#CFEAD6"));
        ground.Transform.Position = new Vector3(0, 0, 10);
        ground.Transform.LocalScale = new Vector3(40, 1, 40);

        var materials = DemoScene.Palette.Select(c => new Material(c)).ToArray();
        var glossy = DemoScene.Palette.Select(c => new Material(c) { Specular = GlossySpecular }).ToArray();
        for (int i = 0; i < Primitives; i++)
        {
            var go = new GameObject(world, "Prim");
            go.Transform.Position = PositionOf(i);
            go.Transform.LocalScale = new Vector3(0.8f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = MeshFor(i);
            // Spheres are the balloons: glossy, lit per pixel; the rest is matte.
            r.Material = (i % 5 == 0 ? glossy : materials)[i % materials.Length];
            r.CastShadow = true;
            go.AddComponent<Spinner>().Index = i;
        }

        var fountain = new GameObject(world, "Fountain");
        fountain.Transform.Position = new Vector3(0, 0.5f, FountainZ);
        fountain.Transform.Rotation = EulerMath.FromEuler(-90f, 0f, 0f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.MaxParticles = ParticleCount;
        ps.RateOverTime = ParticleCount;
        ps.StartLifetime = 1f;
        ps.StartSpeed = new FloatRange(4f, 6f);
        ps.StartSize = 0.2f;
        ps.ShapeAngle = 20f;
        ps.GravityModifier = 0.8f;
        ps.StartColor = Color.FromHex("#FFD166");
        ps.StartColorMax = Color.FromHex("#EF476F");

        BuildUi(world);
    }

    private static void BuildUi(World world)
    {
        var root = new GameObject(world, "BenchCanvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var panel = DemoArt.RoundedPanel();
        for (int i = 0; i < Panels; i++)
        {
            var go = new GameObject(world, "Panel", root.Transform);
            go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, PanelPosition(i), PanelSize);
            var image = go.AddComponent<Image>();
            image.Sprite = panel;
            image.Type = ImageType.Sliced;
            image.Color = PanelColor(i);
        }
        for (int i = 0; i < Labels; i++)
        {
            var go = new GameObject(world, "Label", root.Transform);
            go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, LabelPosition(i), LabelSize);
            var text = go.AddComponent<UiText>();
            text.Text = LabelText(i);
            text.FontSize = LabelFontSize;
            text.Color = LabelColor;
            text.RaycastTarget = false;
        }
    }

    /// <summary>Turns a primitive on the game clock, as a game's moving objects would.</summary>
    private sealed class Spinner : Behaviour
    {
        public int Index { get; set; }

        protected override void Update() => Transform.Rotation = RotationOf(Index, World.Time.Time);
    }
}
