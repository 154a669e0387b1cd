namespace Popbot.Gameplay.Tests.Reliability;

using System.Reflection;
using System.Text.Json;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Ads;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

/// <summary>
/// An installation with progress worth keeping: five levels won by the built-in player with the
/// desktop's test advertisements on (a vehicle, talents, advertisement and level counters), then
/// quit. Each case starts from a copy of its data directory, so the bad input is the only change.
/// A clean launch on another copy gives the lines every launch writes, which are no fault's.
/// </summary>
public sealed class EarnedProgress : IDisposable
{
    /// <summary>Levels won before the copy is taken.</summary>
    public const int LevelsWon = 5;

    private readonly TempDirectory _saved = new();

    public EarnedProgress()
    {
        // Interstitials paced closely, so that the installation has an advertisement counter as well.
        using (var game = Launch(_saved.Path, setUp: w => KVManager.InstanceOf(w)!.kvConfig.InterstitialInterval = 20f))
        {
            for (int i = 0; i < LevelsWon; i++)
                Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
            game.World.Quit();
        }
        Entries = ReadEntries(File.ReadAllBytes(Path.Combine(_saved.Path, Preferences.FileName)));
        Level = Entries[DataManager.LEVEL_ENTRY].GetProperty("v").GetInt32();

        using var clean = new TempDirectory();
        CopyTo(clean.Path);
        using var control = Launch(clean.Path);
        control.PlayLevel();
        Usual = control.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToHashSet(StringComparer.Ordinal);
        Settings = SettingsOf(control.Services.kvConfig);
    }

    /// <summary>Every entry of the saved preferences file, by key, as written (tag and value).</summary>
    public IReadOnlyDictionary<string, JsonElement> Entries { get; }

    /// <summary>The stored level the next launch plays.</summary>
    public int Level { get; }

    /// <summary>Warnings and errors a clean launch and level write: the social stand-in without an id, no music folder.</summary>
    public IReadOnlySet<string> Usual { get; }

    /// <summary>Every configuration field of a clean launch, as JSON.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; }

    /// <summary>The preferences file as saved.</summary>
    public byte[] SavedFile => File.ReadAllBytes(Path.Combine(_saved.Path, Preferences.FileName));

    /// <summary>Copies the saved installation (preferences, their backup, device key, attribution records) into <paramref name="directory"/>.</summary>
    public void CopyTo(string directory)
    {
        foreach (var file in Directory.GetFiles(_saved.Path))
            File.Copy(file, Path.Combine(directory, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>A launch of the game on <paramref name="dataDirectory"/> as the unattended desktop host makes it: test advertisements that close by themselves.</summary>
    internal static ReliabilityGame Launch(string dataDirectory, string? resourcesRoot = null, string? analyticsUrl = null, Action<World>? before = null, Action<World>? setUp = null) =>
        new(dataDirectory, resourcesRoot, analyticsUrl: analyticsUrl, before: w =>
        {
            w.Ads.Sdk = new DesktopAdMediation(w, new DesktopAdSettings { Seed = w.Options.Seed, AutoCloseSeconds = 1f });
            before?.Invoke(w);
        }, setUp: setUp);

    /// <summary>The warnings and errors of <paramref name="game"/> that a clean launch does not write.</summary>
    internal List<LogEntry> NewProblems(ReliabilityGame game) =>
        game.Log.Entries.Where(e => e.Level != LogLevel.Info && !Usual.Contains(e.Message)).ToList();

    /// <summary>
    /// At a launch, every saved entry but <paramref name="except"/> reads back as saved (the launch
    /// counter one more: this is a launch).
    /// </summary>
    internal void AssertKept(Preferences prefs, string? except = null)
    {
        foreach (var (key, entry) in Entries)
        {
            if (key == except)
                continue;
            var v = entry.GetProperty("v");
            switch (entry.GetProperty("t").GetString())
            {
                case "int":
                    int saved = v.GetInt32() + (key == KVManager.PLAYER_LAUNCH_COUNT ? 1 : 0);
                    Assert.True(saved == prefs.GetInt(key, int.MinValue), $"\"{key}\" is {prefs.GetInt(key, int.MinValue)}, saved as {saved}");
                    break;
                case "float":
                    Assert.True(v.GetSingle() == prefs.GetFloat(key, float.NaN), $"\"{key}\" is {prefs.GetFloat(key, float.NaN)}, saved as {v.GetSingle()}");
                    break;
                default:
                    Assert.True(v.GetString() == prefs.GetString(key, "(none)"), $"\"{key}\" is \"{prefs.GetString(key, "(none)")}\", saved as \"{v.GetString()}\"");
                    break;
            }
        }
    }

    /// <summary>The tagged entries of a preferences file.</summary>
    internal static Dictionary<string, JsonElement> ReadEntries(byte[] file)
    {
        using var doc = JsonDocument.Parse(file);
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone(), StringComparer.Ordinal);
    }

    /// <summary>Each public field of the configuration record as JSON, so two records compare field by field.</summary>
    internal static Dictionary<string, string> SettingsOf(KVConfig config) =>
        typeof(KVConfig).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .ToDictionary(f => f.Name, f => JsonRecords.ToJson(f.GetValue(config)), StringComparer.Ordinal);

    public void Dispose() => _saved.Dispose();
}
