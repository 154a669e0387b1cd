/*
 * Checks how attribution events travel from the hub, `mmpManager`, to the two SDK recorders, tally
 * and beacon, and what each recorder keeps. The tests start a services world, send events or
 * consent through the hub, then read the recorders' in-memory lists, the log or the events file.
 * The directory given to `ServicesWorld.Start` decides whether a file is written at all. Settings
 * that must exist before the managers start go in through the `configure` and `before` callbacks.
 */
using System.Text.Json;
using Korvane.Toolbelt;
using Popbot.Platform.Storage;

namespace Popbot.Gameplay.Tests.Services;

public sealed class AttributionTests
{
    [Fact]
    public void Each_event_is_one_json_line_with_its_time_per_sdk_in_the_data_directory()
    {
        using var dir = new TempDirectory();
        using var s = ServicesWorld.Start(dir.Path);
        // Set after the start but before the first event, so the expected time string,
        // milliseconds included, can only come from this clock value.
        s.Clock.UtcNow = new DateTime(2026, 5, 9, 13, 14, 15, 678, DateTimeKind.Utc);

        s.Root.mmpManager!.SendEvent("5_level_played");
        s.Root.mmpManager.SetConsent(false);

        var lines = File.ReadAllLines(dir[AttributionRecorder.EVENTS_FILE]);
        Assert.Equal(4, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-05-09T13:14:15.678Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("tally", first.RootElement.GetProperty("sdk").GetString());
        Assert.Equal("5_level_played", first.RootElement.GetProperty("event").GetString());
        Assert.True(first.RootElement.GetProperty("started").GetBoolean());
        Assert.Contains("\"sdk\":\"beacon\"", lines[1]);
        Assert.Contains("\"consent\":false", lines[2]);
        Assert.False(s.Beacon.Consent);
    }

    public static TheoryData<string> NotFiles => new(NotAFile.Kinds);

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void An_event_file_that_is_no_file_is_never_opened_and_each_sdk_says_so_once(string kind)
    {
        using var dir = new TempDirectory();
        string path = dir[AttributionRecorder.EVENTS_FILE];
        NotAFile.Make(path, kind);

        NotAFile.RunGuarded(
            () =>
            {
                using var s = ServicesWorld.Start(dir.Path);
                s.Root.mmpManager!.SendEvent("5_level_played");
                s.Root.mmpManager.SendEvent("6_level_played");

                Assert.Equal(["5_level_played", "6_level_played"], s.TallyEvents);
                // Two events were sent, yet one message per SDK is expected, so each recorder must
                // remember that the file is unusable. Filtering by path keeps unrelated log
                // entries out of the comparison.
                Assert.Equal(
                    [$"[Toolbelt] tally: {path} could not be used (it is {kind}, not a regular file); events are kept in memory",
                     $"[Toolbelt] beacon: {path} could not be used (it is {kind}, not a regular file); events are kept in memory"],
                    s.Log.Entries.Where(e => e.Message.Contains(path, StringComparison.Ordinal)).Select(e => e.Message));
            },
            path);
    }

    [Fact]
    public void Without_a_data_directory_events_stay_in_memory()
    {
        using var s = ServicesWorld.Start();
        s.Root.mmpManager!.SendEvent("x");

        Assert.Equal(["x"], s.TallyEvents);
        Assert.Equal(["x"], s.Beacon.Recorded.Select(e => e.Event));
    }

    /// <summary>
    /// The last column is the name analytics reports: tally wins when both are on, beacon is named
    /// only when tally is off, and with neither it is empty.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { "tally", "beacon" }, "TALLY")]
    [InlineData(false, true, new[] { "beacon" }, "BEACON")]
    [InlineData(true, false, new[] { "tally" }, "TALLY")]
    [InlineData(false, false, new string[0], "")]
    public void Only_the_sdks_switched_on_are_started_and_sent_events(bool tally, bool beacon, string[] active, string mmp)
    {
        using var s = ServicesWorld.Start(configure: c =>
        {
            c.tallyEnabled = tally;
            c.beaconEnabled = beacon;
        });
        var hub = s.Root.mmpManager!;
        hub.SendEvent("e");

        Assert.Equal(active, hub.Mmps.Select(m => ((AttributionRecorder)m).SdkName));
        // A switched-off tally still has its object, only inactive, so its empty record list can
        // be read in every row.
        Assert.Equal(tally, s.Tally.GameObject.ActiveSelf);
        Assert.Equal(tally ? 1 : 0, s.Tally.Recorded.Count);
        Assert.Equal(beacon ? 1 : 0, s.Beacon.Recorded.Count);
        s.Frames(1);
        Assert.Equal(mmp, s.Root.analyticsManager!.GetMMP());
    }

    [Fact]
    public void The_hub_starts_once_so_a_queued_milestone_goes_out_once()
    {
        // The stored count of 19 becomes 20 with this launch, which queues "20_game_launch". The
        // start has already initialised the hub, so the `Init` call below is a second one and
        // would duplicate the event if it ran again.
        using var s = ServicesWorld.Start(before: w => w.Preferences.SetInt(KVManager.PLAYER_LAUNCH_COUNT, 19));
        s.Root.mmpManager!.Init();

        Assert.Equal(["20_game_launch"], s.TallyEvents);
    }

    [Fact]
    public void The_second_sdk_without_its_app_token_stays_off_and_says_so()
    {
        using var s = ServicesWorld.Start(configure: c => c.beaconAppToken = "");

        Assert.False(s.Beacon.IsStarted);
        Assert.True(s.Tally.IsStarted);
        Assert.Equal(1, s.Logged("[Toolbelt][CONFIG][Beacon]"));
    }
}
