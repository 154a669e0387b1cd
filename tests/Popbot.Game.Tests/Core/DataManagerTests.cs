/*
 * Checks how the game's progress is kept: what DataManager reads by default, under which keys it
 * stores values, and how wins, resets and restarts change them. Tests launch a GameRun, drive it
 * with WinLevel or the DataManager setters, then read back either through DataManager or straight
 * from World.Preferences. Direct access needs the stored key, which is the DataManager key with
 * "1" appended. Services.dataManager is a second manager over the same preferences, so its keys
 * share their fate when everything is deleted.
 */
namespace Popbot.Gameplay.Tests.Core;

using Korvane.Toolbelt;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Platform.Logging;
using Popbot.Platform.Storage;

public class DataManagerTests
{
    /// <summary>After each win from a fresh install: level, "NextBoss", "BossReady", "LevelBoss".</summary>
    public static TheoryData<int, int, int, bool, int> WinSequence => new()
    {
        { 1, 2, 1, false, 0 },
        { 2, 3, 2, false, 0 },
        { 3, 4, 3, false, 0 },
        { 4, 5, 4, false, 0 },
        { 5, 6, 5, false, 0 },
        { 6, 7, 6, false, 0 },
        { 7, 8, 0, true, 0 },
        { 8, 8, 1, false, 1 },
        { 9, 9, 2, false, 1 },
    };

    /// <summary>
    /// The first six wins each raise the level and "NextBoss" by one. The seventh still raises the
    /// level, to 8, but sets "NextBoss" back to 0 and makes the boss ready. The eighth uses that
    /// up: the level stays 8, "LevelBoss" becomes 1 and "NextBoss" starts again at 1. The ninth is
    /// a regular win once more.
    /// </summary>
    [Theory]
    [MemberData(nameof(WinSequence))]
    public void Wins_step_towards_the_boss_and_the_win_after_boss_ready_keeps_the_level(int wins, int level, int nextBoss, bool bossReady, int levelBoss)
    {
        // The worked sequence plays no boss level: the first seven templates are all regular ones.
        using var run = new GameRun(new ContentIndex { numberMaps = 7 });
        // Each row replays its wins from a fresh install, so no row depends on another having run.
        for (int i = 0; i < wins; i++)
            run.WinLevel();
        var data = run.Data;
        Assert.Equal(level, data.GetLevel());
        // Read with the plain getter, which shows the number in the store and not one held to a
        // range.
        Assert.Equal(nextBoss, data.GetInt(DataManager.NEXT_BOSS, 0));
        Assert.Equal(bossReady, data.GetBool(DataManager.BOSS_READY, false));
        Assert.Equal(levelBoss, data.GetInt(DataManager.LEVEL_BOSS, 0));
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var run = new GameRun();
        var data = run.Data;
        Assert.Equal(1, data.GetLevel());
        Assert.Equal(0, data.GetInt(DataManager.NEXT_BOSS, 0));
        Assert.False(data.GetBool(DataManager.BOSS_READY, false));
        Assert.Equal(0, data.GetInt(DataManager.LEVEL_BOSS, 0));
        Assert.Equal(0f, data.GetVehicleUnlock());
        Assert.Equal(0f, data.GetTalentUnlock());
        Assert.Equal(0, data.GetVehicleIndex());
        Assert.Equal(0, data.GetTalentIndex());
        Assert.Equal("Player", data.GetPseudo());
        // With nothing stored the character number is -1, not 0, even though character 0 counts as
        // unlocked from the start.
        Assert.Equal(-1, data.GetNumCharacter());
        Assert.True(data.IsUnlockNumCharacter(0));
        Assert.False(data.IsUnlockNumCharacter(1));
    }

    /// <summary>
    /// The last row shows the suffix after a digit: "NUMCHARACTER3" becomes "NUMCHARACTER31", which
    /// is still character 3. The level's key is a single space, hence " 1".
    /// </summary>
    [Theory]
    [InlineData(DataManager.LEVEL, " 1")]
    [InlineData(DataManager.BOSS_READY, "BossReady1")]
    [InlineData(DataManager.PSEUDO, "PSEUDO1")]
    [InlineData(DataManager.VEHICLEUNLOCK, "VEHICLEUNLOCK1")]
    [InlineData("NUMCHARACTER3", "NUMCHARACTER31")]
    public void Every_key_is_stored_with_its_version_appended(string key, string stored)
    {
        using var run = new GameRun();
        Assert.Equal(stored, run.Data.GetKey(key));
        run.Data.SetInt(key, 7);
        // Reads the store directly with 0 as the fallback, so 7 can only come from the expected
        // key.
        Assert.Equal(7, run.World.Preferences.GetInt(stored, 0));
    }

    [Fact]
    public void The_level_lives_under_a_single_space()
    {
        using var run = new GameRun();
        run.WinLevel();
        Assert.Equal(2, run.World.Preferences.GetInt(" 1", 0));
        // The constant is called LEVEL but its value is a space. Changing that value would leave
        // levels already saved under " 1" unread.
        Assert.False(run.World.Preferences.HasKey("LEVEL1"));
        run.Data.UnlockNumCharacter(3);
        Assert.Equal(1, run.World.Preferences.GetInt("NUMCHARACTER31", 0));
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void Bools_are_true_exactly_when_the_stored_integer_is_1(int? stored, bool defaultValue, bool expected)
    {
        using var run = new GameRun();
        // Null leaves the key absent, the one case here in which the default decides. Once an
        // integer is stored the default is ignored, and 2 and -1 are as false as 0.
        if (stored is { } v)
            run.World.Preferences.SetInt("Flag1", v);
        Assert.Equal(expected, run.Data.GetBool("Flag", defaultValue));
    }

    [Fact]
    public void A_value_of_another_type_reads_as_its_number_where_it_is_one_else_as_the_default()
    {
        using var run = new GameRun();
        // A whole float still serves as a level, 5 here, while 5.5 is not cut down to 5 but gives
        // the default level 1.
        run.World.Preferences.SetFloat(DataManager.LEVEL_ENTRY, 5f);
        Assert.Equal(5, run.Data.GetLevel());
        run.World.Preferences.SetFloat(DataManager.LEVEL_ENTRY, 5.5f);
        Assert.Equal(1, run.Data.GetLevel());
        run.World.Preferences.SetString("Flag1", "1");
        Assert.True(run.Data.GetBool("Flag", false));
        // This text is no number, so the result follows whichever default the caller passes; both
        // are tried.
        run.World.Preferences.SetString("Flag1", "yes");
        Assert.True(run.Data.GetBool("Flag", true));
        Assert.False(run.Data.GetBool("Flag", false));
    }

    [Theory]
    [InlineData(true, 1, 0.5f)]
    [InlineData(true, 2, 1.0f)]
    [InlineData(true, 3, 1.5f)]
    [InlineData(false, 3, 1.5f)]
    public void Unlock_fills_add_up_with_no_upper_clamp(bool vehicle, int adds, float expected)
    {
        using var run = new GameRun();
        var data = run.Data;
        for (int i = 0; i < adds; i++)
        {
            if (vehicle)
                data.AddVehicleUnlock(0.5f);
            else
                data.AddTalentUnlock(0.5f);
        }
        // Three fills of 0.5 give 1.5, so code using these fractions cannot assume that they end
        // at 1.
        Assert.Equal(expected, vehicle ? data.GetVehicleUnlock() : data.GetTalentUnlock(), 5);
        if (vehicle)
            data.ResetVehicleUnlock();
        else
            data.ResetTalentUnlock();
        Assert.Equal(0f, vehicle ? data.GetVehicleUnlock() : data.GetTalentUnlock());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void Going_back_a_level_never_passes_the_first(int level, int expected)
    {
        using var run = new GameRun();
        run.Data.SetInt(DataManager.LEVEL, level);
        // PrevLevel returns the new level and also stores it: 5 gives 4, and 1 stays 1.
        Assert.Equal(expected, run.Data.PrevLevel());
        Assert.Equal(expected, run.Data.GetLevel());
    }

    [Fact]
    public void Deleting_everything_needs_force_and_then_takes_the_services_keys_too()
    {
        using var run = new GameRun();
        run.WinLevel();
        var services = run.Services.dataManager!;
        Assert.Equal(1, services.GetLevelPlayed());

        // Without force the call changes nothing: the level reached by the win and the services'
        // count both remain.
        run.Data.DeleteAll(false);
        Assert.Equal(2, run.Data.GetLevel());
        Assert.Equal(1, services.GetLevelPlayed());

        run.Data.DeleteAll(true);
        Assert.Equal(1, run.Data.GetLevel());
        // The services' counter goes as well, though the call was made on the game's own manager.
        Assert.Equal(0, services.GetLevelPlayed());
    }

    [Fact]
    public void Objects_round_trip_as_json_and_damaged_json_reads_as_the_default_with_one_line()
    {
        using var run = new GameRun();
        var store = run.Services.dataManager!;
        store.SetDivUvazRevenue(new Dictionary<string, double> { ["banner"] = 0.25 });
        Assert.Equal(0.25, store.GetDivUvazRevenue()["banner"]);
        // Pins the exact stored text, so a change in how objects are written shows up here and not
        // as unreadable saves.
        Assert.Equal("{\"banner\":0.25}", run.World.Preferences.GetString("DIVUVAZ_REVENUE1", ""));

        run.World.Preferences.SetString("DIVUVAZ_REVENUE1", "{\"banner\": oops");
        // Emptied so that the single warning, and the first entry read below, can only come from
        // the damaged read.
        run.Log.Clear();
        var read = store.GetDivUvazRevenue();
        Assert.Empty(read);
        Assert.Single(run.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("DIVUVAZ_REVENUE1", run.Log.Entries[0].Message, StringComparison.Ordinal);

        // A damaged default is the caller's fault: nothing to fall back on but the type's default.
        Assert.Null(store.GetObject<Dictionary<string, double>>("absent", "not json either"));
    }

    [Fact]
    public void Progress_survives_a_restart_in_the_same_data_directory()
    {
        string dir;
        using (var first = new GameRun())
        {
            dir = first.DataDirectory;
            first.WinLevel();
            first.WinLevel();
            first.Data.AddVehicleUnlock(0.75f);
            first.Data.SetTalentIndex(2);
            first.Data.SetBool(DataManager.BOSS_READY, true);
            // Closes the first game before the second opens the same directory. Only the host is
            // disposed here; the using block keeps the first run itself until the second is
            // finished with the files.
            first.Host.Dispose();

            using var second = new GameRun(dataDirectory: dir);
            Assert.Equal(3, second.Data.GetLevel());
            Assert.Equal("Map2", second.Map.Name);
            // Two regular wins took the level from 1 to 3 and "NextBoss" from 0 to 2.
            Assert.Equal(2, second.Data.GetInt(DataManager.NEXT_BOSS, 0));
            Assert.True(second.Data.GetBool(DataManager.BOSS_READY, false));
            Assert.Equal(0.75f, second.Data.GetVehicleUnlock());
            Assert.Equal(2, second.Data.GetTalentIndex());
            Assert.Equal(2, second.Services.dataManager!.GetLevelWon());

            // The restored ready flag makes this win count for the boss: the level stays 3 and
            // "LevelBoss" becomes 1, although the flag was set by hand after only two regular
            // wins.
            second.WinLevel();
            Assert.Equal(3, second.Data.GetLevel());
            Assert.Equal(1, second.Data.GetInt(DataManager.LEVEL_BOSS, 0));
        }
    }

    [Fact]
    public void Save_is_announced_on_request_at_pause_and_at_quit()
    {
        var run = new GameRun();
        int saves = 0;
        // Added once the game is running, so the count starts from here and leaves out anything
        // announced during launch.
        run.Data.onSave.AddListener(() => saves++);
        run.Data.Save();
        Assert.Equal(1, saves);
        run.World.SetPaused(true);
        Assert.Equal(2, saves);
        run.World.SetPaused(false);
        // Resuming announces nothing; only going into pause does.
        Assert.Equal(2, saves);
        run.World.Quit();
        Assert.Equal(3, saves);
        run.Dispose();
    }
}
