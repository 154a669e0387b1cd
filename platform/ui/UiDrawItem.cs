using System.Numerics;
using Popbot.Platform.Rendering;

namespace Popbot.Platform.Ui;

/// <summary>
/// One thing to draw, in canvas units of its canvas (origin at the canvas's lower-left corner, Y up).
/// <see cref="Rect"/> is the rectangle before rotation; it turns by <see cref="Rotation"/> degrees
/// (counter-clockwise on screen) about <see cref="Pivot"/>. <see cref="FlipX"/> mirrors the content
/// left to right inside the rectangle (a negative scale). Colours are final: tint, pressed look,
/// canvas-group alpha and toggle visibility all multiplied in.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;

    /// <summary>Index into <see cref="UiDrawList.Canvases"/>.</summary>
    public int Canvas;

    public RectangleF Rect;

    public Vector2 Pivot;

    public float Rotation;

    public bool FlipX;

    public Color Color;

    /// <summary>The graphic this came from; null for the keyboard modal's own shapes.</summary>
    public Graphic? Source;

    // Images and rectangles.
    public Sprite? Sprite;

    public ImageType ImageType;

    /// <summary>Drawn part in the rectangle's 0–1 space; the whole rectangle unless the image is filled.</summary>
    public FillPolygon Fill;

    public FillMethod FillMethod;

    /// <summary>Rounded corners of a solid rectangle, in canvas units.</summary>
    public float CornerRadius;

    // Texts.
    public string? Text;

    /// <summary>Letter height in canvas units, the element's scale included.</summary>
    public float FontSize;

    public UiFont? Font;

    public TextAnchor Alignment;

    public bool Bold;

    public bool Wrap;

    public float LineSpacing;

    public TextEffect Effect;

    public Color EffectColor;

    /// <summary>Shadow offset or outline thickness in canvas units, scale included.</summary>
    public Vector2 EffectDistance;
}
