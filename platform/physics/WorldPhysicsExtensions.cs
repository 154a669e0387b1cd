using Popbot.Platform.Scene;

namespace Popbot.Platform.Physics;

/// <summary>How physics joins a world: the scene is made on first use and hooks the world's physics step.</summary>
public static class WorldPhysicsExtensions
{
    extension(World world)
    {
        /// <summary>
        /// This world's physics: bodies, colliders, layer switches, raycasts and gravity. The first
        /// use (a collider or body enabling, a raycast, a gravity setting) creates the scene and hooks
        /// it to <see cref="FramePhase.Physics"/>; later uses are a dictionary lookup. Throws
        /// <see cref="ObjectDisposedException"/> once the world is disposed.
        /// </summary>
        public PhysicsScene Physics => world.GetSystem(static w => new PhysicsScene(w));
    }
}
