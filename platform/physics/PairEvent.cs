using System.Numerics;

namespace Popbot.Platform.Physics;

/// <summary>One enter or exit between two colliders, waiting for delivery after the step.</summary>
internal struct PairEvent
{
    public long Key;
    public Collider First;
    public Collider Second;

    /// <summary>Contact point in world space (collision enters only).</summary>
    public Vector3 Point;

    /// <summary>Contact normal pointing from <see cref="First"/> toward <see cref="Second"/> (collision enters only).</summary>
    public Vector3 Normal;

    /// <summary>Velocity of <see cref="First"/> minus that of <see cref="Second"/> going into the step.</summary>
    public Vector3 RelativeVelocity;
}
