/*
 * Copies what a world would draw at one moment into plain lists and arrays that can be drawn later
 * without walking the scene again. Capture is the way in: it reads the clear colour and sky, then,
 * if there is a camera, its matrices, the light, the meshes, sprites, shadows and particles, and
 * last the UI. The mesh pass also collects shadow casters and hands them to the shadow pass.
 * Opaque instances are grouped by key into batches, while transparent items are sorted once and
 * kept as a flat list. The computed counts and descriptions derive from these collections.
 */
using System.Numerics;
using Popbot.Desktop.Rendering;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Desktop.Bench;

/// <summary>
/// Everything one frame of a world draws, read from its scene at one moment in the form the window
/// renderer sends it: opaque meshes grouped by mesh and material kind with each instance's transform
/// and tint, transparent meshes and sprites back to front, blob shadows, particles and sprites as
/// ready quads, the camera and light, and the UI's draw list. <see cref="BareViewPlayer"/> replays it
/// with plain window-library calls, so the bare loop draws the geometry the game drew.
/// </summary>
public sealed class ViewSnapshot
{
    // The renderer's constants for blob shadows, so the bare shadows cover the same ground.
    private const float ShadowLift = 0.02f;
    /// <summary>
    /// Bottom height above the ground at which the fade would reach zero; the clamp in
    /// CaptureShadows stops it at 0.25, reached from a height of 3 upwards.
    /// </summary>
    private const float ShadowFadeHeight = 4f;

    private ViewSnapshot()
    {
    }

    /// <summary>
    /// Black when the scene has no camera.
    /// </summary>
    public Color Clear { get; private set; }

    public bool Sky { get; private set; }

    public Color SkyTop { get; private set; }

    public Color SkyBottom { get; private set; }

    /// <summary>False when the scene had no camera: only the sky and the UI are drawn.</summary>
    public bool HasCamera { get; private set; }

    /// <summary>The camera's view and projection in the engine's row-vector layout.</summary>
    public Matrix4x4 View { get; private set; }

    /// <inheritdoc cref="View"/>
    public Matrix4x4 Projection { get; private set; }

    public Vector3 CameraPosition { get; private set; }

    /// <summary>
    /// The light's direction negated, so it points from the scene to the light; left at zero
    /// without a camera.
    /// </summary>
    public Vector3 TowardLight { get; private set; }

    /// <summary>
    /// Light colour already multiplied by its intensity, unlike the ambient colour, which is taken
    /// as it is.
    /// </summary>
    public Vector3 Sun { get; private set; }

    public Vector3 Ambient { get; private set; }

    /// <summary>
    /// One batch for each distinct key, in the order the keys were first met among the visible
    /// renderers.
    /// </summary>
    public List<MeshBatch> Opaque { get; } = new();

    /// <summary>Transparent meshes (one instance each) and sprites, in drawing order.</summary>
    public List<Layered> Transparent { get; } = new();

    /// <summary>
    /// One horizontal quad for each caster whose shadow passes the camera test, unsorted.
    /// </summary>
    public List<Quad> Shadows { get; } = new();

    /// <summary>
    /// One run for each system that has particles, in scene order; neither the systems nor their
    /// particles are culled or sorted by depth.
    /// </summary>
    public List<ParticleRun> Particles { get; } = new();

    public UiDrawItem[] Ui { get; private set; } = [];

    public UiCanvasInfo[] Canvases { get; private set; } = [];

    /// <summary>
    /// Each entry of Transparent is either a mesh instance or a sprite, told apart by whether
    /// Sprite is null, so this count and SpriteCount never overlap.
    /// </summary>
    public int Instances => Opaque.Sum(b => b.Count) + Transparent.Count(t => t.Sprite is null);

    public int ParticleCount => Particles.Sum(p => p.Quads.Count);

    public int SpriteCount => Transparent.Count(t => t.Sprite is not null);

    /// <summary>
    /// An opaque batch counts as one draw however many instances it holds, while each transparent
    /// mesh counts as a draw of its own.
    /// </summary>
    public override string ToString() =>
        $"draws={Opaque.Count + Transparent.Count(t => t.Sprite is null)} instances={Instances} shadows={Shadows.Count} sprites={SpriteCount} particles={ParticleCount} ui={Ui.Length}";

    /// <summary>The average content of a run of snapshots, in the renderer's terms.</summary>
    public static string Describe(IReadOnlyList<ViewSnapshot> snapshots) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{snapshots.Count} frames of draws={snapshots.Average(x => x.Opaque.Count + x.Transparent.Count(t => t.Sprite is null)):0.#} instances={snapshots.Average(x => x.Instances):0.#} " +
        $"shadows={snapshots.Average(x => x.Shadows.Count):0.#} sprites={snapshots.Average(x => x.SpriteCount):0.#} particles={snapshots.Average(x => x.ParticleCount):0.#} ui={snapshots.Average(x => x.Ui.Length):0.#}");

    /// <summary>Reads the frame <paramref name="world"/> would draw now; its UI is laid out for the window as it stands.</summary>
    public static ViewSnapshot Capture(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var s = new ViewSnapshot();
        var scene = world.Rendering;
        var camera = scene.MainCamera;
        s.Clear = camera?.ClearColor ?? Color.Black;
        s.Sky = scene.Sky.Enabled;
        s.SkyTop = scene.Sky.Top;
        s.SkyBottom = scene.Sky.Bottom;
        // Without a camera the matrices, light values and scene lists keep their empty defaults,
        // so HasCamera must be checked before they are used.
        if (camera is not null)
        {
            s.HasCamera = true;
            s.View = camera.ViewMatrix;
            s.Projection = camera.ProjectionMatrix;
            s.CameraPosition = camera.Transform.Position;
            var light = scene.Light;
            s.TowardLight = -light.Direction;
            s.Sun = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            s.Ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
            s.CaptureMeshes(scene, camera);
            s.CaptureParticles(scene, camera);
        }
        // The UI does not depend on the camera, so it is read in either case. Its items and
        // canvases go into arrays the snapshot owns rather than keeping the draw list itself.
        var list = world.Ui.BuildDrawList();
        s.Ui = new UiDrawItem[list.Count];
        for (int i = 0; i < list.Count; i++)
            s.Ui[i] = list[i];
        s.Canvases = list.Canvases.ToArray();
        return s;
    }

    private void CaptureMeshes(RenderScene scene, RenderCamera camera)
    {
        var worldToCamera = camera.WorldToCameraMatrix;
        var camPos = camera.Transform.Position;
        var camForward = camera.Transform.Forward;
        var batches = new Dictionary<MeshKey, MeshBatch>();
        var transparent = new List<(int Order, float Depth, Layered Item)>();
        // Filled before the visibility test, because a mesh outside the picture can still throw a
        // shadow into it; CaptureShadows tests each shadow separately.
        var casters = new List<(MeshRenderer Renderer, Vector3 Centre, float Scale)>();
        foreach (var renderer in scene.MeshRenderers)
        {
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.VertexCount == 0)
                continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            float scale = WorldScale.Max(world);
            // The culling sphere is the local bounds carried into the world: its centre goes
            // through the full matrix and its radius is multiplied by the one scale factor.
            var centre = Vector3.Transform(mesh.Bounds.Center, world);
            if (renderer.CastShadow)
                casters.Add((renderer, centre, scale));
            if (!camera.IsVisible(worldToCamera, centre, mesh.Bounds.Radius * scale))
                continue;
            // The world matrix keeps its translation in the last row; transposing moves it to the
            // last column and leaves the bottom row free for the tint. The sub-meshes share this
            // matrix, so it is made once per renderer.
            var columnMajor = Matrix4x4.Transpose(world);
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                var material = renderer.MaterialFor(sub);
                var instance = WithTint(columnMajor, material.Color);
                // The material colour is left out of the key and travels in the instance, so
                // renderers that differ only in tint still share a batch.
                var key = new MeshKey(mesh, sub, material.Texture, material.Unlit, material.Emission,
                    new Vector4(material.TextureScale.X, material.TextureScale.Y, material.TextureOffset.X, material.TextureOffset.Y), material.Specular);
                if (material.Transparent)
                {
                    // Meshes take order 0, so sprites with a negative sorting order are drawn
                    // before them and those with a positive one after. Depth is measured along the
                    // camera's forward axis, not as straight-line distance, and is the same for
                    // all sub-meshes of a renderer.
                    transparent.Add((0, Vector3.Dot(centre - camPos, camForward), new Layered(key, instance, null)));
                    continue;
                }
                if (!batches.TryGetValue(key, out var batch))
                {
                    batch = new MeshBatch(key);
                    batches[key] = batch;
                    // The dictionary only finds batches; the list holds the same object and fixes
                    // the drawing order, so a new batch must go into both.
                    Opaque.Add(batch);
                }
                batch.Add(instance);
            }
        }
        foreach (var sprite in scene.SpriteRenderers)
        {
            if (sprite.Sprite is null || sprite.Color.A <= 0f)
                continue;
            var world = sprite.Transform.LocalToWorldMatrix;
            var size = sprite.DrawSize * WorldScale.Max(world);
            var centre = world.Translation;
            // The test is centred on the sprite's pivot with the whole diagonal as radius, which
            // reaches every corner as long as the pivot lies within the sprite.
            if (!camera.IsVisible(worldToCamera, centre, size.Length()))
                continue;
            // Key and instance are left at default for a sprite, so a reader must look at Sprite
            // before using them.
            transparent.Add((sprite.SortingOrder, Vector3.Dot(centre - camPos, camForward), new Layered(default, default, SpriteQuad(sprite, camera))));
        }
        // Lower order first, then the farther item first: order 0 at depth 9, order 0 at depth 4,
        // order 1 at depth 20. List.Sort is not stable, so items equal in both may come out either
        // way round.
        transparent.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Depth.CompareTo(a.Depth));
        foreach (var t in transparent)
            Transparent.Add(t.Item);
        CaptureShadows(scene, camera, worldToCamera, casters);
    }

    private void CaptureShadows(RenderScene scene, RenderCamera camera, Matrix4x4 worldToCamera, List<(MeshRenderer Renderer, Vector3 Centre, float Scale)> casters)
    {
        float strength = scene.Light.ShadowStrength;
        foreach (var (renderer, c, scale) in casters)
        {
            var bounds = renderer.Mesh!.Bounds;
            float ground = scene.GroundHeight(c);
            // Gap between the mesh's lowest point, taken from its scaled bounds, and the ground
            // under its centre; a mesh sunk into the ground counts as touching it.
            float height = MathF.Max(0f, c.Y - bounds.Extents.Y * scale - ground);
            // A positive ShadowSize is used as the full width without the mesh's scale. Otherwise
            // the width is 1.1 times the wider horizontal side: extents of 0.5 at scale 1 give
            // 1.1.
            float size = renderer.ShadowSize > 0f ? renderer.ShadowSize : 2.2f * MathF.Max(bounds.Extents.X, bounds.Extents.Z) * scale;
            // The higher the caster, the fainter and wider its shadow: at height 2 the fade is 0.5
            // and the size grows by 1.25; from height 3 they stay at 0.25 and 1.375.
            float fade = Math.Clamp(1f - height / ShadowFadeHeight, 0.25f, 1f);
            size *= 1f + (1f - fade) * 0.5f;
            var centre = new Vector3(c.X, ground + ShadowLift, c.Z);
            if (!camera.IsVisible(worldToCamera, centre, size))
                continue;
            float h = size * 0.5f;
            Shadows.Add(new Quad(
                new Vector3(centre.X - h, centre.Y, centre.Z - h), new Vector3(centre.X - h, centre.Y, centre.Z + h),
                new Vector3(centre.X + h, centre.Y, centre.Z + h), new Vector3(centre.X + h, centre.Y, centre.Z - h),
                new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Color(1f, 1f, 1f, strength * fade), null));
        }
    }

    private void CaptureParticles(RenderScene scene, RenderCamera camera)
    {
        // Particles face the camera: each quad is spanned by the camera's right and up axes, so
        // the system's rotation moves particle centres but does not turn the quads.
        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        foreach (var system in scene.ParticleSystems)
        {
            var particles = system.Particles;
            if (particles.Length == 0)
                continue;
            // Local particles are stored relative to the system and need its matrix and scale; the
            // others already hold world positions and sizes.
            bool local = system.SimulationSpace == SimulationSpace.Local;
            var toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            float scale = local ? WorldScale.Max(toWorld) : 1f;
            var run = new ParticleRun(system.Texture, system.Additive);
            foreach (ref readonly var p in particles)
            {
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float h = p.Size * scale * 0.5f;
                var r = camRight * h;
                var u = camUp * h;
                // Corners run bottom left, bottom right, top right, top left as the camera sees
                // them, with V at 1 along the bottom edge.
                run.Quads.Add(new Quad(pos - r - u, pos + r - u, pos + r + u, pos - r + u,
                    new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0), p.Color, null));
            }
            Particles.Add(run);
        }
    }

    private static Quad SpriteQuad(SpriteRenderer renderer, RenderCamera camera)
    {
        var sprite = renderer.Sprite!;
        var world = renderer.Transform.LocalToWorldMatrix;
        var size = renderer.DrawSize;
        Vector3 right, up;
        // In the row-vector layout the first two matrix rows are the sprite's world axes, and
        // their lengths are its scale. A billboard keeps only those lengths and takes its
        // directions from the camera; other sprites use the rows themselves, rotation included.
        if (renderer.Billboard)
        {
            float sx = new Vector3(world.M11, world.M12, world.M13).Length();
            float sy = new Vector3(world.M21, world.M22, world.M23).Length();
            right = camera.Transform.Right * (size.X * sx);
            up = camera.Transform.Up * (size.Y * sy);
        }
        else
        {
            right = new Vector3(world.M11, world.M12, world.M13) * size.X;
            up = new Vector3(world.M21, world.M22, world.M23) * size.Y;
        }
        // Steps back from the pivot to the bottom left corner; a pivot of (0.5, 0.5) centres the
        // quad on the transform.
        var origin = world.Translation - right * sprite.Pivot.X - up * sprite.Pivot.Y;
        var texture = sprite.Texture;
        var rect = sprite.Rect;
        float u0 = rect.X / texture.Width, u1 = (rect.X + rect.Width) / texture.Width;
        float vTop = rect.Y / texture.Height, vBottom = (rect.Y + rect.Height) / texture.Height;
        // Flipping swaps texture coordinates and leaves the corners alone, so the quad keeps its
        // place and winding.
        if (renderer.FlipX)
            (u0, u1) = (u1, u0);
        if (renderer.FlipY)
            (vTop, vBottom) = (vBottom, vTop);
        return new Quad(origin, origin + right, origin + right + up, origin + up,
            new Vector2(u0, vBottom), new Vector2(u1, vBottom), new Vector2(u1, vTop), new Vector2(u0, vTop), renderer.Color, texture);
    }

    /// <summary>
    /// Overwrites the bottom row, which for an affine matrix is the constant 0, 0, 0, 1 once
    /// transposed, so no placement is lost. Whoever draws the instance must read that row as
    /// colour, not as part of the transform.
    /// </summary>
    private static Matrix4x4 WithTint(Matrix4x4 columnMajor, Color color)
    {
        columnMajor.M41 = color.R;
        columnMajor.M42 = color.G;
        columnMajor.M43 = color.B;
        columnMajor.M44 = color.A;
        return columnMajor;
    }

    /// <summary>What shares one instanced draw: geometry and every material value but the colour.</summary>
    public readonly record struct MeshKey(Mesh Mesh, int SubMesh, Texture? Texture, bool Unlit, Color Emission, Vector4 Uv, float Specular);

    /// <summary>A transparent mesh instance, or (with <see cref="Sprite"/>) a sprite's quad.</summary>
    public readonly record struct Layered(MeshKey Key, Matrix4x4 Instance, Quad? Sprite);

    /// <summary>A textured quad: corners in drawing order with their texture coordinates; a null texture is the renderer's own.</summary>
    public readonly record struct Quad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector2 Ta, Vector2 Tb, Vector2 Tc, Vector2 Td, Color Color, Texture? Texture);

    /// <summary>
    /// A growing array of instances for one key. Only the first Count entries of Transforms are
    /// valid; the rest is spare room.
    /// </summary>
    public sealed class MeshBatch
    {
        private Matrix4x4[] _transforms = new Matrix4x4[8];

        public MeshBatch(MeshKey key) => Key = key;

        public MeshKey Key { get; }

        public int Count { get; private set; }

        /// <summary>Instance transforms in the window library's layout, tint in the bottom row.</summary>
        public Matrix4x4[] Transforms => _transforms;

        public void Add(in Matrix4x4 m)
        {
            // Doubles the room when full (8, 16, 32). Resizing puts a new array in place, so a
            // Transforms reference taken before an Add may be out of date.
            if (Count == _transforms.Length)
                Array.Resize(ref _transforms, Count * 2);
            _transforms[Count++] = m;
        }
    }

    public sealed class ParticleRun
    {
        public ParticleRun(Texture? texture, bool additive)
        {
            Texture = texture;
            Additive = additive;
        }

        /// <summary>The system's texture; null for the renderer's soft dot.</summary>
        public Texture? Texture { get; }

        public bool Additive { get; }

        public List<Quad> Quads { get; } = new();
    }
}
