using Popbot.Platform.Scene;

namespace Popbot.Platform.Audio;

/// <summary>How audio joins a world: made on first use, it keeps its books at the world's late frame.</summary>
public static class WorldAudioExtensions
{
    extension(World world)
    {
        /// <summary>
        /// The audio system: what every source plays, the listener, global volume and the output
        /// backend (silent until the host installs one). The first use creates it and hooks it to
        /// <see cref="FramePhase.LateFrame"/> and the world's pause; later uses are a dictionary
        /// lookup. Throws <see cref="ObjectDisposedException"/> once the world is disposed.
        /// </summary>
        public AudioSystem Audio => world.GetSystem(static w => new AudioSystem(w));
    }
}
