using Popbot.Game.Combat;
using Popbot.Game.Fighters;
using Popbot.Game.Ui;
using Popbot.Platform.Scene;

namespace Popbot.Game.Core;

/// <summary>
/// The state machine of play: one state at a time, one screen for it, a fresh level at every
/// return to Home, the game start and end reported to the services root, the level advanced on a win.
/// </summary>
public sealed class Game : KVBehaviour
{
    /// <summary>The states of play.</summary>
    public enum States
    {
        None = 0,
        Home = 1,
        Playing = 2,
        Lose = 3,
        Win = 4,
    }

    /// <summary>Regular wins between two bosses: the HUD's step markers, the win screen's boss rule.</summary>
    public const int STEP_BEFORE_BOSS = 6;

    private States _state;
    private readonly GameEvent<States> _onStateChanged = new();
    private Map? _map;

    /// <summary>Home screen; wired on the scene object.</summary>
    public MenuHome menuHome = null!;

    /// <summary>In-game HUD; wired on the scene object.</summary>
    public MenuGame menuGame = null!;

    /// <summary>Lose screen; wired on the scene object.</summary>
    public MenuLose menuLose = null!;

    /// <summary>Win screen; wired on the scene object.</summary>
    public MenuWin menuWin = null!;

    /// <summary>Container of what must vanish with the level (spawned effects, thrown weapons); rebuilt by every reset.</summary>
    public Transform? trash;

    /// <summary>The effects manager; wired on the scene object.</summary>
    public VfxManager vfxManager = null!;

    /// <summary>The arena's control panel; wired on the scene object.</summary>
    public CombatController combatController = null!;

    /// <summary>The live state machine of <paramref name="world"/>, cleared when it is destroyed.</summary>
    public static Game? InstanceOf(World world) => world.Slots.Get<Game>();

    /// <summary>
    /// The current state. Writing a different state raises <see cref="onStateChanged"/> first, then
    /// applies the state's effects; writing the current state again does nothing at all.
    /// </summary>
    public States state
    {
        get => _state;
        set
        {
            if (value == _state)
                return;
            _state = value;
            _onStateChanged.Invoke(value);
            ApplyEffects(value);
        }
    }

    /// <summary>Raised on every real state change with the new state, before the state's effects.</summary>
    public GameEvent<States> onStateChanged => _onStateChanged;

    /// <summary>The current level instance (null only before the first Home or when a template is missing).</summary>
    public Map? map => _map;

    protected override void Awake()
    {
        base.Awake();
        World.Slots.Set(this);
        game = this;
    }

    protected override void Start() => GAME.state = States.Home;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.Slots.Get<Game>(), this))
            World.Slots.Set<Game>(null);
        base.OnDestroy();
    }

    /// <summary>Destroys the current level and builds the one of the stored level number.</summary>
    public void Reset()
    {
        if (_map.IsAlive())
            _map!.ResetAllSounds();
        // Effects still playing in the old level go back to their pool rather than down with it.
        if (vfxManager.IsAlive())
            vfxManager.ReleaseLevelEffects();
        ClearTrash();
        var template = RESOURCESMANAGER.GetMap();
        if (template is null)
        {
            // A missing template is a content fault; the home screen then has no level behind it.
            World.Log.Error($"no level template for level {DATAMANAGER.GetLevel()}", Name);
            _map = null;
        }
        else
        {
            var instance = World.Instantiate(template, Transform);
            _map = instance.GetComponent<Map>();
            if (_map is null)
                World.Log.Error($"level template {template.Name} has no Map", Name);
        }
        RESOURCESMANAGER.UnloadUnusedAssets();
    }

    /// <summary>Destroys everything in the trash container, keeping the container.</summary>
    public void SoftClearTrash()
    {
        if (!trash.IsAlive())
            return;
        foreach (var child in trash!.Children.ToArray())
            World.Destroy(child.GameObject);
    }

    /// <summary>Ends the level as won, but only while it is being played.</summary>
    public void Win()
    {
        var registered = GAME;
        if (registered.state == States.Playing)
            registered.state = States.Win;
    }

    /// <summary>Ends the level as lost, but only while it is being played.</summary>
    public void Lose()
    {
        var registered = GAME;
        if (registered.state == States.Playing)
            registered.state = States.Lose;
    }

    /// <summary>True when the player is in the "turn-body" test group.</summary>
    public bool ABTurnBody() => IsPlayerSample("turn-body");

    /// <summary>True when the player is in the "keep-body" test group.</summary>
    public bool AbKeepBody() => IsPlayerSample("keep-body");

    private bool IsPlayerSample(string name) => KVMANAGER?.abTestingManager?.IsPlayerSample(name) ?? false;

    private void ApplyEffects(States value)
    {
        switch (value)
        {
            case States.Home:
                HideAllMenus();
                menuHome.Display();
                Reset();
                break;
            case States.Playing:
                KVMANAGER?.OnGameStarted(DATAMANAGER.GetLevel());
                HideAllMenus();
                menuGame.Display();
                break;
            case States.Lose:
                KVMANAGER?.OnGameFinished(false, 0f);
                HideAllMenus();
                menuLose.Display();
                break;
            case States.Win:
                RESOURCESMANAGER.mapLast = null;
                RESOURCESMANAGER.mapLastBoss = null;
                KVMANAGER?.OnGameFinished(true, 0f);
                DATAMANAGER.NextLevel();
                HideAllMenus();
                menuWin.Display();
                break;
        }
    }

    private void ClearTrash()
    {
        if (trash.IsAlive())
            World.Destroy(trash!.GameObject);
        trash = new GameObject(World, "Trash", Transform).Transform;
        if (_map.IsAlive())
            World.Destroy(_map!.GameObject);
    }

    private void HideAllMenus()
    {
        menuHome.Hide();
        menuGame.Hide();
        menuLose.Hide();
        menuWin.Hide();
    }
}
