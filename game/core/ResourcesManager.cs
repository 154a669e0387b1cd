using System.Globalization;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Core;

/// <summary>
/// The level catalogue: chooses the level template for the stored level number and keeps it until
/// a win, so a retry replays the same layout; picks the next boss's icon; holds the ordered lists of
/// vehicles and talents the player earns.
/// </summary>
public sealed class ResourcesManager : AResourcesManager
{
    public const string PATH_MAP = "Maps/";
    public const string PATH_MAPSBOSS = "MapsBoss/";

    /// <summary>Folder of the regular templates played by the "turn-body" test group.</summary>
    public const string PATH_MAPSAB = "MapsAB/";

    public const string PATH_BOSSICON = "BossIcons/BossIcon";
    public const string PATH_BOSSICON_RANDOM = "BossIcons/BossIconRandom";

    /// <summary>Lowest template drawn once the level number has run past the templates.</summary>
    public int ignoreFirstMapRandom;

    /// <summary>Regular templates, numbered 0 to numberMaps - 1.</summary>
    public int numberMaps;

    /// <summary>Boss templates; sizes the boss cache.</summary>
    public int numberMapsBoss;

    public List<VehicleUnlock> unlockableVehicles = new();

    /// <summary>Copy of the stored vehicle index taken by <see cref="SetupUnlockVehicleIndex"/>.</summary>
    public int currentUnlockingVehicleIndex;

    public List<TalentUnlock> unlockableTalents = new();

    /// <summary>Copy of the stored talent index taken by <see cref="SetupUnlockTalentIndex"/>.</summary>
    public int currentUnlockingTalentIndex;

    private Template?[] _mapsBoss = Array.Empty<Template?>();

    /// <summary>The regular template chosen for the current level; emptied by every win.</summary>
    public Template? mapLast { get; set; }

    /// <summary>The boss template chosen by <see cref="GetMapBoss"/>; emptied by every win.</summary>
    public Template? mapLastBoss { get; set; }

    protected override void Awake()
    {
        base.Awake();
        Registry.Register(this);
        _mapsBoss = new Template?[Math.Max(numberMapsBoss, 0)];
    }

    /// <summary>
    /// The template of the current level: templates 0, 1, 2 … for the first levels, then one drawn
    /// at random from <see cref="ignoreFirstMapRandom"/> upward, kept until a win draws again.
    /// </summary>
    public Template? GetMap()
    {
        if (mapLast is not null)
            return mapLast;
        int n = DATAMANAGER.GetLevel() - 1;
        if (n >= numberMaps)
            n = World.Random.Range(ignoreFirstMapRandom, numberMaps);
        string folder = GAME.ABTurnBody() ? PATH_MAPSAB : PATH_MAP;
        mapLast = Load<Template>(folder + "Map" + Number(numberMaps > 0 ? n % numberMaps : n));
        return mapLast;
    }

    /// <summary>The boss template picked by the consumed boss count, cached for the catalogue's life.</summary>
    public Template? GetMapBoss()
    {
        if (mapLastBoss is not null)
            return mapLastBoss;
        int length = _mapsBoss.Length;
        // With no boss template there is nothing to pick (and no number to take a modulo by).
        if (length == 0)
            return null;
        int n = DATAMANAGER.GetLevelBoss();
        if (n >= length)
            n = World.Random.Range(0, length);
        int index = n % length;
        _mapsBoss[index] ??= Load<Template>(PATH_MAPSBOSS + "MapBoss" + Number(index));
        mapLastBoss = _mapsBoss[index];
        return mapLastBoss;
    }

    /// <summary>The icon of the next boss; past the authored bosses, the shared random-boss icon.</summary>
    public Sprite? GetBossIcon()
    {
        int k = DATAMANAGER.GetLevelBoss();
        return k < _mapsBoss.Length ? Load<Sprite>(PATH_BOSSICON + Number(k)) : Load<Sprite>(PATH_BOSSICON_RANDOM);
    }

    /// <summary>The vehicle being earned, or null once every vehicle is earned.</summary>
    public VehicleUnlock? GetVehicleToLoad() => At(unlockableVehicles, DATAMANAGER.GetVehicleIndex());

    /// <summary>The talent being earned, or null once every talent is earned.</summary>
    public TalentUnlock? GetTalentToLoad() => At(unlockableTalents, DATAMANAGER.GetTalentIndex());

    public void SetupUnlockVehicleIndex() => currentUnlockingVehicleIndex = DATAMANAGER.GetVehicleIndex();

    public void SetupUnlockTalentIndex() => currentUnlockingTalentIndex = DATAMANAGER.GetTalentIndex();

    private static T? At<T>(List<T> list, int index) where T : class =>
        index >= 0 && index < list.Count ? list[index] : null;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
