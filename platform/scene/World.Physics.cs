using Popbot.Platform.Physics;

namespace Popbot.Platform.Scene;

// The world's physics scene, created on first use (a collider or body enabling creates it).
public sealed partial class World
{
    /// <summary>This world's physics: bodies, colliders, layer switches, raycasts and gravity.</summary>
    public PhysicsScene Physics => GetSystem(static w => new PhysicsScene(w));
}
