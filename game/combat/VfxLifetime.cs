namespace Popbot.Gameplay.Combat;

using Popbot.Gameplay.Core;

/// <summary>
/// Ends an effect's life after <see cref="lifetime"/> seconds of game time, so effects left under the
/// trash go by themselves: a pooled effect goes back to its pool (the effect pool, or the game's
/// object pool for one with physics), any other is destroyed.
/// </summary>
public sealed class VfxLifetime : EffectPart
{
    /// <summary>Seconds from the effect's first frame to its removal.</summary>
    public float lifetime = 1f;

    protected override void Play() => InvokeCallback(lifetime, static l => l.End(), this);

    private void End()
    {
        if (GetComponent<PooledEffect>() is { } pooled)
            pooled.Release();
        else if (!Registry.TryGet(out Game? game) || game.objectPool?.Release(GameObject) != true)
            World.Destroy(GameObject);
    }
}
