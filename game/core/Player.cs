namespace Popbot.Gameplay.Core;

/// <summary>Marks the player and registers itself in the registry; nothing reads the registration.</summary>
public sealed class Player : KVBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        Registry.Register(this);
    }
}
