/*
 * Draws blob shadows, sprites and particles as textured quads. CollectSprites only queues: it runs
 * after CollectMeshes has cleared the shared lists, and DrawTransparent later calls DrawSprite for
 * each entry in sorted order. DrawShadows reads the casters CollectMeshes recorded and follows the
 * opaque meshes, whose depth it tests against; DrawParticles comes last. Queued quads take the GPU
 * state in force when the batch is flushed, so the shadow and particle passes flush before they
 * change state and again before they restore it. DrawSprite leaves depth and culling to its
 * caller.
 */
using System.Numerics;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Raylib_cs;
using PColor = Popbot.Platform.Rendering.Color;

namespace Popbot.Desktop.Rendering;

// Everything drawn as quads through the immediate-mode batch: blob shadows, sprites, particles.
// Culling is off for them (they face the camera or lie flat), and they never write depth.
internal sealed partial class RaylibRenderer
{
    /// <summary>Shadows lie a hair above the ground so they win the depth test against it.</summary>
    private const float ShadowLift = 0.02f;

    /// <summary>Height above the ground at which a blob shadow has faded to its faintest.</summary>
    private const float ShadowFadeHeight = 4f;

    private void CollectSprites(RenderScene scene, RenderCamera camera, in Matrix4x4 worldToCamera)
    {
        var camPos = camera.Transform.Position;
        var camForward = camera.Transform.Forward;
        foreach (var sprite in scene.SpriteRenderers)
        {
            if (sprite.Sprite is null || sprite.Color.A <= 0f)
                continue;
            var world = sprite.Transform.LocalToWorldMatrix;
            // The full diagonal serves as the radius, so the sphere around the origin covers the
            // quad for any pivot within the sprite: a 3 by 4 sprite gets radius 5.
            var size = sprite.DrawSize * WorldScale.Max(world);
            var centre = world.Translation;
            if (!camera.IsVisible(worldToCamera, centre, size.Length()))
                continue;
            // Added first, so that Count - 1 below is this sprite's index. _sprites itself is not
            // sorted, so the index still holds after _transparent is.
            _sprites.Add(sprite);
            _transparent.Add(new SortedItem(sprite.SortingOrder, Vector3.Dot(centre - camPos, camForward), default, default, _sprites.Count - 1));
        }
    }

    private void DrawShadows(RenderScene scene, RenderCamera camera, in Matrix4x4 worldToCamera)
    {
        if (_casters.Count == 0)
            return;
        var light = scene.Light;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // All shadows share this texture and one Begin/End pair, so they go out together.
        Rlgl.SetTexture(_shadowTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var c in _casters)
        {
            var renderer = c.Renderer;
            var bounds = renderer.Mesh!.Bounds;
            // Sampled under the centre only; the quad lies flat at that height even where the
            // ground slopes.
            float ground = scene.GroundHeight(c.Centre);
            // The lowest point of the object's box, for how high it floats above its shadow.
            float bottom = c.Centre.Y - bounds.Extents.Y * c.Scale;
            // Clamped at zero, so an object sunk into the ground gets the full-strength shadow.
            // Centre Y 3, extent 0.5 and scale 2 put the bottom at 2, which is height 2 over
            // ground at 0.
            float height = MathF.Max(0f, bottom - ground);
            // An explicit ShadowSize is taken as world units, without the object's scale.
            // Otherwise the shadow is the wider horizontal side of the box plus a tenth, since
            // extents are half sizes.
            float size = renderer.ShadowSize > 0f
                ? renderer.ShadowSize
                : 2.2f * MathF.Max(bounds.Extents.X, bounds.Extents.Z) * c.Scale;
            // Height 2 gives fade 0.5 and a quad 1.25 times as wide. The floor of 0.25 is reached
            // at height 3, where the growth also stops, at 1.375 times.
            float fade = Math.Clamp(1f - height / ShadowFadeHeight, 0.25f, 1f);
            size *= 1f + (1f - fade) * 0.5f;
            var centre = new Vector3(c.Centre.X, ground + ShadowLift, c.Centre.Z);
            // The whole side length is used as radius, more than the half diagonal, so a shadow
            // partly in view is kept.
            if (!camera.IsVisible(worldToCamera, centre, size))
                continue;
            byte alpha = RaylibConvert.ToByte(light.ShadowStrength * fade);
            float h = size * 0.5f;
            // White leaves the texture's own black unchanged; only the alpha varies between
            // shadows.
            Rlgl.Color4ub(255, 255, 255, alpha);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(centre.X - h, centre.Y, centre.Z - h);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(centre.X - h, centre.Y, centre.Z + h);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(centre.X + h, centre.Y, centre.Z + h);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(centre.X + h, centre.Y, centre.Z - h);
            _stats.Shadows++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Expects a renderer that passed CollectSprites, which drops those without a sprite, and a
    /// caller that has turned culling and depth writes off.
    /// </summary>
    private void DrawSprite(SpriteRenderer renderer, RenderCamera camera)
    {
        var sprite = renderer.Sprite!;
        var texture = _textures.Get(sprite.Texture);
        var world = renderer.Transform.LocalToWorldMatrix;
        var size = renderer.DrawSize;
        Vector3 right, up;
        if (renderer.Billboard)
        {
            // A billboard keeps only the lengths of the matrix rows, which are the axis scales,
            // and drops the rotation. Lengths are not negative, so a mirrored scale does not flip
            // it; FlipX and FlipY do.
            var scale = new Vector2(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length());
            right = camera.Transform.Right * (size.X * scale.X);
            up = camera.Transform.Up * (size.Y * scale.Y);
        }
        else
        {
            // The rows are the images of the local axes, so they carry rotation and scale
            // together.
            right = new Vector3(world.M11, world.M12, world.M13) * size.X;
            up = new Vector3(world.M21, world.M22, world.M23) * size.Y;
        }
        // The pivot is a fraction of the size from the lower left corner: (0.5, 0.5) centres the
        // sprite on its position, (0.5, 0) stands it there.
        var origin = world.Translation - right * sprite.Pivot.X - up * sprite.Pivot.Y;

        var rect = sprite.Rect;
        float u0 = rect.X / texture.Width, u1 = (rect.X + rect.Width) / texture.Width;
        // Texture rows start at the top, so the sprite's top edge has the smaller v.
        float vTop = rect.Y / texture.Height, vBottom = (rect.Y + rect.Height) / texture.Height;
        // Flipping swaps texture coordinates and leaves the corners alone, so the pivot stays
        // where it was.
        if (renderer.FlipX)
            (u0, u1) = (u1, u0);
        if (renderer.FlipY)
            (vTop, vBottom) = (vBottom, vTop);

        var c = renderer.Color.ToRaylib();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, vBottom);
        Vertex(origin);
        Rlgl.TexCoord2f(u1, vBottom);
        Vertex(origin + right);
        Rlgl.TexCoord2f(u1, vTop);
        Vertex(origin + right + up);
        Rlgl.TexCoord2f(u0, vTop);
        Vertex(origin + up);
        Rlgl.End();
        _stats.Sprites++;
    }

    private void DrawParticles(RenderScene scene, RenderCamera camera)
    {
        var systems = scene.ParticleSystems;
        // Returns before any state is touched, so there is nothing to restore.
        if (systems.Length == 0)
            return;
        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var system in systems)
        {
            var particles = system.Particles;
            if (particles.Length == 0)
                continue;
            if (system.Additive)
            {
                // Quads of earlier systems must go out with alpha blending before the mode
                // changes.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Additive);
            }
            bool local = system.SimulationSpace == SimulationSpace.Local;
            // Local particles follow the system's transform, in size as well as position; the
            // others already hold world positions and keep their size.
            var toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            float scale = local ? WorldScale.Max(toWorld) : 1f;
            var texture = system.Texture is null ? _dotTexture : _textures.Get(system.Texture);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            // Particles are drawn in stored order, with no sorting or view test.
            foreach (ref readonly var p in particles)
            {
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                // Half the side, because the corners are offset from the centre both ways: size
                // 0.4 at scale 2 gives 0.4, a quad 0.8 across.
                float h = p.Size * scale * 0.5f;
                var r = camRight * h;
                var u = camUp * h;
                Rlgl.Color4ub(RaylibConvert.ToByte(p.Color.R), RaylibConvert.ToByte(p.Color.G), RaylibConvert.ToByte(p.Color.B), RaylibConvert.ToByte(p.Color.A));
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
            _stats.Particles += particles.Length;
            if (system.Additive)
            {
                // Flushed while additive is still set, then back to the alpha blending the next
                // system and later drawing expect.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
