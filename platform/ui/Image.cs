using System.Numerics;
using Popbot.Platform.Rendering;

namespace Popbot.Platform.Ui;

/// <summary>
/// A sprite (or, without one, a plain colour) drawn over the rectangle: stretched, nine-sliced, or
/// filled in part for bars and timers.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;

    /// <summary>The picture drawn; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Whether the sprite is stretched, nine-sliced or filled in part.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>How a <see cref="ImageType.Filled"/> image grows with <see cref="FillAmount"/>.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>The edge or side the fill starts from; see <see cref="Ui.FillMethod"/> for the numbering. Out-of-range values wrap.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>How much is drawn, clamped to 0–1 (a NaN reads as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the sprite's proportions inside the rectangle (simple and filled images), aligned by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size (one canvas unit per texture pixel).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
            return;
        var rect = RectTransform;
        var parentSize = rect.ParentRect?.Rect is { } p ? new Vector2(p.Width, p.Height) : Vector2.Zero;
        var anchorSpan = (rect.AnchorMax - rect.AnchorMin) * parentSize;
        rect.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) - anchorSpan;
    }

    /// <summary>The fill polygon of this image in the rectangle's 0–1 space.</summary>
    public FillPolygon ComputeFill() => Type == ImageType.Filled ? FillGeometry.Compute(FillMethod, FillOrigin, FillAmount, FillClockwise) : FillGeometry.Full;
}
