namespace Popbot.Platform.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc around the system's position, out along its +Z within the cone's angle.</summary>
    Cone,

    /// <summary>From inside a ball around the system's position, straight outwards.</summary>
    Sphere,
}
