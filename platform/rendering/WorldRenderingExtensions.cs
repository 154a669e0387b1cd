using Popbot.Platform.Scene;

namespace Popbot.Platform.Rendering;

/// <summary>How rendering joins a world: the render scene and the animators' stepper, each made on first use.</summary>
public static class WorldRenderingExtensions
{
    extension(World world)
    {
        /// <summary>
        /// What the window draws: renderers, camera, light and sky; it also runs the particle
        /// systems. The first use (a renderer or camera enabling) creates it and hooks the particles
        /// to <see cref="FramePhase.LateFrame"/>; later uses are a dictionary lookup. Throws
        /// <see cref="ObjectDisposedException"/> once the world is disposed.
        /// </summary>
        public RenderScene Rendering => world.GetSystem(static w => new RenderScene(w));

        // Made by the first animator that enables; steps every animator at the tween phase.
        internal AnimatorEngine AnimatorEngine => world.GetSystem(static w => new AnimatorEngine(w));
    }
}
