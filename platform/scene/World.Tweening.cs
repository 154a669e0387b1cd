using Popbot.Platform.Tweening;

namespace Popbot.Platform.Scene;

public sealed partial class World
{
    /// <summary>The tween engine: every tween of this world, advanced once per frame after the routines.</summary>
    public TweenEngine Tweens => GetSystem(static w => new TweenEngine(w));
}
