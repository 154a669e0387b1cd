namespace Popbot.Platform.Rendering;

/// <summary><paramref name="Count"/> particles emitted at once when the system's cycle reaches <paramref name="Time"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
