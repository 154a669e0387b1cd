using Popbot.Platform.Rendering;

namespace Popbot.Gameplay.Combat;

/// <summary>
/// The colours a particle system was built with, which play may retint (a side's skin, a burst's
/// colour): kept by the pools so an object used again shows what a new one would.
/// </summary>
public readonly record struct ParticleLook(Color Start, Color? StartMax, Gradient? OverLifetime)
{
    public static ParticleLook Of(ParticleSystem system) => new(system.StartColor, system.StartColorMax, system.ColorOverLifetime);

    /// <summary>Puts the colours back and rewinds the system to a new one's state.</summary>
    public void RestoreTo(ParticleSystem system)
    {
        system.StartColor = Start;
        system.StartColorMax = StartMax;
        system.ColorOverLifetime = OverLifetime;
        system.Rewind();
    }
}
