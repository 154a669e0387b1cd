using System.Runtime.InteropServices;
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

    // Typed slots, not objects: setting an int or a float of a key already there writes the slot in
    // place, so progress stored at a level's end (a count, the level) allocates nothing.
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    // Entries of a type this build does not know (a newer build wrote them): kept as raw JSON so a
    // save does not lose them, but invisible to the getters.
    private readonly Dictionary<string, string> _foreign = new(StringComparer.Ordinal);

    // Keys already reported as holding another type than the one read, so a read every frame logs once.
    private readonly HashSet<string> _mismatchReported = new(StringComparer.Ordinal);

    private bool _dirty;
    private double _dirtySince;

    // The data directory, flushed after each rename into it; null with no file.
    private readonly string? _directory;

    internal Preferences(World world)
    {
        _world = world;
        var dir = world.Options.DataDirectory;
        if (!string.IsNullOrEmpty(dir))
        {
            _directory = Path.GetFullPath(dir);
            FilePath = Path.Combine(_directory, FileName);
        }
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

    /// <summary>
    /// The int stored under <paramref name="key"/> (ordinal), or <paramref name="defaultValue"/> when there
    /// is none or it holds another type (logged once per key). A dictionary look-up; allocates nothing.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!TryFind(key, out var v))
            return defaultValue;
        return v.Kind == ValueKind.Int ? v.Int : Mismatch(key, v, "an int", defaultValue);
    }

    /// <summary>
    /// Stores an int, replacing a value of any type; the same value again is no change. Written in
    /// place (no allocation) when the key exists; an autosave follows within <see cref="AutosaveDelay"/>.
    /// </summary>
    public void SetInt(string key, int value) => Put(key, Value.Of(value));

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it holds another type (logged once per key).</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryFind(key, out var v))
            return defaultValue;
        return v.Kind == ValueKind.Float ? v.Float : Mismatch(key, v, "a float", defaultValue);
    }

    /// <summary>Stores a float exactly, NaN and the infinities included.</summary>
    public void SetFloat(string key, float value) => Put(key, Value.Of(value));

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it holds another type (logged once per key).</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!TryFind(key, out var v))
            return defaultValue;
        return v.Kind == ValueKind.String ? v.String : Mismatch(key, v, "a string", defaultValue);
    }

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public void SetString(string key, string value) => Put(key, Value.Of(value ?? ""));

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key) => TryFind(key, out _);

    /// <summary>Removes <paramref name="key"/> (whatever its type, one this build does not know included); the removal is saved like a change.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removed = _values.Remove(key) | _foreign.Remove(key);
        if (removed)
            MarkDirty();
    }

    /// <summary>Removes every key; the empty store is saved like a change. Nothing happens when it is empty already.</summary>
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

    private bool TryFind(string key, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value);
    }

    /// <summary>
    /// A read of another type than the key holds gives the default. A file edited by hand or by an
    /// older build can hold the level as text; without a line the player would just find it gone.
    /// </summary>
    private T Mismatch<T>(string key, Value stored, string asked, T defaultValue)
    {
        if (_mismatchReported.Add(key))
        {
            string held = stored.Kind switch { ValueKind.Int => "an int", ValueKind.Float => "a float", _ => "a string" };
            string where = FilePath is null ? "preferences" : $"preferences file {FilePath}";
            Log.Warning($"{where}: entry \"{key}\" holds {held}, read as {asked}; the default is used");
        }
        return defaultValue;
    }

    /// <summary>
    /// Stores <paramref name="value"/> in the key's slot, written in place when the key is there; the
    /// same value again is no change (nothing to save).
    /// </summary>
    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.SameAs(value))
            return;
        slot = value;
        _foreign.Remove(key);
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

    private enum ValueKind : byte
    {
        Int,
        Float,
        String,
    }

    /// <summary>One stored value and its type: an int or a float's bits in place, or the text.</summary>
    private readonly struct Value
    {
        private readonly int _bits;
        private readonly string? _text;

        private Value(ValueKind kind, int bits, string? text)
        {
            Kind = kind;
            _bits = bits;
            _text = text;
        }

        public ValueKind Kind { get; }

        public int Int => _bits;

        public float Float => BitConverter.Int32BitsToSingle(_bits);

        public string String => _text ?? "";

        public static Value Of(int value) => new(ValueKind.Int, value, null);

        public static Value Of(float value) => new(ValueKind.Float, BitConverter.SingleToInt32Bits(value), null);

        public static Value Of(string value) => new(ValueKind.String, 0, value);

        /// <summary>
        /// The same type and value. Floats compare bitwise, so -0 replaces 0 and setting the same NaN
        /// again is no change; text compares ordinally.
        /// </summary>
        public bool SameAs(Value other) =>
            Kind == other.Kind && _bits == other._bits && string.Equals(_text, other._text, StringComparison.Ordinal);
    }

    private void OnEndOfFrame()
    {
        CollectBackgroundSaves();
        if (_dirty && !_retryBlocked && _world.Time.UnscaledTime - _dirtySince >= AutosaveDelay - 1e-6)
            WriteInBackground();
    }
}
