using System.Globalization;
using Popbot.Platform.Device;

namespace Korvane.Toolbelt;

/// <summary>
/// Puts each player, once and for good, in one of the configured test groups (or the control
/// group) and answers whether the player is in a given group.
/// </summary>
public sealed class ABTestingManager : BaseManager
{
    /// <summary>Preference key holding the player's group.</summary>
    public const string PLAYER_SAMPLE = "KV_PLAYER_SAMPLE";

    public const string CONTROL_SAMPLE = "control";

    private readonly Dictionary<string, bool> _results = new(StringComparer.Ordinal);
    private string? _sample;

    private KVConfig Config => KVMANAGER?.kvConfig ?? new KVConfig();

    protected override void Start()
    {
        if (Config.ABDebugLog)
            KVLog.Info(World, "[AB Testing] : " + GetPlayerSample());
    }

    /// <summary>The player's full group name ("" when no group is configured).</summary>
    public string GetPlayerSample()
    {
        if (_sample is not null)
            return _sample;
        GenerateSample();
        _sample = GetSample();
        var config = Config;
        bool development = World.Device.InstallMode is InstallMode.Editor or InstallMode.DeveloperBuild;
        if (development && !string.IsNullOrEmpty(config.ABForcedSample))
            _sample = ConvertSample(config.ABForcedSample, false);
        return _sample;
    }

    /// <summary>True when the player's group is <paramref name="name"/> of the current version; answers are kept for the run.</summary>
    public bool IsPlayerSample(string name)
    {
        if (_results.TryGetValue(name, out var known))
            return known;
        bool answer = GetPlayerSample() == ConvertSample(name, false);
        _results[name] = answer;
        return answer;
    }

    /// <summary>True when the player's group belongs to the current version and contains <paramref name="text"/>.</summary>
    public bool IsPlayerSampleContains(string text)
    {
        string sample = GetPlayerSample();
        return sample.StartsWith(VersionPrefix(), StringComparison.Ordinal) && sample.Contains(text, StringComparison.Ordinal);
    }

    public static bool ABSamplesContain(string[] samples, string test) => Array.IndexOf(samples, test) >= 0;

    /// <summary>The trimmed name, prefixed with the version and "-" unless <paramref name="allVersion"/>.</summary>
    public string ConvertSample(string sample, bool allVersion)
    {
        string trimmed = sample.Trim();
        return allVersion ? trimmed : VersionPrefix() + trimmed;
    }

    /// <summary>The control group then the configured groups, full names; empty when none is configured.</summary>
    public List<string> GetABSamples()
    {
        var config = Config;
        var list = new List<string>();
        if (config.ABSamples.Length == 0)
            return list;
        list.Add(ConvertSample(CONTROL_SAMPLE, false));
        foreach (var s in config.ABSamples)
            list.Add(ConvertSample(s, false));
        return list;
    }

    public float GetABPercent() => 1f / GetABSamples().Count;

    /// <summary>Draws the player's group on the first request of the first run and stores it for good.</summary>
    public void GenerateSample()
    {
        if (IsSample())
            return;
        var groups = GetABSamples();
        string chosen = "";
        if (groups.Count > 0)
        {
            float share = GetABPercent();
            float r = World.Random.Value;
            for (int i = 0; i < groups.Count; i++)
            {
                if (r < share * (i + 1))
                {
                    chosen = groups[i];
                    break;
                }
            }
        }
        SetSample(chosen);
    }

    /// <summary>Stores the group; null removes it.</summary>
    public void SetSample(string? sample)
    {
        if (sample is null)
            World.Preferences.DeleteKey(PLAYER_SAMPLE);
        else
            World.Preferences.SetString(PLAYER_SAMPLE, sample);
    }

    public string GetSample() => World.Preferences.GetString(PLAYER_SAMPLE, "");

    public bool IsSample() => World.Preferences.HasKey(PLAYER_SAMPLE);

    private string VersionPrefix() => Config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-";
}
