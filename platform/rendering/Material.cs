using System.Numerics;

namespace Popbot.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture with offset and scale (scrolling water),
/// lit or unlit, opaque or transparent, an emitted colour and a specular highlight. Materials are
/// shared by reference: changing one changes every renderer that uses it, so give an object its
/// own copy (<see cref="Clone"/>) before recolouring it alone.
/// </summary>
public sealed class Material
{
    /// <summary>An opaque, lit, white material named "Material".</summary>
    public Material()
    {
    }

    /// <summary>An opaque, lit material of <paramref name="color"/>.</summary>
    public Material(Color color) => Color = color;

    /// <summary>An opaque, lit material of <paramref name="color"/> named <paramref name="name"/>.</summary>
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>A label for logs and tests; the renderer ignores it.</summary>
    public string Name { get; set; } = "Material";

    /// <summary>Albedo; its alpha only matters for <see cref="Transparent"/> materials.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The texture multiplied by <see cref="Color"/>; null draws the colour alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Added to the mesh's texture coordinates (after scaling), in texture widths.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Multiplies the mesh's texture coordinates before <see cref="TextureOffset"/> is added (tiling).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Blended over what is behind it, drawn after every opaque surface, back to front.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the light: the colour is drawn as is (sky props, glowing effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Strength of the highlight from the sun, 0 (matte) to 1 (glossy balloon).</summary>
    public float Specular { get; set; }

    /// <summary>A new material with every setting copied; the texture is shared, not copied.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    /// <summary>"Material" and the name.</summary>
    public override string ToString() => $"Material {Name}";
}
