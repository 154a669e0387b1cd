/*
 * Checks the player data kept in the preferences: switches, texts, the first run time, the revenue
 * map and the counters that send milestones. Each test acts through the world's Data and compares
 * the result with the raw preference entries, whose names end in 1, or with the events recorded
 * for Tally and Beacon. Preferences live in the data directory, so a second start on the same
 * directory acts as a later launch of the same install. No frames are run here, so a value or an
 * event has to be there as soon as the call returns.
 */
using Korvane.Toolbelt;
using Popbot.Platform.Storage;

namespace Popbot.Gameplay.Tests.Services;

public sealed class KVDataManagerTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults_and_writes_only_the_first_run_time()
    {
        using var s = ServicesWorld.Start();
        var data = s.Data;

        Assert.True(data.GetSoundEffect());
        Assert.True(data.GetSoundMusic());
        Assert.True(data.GetVibration());
        // The language manager stores its first choice at creation: the device's language, here none, so EN.
        Assert.Equal("EN", data.GetLanguage());
        Assert.True(data.HasLanguage());
        Assert.True(data.GetGdprAds());
        Assert.True(data.GetGdprAnalytics());
        Assert.False(data.GetIosConsentFlowShown());
        Assert.Equal("", data.GetAdvertisingId());
        Assert.Empty(data.GetDivUvazRevenue());
        Assert.Equal(0, data.GetInterstitialsNb());
        Assert.Equal(0, data.GetRewardedsNb());
        Assert.Equal(0, data.GetLevelPlayed());
        Assert.Equal(0, data.GetLevelWon());
        // The clock is fixed at DefaultNow, so the stored seconds can be compared exactly. First
        // run and now are the same moment, which makes the difference below 0.
        Assert.Equal((int)new DateTimeOffset(ServicesWorld.DefaultNow).ToUnixTimeSeconds(), s.World.Preferences.GetInt("TIMESTAMP1"));
        Assert.Equal(0, data.GetDiffTimestamp());
    }

    [Fact]
    public void The_first_run_time_is_never_rewritten_and_the_difference_grows()
    {
        using var dir = new TempDirectory();
        int first;
        // The first world is disposed at the end of this statement, before the second one opens
        // the same directory.
        using (var s = ServicesWorld.Start(dir.Path))
            first = s.World.Preferences.GetInt("TIMESTAMP1");

        using var later = ServicesWorld.Start(dir.Path, now: ServicesWorld.DefaultNow.AddHours(1));
        Assert.Equal(first, later.World.Preferences.GetInt("TIMESTAMP1"));
        // One hour is 3600 seconds. Had the second start rewritten the first run time, this would
        // be 0.
        Assert.Equal(3600, later.Data.GetDiffTimestamp());
    }

    /// <summary>
    /// Each row gives the preference name, the getter and the toggle of one switch, so one test
    /// body covers them all.
    /// </summary>
    public static TheoryData<string, Func<KVDataManager, bool>, Action<KVDataManager>> Switches => new()
    {
        { "SOUNDEFFECT1", d => d.GetSoundEffect(), d => d.ToggleSoundEffect() },
        { "SOUNDMUSIC1", d => d.GetSoundMusic(), d => d.ToggleSoundMusic() },
        { "VIBRATION1", d => d.GetVibration(), d => d.ToggleVibration() },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_is_stored_as_one_or_zero_and_anything_else_reads_off(string stored, Func<KVDataManager, bool> get, Action<KVDataManager> toggle)
    {
        using var s = ServicesWorld.Start();
        var prefs = s.World.Preferences;

        // A fresh install reads on, so the first toggle switches off.
        toggle(s.Data);
        Assert.False(get(s.Data));
        // The fallback of -1 tells a stored 0 from an entry that was never written.
        Assert.Equal(0, prefs.GetInt(stored, -1));
        toggle(s.Data);
        Assert.True(get(s.Data));
        Assert.Equal(1, prefs.GetInt(stored, -1));

        // A stored 2 reads as off, so the next toggle goes to on and writes 1. The toggle
        // therefore works from the value as read, not from the raw number.
        prefs.SetInt(stored, 2);
        Assert.False(get(s.Data));
        toggle(s.Data);
        Assert.Equal(1, prefs.GetInt(stored, -1));
    }

    [Fact]
    public void Setters_and_texts_use_the_names_followed_by_one()
    {
        using var s = ServicesWorld.Start();
        var prefs = s.World.Preferences;

        s.Data.SetSoundEffect(false);
        s.Data.SetGdprAnalytics(false);
        s.Data.SetLanguage("FR");
        s.Data.SetAdvertisingId("ad-id");
        // Takes no argument: the call can only set the mark, which is stored as 1.
        s.Data.SetIosConsentFlowShown();

        Assert.Equal(0, prefs.GetInt("SOUNDEFFECT1", -1));
        Assert.Equal(0, prefs.GetInt("GDPR_ANALYTICS1", -1));
        Assert.Equal("FR", prefs.GetString("LANGUAGE1"));
        Assert.Equal("ad-id", prefs.GetString("ADVERTISING_ID1"));
        Assert.Equal(1, prefs.GetInt("IOS_CONSENT_SHOWN1"));
        Assert.True(s.Data.HasLanguage());
    }

    [Fact]
    public void A_revenue_map_round_trips_and_a_damaged_one_reads_empty()
    {
        using var s = ServicesWorld.Start();
        s.Data.SetDivUvazRevenue(new Dictionary<string, double> { ["net"] = 0.25 });
        Assert.Equal(0.25, s.Data.GetDivUvazRevenue()["net"]);

        // Text that is no JSON is put straight under the map's entry. The getter has to answer an
        // empty map and not throw.
        s.World.Preferences.SetString("DIVUVAZ_REVENUE1", "{not json");
        Assert.Empty(s.Data.GetDivUvazRevenue());
    }

    /// <summary>
    /// Each row gives the counter, how often it is raised and the events expected in order. The
    /// counts run past the last milestone (22 past 20, 9 past 7, 60 and 52 past 50), so an extra
    /// event would show. A win raises both the played and the won count, so the fifth win sends
    /// "5_level_played" and then "5_level_reached", while the seventh sends only "7_level_reached".
    /// </summary>
    public static TheoryData<string, int, string[]> Milestones => new()
    {
        { "interstitials", 22, ["10_interstitials_watched", "15_interstitials_watched", "20_interstitials_watched"] },
        { "rewardeds", 9, ["2_rewardeds_watched", "5_rewardeds_watched", "7_rewardeds_watched"] },
        { "losses", 60, ["1_level_played", "5_level_played", "10_level_played", "20_level_played", "50_level_played"] },
        {
            "wins", 52,
            [
                "1_level_played", "3_level_reached", "5_level_played", "5_level_reached", "7_level_reached",
                "10_level_played", "10_level_reached", "15_level_reached", "20_level_played", "20_level_reached",
                "25_level_reached", "30_level_reached", "40_level_reached", "50_level_played", "50_level_reached",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Counters_send_their_milestones_at_once_and_only_at_the_listed_values(string counter, int times, string[] expected)
    {
        using var s = ServicesWorld.Start();
        for (int i = 0; i < times; i++)
        {
            switch (counter)
            {
                case "interstitials":
                    s.Data.IncrementInterstitialsNb();
                    break;
                case "rewardeds":
                    s.Data.IncrementRewardedsNb();
                    break;
                // Serves "losses" and "wins" alike. Only "wins" passes true, so losses raise the
                // played count alone.
                default:
                    s.Data.IncrementLevelPlayed(counter == "wins");
                    break;
            }
        }

        // Whole lists are compared, so order, repeats and unexpected events all count, and both
        // receivers must get the same.
        Assert.Equal(expected, s.TallyEvents);
        Assert.Equal(expected, s.Beacon.Recorded.Select(e => e.Event).ToArray());
    }

    [Fact]
    public void The_first_won_game_sends_only_the_played_milestone_until_the_third_win()
    {
        using var s = ServicesWorld.Start();
        s.Data.IncrementLevelPlayed(true);
        Assert.Equal(["1_level_played"], s.TallyEvents);
        Assert.Equal(1, s.Data.GetLevelWon());

        // The second win reaches no milestone of either count. The third is one for wins but not
        // for games played, so a single event is added.
        s.Data.IncrementLevelPlayed(true);
        s.Data.IncrementLevelPlayed(true);
        Assert.Equal(["1_level_played", "3_level_reached"], s.TallyEvents);
    }
}
