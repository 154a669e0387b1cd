/*
 * Holds the counters, status strings and per-game, purchase and ad lists of one play session as
 * plain mutable fields; it checks and computes nothing, so the code that fills it must keep the
 * values consistent.
 */
namespace Korvane.Toolbelt;

/// <summary>One play session, from start or return to the foreground until the background or quit.</summary>
public sealed class SessionData
{
    public string key = "";
    public bool is_first;
    public bool is_consent_flow_shown;
    public int consent_flow_status;
    public int nb_start;
    public int nb_win;
    public int nb_lose;
    public int playtime;
    public int time_load;
    public int time_no_ads;
    public int time_ads;
    public int fps;
    public int fps_no_ads;
    public int fps_ads;
    public string app_tracking_status = "";
    public string push_notif_status = "";
    /// <summary>
    /// Stays null until an attribution is assigned, unlike the strings and collections, which start
    /// empty.
    /// </summary>
    public BeaconAttribution? beacon;
    public string bundleID = "";
    public string mmp = "";
    public string mediation = "";
    public string installerName = "";
    /// <summary>
    /// Keys compare ordinally, so "Win" and "win" are two entries.
    /// </summary>
    public Dictionary<string, int> events = new(StringComparer.Ordinal);
    public List<GameData> games = new();
    public List<object> inApps = new();
    public List<AdData> ads_interstitial = new();
    public List<AdData> ads_rewarded = new();
    public List<AdData> ads_banner = new();
}
