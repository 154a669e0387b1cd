/*
 * Draws the benchmark scene with direct Raylib and Rlgl calls and prints the median and 99th
 * percentile frame times. Run uploads meshes, textures and the glyph atlas once, then in each
 * frame fills the instance matrices and draws sky, solid meshes, shadows, particles and finally
 * the UI. The window must be open before anything is uploaded, and LayOut must run before the
 * atlas is refreshed, since it registers the characters the labels use. Matrices are built in
 * System.Numerics' row-vector order and transposed when handed to Raylib.
 */
using System.Diagnostics;
using System.Numerics;
using Popbot.Desktop.Rendering;
using Popbot.Desktop.Ui;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using Mesh = Popbot.Platform.Rendering.Mesh;

namespace Popbot.Desktop.Bench;

/// <summary>
/// <c>--bench-render-bare</c>: the benchmark scene drawn by a bare window-library loop — the same
/// meshes and lit shader, one instanced call per mesh, the shadows and particles as one batch each,
/// the same nine-slice panel image and the UI's glyph atlas for the labels — with no world frame, no
/// components and no UI system (a world is made only to give the atlas the labels' characters). What
/// the engine's frame costs on top of the drawing is the difference to <see cref="RenderBench"/>.
/// </summary>
public static unsafe class BareRenderBench
{
    /// <summary>
    /// Returns 1 without opening a window when there is no display, otherwise 0, even if the window
    /// is closed before the last frame.
    /// </summary>
    public static int Run(Platform.Hosting.GameOptions options)
    {
        if (!DisplayProbe.HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"popbot: no display for the benchmark ({reason})");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Neither vsync nor a frame-rate cap is requested, so that a frame's time reflects its
        // work rather than a wait for the screen.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Platform.Hosting.GameOptions.DefaultWindowWidth, Platform.Hosting.GameOptions.DefaultWindowHeight, "Popbot Arena bare bench");

        var lit = new LitShader(perPixel: false);
        var glossy = new LitShader(perPixel: true);
        var meshes = new RMesh[5];
        // Uploading needs the graphics context that InitWindow has just created.
        for (int k = 0; k < 5; k++)
            meshes[k] = Upload(BenchScene.MeshFor(k));
        var plane = Upload(Mesh.Plane());
        var shadow = Raylib.LoadTextureFromImage(Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(0, 0, 0, 255), new RColor(0, 0, 0, 0)));
        var dot = Raylib.LoadTextureFromImage(Raylib.GenImageGradientRadial(32, 32, 0f, RColor.White, new RColor(255, 255, 255, 0)));
        var perKind = new Matrix4x4[5][];
        // Kinds are dealt out in turn by i % 5, so the extra slot covers a count that 5 does not
        // divide: 12 primitives give room for 3 per kind, and kinds 0 and 1 use it.
        for (int k = 0; k < 5; k++)
            perKind[k] = new Matrix4x4[BenchScene.Primitives / 5 + 1];
        var counts = new int[5];

        var rotation = EulerMath.LookRotation(BenchScene.CameraTarget - BenchScene.CameraPosition, Vector3.UnitY);
        float aspect = Raylib.GetScreenWidth() / (float)Raylib.GetScreenHeight();
        // The inverse of the camera's pose: move the camera to the origin, undo its rotation, then
        // flip Z, because the scene looks along +Z and OpenGL along -Z. A point 10 units straight
        // ahead ends up at (0, 0, -10).
        var view = Matrix4x4.CreateTranslation(-BenchScene.CameraPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * Matrix4x4.CreateScale(1, 1, -1);
        var projection = Perspective(BenchScene.FieldOfView, aspect, 0.1f, 500f);
        // The camera's right and up axes in world space, from which the particle quads are built
        // so that they face the viewer.
        var camRight = Vector3.Transform(Vector3.UnitX, rotation);
        var camUp = Vector3.Transform(Vector3.UnitY, rotation);
        var light = new LightSettings();
        var palette = Demo.DemoScene.Palette;

        // The UI as the engine's scene has it: the same nine-slice panel image through the UI's texture
        // cache, the same labels through the UI's glyph atlas, laid out once on the fitted canvas.
        var panel = Demo.DemoArt.RoundedPanel();
        var textures = new UiTextureCache();
        var panelTexture = textures.Get(panel.Texture);
        var border = panel.Border;
        // The border holds left, bottom, right and top in X, Y, Z and W, hence the order of the
        // assignments.
        var panelPatch = new NPatchInfo
        {
            Source = new Rectangle(panel.Rect.X, panel.Rect.Y, panel.Rect.Width, panel.Rect.Height),
            Left = (int)border.X, Bottom = (int)border.Y, Right = (int)border.Z, Top = (int)border.W,
            Layout = NPatchLayout.NinePatch,
        };
        using var labels = new World();
        // Has to come before the atlas refresh: it registers the labels' characters with this
        // world, and the atlas takes them from there.
        var ui = LayOut(labels);
        var atlas = new UiFontAtlas(labels);
        atlas.Refresh();

        var times = new FrameTimes(RenderBench.TimedFrames);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int total = RenderBench.WarmupFrames + RenderBench.TimedFrames;
        for (int frame = 1; frame <= total && !Raylib.WindowShouldClose(); frame++)
        {
            // Animation time comes from the frame number, not the clock, so frame 60 shows second
            // 1 on a fast machine and a slow one, and runs draw the same pictures.
            double time = frame / 60.0;
            Array.Clear(counts);
            for (int i = 0; i < BenchScene.Primitives; i++)
            {
                int k = i % 5;
                var world = Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateFromQuaternion(BenchScene.RotationOf(i, time)) * Matrix4x4.CreateTranslation(BenchScene.PositionOf(i));
                // Once transposed, the matrix has its translation in the last column and a
                // constant 0, 0, 0, 1 in the last row. That row is reused to carry the instance's
                // colour, so one draw call can hold differently coloured objects.
                var m = Matrix4x4.Transpose(world);
                var c = palette[i % palette.Length];
                (m.M41, m.M42, m.M43, m.M44) = (c.R, c.G, c.B, 1f);
                // Packs each kind's matrices from the start of its array; counts then says how
                // many of them belong to this frame.
                perKind[k][counts[k]++] = m;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(207, 232, 247, 255));
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new RColor(159, 211, 245, 255), new RColor(242, 248, 252, 255));
            // The sky is only queued until this flush. It has to be drawn while the 2D projection
            // is still set and before depth testing is turned on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the 2D projection, which EndMode3D restores further down; the two must stay
            // paired although BeginMode3D is not called.
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();

            // The direction is negated to point toward the light. Both shaders get the same light
            // and camera position, or the glossy spheres would be lit differently from the rest.
            lit.SetFrame(-light.Direction, RaylibConvert.Rgb(light.Color) * light.Intensity, RaylibConvert.Rgb(light.Ambient), BenchScene.CameraPosition);
            glossy.SetFrame(-light.Direction, RaylibConvert.Rgb(light.Color) * light.Intensity, RaylibConvert.Rgb(light.Ambient), BenchScene.CameraPosition);
            // One setting serves the ground and the four matte kinds, since their colours travel
            // with the instances.
            lit.SetMaterial(lit.DefaultTexture, new Vector4(1, 1, 0, 0), Vector3.Zero, 0f, false);
            var ground = Matrix4x4.Transpose(Matrix4x4.CreateScale(40, 1, 40) * Matrix4x4.CreateTranslation(0, 0, 10));
            (ground.M41, ground.M42, ground.M43, ground.M44) = (0.81f, 0.92f, 0.84f, 1f);
            Raylib.DrawMeshInstanced(plane, lit.Material, &ground, 1);
            glossy.SetMaterial(glossy.DefaultTexture, new Vector4(1, 1, 0, 0), Vector3.Zero, BenchScene.GlossySpecular, false);
            for (int k = 0; k < 5; k++)
            {
                // Kind 0 (spheres) is glossy, as in the engine's scene.
                var shader = k == 0 ? glossy : lit;
                // The array is pinned for the native call, and the count is passed because slots
                // beyond it may be unused.
                fixed (Matrix4x4* p = perKind[k])
                    Raylib.DrawMeshInstanced(meshes[k], shader.Material, p, counts[k]);
            }

            Rlgl.DrawRenderBatchActive();
            // Shadows and particles are still tested against the meshes' depth but do not write
            // their own, so transparent quads cannot cut holes in one another. With culling off,
            // the winding of the quads does not matter.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(shadow.Id);
            Rlgl.Begin(DrawMode.Quads);
            // Alpha 90 of 255 leaves the black centre of a shadow at about 35 percent.
            Rlgl.Color4ub(255, 255, 255, 90);
            for (int i = 0; i < BenchScene.Primitives; i++)
            {
                var p = BenchScene.PositionOf(i);
                // Half the side of a 1 by 1 quad. The quads lie at height 0.02 so that they do not
                // fight with the ground for the same depth.
                const float h = 0.5f;
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(p.X - h, 0.02f, p.Z - h);
                Rlgl.TexCoord2f(0, 1);
                Rlgl.Vertex3f(p.X - h, 0.02f, p.Z + h);
                Rlgl.TexCoord2f(1, 1);
                Rlgl.Vertex3f(p.X + h, 0.02f, p.Z + h);
                Rlgl.TexCoord2f(1, 0);
                Rlgl.Vertex3f(p.X + h, 0.02f, p.Z - h);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();

            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < BenchScene.ParticleCount; i++)
            {
                // A fountain: each particle on its own parabola, phase-shifted through one second.
                float age = (float)((time + i / (double)BenchScene.ParticleCount) % 1.0);
                float a = i * 2.39996f;
                // Height starts at 0.5, peaks near 2.06 at age 0.625 and is 1.5 when the particle
                // restarts, while its distance from the fountain's axis grows from 0 to 1.5.
                var pos = new Vector3(MathF.Cos(a) * age * 1.5f, 0.5f + 5f * age - 4f * age * age, BenchScene.FountainZ + MathF.Sin(a) * age * 1.5f);
                var r = camRight * 0.1f;
                var u = camUp * 0.1f;
                // Green runs from 209 down to 130 and repeats after 80 particles, so the cast to
                // byte cannot wrap.
                Rlgl.Color4ub(255, (byte)(209 - i % 80), 102, 255);
                Rlgl.TexCoord2f(0, 1);
                Vertex(pos - r - u);
                Rlgl.TexCoord2f(1, 1);
                Vertex(pos + r - u);
                Rlgl.TexCoord2f(1, 0);
                Vertex(pos + r + u);
                Rlgl.TexCoord2f(0, 0);
                Vertex(pos - r + u);
            }
            Rlgl.End();
            // Draws the queued particles now; restoring culling and depth writes first would apply
            // those states to them.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            // Takes back the saved projection and turns depth testing off, so the UI is drawn over
            // the scene.
            Raylib.EndMode3D();

            DrawUi(ui, panelTexture, panelPatch, atlas.Font);
            Raylib.EndDrawing();

            double now = clock.Elapsed.TotalSeconds;
            // Measured from the end of one EndDrawing to the end of the next, so presenting the
            // frame is included. The last mark is also updated during warm-up, which keeps the
            // first timed sample one frame long.
            if (frame > RenderBench.WarmupFrames)
                times.Add(now - last);
            last = now;
        }

        FrameTimes.Print("render.bare_p50", times.PercentileMs(50), "ms", "—");
        FrameTimes.Print("render.bare_p99", times.PercentileMs(99), "ms", "reference for render.demo_p99");
        // Graphics resources are released while the context still exists, as CloseWindow destroys
        // it.
        atlas.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The panels and labels of <see cref="BenchScene"/>'s canvas, in the canvas's reference units (Y down).</summary>
    private sealed record Layout(Camera2D Camera, Rectangle[] Panels, RColor[] PanelColors, string[] Labels, Vector2[] LabelAt, float FontSize, RColor TextColor);

    private static Layout LayOut(World world)
    {
        var reference = Canvas.DefaultReferenceResolution;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var (scale, offset) = Canvas.Fit(reference, width, height);
        // The fitted offset counts up from the window's bottom, while Camera2D counts down from
        // its top. In a window 1080 high, an offset of 60 and a canvas 960 pixels tall put the
        // canvas's top edge at 1080 - (60 + 960) = 60.
        var camera = new Camera2D { Zoom = scale, Offset = new Vector2(offset.X, height - (offset.Y + reference.Y * scale)) };
        var panels = new Rectangle[BenchScene.Panels];
        var colors = new RColor[BenchScene.Panels];
        for (int i = 0; i < BenchScene.Panels; i++)
        {
            var at = BenchScene.PanelPosition(i);
            var size = BenchScene.PanelSize;
            // Turns a bottom-left corner with Y up into a top-left corner with Y down: on a canvas
            // 1000 high, a panel 50 tall at height 100 starts at 850.
            panels[i] = new Rectangle(at.X, reference.Y - (at.Y + size.Y), size.X, size.Y);
            colors[i] = BenchScene.PanelColor(i).ToRaylib();
        }
        var labels = new string[BenchScene.Labels];
        var corners = new Vector2[BenchScene.Labels];
        for (int i = 0; i < BenchScene.Labels; i++)
        {
            labels[i] = BenchScene.LabelText(i);
            var at = BenchScene.LabelPosition(i);
            corners[i] = new Vector2(at.X, reference.Y - (at.Y + BenchScene.LabelSize.Y));
            world.Ui.RegisterCharacters(labels[i]);
        }
        return new Layout(camera, panels, colors, labels, corners, BenchScene.LabelFontSize, BenchScene.LabelColor.ToRaylib());
    }

    /// <summary>
    /// Panels come first so that the labels lie on top, and grouping by texture lets Raylib batch
    /// them.
    /// </summary>
    private static void DrawUi(Layout ui, Texture2D panel, NPatchInfo patch, Font font)
    {
        Raylib.BeginMode2D(ui.Camera);
        for (int i = 0; i < ui.Panels.Length; i++)
            Raylib.DrawTextureNPatch(panel, patch, ui.Panels[i], Vector2.Zero, 0f, ui.PanelColors[i]);
        for (int i = 0; i < ui.Labels.Length; i++)
            Raylib.DrawTextEx(font, ui.Labels[i], ui.LabelAt[i], ui.FontSize, 0f, ui.TextColor);
        Raylib.EndMode2D();
    }

    private static RMesh Upload(Mesh mesh) => GpuMeshCache.Upload(mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Colors, mesh.Indices);

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>
    /// OpenGL's projection in row-vector layout, with depth running from -1 at near to 1 at far,
    /// where System.Numerics' own perspective starts at 0. Dividing by 360 halves the vertical
    /// angle while turning it into radians: 60 degrees gives 1 / tan(30°), about 1.73.
    /// </summary>
    private static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(f / aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, (far + near) / (near - far), -1, 0, 0, 2f * far * near / (near - far), 0);
    }
}
