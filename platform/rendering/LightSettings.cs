using System.Numerics;

namespace Popbot.Platform.Rendering;

/// <summary>The scene's one directional light (the sun) and its ambient fill.</summary>
public sealed class LightSettings
{
    private Vector3 _direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    /// <summary>The way the light travels, from the sun into the scene; kept at unit length.</summary>
    public Vector3 Direction
    {
        get => _direction;
        set
        {
            float len = value.Length();
            if (len > 1e-6f && float.IsFinite(len))
                _direction = value / len;
        }
    }

    /// <summary>A warm sun by default.</summary>
    public Color Color { get; set; } = new(1f, 0.95f, 0.85f);

    /// <summary>Multiplies the sun's colour on lit surfaces; the ambient fill is not scaled by it.</summary>
    public float Intensity { get; set; } = 0.75f;

    /// <summary>Light that reaches every surface; a cool fill by default.</summary>
    public Color Ambient { get; set; } = new(0.36f, 0.4f, 0.5f);

    /// <summary>Opacity of the blob shadows at the ground, 0 to 1.</summary>
    public float ShadowStrength { get; set; } = 0.35f;
}
