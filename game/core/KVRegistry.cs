using System.Diagnostics.CodeAnalysis;
using Korvane.Toolbelt;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Core;

/// <summary>
/// The six singleton slots every game behaviour reaches without searching the scene. They live in
/// the world, so each world (each test, each rebuilt host) starts with all of them empty. A
/// behaviour that needs a singleton names it (<see cref="KVBehaviour.GAME"/> …, which throws on an
/// empty slot); one that can do without asks here with <c>TryGet</c>.
/// </summary>
public sealed class KVRegistry
{
    private Game? _game;
    private DataManager? _dataManager;
    private ResourcesManager? _resourcesManager;
    private KVManager? _kvManager;
    private Player? _player;
    private Cam? _cam;

    /// <summary>The state machine, false while its creation step has not run.</summary>
    public bool TryGet([NotNullWhen(true)] out Game? game) => (game = _game) is not null;

    /// <summary>The progress store, false while its creation step has not run.</summary>
    public bool TryGet([NotNullWhen(true)] out DataManager? dataManager) => (dataManager = _dataManager) is not null;

    /// <summary>The level catalogue, false while its creation step has not run.</summary>
    public bool TryGet([NotNullWhen(true)] out ResourcesManager? resourcesManager) => (resourcesManager = _resourcesManager) is not null;

    /// <summary>The services root, false while no creation step has found one.</summary>
    public bool TryGet([NotNullWhen(true)] out KVManager? kvManager) => (kvManager = _kvManager) is not null;

    /// <summary>The player marker, false while it has not woken.</summary>
    public bool TryGet([NotNullWhen(true)] out Player? player) => (player = _player) is not null;

    /// <summary>The camera rig, false while its creation step has not run.</summary>
    public bool TryGet([NotNullWhen(true)] out Cam? cam) => (cam = _cam) is not null;

    /// <summary>Fills the state machine's slot; its creation step calls it.</summary>
    public void Register(Game game) => _game = game;

    /// <summary>Fills the progress store's slot; its creation step calls it.</summary>
    public void Register(DataManager dataManager) => _dataManager = dataManager;

    /// <summary>Fills the level catalogue's slot; its creation step calls it.</summary>
    public void Register(ResourcesManager resourcesManager) => _resourcesManager = resourcesManager;

    /// <summary>Fills the services root's slot; the first creation step that finds the root live calls it, and nothing overwrites it.</summary>
    public void Register(KVManager kvManager) => _kvManager = kvManager;

    /// <summary>Fills the player marker's slot; nothing reads it.</summary>
    public void Register(Player player) => _player = player;

    /// <summary>Fills the camera rig's slot; its creation step calls it.</summary>
    public void Register(Cam cam) => _cam = cam;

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
