using Popbot.Platform.Storage;

namespace Popbot.Gameplay.Core;

/// <summary>
/// Typed access to the persistent preferences under derived keys: prefix + key + version. Bools are
/// integers 1 and 0, objects are their JSON text. An absent key, or one holding another type, reads
/// as the caller's default.
/// </summary>
public abstract class ADataManager : KVBehaviour
{
    private int _version = 1;
    private string _prefix = "";

    protected ADataManager(string prefix, int version)
    {
        _prefix = prefix;
        _version = version;
    }

    /// <summary>Composed keys kept for reuse, so reads made every frame (the level, a switch) build no strings.</summary>
    private const int KeyCacheLimit = 256;

    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);

    /// <summary>
    /// The largest value a stored count (games played, won, advertisements watched) is held to: far past
    /// any real play, and one more still fits an int.
    /// </summary>
    public const int MAX_COUNT = 1_000_000_000;

    private readonly StoredRanges _ranges = new();

    private Preferences Prefs => World.Preferences;

    /// <summary>The storage key of <paramref name="key"/>.</summary>
    public string GetKey(string key)
    {
        if (key is not null && _keys.TryGetValue(key, out var composed))
            return composed;
        composed = _prefix + key + _version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (key is not null && _keys.Count < KeyCacheLimit)
            _keys[key] = composed;
        return composed;
    }

    public bool HasKey(string key) => Prefs.HasKey(GetKey(key));

    public void DeleteKey(string key) => Prefs.DeleteKey(GetKey(key));

    /// <summary>Erases the whole preferences store, every store's keys included, but only when forced.</summary>
    public void DeleteAll(bool forceDeletion)
    {
        if (forceDeletion)
            Prefs.DeleteAll();
    }

    /// <summary>Writes the preferences to disk now.</summary>
    public void ForceSave() => Prefs.Save();

    public int GetInt(string key, int defaultValue) => Prefs.GetInt(GetKey(key), defaultValue);

    public void SetInt(string key, int value) => Prefs.SetInt(GetKey(key), value);

    /// <summary>
    /// The stored integer of <paramref name="key"/> (or the default when absent) held to
    /// [<paramref name="min"/>, <paramref name="max"/>], with one warning per out-of-range value
    /// (<see cref="StoredRanges"/>). Counters are read through this.
    /// </summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        string entry = GetKey(key);
        return _ranges.Hold(World.Log, entry, Prefs.GetInt(entry, defaultValue), min, max, Name);
    }

    /// <summary>True exactly when the stored integer is 1; an absent key reads as the default.</summary>
    public bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public float GetFloat(string key, float defaultValue) => Prefs.GetFloat(GetKey(key), defaultValue);

    /// <summary>
    /// The stored float of <paramref name="key"/> (or the default when absent) held to
    /// [<paramref name="min"/>, <paramref name="max"/>], NaN to <paramref name="min"/>, with one warning
    /// per out-of-range value (<see cref="StoredRanges"/>). Progress fractions are read through this.
    /// </summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        string entry = GetKey(key);
        return _ranges.Hold(World.Log, entry, Prefs.GetFloat(entry, defaultValue), min, max, Name);
    }

    public void SetFloat(string key, float value) => Prefs.SetFloat(GetKey(key), value);

    /// <summary>The stored text, or <paramref name="value"/> when absent.</summary>
    public string GetString(string key, string value) => Prefs.GetString(GetKey(key), value);

    public void SetString(string key, string value) => Prefs.SetString(GetKey(key), value);

    /// <summary>
    /// The stored JSON of <paramref name="key"/> (or the default JSON <paramref name="value"/> when
    /// absent) read as <typeparamref name="T"/>. Stored text that is not valid JSON of that type falls
    /// back to the default JSON, with one log line, so a damaged value never stops the game starting.
    /// </summary>
    public T? GetObject<T>(string key, string value)
    {
        string stored = GetString(key, value);
        if (JsonRecords.TryFromJson<T>(stored, out var read))
            return read;
        World.Log.Warning($"stored value of {GetKey(key)} is not valid JSON; using the default {value}", Name);
        return JsonRecords.TryFromJson<T>(value, out var fallback) ? fallback : default;
    }

    /// <summary>Stores <paramref name="value"/> as its JSON text.</summary>
    public void SetObject<T>(string key, T value) => SetString(key, JsonRecords.ToJson(value));
}
