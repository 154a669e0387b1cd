using Popbot.Platform.Logging;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Storage;

/// <summary>
/// The player's settings and progress: integers, floats and strings by key, each value keeping
/// its type (reading a key as another type gives the default, with one log line per key). Kept
/// in one file, <see cref="FileName"/>, in the data directory, written atomically on
/// <see cref="Save"/>, on quit, on pause and at most <see cref="AutosaveDelay"/> real seconds
/// after the first unsaved change, with a copy of the last save beside it. A file that cannot be
/// used is moved aside with one log line and what the player earned is taken from what it still
/// holds and from that copy. With no data directory the values live in memory only.
/// </summary>
public sealed partial class Preferences : IDisposable
{
    /// <summary>Name of the preferences file in the data directory.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Longest wait, in real seconds, between the first unsaved change and its write.</summary>
    public const double AutosaveDelay = 0.5;

    private readonly World _world;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // Entries of a type this build does not know (a newer build wrote them): kept as raw JSON so a
    // save does not lose them, but invisible to the getters.
    private readonly Dictionary<string, string> _foreign = new(StringComparer.Ordinal);

    // Keys already reported as holding another type than the one read, so a read every frame logs once.
    private readonly HashSet<string> _mismatchReported = new(StringComparer.Ordinal);

    private bool _dirty;
    private double _dirtySince;

    internal Preferences(World world)
    {
        _world = world;
        var dir = world.Options.DataDirectory;
        if (!string.IsNullOrEmpty(dir))
            FilePath = Path.Combine(Path.GetFullPath(dir), FileName);
        Load();
        StartBackgroundSaves();
        world.Hook(FramePhase.EndOfFrame, OnEndOfFrame);
        world.ApplicationQuitting += Save;
        world.ApplicationPaused += paused =>
        {
            if (paused)
                Save();
        };
    }

    /// <summary>Full path of the preferences file, or null when nothing is kept on disk.</summary>
    public string? FilePath { get; }

    /// <summary>Times the file was written in this session (a background save counts once the frame after it landed, or at <see cref="Save"/>).</summary>
    public int WriteCount { get; private set; }

    /// <summary>A change is waiting to be written.</summary>
    public bool HasUnsavedChanges => _dirty;

    private Log Log => _world.Log;

    public int GetInt(string key, int defaultValue = 0) => Find(key) switch
    {
        int v => v,
        null => defaultValue,
        var other => Mismatch(key, other, "an int", defaultValue),
    };

    public void SetInt(string key, int value)
    {
        if (Find(key) is not int old || old != value)
            Put(key, value);
    }

    public float GetFloat(string key, float defaultValue = 0f) => Find(key) switch
    {
        float v => v,
        null => defaultValue,
        var other => Mismatch(key, other, "a float", defaultValue),
    };

    /// <summary>Stores a float exactly, NaN and the infinities included.</summary>
    public void SetFloat(string key, float value)
    {
        // Bitwise, so -0 replaces 0 and setting the same NaN again is no change.
        if (Find(key) is not float old || BitConverter.SingleToInt32Bits(old) != BitConverter.SingleToInt32Bits(value))
            Put(key, value);
    }

    public string GetString(string key, string defaultValue = "") => Find(key) switch
    {
        string v => v,
        null => defaultValue,
        var other => Mismatch(key, other, "a string", defaultValue),
    };

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public void SetString(string key, string value)
    {
        value ??= "";
        if (Find(key) is not string old || !string.Equals(old, value, StringComparison.Ordinal))
            Put(key, value);
    }

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key) => Find(key) is not null;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removed = _values.Remove(key) | _foreign.Remove(key);
        if (removed)
            MarkDirty();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0 && _foreign.Count == 0)
            return;
        _values.Clear();
        _foreign.Clear();
        MarkDirty();
    }

    /// <summary>
    /// Writes the file now if anything changed since the last write, and returns once every save
    /// is on disk (an autosave still being written in the background included).
    /// </summary>
    public void Save()
    {
        if (_dirty)
            Write();
        else
            FinishBackgroundSaves();
    }

    /// <summary>
    /// The world is going away: writes what changed after the quit step (destruction hooks that
    /// store progress run after it).
    /// </summary>
    public void Dispose()
    {
        Save();
        _saver?.Dispose();
    }

    private object? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>
    /// A read of another type than the key holds gives the default. A file edited by hand or by an
    /// older build can hold the level as text; without a line the player would just find it gone.
    /// </summary>
    private T Mismatch<T>(string key, object stored, string asked, T defaultValue)
    {
        if (_mismatchReported.Add(key))
        {
            string held = stored switch { int => "an int", float => "a float", _ => "a string" };
            string where = FilePath is null ? "preferences" : $"preferences file {FilePath}";
            Log.Warning($"{where}: entry \"{key}\" holds {held}, read as {asked}; the default is used");
        }
        return defaultValue;
    }

    /// <summary>Stores a value that differs from the current one (callers check, so an unchanged set allocates nothing).</summary>
    private void Put(string key, object value)
    {
        _foreign.Remove(key);
        _values[key] = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (!_dirty)
        {
            _dirty = true;
            _dirtySince = _world.Time.UnscaledTime;
        }
        _retryBlocked = false;
    }

    private void OnEndOfFrame()
    {
        CollectBackgroundSaves();
        if (_dirty && !_retryBlocked && _world.Time.UnscaledTime - _dirtySince >= AutosaveDelay - 1e-6)
            WriteInBackground();
    }
}
