using System.Reflection;
using System.Text.Json;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Korvane.Toolbelt;

/// <summary>
/// The services library's configuration record, read from the JSON asset "KVConfigData" and then
/// from an optional override file of the same name in the data directory. A field the file does
/// not name keeps its value; a field it names wrongly (unknown, or of the wrong type) is reported
/// once, by name only — values may be identifiers — and keeps its value too.
/// </summary>
public sealed class KVConfig
{
    /// <summary>The library's version, shown by the settings panel and sent with every session.</summary>
    public const string VERSION = "1.35.0";

    /// <summary>Resource path of the configuration asset, and file name of the override.</summary>
    public const string ASSET_PATH = "KVConfigData";

    /// <summary>The application identifier the publisher's server knows this game by.</summary>
    public const string APPLICATION_ID = "com.popbot.arena";

    public string gameKvId = "";

    public bool Vibration;
    public bool VibrationDebugLog;
    public bool SoundEffect;
    public bool SoundMusic;

    public bool NotifAuthorizationAlert = true;
    public bool NotifAuthorizationBadge = true;
    public bool NotifAuthorizationSound = true;
    public Notification[] NotificationsAuto = [];

    public int ABVersion = 1;
    public string ABForcedSample = "";
    public string[] ABSamples = [];
    public bool ABDebugLog = true;

    public bool RateBoxShow;

    public bool BannerDisplayOnInit = true;
    public bool BannerDisplayOnInitEditor = true;

    /// <summary>Seconds between two interstitials.</summary>
    public float InterstitialInterval = 20f;

    public LogCategories activeLogs = LogCategories.None;

    public string Name = "";
    public string appleId = "";

    /// <summary>The social SDK's application identifier and client token.</summary>
    public string socialAppId = "";
    public string socialClientToken = "";

    /// <summary>On/off switch of each attribution SDK, and the app token the second one needs.</summary>
    public bool tallyEnabled = true;
    public bool beaconEnabled = true;
    public string beaconAppToken = "";

    /// <summary>The ad network's application identifier per platform.</summary>
    public string adNetworkAppIdAndroid = "";
    public string adNetworkAppIdIos = "";

    /// <summary>The ad-mediation ad unit identifiers per format and platform; empty switches a format off.</summary>
    public string interstitialAdUnitAndroid = "";
    public string rewardedAdUnitAndroid = "";
    public string bannerAdUnitAndroid = "";
    public string interstitialAdUnitIos = "";
    public string rewardedAdUnitIos = "";
    public string bannerAdUnitIos = "";

    /// <summary>The second ad network's application identifier and slot identifiers per platform.</summary>
    public string secondNetworkAppIdAndroid = "";
    public string secondNetworkInterstitialAndroid = "";
    public string secondNetworkRewardedAndroid = "";
    public string secondNetworkBannerAndroid = "";
    public string secondNetworkAppIdIos = "";
    public string secondNetworkInterstitialIos = "";
    public string secondNetworkRewardedIos = "";
    public string secondNetworkBannerIos = "";

    /// <summary>The ad-mediation SDK's account key: a secret of the publishing account, set per build, never logged.</summary>
    public string sdkKey = "";

    private static readonly Dictionary<string, FieldInfo> Fields = typeof(KVConfig)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    private string _deviceKey = "";

    /// <summary>Log categories the configuration can switch on.</summary>
    [Flags]
    public enum LogCategories
    {
        None = 0,
        Resources = 1,
        Requests = 2,
        Ads = 4,
    }

    /// <summary>The device's identifier: random, made once per installation, kept in the data directory.</summary>
    public string deviceKey => _deviceKey;

    /// <summary>The application identifier.</summary>
    public string GetAndroidId() => APPLICATION_ID;

    /// <summary>Every identifier this configuration holds (and the device key): texts that never reach the log.</summary>
    public IEnumerable<string> Identifiers()
    {
        yield return _deviceKey;
        yield return gameKvId;
        yield return appleId;
        yield return socialAppId;
        yield return socialClientToken;
        yield return beaconAppToken;
        yield return adNetworkAppIdAndroid;
        yield return adNetworkAppIdIos;
        yield return interstitialAdUnitAndroid;
        yield return rewardedAdUnitAndroid;
        yield return bannerAdUnitAndroid;
        yield return interstitialAdUnitIos;
        yield return rewardedAdUnitIos;
        yield return bannerAdUnitIos;
        yield return secondNetworkAppIdAndroid;
        yield return secondNetworkInterstitialAndroid;
        yield return secondNetworkRewardedAndroid;
        yield return secondNetworkBannerAndroid;
        yield return secondNetworkAppIdIos;
        yield return secondNetworkInterstitialIos;
        yield return secondNetworkRewardedIos;
        yield return secondNetworkBannerIos;
        yield return sdkKey;
    }

    /// <summary>
    /// Loads the asset "KVConfigData" through the world's resources, then the override file
    /// "KVConfigData.json" of the data directory when there is one, and attaches the device key.
    /// </summary>
    public static KVConfig Create(World world)
    {
        var config = new KVConfig();
        var asset = world.Resources.Load<TextAsset>(ASSET_PATH);
        if (asset is null)
            LogWarning(world, " " + ASSET_PATH + " not found; every setting keeps its default");
        else
            config.Apply(asset.Text, ASSET_PATH, world);

        string dir = world.Device.DataDirectory;
        if (!string.IsNullOrEmpty(dir))
        {
            string path = Path.Combine(dir, ASSET_PATH + ".json");
            if (DataFile.Probe(path) != DataFileKind.Missing)
            {
                try
                {
                    // Never waits on what stands there: a named pipe or a device is refused unopened.
                    config.Apply(DataFile.ReadAllText(path), path, world);
                }
                catch (NotAFileException ex)
                {
                    LogWarning(world, $" {path} could not be used ({ex.Message}); the override is skipped");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    LogWarning(world, $" {path}: cannot be read ({ex.GetType().Name}); the override is skipped");
                }
            }
        }

        config._deviceKey = DeviceKey.Get(world);
        KVLog.Protect(world, config.Identifiers());
        return config;
    }

    /// <summary>Writes the warning "[Toolbelt][CONFIG]" followed by <paramref name="message"/>.</summary>
    public static void LogWarning(World world, string message) => KVLog.Warning(world, "[Toolbelt][CONFIG]" + message);

    /// <summary>
    /// Overwrites the fields named in <paramref name="json"/>. Each unknown or wrongly typed field
    /// is one error line naming it (never its value) and keeps its current value.
    /// </summary>
    public void Apply(string json, string source, World world)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            KVLog.Error(world, $"[Toolbelt][CONFIG] {source}: not valid JSON (line {ex.LineNumber + 1}); every setting keeps its value");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                KVLog.Error(world, $"[Toolbelt][CONFIG] {source}: expected a JSON object; every setting keeps its value");
                return;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!Fields.TryGetValue(property.Name, out var field))
                {
                    KVLog.Error(world, $"[Toolbelt][CONFIG] {source}: unknown field \"{property.Name}\" ignored");
                    continue;
                }
                if (TryRead(property.Value, field.FieldType, out var value))
                    field.SetValue(this, value);
                else
                    KVLog.Error(world, $"[Toolbelt][CONFIG] {source}: field \"{field.Name}\" must be {Describe(field.FieldType)}; it keeps its default");
            }
        }
    }

    private static bool TryRead(JsonElement element, Type type, out object? value)
    {
        value = null;
        if (element.ValueKind == JsonValueKind.Null)
            return false;
        if (type == typeof(bool) && element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            return false;
        if (type == typeof(string) && element.ValueKind != JsonValueKind.String)
            return false;
        if ((type == typeof(int) || type == typeof(float) || type == typeof(LogCategories)) && element.ValueKind != JsonValueKind.Number)
            return false;
        try
        {
            value = element.Deserialize(type, ReadOptions);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            return false;
        }
        return value switch
        {
            null => false,
            float f => float.IsFinite(f),
            LogCategories flags => (flags & ~(LogCategories.Resources | LogCategories.Requests | LogCategories.Ads)) == 0,
            string[] texts => texts.All(t => t is not null),
            Notification[] items => items.All(n => n is not null && n.key is not null && n.title is not null && n.message is not null),
            _ => true,
        };
    }

    private static string Describe(Type type)
    {
        if (type == typeof(bool))
            return "true or false";
        if (type == typeof(int))
            return "a whole number";
        if (type == typeof(float))
            return "a number";
        if (type == typeof(string))
            return "a text";
        if (type == typeof(string[]))
            return "an array of texts";
        if (type == typeof(LogCategories))
            return "a sum of the log flags 1, 2 and 4";
        return "an array of notification records";
    }

    /// <summary>A local notification to schedule (unused on the desktop).</summary>
    public sealed class Notification
    {
        public string key = "";
        public string title = "";
        public string message = "";
        public int minutes;
        public bool repeats;
        public bool optionAlert;
        public bool optionSound;
        public bool optionBadge;
        public int numberBadge;
    }
}
