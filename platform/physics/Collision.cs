using System.Numerics;

namespace Popbot.Platform.Physics;

/// <summary>
/// What a collision message tells the behaviours of one side about the other side. A value, so a
/// message costs no allocation: a behaviour that keeps one keeps its own copy.
/// </summary>
public readonly struct Collision
{
    /// <summary>A message about <paramref name="collider"/>, the other side; the physics makes these, tests may too.</summary>
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's object.</summary>
    public Scene.GameObject GameObject => Collider.GameObject;

    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>A world-space contact point on entering; zero on exit.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit contact normal pointing from the other side toward this one on entering; zero on exit.</summary>
    public Vector3 Normal { get; }

    /// <summary>This side's velocity minus the other side's: on entering, as they met (before the step resolved it).</summary>
    public Vector3 RelativeVelocity { get; }
}
