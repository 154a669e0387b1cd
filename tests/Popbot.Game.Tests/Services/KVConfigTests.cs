/*
 * Pins how the configuration record is filled: what a bare new record holds, what the game's asset
 * puts over it, and what a KVConfigData.json in the data directory changes on top of that. Tests
 * of the override write the file into a temporary directory first and only then start a
 * ServicesWorld on it, because the file is read during the start. They judge the outcome by the
 * started world's Config and by its log. A rejected field costs one error line and keeps the value
 * it had, while the other fields still apply.
 */
using Korvane.Toolbelt;
using Popbot.Platform.Logging;

namespace Popbot.Gameplay.Tests.Services;

public sealed class KVConfigTests
{
    [Fact]
    public void The_games_asset_holds_this_games_values_and_loads_without_a_complaint()
    {
        using var s = ServicesWorld.Start();
        var c = s.Config;

        Assert.True(c.SoundEffect);
        Assert.True(c.SoundMusic);
        Assert.True(c.Vibration);
        Assert.Equal(1, c.ABVersion);
        Assert.Equal(["turn-body", "keep-body"], c.ABSamples);
        Assert.Equal("", c.ABForcedSample);
        // Two minutes between interstitials: the 20 s a new record starts with put one at nearly every screen change.
        Assert.Equal(120f, c.InterstitialInterval);
        Assert.True(c.tallyEnabled);
        Assert.True(c.beaconEnabled);
        Assert.False(string.IsNullOrEmpty(c.interstitialAdUnitAndroid));
        Assert.False(string.IsNullOrEmpty(c.rewardedAdUnitAndroid));
        Assert.False(string.IsNullOrEmpty(c.bannerAdUnitAndroid));
        Assert.Equal("Popbot Arena", c.Name);
        Assert.Equal("1.35.0", KVConfig.VERSION);
        // The start must also be quiet. The ads line checked last is the one written when the
        // three ad units are blank, so its absence shows that the asset's ad units were accepted.
        Assert.Empty(s.Log.At(LogLevel.Error));
        Assert.Equal(0, s.Logged("[Toolbelt][CONFIG][Ads]"));
    }

    [Fact]
    public void A_new_record_has_the_documented_defaults()
    {
        var c = new KVConfig();

        // Joined with "or", so one switch that starts on is enough to fail.
        Assert.False(c.Vibration || c.VibrationDebugLog || c.SoundEffect || c.SoundMusic || c.RateBoxShow);
        Assert.True(c.NotifAuthorizationAlert && c.NotifAuthorizationBadge && c.NotifAuthorizationSound);
        Assert.True(c.ABDebugLog && c.BannerDisplayOnInit && c.BannerDisplayOnInitEditor);
        Assert.True(c.tallyEnabled && c.beaconEnabled);
        Assert.Equal(1, c.ABVersion);
        Assert.Empty(c.ABSamples);
        Assert.Empty(c.NotificationsAuto);
        // The asset raises this to 120, so a 20 in a running game would mean the asset was not
        // applied.
        Assert.Equal(20f, c.InterstitialInterval);
        Assert.Equal(KVConfig.LogCategories.None, c.activeLogs);
    }

    [Fact]
    public void An_override_file_in_the_data_directory_changes_only_what_it_names()
    {
        using var dir = new TempDirectory();
        // The text holds a comment line and a comma after its last member. Strict JSON allows
        // neither, so the reader has to accept both for the error log to stay empty.
        File.WriteAllText(dir["KVConfigData.json"], """
            {
              // a player's or tester's local settings
              "SoundEffect": false,
              "ABForcedSample": "keep-body",
              "activeLogs": 6,
              "NotificationsAuto": [ { "key": "daily", "title": "Come back", "message": "Your robot waits", "minutes": 1440, "repeats": true } ],
            }
            """);
        // The mode matters: a store start resets activeLogs to None, and the 6 from the file could
        // not be seen.
        using var s = ServicesWorld.Start(dir.Path, mode: Popbot.Platform.Device.InstallMode.DeveloperBuild);

        Assert.False(s.Config.SoundEffect);
        Assert.Equal("keep-body", s.Config.ABForcedSample);
        // The number 6 has to read as exactly these two flags joined.
        Assert.Equal(KVConfig.LogCategories.Requests | KVConfig.LogCategories.Ads, s.Config.activeLogs);
        Assert.Equal(1440, Assert.Single(s.Config.NotificationsAuto).minutes);
        Assert.Equal(["turn-body", "keep-body"], s.Config.ABSamples);
        Assert.Empty(s.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// The cases cover a wrong type, a fraction and a number too large for a 32-bit integer, text
    /// where a number belongs, a list with one bad element, an undefined flag value, null, an
    /// unknown member inside a notification, a name in the wrong case and an unknown name.
    /// </summary>
    [Theory]
    [InlineData("\"Vibration\": \"yes\"", "Vibration")]
    [InlineData("\"ABVersion\": 1.5", "ABVersion")]
    [InlineData("\"ABVersion\": 99999999999", "ABVersion")]
    [InlineData("\"InterstitialInterval\": \"20\"", "InterstitialInterval")]
    [InlineData("\"ABSamples\": [\"a\", 2]", "ABSamples")]
    [InlineData("\"ABSamples\": \"turn-body\"", "ABSamples")]
    [InlineData("\"activeLogs\": 8", "activeLogs")]
    [InlineData("\"gameKvId\": null", "gameKvId")]
    [InlineData("\"NotificationsAuto\": [ { \"key\": \"a\", \"when\": 3 } ]", "NotificationsAuto")]
    [InlineData("\"soundEffect\": false", "soundEffect")]
    [InlineData("\"Unknown\": 1", "Unknown")]
    public void A_wrong_field_is_one_error_line_naming_it_and_keeps_its_value_while_the_rest_applies(string member, string field)
    {
        using var dir = new TempDirectory();
        // The faulty member sits between two good ones, so RateBoxShow shows that fields before it
        // apply and Name shows that fields after it do too.
        File.WriteAllText(dir["KVConfigData.json"], "{ \"RateBoxShow\": true, " + member + ", \"Name\": \"Local\" }");
        using var s = ServicesWorld.Start(dir.Path);

        var errors = s.Log.At(LogLevel.Error).Select(e => e.Message).ToList();
        var line = Assert.Single(errors);
        // The quotes are part of the search, so the line must give the name exactly as the file
        // spells it.
        Assert.Contains("\"" + field + "\"", line);
        Assert.StartsWith("[Toolbelt][CONFIG]", line);
        Assert.True(s.Config.RateBoxShow);
        Assert.Equal("Local", s.Config.Name);
        // These are the asset's values, not those of a new record: 120 and not 20, for instance.
        // In the "soundEffect" case a true here also shows that names are matched with their case.
        Assert.True(s.Config.SoundEffect);
        Assert.Equal(1, s.Config.ABVersion);
        Assert.Equal(["turn-body", "keep-body"], s.Config.ABSamples);
        Assert.Equal(120f, s.Config.InterstitialInterval);
        Assert.Equal("popbot-arena-desktop", s.Config.gameKvId);
    }

    [Fact]
    public void A_wrongly_typed_secret_is_named_but_its_value_never_logged()
    {
        using var dir = new TempDirectory();
        // A list and a number stand where text is expected, which makes one error line for each of
        // the two fields.
        File.WriteAllText(dir["KVConfigData.json"], "{ \"beaconAppToken\": [\"tok-5ecret-value\"], \"socialClientToken\": 4242424242 }");
        using var s = ServicesWorld.Start(dir.Path);

        Assert.Equal(2, s.Log.At(LogLevel.Error).Count());
        // An error message that quoted the rejected value would put the secret into the log, so
        // both values are searched for there.
        Assert.Equal(0, s.Logged("tok-5ecret-value"));
        Assert.Equal(0, s.Logged("4242424242"));
    }

    /// <summary>
    /// A misspelt literal, valid JSON whose root is a list, and an empty file all have to end the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData("{ \"SoundEffect\": fals }")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void An_override_that_is_not_a_json_object_is_one_error_line_and_changes_nothing(string text)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir["KVConfigData.json"], text);
        using var s = ServicesWorld.Start(dir.Path);

        Assert.Single(s.Log.At(LogLevel.Error));
        // The first case tries to turn this off, so a true shows that a broken file is dropped
        // whole.
        Assert.True(s.Config.SoundEffect);
    }
}
