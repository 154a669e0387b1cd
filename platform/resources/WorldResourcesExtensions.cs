using Popbot.Platform.Scene;

namespace Popbot.Platform.Resources;

/// <summary>How the resource store joins a world: made on first use, it releases what is unused at the world's end of frame.</summary>
public static class WorldResourcesExtensions
{
    extension(World world)
    {
        /// <summary>
        /// Templates registered in code and data files under <see cref="WorldOptions.ResourcesRoot"/>,
        /// loaded by path. The first use creates the store and hooks it to
        /// <see cref="FramePhase.EndOfFrame"/>; later uses are a dictionary lookup. Throws
        /// <see cref="ObjectDisposedException"/> once the world is disposed.
        /// </summary>
        public ResourceStore Resources => world.GetSystem(static w => new ResourceStore(w));
    }
}
