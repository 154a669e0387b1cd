/*
 * Gives names and defaults to values held by the typed preference accessors inherited from
 * ADataManager. Waking registers the advertising identifier with KVLog and stamps the first run.
 * From then on KVManager, which finds this component among its children, reports each finished
 * game through IncrementLevelPlayed. The increment methods share one path: read the counter, raise
 * it, store it, then compare the new value with a milestone table. A match goes back through the
 * world's KVManager to its mmpManager as an event.
 */
using System.Globalization;
using Popbot.Gameplay.Core;

namespace Korvane.Toolbelt;

/// <summary>
/// The services library's own persistent store: the player's sound, music and vibration switches,
/// consent answers, language, advertising identifier, first-run time, and the counters of
/// advertisements watched and levels played and won, three of which send attribution milestones.
/// Nothing is cached: every read goes to the preferences.
/// </summary>
public sealed class KVDataManager : ADataManager
{
    /// <summary>
    /// These texts are the stored keys themselves: after a rename the old value is no longer read
    /// and the getter falls back to its default.
    /// </summary>
    public const string ADVERTISING_ID = "ADVERTISING_ID";
    public const string IOS_CONSENT_SHOWN = "IOS_CONSENT_SHOWN";
    public const string VIBRATION = "VIBRATION";
    public const string SOUNDEFFECT = "SOUNDEFFECT";
    public const string SOUNDMUSIC = "SOUNDMUSIC";
    public const string DIVUVAZ_REVENUE = "DIVUVAZ_REVENUE";
    public const string LANGUAGE = "LANGUAGE";
    public const string GDPR_ADS = "GDPR_ADS";
    public const string GDPR_ANALYTICS = "GDPR_ANALYTICS";
    public const string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    public const string REWARDEDS_NB = "REWARDEDS_NB";
    public const string TIMESTAMP = "TIMESTAMP";
    public const string LEVEL_PLAYED = "LEVEL_PLAYED";
    public const string LEVEL_WON = "LEVEL_WON";

    /// <summary>
    /// The switches are stored as integers where 1 is on, so all three start on until something is
    /// written.
    /// </summary>
    public const int DEFAULT_VIBRATION = 1;
    public const int DEFAULT_SOUNDEFFECT = 1;
    public const int DEFAULT_SOUNDMUSIC = 1;

    /// <summary>
    /// Entries are compared for equality with the new count, so their order does not matter.
    /// </summary>
    public int[] interstitialsWatchedMilestones = [10, 15, 20];
    public int[] rewardedsWatchedMilestones = [2, 5, 7];
    public int[] levelPlayedMilestones = [1, 5, 10, 20, 50];
    private readonly int[] _levelsReachedMilestones = [3, 5, 7, 10, 15, 20, 25, 30, 40, 50];

    public KVDataManager()
        : base("", 1)
    {
    }

    /// <summary>The won-level milestones (3 up to 50).</summary>
    public IReadOnlyList<int> levelsReachedMilestones => _levelsReachedMilestones;

    protected override void Awake()
    {
        base.Awake();
        KVLog.Protect(World, GetAdvertisingId());
        // Written only when missing, so later launches keep the first-run time that
        // GetDiffTimestamp subtracts.
        if (!HasKey(TIMESTAMP))
            SetInt(TIMESTAMP, GetTimestamp());
    }

    /// <summary>Now, as whole seconds since the Unix epoch.</summary>
    public int GetTimestamp()
    {
        // The division drops the fraction (1999 ms gives 1), and a clock before 1970 is clamped to
        // 0.
        long seconds = new DateTimeOffset(World.WallClock.UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds() / 1000;
        // An int holds seconds until 2038; a clock past that is clamped rather than wrapped negative.
        return (int)Math.Clamp(seconds, 0, int.MaxValue);
    }

    /// <summary>Seconds since the first run.</summary>
    public int GetDiffTimestamp() => GetTimestamp() - GetInt(TIMESTAMP, 0, 0, int.MaxValue);

    /// <summary>
    /// Reading also registers the identifier, so it is masked before the caller can log it; KVLog
    /// ignores an empty one.
    /// </summary>
    public string GetAdvertisingId()
    {
        string id = GetString(ADVERTISING_ID, "");
        KVLog.Protect(World, id);
        return id;
    }

    public void SetAdvertisingId(string id)
    {
        // Registered before it is stored, so a services log line written during the store is
        // already masked. An earlier identifier stays masked too.
        KVLog.Protect(World, id);
        SetString(ADVERTISING_ID, id);
    }

    public bool GetIosConsentFlowShown() => GetBool(IOS_CONSENT_SHOWN, false);

    public void SetIosConsentFlowShown() => SetBool(IOS_CONSENT_SHOWN, true);

    /// <summary>
    /// Any stored number other than 1 reads as off.
    /// </summary>
    public bool GetVibration() => GetInt(VIBRATION, DEFAULT_VIBRATION) == 1;

    public bool GetSoundEffect() => GetInt(SOUNDEFFECT, DEFAULT_SOUNDEFFECT) == 1;

    public bool GetSoundMusic() => GetInt(SOUNDMUSIC, DEFAULT_SOUNDMUSIC) == 1;

    /// <summary>
    /// Inverts what the getter reports: with nothing stored the switch reads on, so the first
    /// toggle writes 0.
    /// </summary>
    public void ToggleVibration() => SetInt(VIBRATION, GetVibration() ? 0 : 1);

    public void ToggleSoundEffect() => SetInt(SOUNDEFFECT, GetSoundEffect() ? 0 : 1);

    public void ToggleSoundMusic() => SetInt(SOUNDMUSIC, GetSoundMusic() ? 0 : 1);

    public void SetVibration(bool enable) => SetInt(VIBRATION, enable ? 1 : 0);

    public void SetSoundEffect(bool enable) => SetInt(SOUNDEFFECT, enable ? 1 : 0);

    public void SetSoundMusic(bool enable) => SetInt(SOUNDMUSIC, enable ? 1 : 0);

    /// <summary>The revenue map read by the advertising manager; an empty map when absent or unreadable.</summary>
    public Dictionary<string, double> GetDivUvazRevenue() =>
        GetObject<Dictionary<string, double>>(DIVUVAZ_REVENUE, "{}") ?? new Dictionary<string, double>();

    public void SetDivUvazRevenue(Dictionary<string, double> map) => SetObject(DIVUVAZ_REVENUE, map);

    public void SetLanguage(string code) => SetString(LANGUAGE, code);

    /// <summary>
    /// "EN" is also the answer when nothing is stored; HasLanguage tells the two apart.
    /// </summary>
    public string GetLanguage() => GetString(LANGUAGE, "EN");

    public bool HasLanguage() => HasKey(LANGUAGE);

    public void SetGdprAds(bool consent) => SetBool(GDPR_ADS, consent);

    /// <summary>
    /// Reads true until an answer is stored, so true alone does not show that the player was asked.
    /// </summary>
    public bool GetGdprAds() => GetBool(GDPR_ADS, true);

    public void SetGdprAnalytics(bool consent) => SetBool(GDPR_ANALYTICS, consent);

    public bool GetGdprAnalytics() => GetBool(GDPR_ANALYTICS, true);

    public int GetInterstitialsNb() => GetInt(INTERSTITIALS_NB, 0, 0, MAX_COUNT);

    public void IncrementInterstitialsNb()
    {
        int value = StoredRanges.Increment(GetInterstitialsNb(), MAX_COUNT);
        // Stored before the milestone check, so the count is kept even if sending fails.
        SetInt(INTERSTITIALS_NB, value);
        CheckMilestone(value, interstitialsWatchedMilestones, "_interstitials_watched");
    }

    public int GetRewardedsNb() => GetInt(REWARDEDS_NB, 0, 0, MAX_COUNT);

    public void IncrementRewardedsNb()
    {
        int value = StoredRanges.Increment(GetRewardedsNb(), MAX_COUNT);
        SetInt(REWARDEDS_NB, value);
        CheckMilestone(value, rewardedsWatchedMilestones, "_rewardeds_watched");
    }

    public int GetLevelPlayed() => GetInt(LEVEL_PLAYED, 0, 0, MAX_COUNT);

    public int GetLevelWon() => GetInt(LEVEL_WON, 0, 0, MAX_COUNT);

    /// <summary>One more game finished, and one more won when <paramref name="win"/>; each may reach a milestone.</summary>
    public void IncrementLevelPlayed(bool win)
    {
        int played = StoredRanges.Increment(GetLevelPlayed(), MAX_COUNT);
        SetInt(LEVEL_PLAYED, played);
        CheckMilestone(played, levelPlayedMilestones, "_level_played");
        if (!win)
            return;
        int won = StoredRanges.Increment(GetLevelWon(), MAX_COUNT);
        SetInt(LEVEL_WON, won);
        // Counts wins, not the level number: a fifth finished game that is the third win sends
        // "5_level_played", then "3_level_reached".
        CheckMilestone(won, _levelsReachedMilestones, "_level_reached");
    }

    private void CheckMilestone(int value, int[] milestones, string suffix)
    {
        foreach (int milestone in milestones)
        {
            // Only an exact hit counts: with 10 in the table, 9 and 11 send nothing.
            if (milestone != value)
                continue;
            // Without a live root or hub the event is dropped, not queued as KVManager does for
            // its launch milestones. The invariant culture keeps the event name the same on every
            // device.
            KVManager.InstanceOf(World)?.mmpManager?.SendEvent(value.ToString(CultureInfo.InvariantCulture) + suffix);
            return;
        }
    }
}
