using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>Kill-by-target shortcuts on the objects that own tweens.</summary>
public static class TweenTargetExtensions
{
    /// <summary>Ends every tween owned by <paramref name="target"/>; completions run only with <paramref name="complete"/>.</summary>
    public static int KillTweens(this Component target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.World.Tweens.Kill(target, complete);
    }

    /// <inheritdoc cref="KillTweens(Component, bool)"/>
    public static int KillTweens(this GameObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.World.Tweens.Kill(target, complete);
    }

    /// <summary>True while a tween owned by <paramref name="target"/> runs.</summary>
    public static bool IsTweening(this Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.World.Tweens.IsTweening(target);
    }
}
