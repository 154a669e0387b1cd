using Popbot.Platform.Scene;

namespace Popbot.Platform.Net;

/// <summary>How the HTTP client joins a world: made on first use, it hands completions over at the world's input phase.</summary>
public static class WorldNetExtensions
{
    extension(World world)
    {
        /// <summary>
        /// The world's HTTP client; completions reach the main thread at the start of a frame. The
        /// first use creates it and hooks it to <see cref="FramePhase.Input"/> and the world's quit
        /// (which waits a short grace for requests in flight); later uses are a dictionary lookup.
        /// Throws <see cref="ObjectDisposedException"/> once the world is disposed.
        /// </summary>
        public HttpService Http => world.GetSystem(static w => new HttpService(w));
    }
}
