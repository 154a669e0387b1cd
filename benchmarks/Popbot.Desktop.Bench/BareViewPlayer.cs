/*
 * Replays recorded snapshots by index with direct raylib and rlgl calls. The constructor loads
 * shaders, glyphs and textures and turns each snapshot into a Frame of ready draw calls, so it
 * needs an open window with a live graphics context. DrawFrame selects one snapshot and its Frame
 * as the current pair, which the private draw methods read, and draws sky, opaque meshes, shadows,
 * transparent items, particles and UI in that order. Rlgl keeps quads in a batch until it is
 * flushed, so state changes are placed around explicit flushes. Dispose releases the graphics
 * resources and must run before the window closes.
 */
using System.Numerics;
using Popbot.Desktop.Rendering;
using Popbot.Desktop.Ui;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Popbot.Desktop.Bench;

/// <summary>
/// Draws <see cref="ViewSnapshot"/>s with plain window-library calls and nothing else: the sky, one
/// instanced draw per mesh batch through the same lit shaders (per vertex, per pixel for glossy
/// materials), the shadows, sprites and particles as immediate-mode quads, and the UI items as
/// textures, nine-slices, rectangles and text from the same glyph atlas. Everything is uploaded and
/// resolved once, before the first frame; no world, component or layout code runs per frame.
/// </summary>
public sealed unsafe class BareViewPlayer : IDisposable
{
    private const int Triangles = 0x0004;

    private readonly ViewSnapshot[] _snapshots;
    private readonly Frame[] _frames;
    private readonly LitShader _matte = new(perPixel: false);
    private readonly LitShader _glossy = new(perPixel: true);
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly UiTextureCache _uiTextures = new();
    private readonly UiFontAtlas _atlas;
    private readonly Texture2D _shadow;
    private readonly Texture2D _dot;
    /// <summary>
    /// Set together with _frame at the start of DrawFrame; both must come from the same index,
    /// because DrawTransparent pairs their items by position.
    /// </summary>
    private ViewSnapshot _snapshot;
    private Frame _frame;

    /// <param name="world">The world the snapshots came from, for the characters its texts use.</param>
    public BareViewPlayer(World world, IReadOnlyList<ViewSnapshot> snapshots)
    {
        ArgumentNullException.ThrowIfNull(snapshots);
        // An empty list is refused because the first snapshot becomes the current one below.
        if (snapshots.Count == 0)
            throw new ArgumentException("nothing to draw", nameof(snapshots));
        _snapshots = snapshots.ToArray();
        _atlas = new UiFontAtlas(world);
        _atlas.Refresh();
        // Opaque black in the centre fading to clear at the rim; each shadow quad's own colour
        // then scales that strength.
        _shadow = Radial(64, new RColor(0, 0, 0, 255), new RColor(0, 0, 0, 0));
        _dot = Radial(32, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        // ToArray forces every upload to happen here; a lazy Select would put it off until a frame
        // is drawn.
        _frames = _snapshots.Select(Prepare).ToArray();
        _snapshot = _snapshots[0];
        _frame = _frames[0];
    }

    public int Count => _snapshots.Length;

    /// <summary>Draws snapshot <paramref name="index"/>, between BeginDrawing and EndDrawing.</summary>
    public void DrawFrame(int index)
    {
        _snapshot = _snapshots[index];
        _frame = _frames[index];
        var s = _snapshot;
        Raylib.ClearBackground(s.Clear.ToRaylib());
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (s.Sky)
            Raylib.DrawRectangleGradientV(0, 0, width, height, s.SkyTop.ToRaylib(), s.SkyBottom.ToRaylib());
        if (s.HasCamera)
        {
            // Flushes the sky rectangle while the 2D matrices still apply; otherwise it would be
            // drawn with the camera's matrices.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the 2D projection, which EndMode3D pops again after the particles.
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(_frame.Projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(_frame.View);
            Rlgl.EnableDepthTest();
            _matte.SetFrame(s.TowardLight, s.Sun, s.Ambient, s.CameraPosition);
            _glossy.SetFrame(s.TowardLight, s.Sun, s.Ambient, s.CameraPosition);
            // Opaque meshes go first and write depth, so the later passes, which only test depth,
            // are hidden behind them where they should be.
            foreach (var d in _frame.Opaque)
                Instanced(d);
            DrawShadows();
            DrawTransparent();
            DrawParticles();
            // Called without BeginMode3D: it flushes the batch, pops the projection pushed above,
            // resets the model-view matrix and turns the depth test off, so the UI lies over the
            // scene.
            Raylib.EndMode3D();
        }
        DrawUi(height);
    }

    public void Dispose()
    {
        _meshes.Unload();
        _textures.Unload();
        _uiTextures.Dispose();
        _atlas.Dispose();
        Raylib.UnloadTexture(_shadow);
        Raylib.UnloadTexture(_dot);
        _matte.Unload();
        _glossy.Unload();
    }

    // Uploads what the snapshot uses (meshes, sprite, particle and UI textures), so no timed frame pays for it.
    private Frame Prepare(ViewSnapshot snapshot)
    {
        // The results of these lookups are dropped; the draw methods ask the same caches again
        // with the same keys.
        foreach (var t in snapshot.Transparent)
        {
            if (t.Sprite?.Texture is { } texture)
                _textures.Get(texture);
        }
        foreach (var run in snapshot.Particles)
        {
            if (run.Texture is not null)
                _textures.Get(run.Texture);
        }
        foreach (var item in snapshot.Ui)
        {
            if (item.Sprite is not null)
                _uiTextures.Get(item.Sprite.Texture);
        }
        // Transparent keeps one slot per item, null for a sprite, so index i means the same item
        // in the snapshot and in the Frame. The matrices are transposed because System.Numerics
        // builds them for row vectors and raylib lays them out for column vectors.
        return new Frame(
            snapshot.Opaque.Select(b => Resolve(b.Key, b.Transforms, b.Count)).ToArray(),
            snapshot.Transparent.Select(t => t.Sprite is null ? Resolve(t.Key, [t.Instance], 1) : (Draw?)null).ToArray(),
            Matrix4x4.Transpose(snapshot.View),
            Matrix4x4.Transpose(snapshot.Projection));
    }

    private Draw Resolve(in ViewSnapshot.MeshKey key, Matrix4x4[] transforms, int count)
    {
        // Only a lit material with a highlight takes the per-pixel shader: specular 0.6 is glossy,
        // but 0.6 with Unlit set, or specular 0, is matte.
        var shader = key.Specular > 0f && !key.Unlit ? _glossy : _matte;
        var texture = key.Texture is null ? shader.DefaultTexture : _textures.Get(key.Texture);
        return new Draw(_meshes.Get(key.Mesh)[key.SubMesh], shader, texture, key.Uv, RaylibConvert.Rgb(key.Emission), key.Specular, key.Unlit, transforms, count);
    }

    private static void Instanced(Draw d)
    {
        // Draws that use the same shader share its material, so these values must be set right
        // before each draw.
        d.Shader.SetMaterial(d.Texture, d.Uv, d.Emission, d.Specular, d.Unlit);
        // Pins the array so that the garbage collector cannot move it while native code reads it.
        fixed (Matrix4x4* transforms = d.Transforms)
            Raylib.DrawMeshInstanced(d.Mesh, d.Shader.Material, transforms, d.Count);
    }

    private void DrawShadows()
    {
        if (_snapshot.Shadows.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        // Without depth writes, overlapping shadows blend instead of cutting each other off, yet
        // the opaque meshes still hide them.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_shadow.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var q in _snapshot.Shadows)
            Emit(q);
        Rlgl.End();
        // The quads must leave the batch while depth writes and culling are still off, since those
        // states apply when the batch is drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawTransparent()
    {
        var items = _snapshot.Transparent;
        if (items.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Follows the current culling state so it changes only between sprites and meshes: for
        // sprite, sprite, mesh it is disabled at the first and enabled at the third.
        bool culling = true;
        // List order is drawing order; nothing is sorted here.
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Sprite is { } q)
            {
                if (culling)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    culling = false;
                }
                Rlgl.SetTexture(_textures.Get(q.Texture!).Id);
                Rlgl.Begin(DrawMode.Quads);
                Emit(q);
                Rlgl.End();
                continue;
            }
            // An instanced mesh is drawn at once, while sprites wait in the batch; flushing first
            // keeps earlier sprites underneath it.
            Rlgl.DrawRenderBatchActive();
            if (!culling)
            {
                Rlgl.EnableBackfaceCulling();
                culling = true;
            }
            // The slot has a value here, because Prepare resolves a Draw for exactly the items
            // without a sprite.
            Instanced(_frame.Transparent[i]!.Value);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles()
    {
        if (_snapshot.Particles.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var run in _snapshot.Particles)
        {
            if (run.Additive)
            {
                // Draws the earlier runs with alpha blending before the mode changes; the matching
                // flush after the run does the same for the additive quads.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Additive);
            }
            // A run without a texture uses the white dot, so its quads' colours show unchanged.
            Rlgl.SetTexture((run.Texture is null ? _dot : _textures.Get(run.Texture)).Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var q in run.Quads)
                Emit(q);
            Rlgl.End();
            if (run.Additive)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Must be called between Begin(Quads) and End with the texture already chosen; the one colour
    /// set here holds for all four corners.
    /// </summary>
    private static void Emit(in ViewSnapshot.Quad q)
    {
        var c = q.Color;
        Rlgl.Color4ub(RaylibConvert.ToByte(c.R), RaylibConvert.ToByte(c.G), RaylibConvert.ToByte(c.B), RaylibConvert.ToByte(c.A));
        Rlgl.TexCoord2f(q.Ta.X, q.Ta.Y);
        Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
        Rlgl.TexCoord2f(q.Tb.X, q.Tb.Y);
        Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
        Rlgl.TexCoord2f(q.Tc.X, q.Tc.Y);
        Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
        Rlgl.TexCoord2f(q.Td.X, q.Td.Y);
        Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
    }

    private void DrawUi(int windowHeight)
    {
        var items = _snapshot.Ui;
        // No canvas has index -1, so the first item opens a camera; after that, consecutive items
        // on the same canvas share it.
        int canvas = -1;
        float referenceHeight = 0f;
        bool inCamera = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Canvas != canvas)
            {
                if (inCamera)
                    Raylib.EndMode2D();
                canvas = item.Canvas;
                var info = _snapshot.Canvases[canvas];
                referenceHeight = info.ReferenceSize.Y;
                // Places the canvas's top edge in a window whose Y runs down, from an offset
                // measured up from the bottom. With window height 1020, offset 30, reference
                // height 1920 and scale 0.5, the top is at 1020 - (30 + 960) = 30.
                Raylib.BeginMode2D(new Camera2D
                {
                    Zoom = info.Scale,
                    Offset = new Vector2(info.ScreenOffset.X, windowHeight - (info.ScreenOffset.Y + referenceHeight * info.Scale)),
                });
                inCamera = true;
            }
            DrawItem(in item, referenceHeight);
        }
        if (inCamera)
            Raylib.EndMode2D();
    }

    private void DrawItem(in UiDrawItem item, float referenceHeight)
    {
        var r = item.Rect;
        // Flips from Y up to Y down: with reference height 1920, a rectangle at Y 100 and 50 high
        // gets its top at 1770.
        var box = new Rectangle(r.X, referenceHeight - (r.Y + r.Height), r.Width, r.Height);
        bool rotated = MathF.Abs(item.Rotation) > 0.01f;
        if (rotated)
        {
            var pivot = new Vector2(item.Pivot.X, referenceHeight - item.Pivot.Y);
            // Moves the pivot to the origin, turns and moves back. The angle is negated because
            // flipping Y reverses the direction of rotation.
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);
            Rlgl.Rotatef(-item.Rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        }
        var color = item.Color.ToRaylib();
        // An image without a sprite falls through to DrawShape and becomes a plain coloured area.
        if (item.Kind == UiDrawKind.Text)
            DrawText(in item, box, color);
        else if (item.Kind == UiDrawKind.Image && item.Sprite is not null)
            DrawImage(in item, box, color);
        else
            DrawShape(in item, box, color);
        // No flush is needed, since rlgl transforms each vertex as it is submitted.
        if (rotated)
            Rlgl.PopMatrix();
    }

    private void DrawText(in UiDrawItem item, Rectangle box, RColor color)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0.01f)
            return;
        var at = new Vector2(box.X, box.Y);
        // The same number of passes as the game's: eight for an outline, one for a shadow, two when bold.
        if (item.Effect == TextEffect.Outline)
        {
            var effect = item.EffectColor.ToRaylib();
            // All eight passes land on the same spot, and the main pass below is drawn over them.
            for (int k = 0; k < 8; k++)
                Raylib.DrawTextEx(_atlas.Font, item.Text, at, item.FontSize, 0f, effect);
        }
        else if (item.Effect == TextEffect.Shadow)
        {
            // Drawn before the main text so it lies beneath. Y is negated because the distance is
            // given Y up: (2, -3) moves the shadow 2 right and 3 down.
            Raylib.DrawTextEx(_atlas.Font, item.Text, at + new Vector2(item.EffectDistance.X, -item.EffectDistance.Y), item.FontSize, 0f, item.EffectColor.ToRaylib());
        }
        Raylib.DrawTextEx(_atlas.Font, item.Text, at, item.FontSize, 0f, color);
        if (item.Bold)
            Raylib.DrawTextEx(_atlas.Font, item.Text, at + new Vector2(1f, 0f), item.FontSize, 0f, color);
    }

    private void DrawImage(in UiDrawItem item, Rectangle box, RColor color)
    {
        var sprite = item.Sprite!;
        var texture = _uiTextures.Get(sprite.Texture);
        var src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        var border = sprite.Border;
        // A sliced sprite with a border ignores Fill and FlipX; one with a zero border is drawn
        // like a simple image.
        if (item.ImageType == ImageType.Sliced && border != Vector4.Zero)
        {
            // The border vector holds left, bottom, right and top in X, Y, Z and W; fractions are
            // cut off.
            var patch = new NPatchInfo { Source = src, Left = (int)border.X, Bottom = (int)border.Y, Right = (int)border.Z, Top = (int)border.W, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(texture, patch, box, Vector2.Zero, 0f, color);
            return;
        }
        var fill = item.Fill;
        if (fill.Count == 0)
            return;
        if (fill.IsRectangle)
        {
            var (min, max) = fill.Bounds;
            // Fill bounds are fractions of the box with Y up. Bounds from (0, 0) to (1, 0.25) in a
            // box 100 high start 75 below its top and are 25 high, the bottom quarter.
            var dest = new Rectangle(box.X + min.X * box.Width, box.Y + (1f - max.Y) * box.Height, (max.X - min.X) * box.Width, (max.Y - min.Y) * box.Height);
            // The same fractions are cut from the source, so a partial fill crops the picture
            // instead of squeezing it.
            var part = new Rectangle(src.X + min.X * src.Width, src.Y + (1f - max.Y) * src.Height, (max.X - min.X) * src.Width, (max.Y - min.Y) * src.Height);
            // DrawTexturePro mirrors the picture when the source width is negative.
            if (item.FlipX)
                part.Width = -part.Width;
            Raylib.DrawTexturePro(texture, part, dest, Vector2.Zero, 0f, color);
            return;
        }
        Fan(in item, box, color, texture.Id, src, texture.Width, texture.Height);
    }

    private static void DrawShape(in UiDrawItem item, Rectangle box, RColor color)
    {
        var fill = item.Fill;
        if (fill.Count == 0)
            return;
        if (fill.IsRectangle)
        {
            var (min, max) = fill.Bounds;
            var dest = new Rectangle(box.X + min.X * box.Width, box.Y + (1f - max.Y) * box.Height, (max.X - min.X) * box.Width, (max.Y - min.Y) * box.Height);
            // Raylib takes roundness as a share of half the shorter side: radius 30 on 210 by 150
            // gives 60 / 150 = 0.4, and radius 100 is clamped to 1. The size checks keep the
            // division from meeting zero.
            if (item.CornerRadius > 0.5f && dest.Width > 0f && dest.Height > 0f)
                Raylib.DrawRectangleRounded(dest, Math.Clamp(2f * item.CornerRadius / MathF.Min(dest.Width, dest.Height), 0f, 1f), 12, color);
            else
                Raylib.DrawRectangleRec(dest, color);
            return;
        }
        // Rlgl's default texture is plain white, so only the item's colour shows.
        Fan(in item, box, color, Rlgl.GetTextureIdDefault(), new Rectangle(0f, 0f, 1f, 1f), 1, 1);
    }

    /// <summary>
    /// Splits the fill polygon into triangles that share its first point: five points give three
    /// triangles, fewer than three give none. The polygon must be convex, or at least wholly
    /// visible from that point.
    /// </summary>
    private static void Fan(in UiDrawItem item, Rectangle box, RColor color, uint textureId, Rectangle src, int textureWidth, int textureHeight)
    {
        var fill = item.Fill;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Triangles);
        // Set again because Begin falls back to the default texture when it switches the batch to
        // a new draw mode.
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < fill.Count; i++)
        {
            var a = fill[0];
            var b = fill[i];
            var c = fill[i + 1];
            // A negative cross product means clockwise order, which back-face culling would drop,
            // so two corners are swapped. For (0,0), (0,1), (1,1) it is 0 - 1 = -1, a swap.
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0f)
                (b, c) = (c, b);
            FanVertex(a, box, src, textureWidth, textureHeight);
            FanVertex(b, box, src, textureWidth, textureHeight);
            FanVertex(c, box, src, textureWidth, textureHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void FanVertex(Vector2 p, Rectangle box, Rectangle src, int textureWidth, int textureHeight)
    {
        // Turns a fraction of the sprite into a fraction of the whole texture: source X 32, width
        // 64 and p.X 0.5 in a 128-wide texture give 64 / 128 = 0.5. Y is flipped for texture and
        // box alike.
        Rlgl.TexCoord2f((src.X + p.X * src.Width) / textureWidth, (src.Y + (1f - p.Y) * src.Height) / textureHeight);
        Rlgl.Vertex2f(box.X + p.X * box.Width, box.Y + (1f - p.Y) * box.Height);
    }

    private static Texture2D Radial(int size, RColor inner, RColor outer)
    {
        var image = Raylib.GenImageGradientRadial(size, size, 0f, inner, outer);
        var texture = Raylib.LoadTextureFromImage(image);
        // The pixels are on the graphics card by now, so the copy in main memory can go; the
        // texture itself lives until Dispose.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Keeps bilinear filtering at the rim from blending in pixels of the opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private sealed record Frame(Draw[] Opaque, Draw?[] Transparent, Matrix4x4 View, Matrix4x4 Projection);

    /// <summary>
    /// Everything one instanced call needs; Transforms is the snapshot's own array for opaque
    /// batches and a new one-element array for a transparent mesh.
    /// </summary>
    private readonly record struct Draw(RMesh Mesh, LitShader Shader, Texture2D Texture, Vector4 Uv, Vector3 Emission, float Specular, bool Unlit, Matrix4x4[] Transforms, int Count);
}
