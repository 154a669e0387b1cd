namespace Popbot.Gameplay.Tests.Reliability;

using System.Text.Json;
using Korvane.Toolbelt;
using Popbot.Gameplay.Tests.Services;
using Popbot.Platform.Device;

/// <summary>
/// The game's own outside texts, a configuration override's field names and the values stored in
/// the preferences, holding a newline, an escape sequence or a text-reversing control: the
/// terminal shows one line per entry, with the control spelled out, and the rest of the file applies.
/// </summary>
public sealed class LogInjectionTests
{
    public static TheoryData<string> Cases => HostileText.Names();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_configuration_field_name_is_spelled_out_in_its_error_line(string name)
    {
        var (raw, shown) = HostileText.Cases[name];
        using var dir = new TempDirectory();
        File.WriteAllText(dir[KVConfig.ASSET_PATH + ".json"], JsonSerializer.Serialize(new Dictionary<string, object>
        {
            [raw] = 1,
            ["Name"] = "Local",
        }));
        using var console = new ConsoleTranscript();

        using var s = ServicesWorld.Start(dir.Path, before: w => w.Log.AddSink(console));

        console.AssertOneLinePerEntry();
        var line = Assert.Single(console.LinesWith("unknown field"));
        Assert.EndsWith($"[Toolbelt][CONFIG] {dir[KVConfig.ASSET_PATH + ".json"]}: unknown field \"{shown}\" ignored", line, StringComparison.Ordinal);
        Assert.StartsWith("[error] ", line, StringComparison.Ordinal);
        Assert.Equal("Local", s.Config.Name);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_value_the_services_log_is_spelled_out(string name)
    {
        var (raw, shown) = HostileText.Cases[name];
        using var dir = new TempDirectory();
        dir.Write("prefs.json", JsonSerializer.Serialize(new Dictionary<string, object>
        {
            [ABTestingManager.PLAYER_SAMPLE] = new Dictionary<string, object> { ["t"] = "string", ["v"] = raw },
        }));
        using var console = new ConsoleTranscript();

        using var s = ServicesWorld.Start(dir.Path, mode: InstallMode.DeveloperBuild, before: w => w.Log.AddSink(console));
        s.Frames(2);

        console.AssertOneLinePerEntry();
        Assert.Equal(["[info] [AB Testing] : " + shown], console.LinesWith("[AB Testing]"));
    }
}
