using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Scenery;

/// <summary>Spins decoration (propellers, fans, windmills) about its own up axis.</summary>
public sealed class PropellersRotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float SpeedRotate;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, SpeedRotate * World.Time.DeltaTime, Space.Self);
}
