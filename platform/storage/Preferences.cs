using System.Globalization;
using System.Runtime.InteropServices;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Storage;

/// <summary>
/// The player's settings and progress: integers, floats and strings by key, each value keeping
/// its type. A key read as another type than it holds gives its value where that reads as the type
/// asked unambiguously (the text "12" or the float 3 as an int), else the default; either way with
/// one log line per key, and a file entry that gives the default is first kept aside with the
/// file, so no later save can take it from the player. Kept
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
    /// is none. A float with a whole value in range, or a text that is a whole number ("12"), is read as
    /// that number; any other type gives the default. Either is logged once per key. A dictionary
    /// look-up; allocates nothing but that line.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!TryFind(key, out var v))
            return defaultValue;
        if (v.Kind == ValueKind.Int)
            return v.Int;
        return TryReadAsInt(v, out int read) ? Converted(key, v, "an int", read) : Mismatch(key, v, "an int", defaultValue);
    }

    /// <summary>
    /// Stores an int, replacing a value of any type; the same value again is no change. Written in
    /// place (no allocation) when the key exists; an autosave follows within <see cref="AutosaveDelay"/>.
    /// </summary>
    public void SetInt(string key, int value) => Put(key, Value.Of(value));

    /// <summary>
    /// The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.
    /// An int that a float holds exactly, or a text that is a finite number, is read as that number;
    /// any other type gives the default. Either is logged once per key.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryFind(key, out var v))
            return defaultValue;
        if (v.Kind == ValueKind.Float)
            return v.Float;
        return TryReadAsFloat(v, out float read) ? Converted(key, v, "a float", read) : Mismatch(key, v, "a float", defaultValue);
    }

    /// <summary>Stores a float exactly, NaN and the infinities included.</summary>
    public void SetFloat(string key, float value) => Put(key, Value.Of(value));

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it holds a number (logged once per key).</summary>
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
    /// A read of another type than the key holds, which does not read as the type asked, gives the
    /// default. A file edited by hand or by an older build can hold the level as a word; without a
    /// line the player would just find it gone, and once the game stores its progress over the
    /// default the next save would take the entry from the file and its backup both. So an entry
    /// that came from the file is kept aside with the file first, as a damaged file is.
    /// </summary>
    private T Mismatch<T>(string key, Value stored, string asked, T defaultValue)
    {
        if (_mismatchReported.Add(key))
        {
            string line = $"{Where}: entry \"{key}\" holds {Held(stored)}, read as {asked}; the default is used";
            if (stored.FromDisk && FilePath is not null)
                line += KeepAside();
            Log.Warning(line);
        }
        return defaultValue;
    }

    /// <summary>A read of another type than the key holds that reads unambiguously as the type asked: that value, said once.</summary>
    private T Converted<T>(string key, Value stored, string asked, T read)
        where T : IFormattable
    {
        if (_mismatchReported.Add(key))
            Log.Warning($"{Where}: entry \"{key}\" holds {Held(stored)}, read as {asked}; {read.ToString(null, CultureInfo.InvariantCulture)} is used");
        return read;
    }

    private string Where => FilePath is null ? "preferences" : $"preferences file {FilePath}";

    private static string Held(Value stored) => stored.Kind switch { ValueKind.Int => "an int", ValueKind.Float => "a float", _ => "a string" };

    /// <summary>
    /// A float that is a whole number in range (3.0 is 3; 2.5 could be 2 or 3 and is not read), or a
    /// text that is an integer's, invariantly ("12", "-3"; "12.0" and "twelve" are not).
    /// </summary>
    private static bool TryReadAsInt(Value v, out int read)
    {
        read = 0;
        switch (v.Kind)
        {
            case ValueKind.Float:
                float f = v.Float;
                if (!IsWholeInt(f))
                    return false;
                read = (int)f;
                return true;
            case ValueKind.String:
                return int.TryParse(v.String, NumberStyles.Integer, CultureInfo.InvariantCulture, out read);
            default:
                return false;
        }
    }

    /// <summary>An int that a float holds exactly (every one up to 2^24, and beyond only those it can spell), or a text that is a finite number.</summary>
    private static bool TryReadAsFloat(Value v, out float read)
    {
        read = 0f;
        switch (v.Kind)
        {
            case ValueKind.Int:
                read = v.Int;
                return (double)read == v.Int;
            case ValueKind.String:
                return TryParseFiniteFloat(v.String, out read);
            default:
                return false;
        }
    }

    private static bool IsWholeInt(double d) => d >= int.MinValue && d <= int.MaxValue && d == Math.Truncate(d);

    private static bool TryParseFiniteFloat(string text, out float read) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out read) && float.IsFinite(read);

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

        private Value(ValueKind kind, int bits, string? text, bool fromDisk = false)
        {
            Kind = kind;
            _bits = bits;
            _text = text;
            FromDisk = fromDisk;
        }

        public ValueKind Kind { get; }

        /// <summary>Read from a file and not set since: what a read of another type must not let a save lose.</summary>
        public bool FromDisk { get; }

        public int Int => _bits;

        public float Float => BitConverter.Int32BitsToSingle(_bits);

        public string String => _text ?? "";

        public static Value Of(int value) => new(ValueKind.Int, value, null);

        public static Value Of(float value) => new(ValueKind.Float, BitConverter.SingleToInt32Bits(value), null);

        public static Value Of(string value) => new(ValueKind.String, 0, value);

        /// <summary>The number as a log line shows it.</summary>
        public string Describe() => Kind == ValueKind.Int ? Int.ToString(CultureInfo.InvariantCulture) : Float.ToString(CultureInfo.InvariantCulture);

        /// <summary>The same value, as read from a file.</summary>
        public Value Loaded() => new(Kind, _bits, _text, fromDisk: true);

        /// <summary>
        /// The same type and value, wherever it came from. Floats compare bitwise, so -0 replaces 0 and setting the same NaN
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
