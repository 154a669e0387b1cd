using System.Globalization;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Core;

/// <summary>
/// The game's progress in the persistent preferences: the level counter with its boss rule, the
/// vehicle and talent unlock progress, and a few per-player keys. Every key is stored with a 1 appended.
/// </summary>
public sealed class DataManager : ADataManager
{
    public const string PSEUDO = "PSEUDO";

    /// <summary>The level's key: a single space.</summary>
    public const string LEVEL = " ";

    /// <summary>The level's entry as the preferences file holds it: its key with the store's version (1) appended.</summary>
    public const string LEVEL_ENTRY = LEVEL + "1";

    public const string NUMCHARACTER = "NUMCHARACTER";
    public const string VEHICLEUNLOCK = "VEHICLEUNLOCK";
    public const string VEHICLEINDEX = "VEHICLEINDEX";
    public const string TALENTUNLOCK = "TALENTUNLOCK";
    public const string TALENTINDEX = "TALENTINDEX";
    public const int DEFAULT_LEVEL = 1;

    /// <summary>The highest level the counter holds: years of play, and a win past it cannot overflow.</summary>
    public const int MAX_LEVEL = 1_000_000;

    /// <summary>Regular wins since the last boss became ready (written by the win screen).</summary>
    public const string NEXT_BOSS = "NextBoss";

    /// <summary>A run of regular wins is complete; the next win is consumed by the boss rule.</summary>
    public const string BOSS_READY = "BossReady";

    /// <summary>Boss-ready events consumed so far; picks the next boss.</summary>
    public const string LEVEL_BOSS = "LevelBoss";

    /// <summary>The vehicle chosen on the home screen.</summary>
    public const string CURRENT_VEHICLE_INDEX = "currentVehicleIndex";

    private readonly GameEvent _onSave = new();

    public DataManager()
        : base("", 1)
    {
    }

    /// <summary>Raised by <see cref="Save"/>, at quit and when the application is paused.</summary>
    public GameEvent onSave => _onSave;

    protected override void Awake()
    {
        base.Awake();
        Registry.Register(this);
    }

    protected override void OnApplicationQuit()
    {
        _onSave.Invoke();
        base.OnApplicationQuit();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            _onSave.Invoke();
    }

    /// <summary>The level to play, from 1 to <see cref="MAX_LEVEL"/>.</summary>
    public int GetLevel() => GetInt(LEVEL, DEFAULT_LEVEL, DEFAULT_LEVEL, MAX_LEVEL);

    /// <summary>
    /// Advances the level on a win, up to <see cref="MAX_LEVEL"/>. A pending boss-ready consumes this
    /// win instead: the boss counter grows and the level stays.
    /// </summary>
    public int NextLevel()
    {
        if (GetBool(BOSS_READY, false))
        {
            SetInt(LEVEL_BOSS, StoredRanges.Increment(GetLevelBoss(), MAX_LEVEL));
            SetBool(BOSS_READY, false);
            return GetLevel();
        }
        int level = StoredRanges.Increment(GetLevel(), MAX_LEVEL);
        SetInt(LEVEL, level);
        return level;
    }

    /// <summary>Boss-ready events consumed so far, 0 or more (there are never more than levels).</summary>
    public int GetLevelBoss() => GetInt(LEVEL_BOSS, 0, 0, MAX_LEVEL);

    /// <summary>Regular wins since the last boss became ready: 0 up to <see cref="Game.STEP_BEFORE_BOSS"/>.</summary>
    public int GetNextBoss() => GetInt(NEXT_BOSS, 0, 0, Game.STEP_BEFORE_BOSS);

    /// <summary>Goes back one level, never below the first.</summary>
    public int PrevLevel()
    {
        int level = Math.Max(GetLevel() - 1, DEFAULT_LEVEL);
        SetInt(LEVEL, level);
        return level;
    }

    /// <summary>The vehicle chosen on the home screen, a position among the selector's <paramref name="vehicles"/>.</summary>
    public int GetCurrentVehicleIndex(int vehicles) => GetInt(CURRENT_VEHICLE_INDEX, 0, 0, Math.Max(vehicles - 1, 0));

    public float GetVehicleUnlock() => GetFloat(VEHICLEUNLOCK, 0f, 0f, float.MaxValue);

    public void ResetVehicleUnlock() => SetFloat(VEHICLEUNLOCK, 0f);

    /// <summary>Adds to the vehicle bar's fill, with no upper clamp: 1.0 or more means full.</summary>
    public void AddVehicleUnlock(float delta) => SetFloat(VEHICLEUNLOCK, GetVehicleUnlock() + delta);

    /// <summary>Vehicles of the catalogue earned so far: 0 up to all of them.</summary>
    public int GetVehicleIndex() =>
        GetInt(VEHICLEINDEX, 0, 0, Registry.TryGet(out ResourcesManager? catalogue) ? catalogue.unlockableVehicles.Count : MAX_COUNT);

    public void SetVehicleIndex(int value) => SetInt(VEHICLEINDEX, value);

    public float GetTalentUnlock() => GetFloat(TALENTUNLOCK, 0f, 0f, float.MaxValue);

    public void ResetTalentUnlock() => SetFloat(TALENTUNLOCK, 0f);

    /// <summary>Adds to the talent bar's fill, with no upper clamp.</summary>
    public void AddTalentUnlock(float delta) => SetFloat(TALENTUNLOCK, GetTalentUnlock() + delta);

    /// <summary>Talents of the catalogue earned so far: 0 up to all of them.</summary>
    public int GetTalentIndex() =>
        GetInt(TALENTINDEX, 0, 0, Registry.TryGet(out ResourcesManager? catalogue) ? catalogue.unlockableTalents.Count : MAX_COUNT);

    public void SetTalentIndex(int value) => SetInt(TALENTINDEX, value);

    public bool GetVehicleUnlockStatus(string skinName) => GetBool(skinName, false);

    public bool GetTalentUnlockStatus(string skinName) => GetBool(skinName, false);

    public void SetVehicleUnlocked(string skinName) => SetBool(skinName, true);

    public void SetTalentUnlocked(string skinName) => SetBool(skinName, true);

    public string GetPseudo() => GetString(PSEUDO, "Player");

    public void SetPseudo(string pseudo) => SetString(PSEUDO, pseudo);

    public int GetNumCharacter() => GetInt(NUMCHARACTER, -1);

    public void SetNumCharacter(int num) => SetInt(NUMCHARACTER, num);

    public void UnlockNumCharacter(int num) => SetInt(NumCharacterKey(num), 1);

    /// <summary>Whether character <paramref name="num"/> is unlocked; character 0 always is.</summary>
    public bool IsUnlockNumCharacter(int num)
    {
        UnlockNumCharacter(0);
        return GetInt(NumCharacterKey(num), 0) == 1;
    }

    /// <summary>Raises <see cref="onSave"/>.</summary>
    public void Save() => _onSave.Invoke();

    private static string NumCharacterKey(int num) => NUMCHARACTER + num.ToString(CultureInfo.InvariantCulture);
}
