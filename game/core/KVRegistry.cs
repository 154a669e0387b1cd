using Korvane.Toolbelt;
using Popbot.Game.Fighters;
using Popbot.Platform.Scene;

namespace Popbot.Game.Core;

/// <summary>
/// The six singleton slots every game behaviour reaches without searching the scene. They live in
/// the world, so each world (each test, each rebuilt host) starts with all of them empty.
/// </summary>
public sealed class KVRegistry
{
    /// <summary>The state machine; written by its creation step.</summary>
    public Game? GAME;

    /// <summary>The progress store; written by its creation step.</summary>
    public DataManager? DATAMANAGER;

    /// <summary>The level catalogue; written by its creation step.</summary>
    public ResourcesManager? RESOURCESMANAGER;

    /// <summary>The services root, copied by the first creation step that finds it live; never overwritten once set.</summary>
    public KVManager? KVMANAGER;

    /// <summary>The player marker; nothing reads it.</summary>
    public Player? PLAYER;

    /// <summary>The camera rig; written by its creation step.</summary>
    public Cam? CAM;

    /// <summary>The registry of <paramref name="world"/>, created empty on first use.</summary>
    public static KVRegistry Of(World world)
    {
        var registry = world.Slots.Get<KVRegistry>();
        if (registry is null)
        {
            registry = new KVRegistry();
            world.Slots.Set(registry);
        }
        return registry;
    }
}
