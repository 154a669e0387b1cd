using System.Numerics;

namespace Popbot.Platform.Rendering;

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds lived so far.</summary>
    public float Age;

    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Size this frame: start size times the size-over-lifetime curve.</summary>
    public float Size;

    /// <summary>Colour this frame: start colour times the colour-over-lifetime gradient.</summary>
    public Color Color;

    /// <summary>Age over lifetime, 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
