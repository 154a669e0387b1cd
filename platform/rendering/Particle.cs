using System.Numerics;

namespace Popbot.Platform.Rendering;

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    /// <summary>Where it is, in the system's simulation space.</summary>
    public Vector3 Position;
    /// <summary>Units per second, in simulation space; gravity changes it each step.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds lived so far.</summary>
    public float Age;

    /// <summary>Seconds it lives in all, picked when it is born.</summary>
    public float Lifetime;
    /// <summary>Diameter when born, in world units.</summary>
    public float StartSize;
    /// <summary>Colour when born, before the colour over lifetime.</summary>
    public Color StartColor;

    /// <summary>Size this frame: start size times the size-over-lifetime curve.</summary>
    public float Size;

    /// <summary>Colour this frame: start colour times the colour-over-lifetime gradient.</summary>
    public Color Color;

    /// <summary>Age over lifetime, 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
