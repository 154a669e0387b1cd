using System.Globalization;
using Popbot.Platform.Storage;

namespace Korvane.Toolbelt;

/// <summary>
/// Places each player, once and for good, in one of the configured A/B samples or the control
/// group, and answers whether the player belongs to a sample. Sample names carry the A/B version,
/// so a new version starts a new test without touching stored samples.
/// </summary>
public sealed class ABTestingManager : BaseManager
{
    public const string PLAYER_SAMPLE = "KV_PLAYER_SAMPLE";

    /// <summary>The group every test has besides its samples.</summary>
    public const string CONTROL = "control";

    private readonly Dictionary<string, bool> _results = new(StringComparer.Ordinal);
    private string? _sample;

    private Preferences Prefs => World.Preferences;

    protected override void Start()
    {
        if (Config.ABDebugLog)
            KVLog.Info(World, "[AB Testing] : " + GetPlayerSample());
    }

    /// <summary>The player's full sample name (version, "-", sample); "" when no sample is configured.</summary>
    public string GetPlayerSample()
    {
        if (_sample is not null)
            return _sample;
        GenerateSample();
        _sample = GetSample();
        if (World.Device.IsDevelopmentBuild && !string.IsNullOrEmpty(Config.ABForcedSample))
            _sample = ConvertSample(Config.ABForcedSample, false);
        return _sample;
    }

    /// <summary>True when the player's sample is <paramref name="name"/> of the current version; answers are kept for the run.</summary>
    public bool IsPlayerSample(string name)
    {
        if (_results.TryGetValue(name, out bool known))
            return known;
        bool answer = GetPlayerSample() == ConvertSample(name, false);
        _results[name] = answer;
        return answer;
    }

    /// <summary>True when the player's sample is of the current version and contains <paramref name="text"/>.</summary>
    public bool IsPlayerSampleContains(string text)
    {
        string sample = GetPlayerSample();
        return sample.StartsWith(VersionPrefix(), StringComparison.Ordinal) && sample.Contains(text, StringComparison.Ordinal);
    }

    public static bool ABSamplesContain(string[] samples, string test) => Array.IndexOf(samples, test) >= 0;

    /// <summary>The sample without surrounding spaces, prefixed with the current version unless <paramref name="allVersion"/>.</summary>
    public string ConvertSample(string sample, bool allVersion)
    {
        string trimmed = (sample ?? "").Trim();
        return allVersion ? trimmed : VersionPrefix() + trimmed;
    }

    /// <summary>The groups: none without samples, else the control group then each sample, as full names.</summary>
    public List<string> GetABSamples()
    {
        var groups = new List<string>();
        var samples = Config.ABSamples;
        if (samples is null || samples.Length == 0)
            return groups;
        groups.Add(ConvertSample(CONTROL, false));
        foreach (var s in samples)
            groups.Add(ConvertSample(s, false));
        return groups;
    }

    /// <summary>Each group's share of the players.</summary>
    public float GetABPercent()
    {
        int n = GetABSamples().Count;
        return n == 0 ? 0f : 1f / n;
    }

    /// <summary>Draws and stores the player's sample, unless one is stored already.</summary>
    public void GenerateSample()
    {
        if (IsSample())
            return;
        // [0, 1): a draw at the very top of the range would otherwise fall in no group and fix the
        // player outside the test for good.
        SetSample(PickSample(GetABSamples(), World.Random.NextDouble()));
    }

    /// <summary>
    /// The group a draw <paramref name="r"/> in [0, 1) picks: the first index i with r below
    /// share × (i + 1). Rounding of the shares never leaves a draw without a group.
    /// </summary>
    public static string PickSample(IReadOnlyList<string> groups, double r)
    {
        if (groups.Count == 0)
            return "";
        double share = 1.0 / groups.Count;
        for (int i = 0; i < groups.Count; i++)
        {
            if (r < share * (i + 1))
                return groups[i];
        }
        return groups[^1];
    }

    /// <summary>Stores the sample; null deletes it.</summary>
    public void SetSample(string? sample)
    {
        if (sample is null)
        {
            if (Prefs.HasKey(PLAYER_SAMPLE))
                Prefs.DeleteKey(PLAYER_SAMPLE);
            return;
        }
        Prefs.SetString(PLAYER_SAMPLE, sample);
    }

    public string GetSample() => Prefs.GetString(PLAYER_SAMPLE, "");

    public bool IsSample() => Prefs.HasKey(PLAYER_SAMPLE);

    private string VersionPrefix() => Config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-";
}
