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
    /// <summary>What to draw: an image, a solid rectangle or a text.</summary>
    public UiDrawKind Kind;

    /// <summary>Index into <see cref="UiDrawList.Canvases"/>.</summary>
    public int Canvas;

    /// <summary>The unrotated rectangle in canvas units.</summary>
    public RectangleF Rect;

    /// <summary>The point the rectangle turns about, in canvas units.</summary>
    public Vector2 Pivot;

    /// <summary>Degrees, counter-clockwise on screen, about <see cref="Pivot"/>.</summary>
    public float Rotation;

    /// <summary>Mirror the content left to right inside the rectangle.</summary>
    public bool FlipX;

    /// <summary>The final colour (for a text, of its letters), every tint and alpha multiplied in.</summary>
    public Color Color;

    /// <summary>The graphic this came from; null for the keyboard modal's own shapes.</summary>
    public Graphic? Source;

    // Images and rectangles.
    /// <summary>The image's sprite; null for a solid rectangle.</summary>
    public Sprite? Sprite;

    /// <summary>How the sprite fills <see cref="Rect"/>.</summary>
    public ImageType ImageType;

    /// <summary>Drawn part in the rectangle's 0–1 space; the whole rectangle unless the image is filled.</summary>
    public FillPolygon Fill;

    /// <summary>The image's fill method; <see cref="Fill"/> already holds the cut, so a backend need not read it.</summary>
    public FillMethod FillMethod;

    /// <summary>Rounded corners of a solid rectangle, in canvas units.</summary>
    public float CornerRadius;

    // Texts.
    /// <summary>The label's characters, every one in the world's character set.</summary>
    public string? Text;

    /// <summary>Letter height in canvas units, the element's scale included.</summary>
    public float FontSize;

    /// <summary>The face the backend lays the text out in.</summary>
    public UiFont? Font;

    /// <summary>Where the block of lines sits in <see cref="Rect"/>.</summary>
    public TextAnchor Alignment;

    /// <summary>Draw the letters bold.</summary>
    public bool Bold;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap;

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing;

    /// <summary>The shadow or outline drawn under the letters.</summary>
    public TextEffect Effect;

    /// <summary>The effect's final colour, alpha multiplied in.</summary>
    public Color EffectColor;

    /// <summary>Shadow offset or outline thickness in canvas units, scale included.</summary>
    public Vector2 EffectDistance;
}
