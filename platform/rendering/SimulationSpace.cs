namespace Popbot.Platform.Rendering;

/// <summary>Whether live particles move with their system's transform or stay where they were emitted.</summary>
public enum SimulationSpace
{
    /// <summary>Particles ride along with the system (a trail held by a robot's hand).</summary>
    Local,

    /// <summary>Particles stay in the world once emitted (smoke left behind).</summary>
    World,
}
