using Popbot.Platform.Device;
using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// The services root: starts first and lives for the whole run, finds its child managers and
/// exposes them, and receives the game's two events, a game started and a game finished.
/// </summary>
public sealed class KVManager : BaseManager
{
    public const string VERSION = "0.1.0";
    public const string PLAYER_GAME_COUNT = "KV_PLAYER_GAME_COUNT";

    /// <summary>The library's configuration; set on the scene object.</summary>
    public KVConfig kvConfig = new();

    /// <summary>A game is running: between <see cref="OnGameStarted"/> and <see cref="OnGameFinished"/>.</summary>
    public bool HasGameStarted { get; private set; }

    public ABTestingManager? abTestingManager { get; private set; }

    public AdsManager? adsManager { get; private set; }

    public AnalyticsManager? analyticsManager { get; private set; }

    public KVDataManager? dataManager { get; private set; }

    /// <summary>The live services root of <paramref name="world"/>, or null before one is created.</summary>
    public static KVManager? InstanceOf(World world) => ToolbeltSlots.Of(world).instance;

    protected override void Awake()
    {
        var slots = ToolbeltSlots.Of(World);
        if (slots.instance.IsAlive() && !ReferenceEquals(slots.instance, this))
        {
            // A second root (a reloaded scene) removes itself before its managers wake.
            GameObject.SetActive(false);
            World.Destroy(GameObject);
            return;
        }
        slots.instance = this;
        base.Awake();

        dataManager = GetComponentInChildren<KVDataManager>();
        abTestingManager = GetComponentInChildren<ABTestingManager>();
        adsManager = GetComponentInChildren<AdsManager>();
        analyticsManager = GetComponentInChildren<AnalyticsManager>();

        if (World.Device.InstallMode is not (InstallMode.Editor or InstallMode.DeveloperBuild))
        {
            kvConfig.activeLogs = KVConfig.LogCategories.None;
            kvConfig.ABDebugLog = false;
        }
        KVLog.Info(World, "[Toolbelt] KVManager : Initialize !");
    }

    protected override void OnDestroy()
    {
        var slots = ToolbeltSlots.Of(World);
        if (ReferenceEquals(slots.instance, this))
            slots.instance = null;
        base.OnDestroy();
    }

    /// <summary>A game started at <paramref name="level"/>; a second start without a finish is ignored.</summary>
    public void OnGameStarted(int level)
    {
        if (HasGameStarted)
            return;
        HasGameStarted = true;
        var prefs = World.Preferences;
        prefs.SetInt(PLAYER_GAME_COUNT, prefs.GetInt(PLAYER_GAME_COUNT, 0) + 1);
    }

    /// <summary>The running game finished, won or lost; a finish without a start is ignored.</summary>
    public void OnGameFinished(bool levelComplete, float score = 0f)
    {
        if (!HasGameStarted)
            return;
        HasGameStarted = false;
        dataManager?.IncrementLevelPlayed(levelComplete);
    }
}
