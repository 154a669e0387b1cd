using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>How the UI joins a world: made on first use, it routes the pointer at the world's input phase.</summary>
public static class WorldUiExtensions
{
    extension(World world)
    {
        /// <summary>
        /// The UI system: canvases, pointer routing to widgets, the on-screen keyboard and the draw
        /// list. The first use (a canvas enabling, a text registering its characters) creates it and
        /// hooks it to <see cref="FramePhase.Input"/> and the world's pause; later uses are a
        /// dictionary lookup. Throws <see cref="ObjectDisposedException"/> once the world is disposed.
        /// </summary>
        public UiSystem Ui => world.GetSystem(static w => new UiSystem(w));
    }
}
