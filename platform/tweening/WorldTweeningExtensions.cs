using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>How the tween engine joins a world: made on first use, it runs at the world's tween phase.</summary>
public static class WorldTweeningExtensions
{
    extension(World world)
    {
        /// <summary>
        /// The tween engine: every tween of this world, advanced once per frame after the routines.
        /// The first use (the first tween) creates it and hooks it to <see cref="FramePhase.Tweens"/>;
        /// later uses are a dictionary lookup. Throws <see cref="ObjectDisposedException"/> once the
        /// world is disposed.
        /// </summary>
        public TweenEngine Tweens => world.GetSystem(static w => new TweenEngine(w));
    }
}
