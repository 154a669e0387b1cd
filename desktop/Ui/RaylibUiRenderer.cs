using System.Numerics;
using Popbot.Platform.Input.Gestures;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using UiColor = Popbot.Platform.Rendering.Color;

namespace Popbot.Desktop.Ui;

/// <summary>
/// Draws the world's UI draw list over the 3D pass: one letterboxing <see cref="Camera2D"/> per canvas
/// (zoom = the canvas scale, offset = its place in the window), canvas units flipped to the window's
/// top-down rows; sprites stretched, nine-sliced or cut by their fill; texts from the CJK-capable
/// atlas; the on-screen keyboard's modal (part of the list); and, when asked, a circle under each touch.
/// Call <see cref="Draw"/> between the host's BeginDrawing and EndDrawing, after the 3D pass.
/// </summary>
internal sealed class RaylibUiRenderer : IDisposable
{
    private const int Triangles = 0x0004;

    private readonly World _world;
    private readonly UiFontAtlas _atlas;
    private readonly UiTextDrawer _text;
    private readonly UiTextureCache _textures = new();

    public RaylibUiRenderer(World world)
    {
        _world = world;
        _atlas = new UiFontAtlas(world);
        _text = new UiTextDrawer(_atlas);
    }

    /// <summary>The file the UI font was read from (empty before the first draw or without one).</summary>
    public string FontSource => _atlas.Source;

    public void Draw()
    {
        _atlas.Refresh();
        var list = _world.Ui.BuildDrawList();
        int windowHeight = Raylib.GetScreenHeight();
        int canvas = -1;
        float referenceHeight = 0f;
        bool inCamera = false;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            if (item.Canvas != canvas)
            {
                if (inCamera)
                    Raylib.EndMode2D();
                canvas = item.Canvas;
                var info = list.Canvases[canvas];
                referenceHeight = info.ReferenceSize.Y;
                var camera = new Camera2D
                {
                    Zoom = info.Scale,
                    Offset = new Vector2(info.ScreenOffset.X, windowHeight - (info.ScreenOffset.Y + referenceHeight * info.Scale)),
                    Target = Vector2.Zero,
                    Rotation = 0f,
                };
                Raylib.BeginMode2D(camera);
                inCamera = true;
            }
            DrawItem(in item, referenceHeight);
        }
        if (inCamera)
            Raylib.EndMode2D();
        DrawTouches(windowHeight);
    }

    /// <summary>Unloads the font atlas and the UI's textures; call it before the window closes.</summary>
    public void Dispose()
    {
        _atlas.Dispose();
        _textures.Dispose();
    }

    private void DrawItem(in UiDrawItem item, float referenceHeight)
    {
        // Camera space runs top-down: flip the rectangle and the pivot.
        var r = item.Rect;
        var box = new Rectangle(r.X, referenceHeight - (r.Y + r.Height), r.Width, r.Height);
        var pivot = new Vector2(item.Pivot.X, referenceHeight - item.Pivot.Y);
        bool rotated = MathF.Abs(item.Rotation) > 0.01f;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);
            // Counter-clockwise on screen is a negative angle once rows run downwards.
            Rlgl.Rotatef(-item.Rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        }
        var color = ToRaylib(item.Color);
        switch (item.Kind)
        {
            case UiDrawKind.Text:
                DrawText(in item, box, color);
                break;
            case UiDrawKind.Image when item.Sprite is not null:
                DrawImage(in item, box, color);
                break;
            default:
                DrawShape(in item, box, color);
                break;
        }
        if (rotated)
            Rlgl.PopMatrix();
    }

    private void DrawText(in UiDrawItem item, Rectangle box, RlColor color)
    {
        if (item.Text is null)
            return;
        if (item.Effect != TextEffect.None)
        {
            var effect = ToRaylib(item.EffectColor);
            var d = new Vector2(item.EffectDistance.X, -item.EffectDistance.Y);
            if (item.Effect == TextEffect.Shadow)
            {
                _text.Draw(item.Text, box, item.FontSize, item.Alignment, item.Wrap, item.LineSpacing, item.Bold, effect, d);
            }
            else
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        if (dx != 0 || dy != 0)
                            _text.Draw(item.Text, box, item.FontSize, item.Alignment, item.Wrap, item.LineSpacing, item.Bold, effect, new Vector2(dx * MathF.Abs(d.X), dy * MathF.Abs(d.Y)));
                    }
                }
            }
        }
        _text.Draw(item.Text, box, item.FontSize, item.Alignment, item.Wrap, item.LineSpacing, item.Bold, color, Vector2.Zero);
    }

    private void DrawImage(in UiDrawItem item, Rectangle box, RlColor color)
    {
        var sprite = item.Sprite!;
        var texture = _textures.Get(sprite.Texture);
        var src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        var border = sprite.Border;
        if (item.ImageType == ImageType.Sliced && border != Vector4.Zero)
        {
            var patch = new NPatchInfo
            {
                Source = src,
                Left = (int)border.X,
                Bottom = (int)border.Y,
                Right = (int)border.Z,
                Top = (int)border.W,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(texture, patch, box, Vector2.Zero, 0f, color);
            return;
        }
        var fill = item.Fill;
        if (fill.Count == 0)
            return;
        if (fill.IsRectangle)
        {
            var (min, max) = fill.Bounds;
            // Fill space is bottom-up; texture rows and camera rows run top-down.
            float u0 = item.FlipX ? 1f - max.X : min.X;
            float u1 = item.FlipX ? 1f - min.X : max.X;
            var dest = new Rectangle(box.X + u0 * box.Width, box.Y + (1f - max.Y) * box.Height, (u1 - u0) * box.Width, (max.Y - min.Y) * box.Height);
            var part = new Rectangle(src.X + min.X * src.Width, src.Y + (1f - max.Y) * src.Height, (max.X - min.X) * src.Width, (max.Y - min.Y) * src.Height);
            if (item.FlipX)
                part.Width = -part.Width;
            Raylib.DrawTexturePro(texture, part, dest, Vector2.Zero, 0f, color);
            return;
        }
        DrawFan(in item, box, color, texture.Id, src, texture.Width, texture.Height);
    }

    private void DrawShape(in UiDrawItem item, Rectangle box, RlColor color)
    {
        var fill = item.Fill;
        if (fill.Count == 0)
            return;
        if (fill.IsRectangle)
        {
            var (min, max) = fill.Bounds;
            float u0 = item.FlipX ? 1f - max.X : min.X;
            float u1 = item.FlipX ? 1f - min.X : max.X;
            var dest = new Rectangle(box.X + u0 * box.Width, box.Y + (1f - max.Y) * box.Height, (u1 - u0) * box.Width, (max.Y - min.Y) * box.Height);
            float radius = item.CornerRadius;
            if (radius > 0.5f && dest.Width > 0f && dest.Height > 0f)
            {
                float roundness = Math.Clamp(2f * radius / MathF.Min(dest.Width, dest.Height), 0f, 1f);
                Raylib.DrawRectangleRounded(dest, roundness, 12, color);
            }
            else
            {
                Raylib.DrawRectangleRec(dest, color);
            }
            return;
        }
        DrawFan(in item, box, color, Rlgl.GetTextureIdDefault(), new Rectangle(0f, 0f, 1f, 1f), 1, 1);
    }

    // A radial fill: triangles from the fan's centre, textured with the sprite's part of the atlas.
    // The batch draws later with back faces culled, so every triangle is emitted front-facing
    // (counter-clockwise in the fill's upward space once the mirror is applied).
    private static void DrawFan(in UiDrawItem item, Rectangle box, RlColor color, uint textureId, Rectangle src, int textureWidth, int textureHeight)
    {
        var fill = item.Fill;
        // The batch keeps one texture and one primitive mode per draw call: setting the texture may open a
        // new call (in quad mode), and switching it to triangles resets its texture, hence the texture twice.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < fill.Count; i++)
        {
            var a = fill[0];
            var b = fill[i];
            var c = fill[i + 1];
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (item.FlipX)
                cross = -cross;
            if (cross < 0f)
                (b, c) = (c, b);
            Vertex(in item, box, src, textureWidth, textureHeight, a);
            Vertex(in item, box, src, textureWidth, textureHeight, b);
            Vertex(in item, box, src, textureWidth, textureHeight, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in UiDrawItem item, Rectangle box, Rectangle src, int textureWidth, int textureHeight, Vector2 p)
    {
        float u = (src.X + p.X * src.Width) / textureWidth;
        float v = (src.Y + (1f - p.Y) * src.Height) / textureHeight;
        float x = item.FlipX ? 1f - p.X : p.X;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(box.X + x * box.Width, box.Y + (1f - p.Y) * box.Height);
    }

    private void DrawTouches(int windowHeight)
    {
        var gestures = _world.FindSystem<GestureDispatcher>();
        if (gestures is null || !gestures.ShowTouches)
            return;
        float radius = MathF.Max(18f, MathF.Min(Raylib.GetScreenWidth(), windowHeight) * 0.035f);
        foreach (var touch in gestures.Touches)
        {
            var at = new Vector2(touch.X, windowHeight - touch.Y);
            Raylib.DrawCircleV(at, radius, new RlColor(255, 255, 255, 110));
            Raylib.DrawRing(at, radius - 3f, radius, 0f, 360f, 36, new RlColor(40, 40, 40, 170));
        }
    }

    private static RlColor ToRaylib(UiColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));
}
