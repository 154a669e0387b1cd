/*
 * Computes the position afresh from the fixed clock instead of adding up steps, so rounding errors
 * do not build up. ArenaScene uses the same formula for starting places and ArenaSeeker for its
 * moving target.
 */
using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Physics;

/// <summary>Moves its (kinematic) object around the arena's centre every physics step.</summary>
public sealed class ArenaOrbit : Behaviour
{
    public float Radius { get; set; }

    public float Phase { get; set; }

    public float AngularSpeed { get; set; }

    public float Height { get; set; }

    /// <summary>
    /// The angle is in radians, from +X toward +Z: radius 4 at angle 0 gives (4, height, 0).
    /// </summary>
    public static Vector3 At(float radius, float angle, float height) =>
        new(radius * MathF.Cos(angle), height, radius * MathF.Sin(angle));

    protected internal override void FixedUpdate() =>
        Transform.Position = At(Radius, Phase + AngularSpeed * (float)World.Time.FixedTime, Height);
}
