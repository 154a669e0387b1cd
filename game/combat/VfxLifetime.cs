namespace Popbot.Game.Combat;

using Popbot.Game.Core;

/// <summary>Ends an effect's life after <see cref="lifetime"/> seconds of game time, so effects left under the trash go by themselves.</summary>
public sealed class VfxLifetime : KVBehaviour
{
    /// <summary>Seconds from the effect's first frame to its removal.</summary>
    public float lifetime = 1f;

    protected override void Start() => InvokeCallback(lifetime, () => World.Destroy(GameObject));
}
