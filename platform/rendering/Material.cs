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
    public Material()
    {
    }

    public Material(Color color) => Color = color;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Albedo; its alpha only matters for <see cref="Transparent"/> materials.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Added to the mesh's texture coordinates (after scaling), in texture widths.</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Blended over what is behind it, drawn after every opaque surface, back to front.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the light: the colour is drawn as is (sky props, glowing effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Strength of the highlight from the sun, 0 (matte) to 1 (glossy balloon).</summary>
    public float Specular { get; set; }

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"Material {Name}";
}
