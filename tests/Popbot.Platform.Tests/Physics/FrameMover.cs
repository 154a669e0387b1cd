using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Physics;

/// <summary>Moves its transform every frame on the game clock, the way a position tween does.</summary>
internal sealed class FrameMover : Behaviour
{
    public Vector3 Velocity { get; set; }

    protected internal override void Update() => Transform.Position += Velocity * World.Time.DeltaTime;
}
