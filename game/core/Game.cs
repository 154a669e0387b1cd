using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Core;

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

    /// <summary>Children the trash container has room for when it is made: more than a level was seen to gather at once.</summary>
    public const int TRASH_ROOM = 16;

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
        Registry.Register(this);
    }

    protected override void Start()
    {
        MakeObjectPool();
        GAME.state = States.Home;
    }

    /// <summary>The balloons, weapons and stun-zone effects made during play, used again from level to level; made at the start.</summary>
    public ObjectPool? objectPool => _objectPool;

    private ObjectPool? _objectPool;
    private Action? _putBack;

    /// <summary>
    /// While a level is played, an object of <paramref name="template"/> from the pool, placed as an
    /// instantiation places a new one; null otherwise, or when all are out, and the caller builds one.
    /// A level's own objects are built with it, so the pool only ever serves what play adds.
    /// </summary>
    public GameObject? TakePooled(Template? template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template is null || _state != States.Playing || _objectPool is null)
            return null;
        return _objectPool.Take(template, parent, position, rotation);
    }

    private void MakeObjectPool()
    {
        var container = new GameObject(World, "ObjectPool", Transform);
        container.SetActive(false);
        _objectPool = new ObjectPool(World, container.Transform);
        World.Hook(FramePhase.Render, _putBack = _objectPool.PutBack);
        PlayReserves.Reserve(World, _objectPool, vfxManager);
    }

    protected override void OnDestroy()
    {
        if (_putBack is not null)
            World.Unhook(FramePhase.Render, _putBack);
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
        // So do the balloons and weapons play took from the pool, from the level and from the trash.
        _objectPool?.ReleaseAll();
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

    /// <summary>
    /// Which round of its boss the current level is: 1 when the boss rule will take this win and
    /// replay the level, 2 in that replay, 0 for a level without a boss or a boss fought once.
    /// Told from the stored progress: a boss ready to be consumed is the first round, and with no
    /// regular win since the rule last consumed one the same level is being played again. Rounds
    /// exist only where the level number fixes the template; past the authored levels the replay
    /// draws a template anew, and no second round of the same boss follows.
    /// </summary>
    public int BossRound() => _map is not null && _map.bossCharacter.IsAlive() ? BossLevelRound() : 0;

    /// <summary>The round of <see cref="BossRound"/> for a level known to hold a boss (its boss asks while the level is built).</summary>
    public int BossLevelRound()
    {
        var data = DATAMANAGER;
        if (data.GetLevel() > RESOURCESMANAGER.numberMaps)
            return 0;
        if (data.GetBool(DataManager.BOSS_READY, false))
            return 1;
        return data.GetNextBoss() == 0 && data.GetLevelBoss() > 0 ? 2 : 0;
    }

    /// <summary>True when the player is in the "turn-body" test group.</summary>
    public bool ABTurnBody() => IsPlayerSample("turn-body");

    /// <summary>True when the player is in the "keep-body" test group.</summary>
    public bool AbKeepBody() => IsPlayerSample("keep-body");

    private bool IsPlayerSample(string name) => Registry.TryGet(out KVManager? services) && (services.abTestingManager?.IsPlayerSample(name) ?? false);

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
            {
                if (Registry.TryGet(out KVManager? services))
                    services.OnGameStarted(DATAMANAGER.GetLevel());
                HideAllMenus();
                menuGame.Display();
                break;
            }
            case States.Lose:
            {
                if (Registry.TryGet(out KVManager? services))
                    services.OnGameFinished(false, 0f);
                HideAllMenus();
                menuLose.Display();
                break;
            }
            case States.Win:
            {
                RESOURCESMANAGER.mapLast = null;
                RESOURCESMANAGER.mapLastBoss = null;
                if (Registry.TryGet(out KVManager? services))
                    services.OnGameFinished(true, 0f);
                DATAMANAGER.NextLevel();
                HideAllMenus();
                menuWin.Display();
                break;
            }
        }
    }

    private void ClearTrash()
    {
        if (trash.IsAlive())
            Remove(trash!.GameObject);
        trash = new GameObject(World, "Trash", Transform).Transform;
        // Effects and thrown weapons gather here during play; the room is made with the level.
        trash.EnsureChildCapacity(TRASH_ROOM);
        if (_map.IsAlive())
            Remove(_map!.GameObject);
    }

    // A destroyed object stays in the scene until the frame ends: left active, the old level would
    // be drawn over the new one built in its place in this frame, and its bodies would take part in
    // this frame's physics steps beside the new level's. Switched off first, it leaves both at once.
    private void Remove(GameObject go)
    {
        go.SetActive(false);
        World.Destroy(go);
    }

    private void HideAllMenus()
    {
        menuHome.Hide();
        menuGame.Hide();
        menuLose.Hide();
        menuWin.Hide();
    }
}
