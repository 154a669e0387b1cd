namespace Popbot.Gameplay.Tests.Core;

using System.Globalization;
using Popbot.Gameplay.Core;
using Popbot.Platform.Logging;
using Popbot.Platform.Storage;

/// <summary>
/// A counter found out of its range in the preferences file (a hand edit, another build's file)
/// is used as the nearest end of the range, with one line naming the entry and the value read,
/// and one more win never wraps it.
/// </summary>
public class CounterRangeTests
{
    private const int Max = int.MaxValue;
    private const int Min = int.MinValue;

    /// <summary>How the game reads each counter.</summary>
    private static readonly Dictionary<string, Func<GameRun, int>> Readers = new(StringComparer.Ordinal)
    {
        [DataManager.LEVEL_ENTRY] = r => r.Data.GetLevel(),
        ["LevelBoss1"] = r => r.Data.GetLevelBoss(),
        ["NextBoss1"] = r => r.Data.GetNextBoss(),
        ["VEHICLEINDEX1"] = r => r.Data.GetVehicleIndex(),
        ["TALENTINDEX1"] = r => r.Data.GetTalentIndex(),
        ["currentVehicleIndex1"] = r => r.Data.GetCurrentVehicleIndex(r.Game.menuHome.vehicleSetter.unlockableVehicles.Count),
        ["LEVEL_PLAYED1"] = r => r.Services.dataManager!.GetLevelPlayed(),
        ["LEVEL_WON1"] = r => r.Services.dataManager!.GetLevelWon(),
        ["INTERSTITIALS_NB1"] = r => r.Services.dataManager!.GetInterstitialsNb(),
        ["REWARDEDS_NB1"] = r => r.Services.dataManager!.GetRewardedsNb(),
        ["KV_PLAYER_GAME_COUNT"] = r => r.Services.GetPlayerGameCount(),
    };

    /// <summary>The entry as the file holds it, the value stored, the value the game uses.</summary>
    public static TheoryData<string, int, int> Reads => new()
    {
        { DataManager.LEVEL_ENTRY, Max, DataManager.MAX_LEVEL },
        { DataManager.LEVEL_ENTRY, DataManager.MAX_LEVEL, DataManager.MAX_LEVEL },
        { DataManager.LEVEL_ENTRY, 57, 57 },
        { DataManager.LEVEL_ENTRY, 1, 1 },
        { DataManager.LEVEL_ENTRY, 0, 1 },
        { DataManager.LEVEL_ENTRY, -1, 1 },
        { DataManager.LEVEL_ENTRY, Min, 1 },
        { "LevelBoss1", Max, DataManager.MAX_LEVEL },
        { "LevelBoss1", 3, 3 },
        { "LevelBoss1", -1, 0 },
        { "LevelBoss1", Min, 0 },
        // Regular wins towards the next boss: at most the run of steps before it.
        { "NextBoss1", Max, Game.STEP_BEFORE_BOSS },
        { "NextBoss1", Game.STEP_BEFORE_BOSS + 1, Game.STEP_BEFORE_BOSS },
        { "NextBoss1", 0, 0 },
        { "NextBoss1", -1, 0 },
        // The catalogue's four vehicles and eight talents can all be earned, no more.
        { "VEHICLEINDEX1", Max, 4 },
        { "VEHICLEINDEX1", 5, 4 },
        { "VEHICLEINDEX1", 4, 4 },
        { "VEHICLEINDEX1", 0, 0 },
        { "VEHICLEINDEX1", -1, 0 },
        { "VEHICLEINDEX1", Min, 0 },
        { "TALENTINDEX1", Max, 8 },
        { "TALENTINDEX1", 8, 8 },
        { "TALENTINDEX1", 0, 0 },
        { "TALENTINDEX1", -1, 0 },
        { "TALENTINDEX1", Min, 0 },
        // The selector's five entries: the starting vehicle and the four earned ones.
        { "currentVehicleIndex1", Max, 4 },
        { "currentVehicleIndex1", 4, 4 },
        { "currentVehicleIndex1", -1, 0 },
        { "currentVehicleIndex1", Min, 0 },
        { "LEVEL_PLAYED1", Max, ADataManager.MAX_COUNT },
        { "LEVEL_PLAYED1", 12, 12 },
        { "LEVEL_PLAYED1", 0, 0 },
        { "LEVEL_PLAYED1", -1, 0 },
        { "LEVEL_PLAYED1", Min, 0 },
        { "LEVEL_WON1", Max, ADataManager.MAX_COUNT },
        { "LEVEL_WON1", 0, 0 },
        { "LEVEL_WON1", -1, 0 },
        { "LEVEL_WON1", Min, 0 },
        { "INTERSTITIALS_NB1", Max, ADataManager.MAX_COUNT },
        { "INTERSTITIALS_NB1", -1, 0 },
        { "REWARDEDS_NB1", Max, ADataManager.MAX_COUNT },
        { "REWARDEDS_NB1", Min, 0 },
        { "KV_PLAYER_GAME_COUNT", Max, ADataManager.MAX_COUNT },
        { "KV_PLAYER_GAME_COUNT", 0, 0 },
        { "KV_PLAYER_GAME_COUNT", -1, 0 },
        { "KV_PLAYER_GAME_COUNT", Min, 0 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_stored_counter_is_held_to_its_range_with_one_line_naming_it(string entry, int stored, int used)
    {
        using var dir = new TempDirectory();
        using var run = Launch(dir, entry, stored);
        var read = Readers[entry];
        for (int i = 0; i < 3; i++)
            Assert.Equal(used, read(run));
        run.Frames(3);
        Assert.Equal(used, read(run));

        var lines = run.Log.Entries.Where(e => e.Message.Contains($"\"{entry}\"", StringComparison.Ordinal)).ToList();
        if (stored != used)
        {
            var line = Assert.Single(lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains($"\"{entry}\" is {stored.ToString(CultureInfo.InvariantCulture)},", line.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(lines);
        }
    }

    /// <summary>The entry, the value stored, the value stored after one win (and the launch before it), whether the stored value was out of range.</summary>
    public static TheoryData<string, int, int, bool> Wins => new()
    {
        { DataManager.LEVEL_ENTRY, Max, DataManager.MAX_LEVEL, true },
        { DataManager.LEVEL_ENTRY, DataManager.MAX_LEVEL, DataManager.MAX_LEVEL, false },
        { DataManager.LEVEL_ENTRY, Min, 2, true },
        { DataManager.LEVEL_ENTRY, -1, 2, true },
        { DataManager.LEVEL_ENTRY, 0, 2, true },
        // The step past the last makes the boss ready and starts the run again.
        { "NextBoss1", Max, 0, true },
        { "NextBoss1", -1, 1, true },
        { "LEVEL_PLAYED1", Max, ADataManager.MAX_COUNT, true },
        { "LEVEL_PLAYED1", Min, 1, true },
        { "LEVEL_WON1", Max, ADataManager.MAX_COUNT, true },
        { "LEVEL_WON1", -1, 1, true },
        { "KV_PLAYER_GAME_COUNT", Max, ADataManager.MAX_COUNT, true },
        { "KV_PLAYER_GAME_COUNT", Min, 1, true },
        { "KV_PLAYER_LAUNCH_COUNT", Max, ADataManager.MAX_COUNT, true },
        { "KV_PLAYER_LAUNCH_COUNT", 0, 1, false },
        { "KV_PLAYER_LAUNCH_COUNT", -1, 1, true },
        { "KV_PLAYER_LAUNCH_COUNT", Min, 1, true },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void One_more_win_never_wraps_a_counter(string entry, int stored, int after, bool outside)
    {
        using var dir = new TempDirectory();
        using var run = Launch(dir, entry, stored);
        run.WinLevel();
        Assert.Equal(after, run.World.Preferences.GetInt(entry, Min));
        Assert.InRange(run.Data.GetLevel(), 1, DataManager.MAX_LEVEL);
        if (entry == "NextBoss1" && stored == Max)
            Assert.True(run.Data.GetBool(DataManager.BOSS_READY, false));
        int lines = run.Log.Entries.Count(e => e.Message.Contains($"\"{entry}\" is {stored.ToString(CultureInfo.InvariantCulture)},", StringComparison.Ordinal));
        Assert.Equal(outside ? 1 : 0, lines);
    }

    [Theory]
    [InlineData(Min)]
    [InlineData(-1)]
    public void A_first_run_time_before_1970_reads_as_1970_and_the_time_since_does_not_wrap(int stored)
    {
        using var s = Services.ServicesWorld.Start(before: w => w.Preferences.SetInt("TIMESTAMP1", stored));
        var data = s.Data;
        Assert.Equal(data.GetTimestamp(), data.GetDiffTimestamp());
        Assert.Single(s.Log.Entries, e => e.Message.StartsWith("stored \"TIMESTAMP1\" is", StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_that_changes_is_reported_again_and_an_in_range_one_silences_nothing_else()
    {
        using var dir = new TempDirectory();
        using var run = Launch(dir, "VEHICLEINDEX1", -1);
        Assert.Equal(0, run.Data.GetVehicleIndex());
        run.World.Preferences.SetInt("VEHICLEINDEX1", 2);
        Assert.Equal(2, run.Data.GetVehicleIndex());
        run.World.Preferences.SetInt("VEHICLEINDEX1", -7);
        Assert.Equal(0, run.Data.GetVehicleIndex());
        Assert.Equal(0, run.Data.GetVehicleIndex());
        var lines = run.Log.Entries.Where(e => e.Message.Contains("\"VEHICLEINDEX1\"", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(
            [
                "stored \"VEHICLEINDEX1\" is -1, outside its range 0 to 4; the game uses 0",
                "stored \"VEHICLEINDEX1\" is -7, outside its range 0 to 4; the game uses 0",
            ],
            lines);
    }

    // The game on a fresh data directory whose preferences file holds only the one entry.
    /// <summary>A progress fraction as the file spells it, and the value the game reads: NaN and below 0 read as 0.</summary>
    [Theory]
    [InlineData("VEHICLEUNLOCK1", "\"NaN\"", 0f, true)]
    [InlineData("TALENTUNLOCK1", "\"NaN\"", 0f, true)]
    [InlineData("VEHICLEUNLOCK1", "-0.5", 0f, true)]
    [InlineData("TALENTUNLOCK1", "\"-Infinity\"", 0f, true)]
    [InlineData("VEHICLEUNLOCK1", "0.75", 0.75f, false)]
    // A rewarded fill may take a bar past full before it is earned: that is no fault.
    [InlineData("VEHICLEUNLOCK1", "1.25", 1.25f, false)]
    public void A_stored_unlock_fraction_that_is_not_a_number_reads_as_empty(string entry, string json, float used, bool reported)
    {
        using var dir = new TempDirectory();
        dir.Write(Preferences.FileName, $"{{ \"{entry}\": {{ \"t\": \"float\", \"v\": {json} }} }}");
        using var run = new GameRun(dataDirectory: dir.Path);
        float read = entry.StartsWith("VEHICLE", StringComparison.Ordinal) ? run.Data.GetVehicleUnlock() : run.Data.GetTalentUnlock();
        Assert.Equal(used, read);
        run.Frames(3);
        var lines = run.Log.Entries.Where(e => e.Message.Contains($"\"{entry}\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(reported ? 1 : 0, lines.Count);
    }

    private static GameRun Launch(TempDirectory dir, string entry, int stored)
    {
        dir.Write(Preferences.FileName, $"{{ \"{entry}\": {{ \"t\": \"int\", \"v\": {stored.ToString(CultureInfo.InvariantCulture)} }} }}");
        return new GameRun(dataDirectory: dir.Path);
    }
}
