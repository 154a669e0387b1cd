namespace Popbot.Game.Combat;

using Popbot.Platform.Scene;

/// <summary>
/// One use of an effect, for a timer that ends it later: the effect, and for a pooled one the use it
/// was handed out for, so that the timer of an earlier use leaves a later use alone.
/// </summary>
public readonly record struct EffectTicket(GameObject Instance, PooledEffect? Pooled, int Generation)
{
    /// <summary>The use this ticket names is still the effect's current one.</summary>
    public bool IsCurrent => Pooled is null || (Pooled.InUse && Pooled.Generation == Generation);

    public static EffectTicket Of(GameObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var pooled = instance.GetComponent<PooledEffect>();
        return new EffectTicket(instance, pooled, pooled?.Generation ?? 0);
    }
}
