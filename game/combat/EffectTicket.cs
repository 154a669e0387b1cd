namespace Popbot.Gameplay.Combat;

using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;

/// <summary>
/// One use of an effect, for a timer that ends it later: the effect, and for a pooled one (from the
/// effect pool, or from the game's object pool for an effect with physics) the use it was handed out
/// for, so that the timer of an earlier use leaves a later use alone.
/// </summary>
public readonly record struct EffectTicket(GameObject Instance, PooledEffect? Pooled, PooledObject? Held, int Generation)
{
    /// <summary>The use this ticket names is still the effect's current one.</summary>
    public bool IsCurrent =>
        Pooled is not null ? Pooled.InUse && Pooled.Generation == Generation
        : Held is null || (Held.InUse && Held.Generation == Generation);

    public static EffectTicket Of(GameObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (instance.GetComponent<PooledEffect>() is { } pooled)
            return new EffectTicket(instance, pooled, null, pooled.Generation);
        if (Game.InstanceOf(instance.World)?.objectPool?.Find(instance) is { InUse: true } held)
            return new EffectTicket(instance, null, held, held.Generation);
        return new EffectTicket(instance, null, null, 0);
    }
}
