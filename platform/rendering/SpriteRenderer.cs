using System.Numerics;

namespace Popbot.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Sprite"/> as a textured quad: in the object's XY plane facing its −Z,
/// or always facing the camera as a billboard. Sprites are blended after opaque geometry, ordered by
/// <see cref="SortingOrder"/>, then back to front.
/// </summary>
public sealed class SpriteRenderer : Scene.Behaviour, IRegistryEntry
{
    private int _registryIndex = -1;

    /// <summary>The picture drawn; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplied with the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Turns the quad to face the camera, keeping the camera's up as its up.</summary>
    public bool Billboard { get; set; }

    /// <summary>Width and height in world units before the transform's scale; zero uses the sprite's pixels over its pixels-per-unit.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Higher orders draw later (on top) whatever the distance.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Mirrors the picture left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom.</summary>
    public bool FlipY { get; set; }

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>The size the quad is drawn at, before the transform's scale.</summary>
    public Vector2 DrawSize
    {
        get
        {
            if (Size.X > 0f && Size.Y > 0f)
                return Size;
            if (Sprite is null)
                return Vector2.One;
            float ppu = Sprite.PixelsPerUnit > 0f ? Sprite.PixelsPerUnit : 100f;
            return new Vector2(Sprite.Rect.Width / ppu, Sprite.Rect.Height / ppu);
        }
    }

    /// <summary>Joins the renderers the backend draws each frame.</summary>
    protected internal override void OnEnable() => World.Rendering.SpriteRendererRegistry.Add(this);

    /// <summary>Leaves the renderers the backend draws.</summary>
    protected internal override void OnDisable() => World.Rendering.SpriteRendererRegistry.Remove(this);
}
