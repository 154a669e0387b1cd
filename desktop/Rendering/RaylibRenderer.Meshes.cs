/*
 * Gathers the frame's mesh renderers into draw work and issues the mesh draws. CollectMeshes has
 * to run first: it empties the lists left by the last frame, then files each visible submesh in a
 * batch by BatchKey or, if its material is transparent, in _transparent. CollectSprites appends to
 * that same list, so a single sort orders meshes and sprites together. DrawOpaque then sends each
 * batch as one instanced draw, and DrawTransparent walks the sorted list item by item. Shadow
 * casters are noted in the same pass and wait in _casters for DrawShadows.
 */
using System.Numerics;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Raylib_cs;
using PColor = Popbot.Platform.Rendering.Color;
using PMaterial = Popbot.Platform.Rendering.Material;
using PMesh = Popbot.Platform.Rendering.Mesh;
using PTexture = Popbot.Platform.Rendering.Texture;

namespace Popbot.Desktop.Rendering;

// Mesh renderers: collected into instanced batches (opaque) and a depth-sorted list (transparent).
internal sealed partial class RaylibRenderer
{
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    /// <summary>
    /// The same Batch objects as in _batches, in order of first use; DrawOpaque walks this list and
    /// the dictionary serves only lookup by key.
    /// </summary>
    private readonly List<Batch> _activeBatches = new();
    /// <summary>
    /// Batches from earlier frames, kept with their grown arrays so a steady scene stops
    /// allocating.
    /// </summary>
    private readonly Stack<Batch> _spareBatches = new();
    private readonly List<Caster> _casters = new();
    private readonly List<SortedItem> _transparent = new();
    private readonly List<SpriteRenderer> _sprites = new();

    /// <summary>
    /// Lower Order goes first, and within one Order the greater depth. Order 0 at depth 9, order 0
    /// at depth 4, then order 1 at depth 20 is a sorted run. Meshes are filed with Order 0, so a
    /// sprite with a negative order is drawn before them at any depth.
    /// </summary>
    private static readonly Comparison<SortedItem> BackToFront = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Depth.CompareTo(a.Depth);

    private void CollectMeshes(RenderScene scene, RenderCamera camera, in Matrix4x4 worldToCamera)
    {
        // Batches last one frame: material values (a scrolling texture offset) may differ every frame.
        foreach (var b in _activeBatches)
        {
            // Only the count is reset; old matrices stay in the array and are overwritten by later
            // Adds.
            b.Count = 0;
            _spareBatches.Push(b);
        }
        _activeBatches.Clear();
        _batches.Clear();
        _casters.Clear();
        _transparent.Clear();
        _sprites.Clear();
        var camPos = camera.Transform.Position;
        var camForward = camera.Transform.Forward;

        foreach (var renderer in scene.MeshRenderers)
        {
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.VertexCount == 0)
                continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            // The largest axis scale keeps the sphere around an unevenly scaled mesh: scale (1, 3,
            // 2) turns a radius of 0.5 into 1.5.
            float scale = WorldScale.Max(world);
            var centre = Vector3.Transform(mesh.Bounds.Center, world);
            float radius = mesh.Bounds.Radius * scale;
            // Recorded before the view test, because the shadow of an object outside the view can
            // still fall inside it. DrawShadows tests the shadow's own position.
            if (renderer.CastShadow)
                _casters.Add(new Caster(renderer, centre, world, scale));
            if (!camera.IsVisible(worldToCamera, centre, radius))
            {
                _stats.Culled++;
                continue;
            }

            var raylibWorld = RaylibConvert.ToRaylib(world);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = renderer.MaterialFor(s);
                // Colour goes into the instance and not into the key, otherwise each colour would
                // need its own batch.
                var instance = WithTint(raylibWorld, material.Color);
                var key = new BatchKey(mesh, s, material.Texture, material.Unlit, material.Emission, UvTransform(material), material.Specular);
                if (material.Transparent)
                {
                    // Distance along the camera's forward axis, not straight-line distance. It is
                    // taken from the centre of the whole mesh, so the submeshes of one renderer
                    // tie.
                    float depth = Vector3.Dot(centre - camPos, camForward);
                    _transparent.Add(new SortedItem(0, depth, key, instance, -1));
                    continue;
                }
                if (!_batches.TryGetValue(key, out var batch))
                {
                    // A reused batch still holds its previous key, so the key is assigned in
                    // either case.
                    batch = _spareBatches.Count > 0 ? _spareBatches.Pop() : new Batch();
                    batch.Key = key;
                    _batches[key] = batch;
                    _activeBatches.Add(batch);
                }
                batch.Add(instance);
            }
        }
    }

    private unsafe void DrawOpaque()
    {
        foreach (var batch in _activeBatches)
        {
            var gpu = _meshes.Get(batch.Key.Mesh)[batch.Key.SubMesh];
            var lit = ApplyMaterial(batch.Key);
            // The array is usually longer than its filled part, so Count tells the call where to
            // stop. The array is pinned because native code reads it through the pointer.
            fixed (Matrix4x4* transforms = batch.Transforms)
                Raylib.DrawMeshInstanced(gpu, lit.Material, transforms, batch.Count);
            _stats.DrawCalls++;
            _stats.Instances += batch.Count;
        }
    }

    private unsafe void DrawTransparent(RenderCamera camera)
    {
        if (_transparent.Count == 0)
            return;
        // List.Sort is not stable: items equal in both order and depth may come out in either
        // sequence.
        _transparent.Sort(BackToFront);
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so opaque meshes hide these items, but not written, so they
        // cannot hide one another.
        Rlgl.DisableDepthMask();
        bool culling = true;
        foreach (var item in _transparent)
        {
            if (item.Sprite >= 0)
            {
                // The flag mirrors the GPU's culling state, so a run of sprites switches it once
                // and can stay in one batch. Quads already queued are flushed before the switch,
                // since they are drawn with the state in force at the flush.
                if (culling)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    culling = false;
                }
                DrawSprite(_sprites[item.Sprite], camera);
                continue;
            }
            // Sprites wait in the immediate-mode batch: draw them before the mesh covers them.
            Rlgl.DrawRenderBatchActive();
            if (!culling)
            {
                Rlgl.EnableBackfaceCulling();
                culling = true;
            }
            var gpu = _meshes.Get(item.Key.Mesh)[item.Key.SubMesh];
            var lit = ApplyMaterial(item.Key);
            // A local copy, because the call needs an address and a property has none.
            var instance = item.Instance;
            Raylib.DrawMeshInstanced(gpu, lit.Material, &instance, 1);
            _stats.DrawCalls++;
            _stats.Instances++;
        }
        // The last sprites must go out while culling and depth writes are still off; only then is
        // the state restored for the next pass.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Sets the kind's values on the shader variant it needs and returns that variant.</summary>
    private LitShader ApplyMaterial(in BatchKey key)
    {
        // Each variant owns one material that the next call overwrites, so the draw must follow
        // before another key is applied.
        var lit = ShaderFor(key.Specular, key.Unlit);
        var texture = key.Texture is null ? lit.DefaultTexture : _textures.Get(key.Texture);
        lit.SetMaterial(texture, key.Uv, RaylibConvert.Rgb(key.Emission), key.Specular, key.Unlit);
        return lit;
    }

    /// <summary>Per-pixel lighting only where a highlight needs it; everything else is lit per vertex.</summary>
    private LitShader ShaderFor(float specular, bool unlit) => specular > 0f && !unlit ? _glossy : _matte;

    /// <summary>The instance's colour goes in the bottom row of its column-vector matrix (unused by an affine transform).</summary>
    private static Matrix4x4 WithTint(Matrix4x4 raylibWorld, PColor color)
    {
        // The parameter is a copy, so the caller can tint the same world matrix again for the next
        // submesh. The vertex shader reads these four values and puts 0, 0, 0, 1 back before it
        // transforms anything.
        raylibWorld.M41 = color.R;
        raylibWorld.M42 = color.G;
        raylibWorld.M43 = color.B;
        raylibWorld.M44 = color.A;
        return raylibWorld;
    }

    /// <summary>
    /// Packed as the shader unpacks it: xy multiplies the coordinate, zw is then added. With scale
    /// 2 and offset 0.5, u = 0.25 becomes 1.
    /// </summary>
    private static Vector4 UvTransform(PMaterial m) => new(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y);

    /// <summary>What can share one instanced draw: the same geometry and every material value except colour.</summary>
    private readonly record struct BatchKey(PMesh Mesh, int SubMesh, PTexture? Texture, bool Unlit, PColor Emission, Vector4 Uv, float Specular);

    /// <summary>A transparent mesh (Sprite = −1) or a sprite (index into the frame's sprite list), with its sort keys.</summary>
    private readonly record struct SortedItem(int Order, float Depth, BatchKey Key, Matrix4x4 Instance, int Sprite);

    /// <summary>
    /// Centre is the world position of the middle of the mesh bounds, not the object's origin, and
    /// Scale is its largest axis scale.
    /// </summary>
    private readonly record struct Caster(MeshRenderer Renderer, Vector3 Centre, Matrix4x4 World, float Scale);

    /// <summary>
    /// A class, so the dictionary and the active list refer to the same growing batch. Only the
    /// first Count entries of Transforms belong to the current frame.
    /// </summary>
    private sealed class Batch
    {
        public BatchKey Key;

        public Matrix4x4[] Transforms = new Matrix4x4[16];

        public int Count;

        public void Add(in Matrix4x4 m)
        {
            // Doubles when full: the 17th instance grows the array from 16 to 32.
            if (Count == Transforms.Length)
                Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }
}
