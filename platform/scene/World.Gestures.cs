using Popbot.Platform.Input;

namespace Popbot.Platform.Scene;

public sealed partial class World
{
    /// <summary>The global gesture dispatcher; it runs after the UI so touches on widgets never reach it.</summary>
    public GestureDispatcher Gestures => GetSystem(static w => new GestureDispatcher(w));
}
