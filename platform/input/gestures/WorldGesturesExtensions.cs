using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Input.Gestures;

/// <summary>How the gestures join a world: made on first use, the dispatcher runs at the world's input phase, after the UI.</summary>
public static class WorldGesturesExtensions
{
    extension(World world)
    {
        /// <summary>
        /// The global gesture dispatcher; it runs after the UI so touches on widgets never reach it.
        /// The first use creates it (and the <see cref="UiSystem"/>, which must route the pointer
        /// first) and hooks it to <see cref="FramePhase.Input"/>; later uses are a dictionary lookup.
        /// Throws <see cref="ObjectDisposedException"/> once the world is disposed.
        /// </summary>
        public GestureDispatcher Gestures => world.GetSystem(static w => new GestureDispatcher(w));
    }
}
