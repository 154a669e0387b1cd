using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Physics;

/// <summary>What a raycast found: the nearest collider along the ray.</summary>
public readonly struct RaycastHit
{
    /// <summary>A hit on <paramref name="collider"/>; the physics makes these, tests may too.</summary>
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit; null only in a default (no hit) value.</summary>
    public Collider? Collider { get; }

    /// <summary>Where the ray entered the collider, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray's origin.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>The hit collider's transform; null in a default value.</summary>
    public Transform? Transform => Collider?.Transform;

    /// <summary>The body the collider is part of, if it is on one.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
