using Popbot.Game.Core;

namespace Korvane.Toolbelt;

/// <summary>
/// The services library's own store in the shared preferences (keys end in 1, as the game's do):
/// here the finished and won games and the advertising revenue map.
/// </summary>
public sealed class KVDataManager : ADataManager
{
    public const string DIVUVAZ_REVENUE = "DIVUVAZ_REVENUE";
    public const string LEVEL_PLAYED = "LEVEL_PLAYED";
    public const string LEVEL_WON = "LEVEL_WON";

    public KVDataManager()
        : base("", 1)
    {
    }

    public int GetLevelPlayed() => GetInt(LEVEL_PLAYED, 0);

    public int GetLevelWon() => GetInt(LEVEL_WON, 0);

    /// <summary>Counts a finished game, and a won one when <paramref name="win"/>.</summary>
    public void IncrementLevelPlayed(bool win)
    {
        SetInt(LEVEL_PLAYED, GetLevelPlayed() + 1);
        if (win)
            SetInt(LEVEL_WON, GetLevelWon() + 1);
    }

    /// <summary>The revenue map; an empty one when absent or unreadable.</summary>
    public Dictionary<string, double> GetDivUvazRevenue() =>
        GetObject<Dictionary<string, double>>(DIVUVAZ_REVENUE, "{}") ?? new Dictionary<string, double>();

    public void SetDivUvazRevenue(Dictionary<string, double> map) => SetObject(DIVUVAZ_REVENUE, map);
}
