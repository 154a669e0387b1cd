using Popbot.Platform.Scene;

namespace Popbot.Platform.Camera;

/// <summary>How the camera brain joins a world: made on first use, it places the render camera at the world's late frame.</summary>
public static class WorldCameraExtensions
{
    extension(World world)
    {
        /// <summary>
        /// Picks the live virtual camera, blends between cameras and drives the render camera. The
        /// first use (a virtual camera enabling) creates it and hooks it to
        /// <see cref="FramePhase.LateFrame"/>; later uses are a dictionary lookup. Throws
        /// <see cref="ObjectDisposedException"/> once the world is disposed.
        /// </summary>
        public CameraBrain CameraBrain => world.GetSystem(static w => new CameraBrain(w));
    }
}
