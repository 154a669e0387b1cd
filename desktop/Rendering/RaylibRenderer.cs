using System.Numerics;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Raylib_cs;
using PColor = Popbot.Platform.Rendering.Color;

namespace Popbot.Desktop.Rendering;

/// <summary>
/// Draws a world's <see cref="RenderScene"/> into the window, inside the host's
/// BeginDrawing/EndDrawing: sky gradient, opaque meshes (instanced per mesh and material kind),
/// blob shadows (one batch), transparent meshes and sprites back to front, then particles. The UI
/// is drawn after this, in 2D. The scene is left-handed; the camera's view matrix mirrors Z so
/// OpenGL shows +X on the right, and our meshes are wound to suit the mirror.
/// </summary>
internal sealed partial class RaylibRenderer
{
    private readonly World _world;
    private readonly LitShader _matte;
    private readonly LitShader _glossy;
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly Texture2D _shadowTexture;
    private readonly Texture2D _dotTexture;
    private bool _unloaded;
    private RenderStats _stats;

    public RaylibRenderer(World world)
    {
        _world = world;
        _matte = new LitShader(perPixel: false);
        _glossy = new LitShader(perPixel: true);
        _shadowTexture = RadialTexture(64, new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 0));
        _dotTexture = RadialTexture(32, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
    }

    /// <summary>Counts of the last frame, for benchmarks and the developer overlay.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>GPU copies of engine textures; the UI backend may share it.</summary>
    public TextureCache Textures => _textures;

    /// <summary>Draws the 3D scene; call between BeginDrawing and the UI pass.</summary>
    public void Render()
    {
        var scene = _world.Rendering;
        var camera = scene.MainCamera;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _stats = default;

        Raylib.ClearBackground((camera?.ClearColor ?? PColor.Black).ToRaylib());
        if (scene.Sky.Enabled)
            Raylib.DrawRectangleGradientV(0, 0, width, height, scene.Sky.Top.ToRaylib(), scene.Sky.Bottom.ToRaylib());
        if (camera is null)
        {
            Stats = _stats;
            return;
        }

        Begin3D(camera);
        var light = scene.Light;
        var towardLight = -light.Direction;
        var sun = RaylibConvert.Rgb(light.Color) * light.Intensity;
        _matte.SetFrame(towardLight, sun, RaylibConvert.Rgb(light.Ambient), camera.Transform.Position);
        _glossy.SetFrame(towardLight, sun, RaylibConvert.Rgb(light.Ambient), camera.Transform.Position);
        var worldToCamera = camera.WorldToCameraMatrix;
        CollectMeshes(scene, camera, worldToCamera);
        CollectSprites(scene, camera, worldToCamera);
        DrawOpaque();
        DrawShadows(scene, camera, worldToCamera);
        DrawTransparent(camera);
        DrawParticles(scene, camera);
        Raylib.EndMode3D();
        Stats = _stats;
    }

    public void Unload()
    {
        if (_unloaded)
            return;
        _unloaded = true;
        _meshes.Unload();
        _textures.Unload();
        Raylib.UnloadTexture(_shadowTexture);
        Raylib.UnloadTexture(_dotTexture);
        _matte.Unload();
        _glossy.Unload();
    }

    /// <summary>What BeginMode3D does, with our own view and projection (the Z mirror lives in the view).</summary>
    private static void Begin3D(RenderCamera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
    }

    private static Texture2D RadialTexture(int size, Raylib_cs.Color inner, Raylib_cs.Color outer)
    {
        var image = Raylib.GenImageGradientRadial(size, size, 0f, inner, outer);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
