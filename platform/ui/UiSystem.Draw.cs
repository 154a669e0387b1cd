/*
 * Turns the laid-out canvases into a flat list of draw items in canvas units. BuildDrawList
 * empties the shared list, runs Collect, then copies the canvases, the graphics and last the
 * keyboard modal, so the modal lands on top. AddGraphic splits each graphic's world matrix into
 * position, rotation, size and mirroring, and drops what would not show. FitAspect narrows the
 * rectangle of images that keep their sprite's proportions.
 */
using System.Numerics;
using Popbot.Platform.Rendering;

namespace Popbot.Platform.Ui;

// The draw list: what the window backend paints after the 3D pass.
public sealed partial class UiSystem
{
    private readonly UiDrawList _drawList = new();

    /// <summary>
    /// Lays out the canvases as they stand and lists what to draw, bottom first. The list is reused
    /// from call to call: read it before the next call.
    /// </summary>
    public UiDrawList BuildDrawList()
    {
        _drawList.Clear();
        Collect();
        // Canvases go in by their order in _sorted, so an entry's Canvas index serves both _sorted
        // and the draw list.
        foreach (var c in _sorted)
            _drawList.AddCanvas(new UiCanvasInfo(c.ReferenceResolution, c.ScaleFactor, c.ScreenOffset));
        foreach (var e in _entries)
            AddGraphic(e);
        AddKeyboardModal(_drawList);
        return _drawList;
    }

    private void AddGraphic(in Entry e)
    {
        var g = e.Graphic;
        var canvas = _sorted[e.Canvas];
        var color = g.Color * g.StateTint;
        color = color with { A = color.A * e.Alpha * g.ToggleAlpha };
        if (color.A <= 0.001f)
            return;

        var m = g.Transform.LocalToWorldMatrix;
        float s = canvas.ScaleFactor;
        // World units are screen pixels here, so dividing by the canvas scale gives canvas units:
        // a 2-pixel axis at scale 2 has length 1.
        var axisX = new Vector2(m.M11, m.M12) * (e.VisualScale / s);
        var axisY = new Vector2(m.M21, m.M22) * (e.VisualScale / s);
        var origin = (new Vector2(m.M41, m.M42) * e.VisualScale + e.VisualOffset - canvas.ScreenOffset) / s;
        // A negative determinant means a mirrored matrix. Turning the X axis round leaves a pure
        // rotation: scale (-1, 1) yields angle 0 plus FlipX, not 180 degrees.
        bool flip = axisX.X * axisY.Y - axisX.Y * axisY.X < 0f;
        if (flip)
            axisX = -axisX;
        float sx = axisX.Length(), sy = axisY.Length();
        if (sx < 1e-6f || sy < 1e-6f)
            return;

        var rect = g.RectTransform;
        var r = rect.Rect;
        var image = g as Image;
        if (image is { PreserveAspect: true, Sprite: { } sprite } && image.Type != ImageType.Sliced)
            r = FitAspect(r, sprite.Rect, rect.Pivot);
        if (r.Width <= 0f || r.Height <= 0f)
            return;

        // Mirroring swaps the sides about the pivot: X -20 with width 100 spans -20 to 80, and
        // flipped starts at -80.
        float x0 = flip ? -(r.X + r.Width) : r.X;
        // Add counts the slot at once, so every rejection comes before it. Fields left unset here
        // stay at the defaults Clear restored.
        ref var item = ref _drawList.Add();
        item.Canvas = e.Canvas;
        item.Source = g;
        item.Rect = new RectangleF(origin.X + x0 * sx, origin.Y + r.Y * sy, r.Width * sx, r.Height * sy);
        item.Pivot = origin;
        item.Rotation = MathF.Atan2(axisX.Y, axisX.X) * (180f / MathF.PI);
        item.FlipX = flip;
        item.Color = color;

        if (image is not null)
        {
            item.Kind = image.Sprite is null ? UiDrawKind.Rectangle : UiDrawKind.Image;
            item.Sprite = image.Sprite;
            item.ImageType = image.Type;
            item.FillMethod = image.FillMethod;
            item.Fill = image.ComputeFill();
        }
        else if (g is UiText text)
        {
            item.Kind = UiDrawKind.Text;
            item.Text = text.Text;
            item.FontSize = text.FontSize * sy;
            item.Font = text.Font;
            item.Alignment = text.Alignment;
            item.Bold = text.Bold;
            item.Wrap = text.Wrap;
            item.LineSpacing = text.LineSpacing;
            item.Effect = text.Effect;
            item.EffectColor = text.EffectColor with { A = text.EffectColor.A * e.Alpha * g.ToggleAlpha };
            item.EffectDistance = text.EffectDistance * new Vector2(sx, sy);
        }
        else
        {
            item.Kind = UiDrawKind.Rectangle;
            item.Fill = FillGeometry.Full;
        }
    }

    // Shrinks the rectangle to the sprite's proportions, keeping the pivot's share of the slack on each side.
    private static RectangleF FitAspect(RectangleF r, RectangleF spriteRect, Vector2 pivot)
    {
        if (spriteRect.Width <= 0f || spriteRect.Height <= 0f || r.Width <= 0f || r.Height <= 0f)
            return r;
        float spriteRatio = spriteRect.Width / spriteRect.Height;
        float rectRatio = r.Width / r.Height;
        // A square sprite in a 200 by 100 rectangle takes the lower path: width 100, moved right
        // by 50 with a centred pivot.
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new RectangleF(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new RectangleF(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }
}
