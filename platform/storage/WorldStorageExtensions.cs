using Popbot.Platform.Scene;

namespace Popbot.Platform.Storage;

/// <summary>How the preferences join a world: made on first use, they autosave at the world's end of frame and save at its pause and quit.</summary>
public static class WorldStorageExtensions
{
    extension(World world)
    {
        /// <summary>
        /// The player's persistent preferences, kept in <see cref="WorldOptions.DataDirectory"/>. The
        /// first use reads <c>prefs.json</c> (a file read and a parse) and hooks the autosave to
        /// <see cref="FramePhase.EndOfFrame"/> and the saves to the world's pause and quit; later uses
        /// are a dictionary lookup. Throws <see cref="ObjectDisposedException"/> once the world is disposed.
        /// </summary>
        public Preferences Preferences => world.GetSystem(static w => new Preferences(w));
    }
}
