using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Popbot.Platform.Storage;

/// <summary>
/// The file. One JSON object, keys in ordinal order, each entry tagged with its type so a value
/// reads back as what it was stored as:
/// <code>
/// {
///   "Coins": { "t": "int", "v": 250 },
///   "Volume": { "t": "float", "v": 0.8 },
///   "Sky": { "t": "float", "v": "NaN" },
///   "Name": { "t": "string", "v": "Ada" }
/// }
/// </code>
/// Floats are JSON numbers in their shortest round-trip form, so they read back bit for bit;
/// NaN and the infinities, which JSON numbers cannot spell, are the strings "NaN", "Infinity" and
/// "-Infinity". Every save also leaves the same bytes in <c>prefs.json.bak</c>: a file damaged
/// later (a disk fault, a hand edit) is moved aside at load, its readable entries are kept, and
/// the rest comes back from that copy of the last save.
/// </summary>
public sealed partial class Preferences
{
    private const string TempSuffix = ".tmp";
    private const string BackupSuffix = ".bak";
    private const string TagInt = "int";
    private const string TagFloat = "float";
    private const string TagString = "string";

    private bool _retryBlocked;
    private bool _writeFailing;
    private bool _writeDisabled;
    private bool _backupFailing;

    /// <summary>The copy of the last save kept beside the file.</summary>
    private string? BackupPath => FilePath is null ? null : FilePath + BackupSuffix;

    /// <summary>
    /// Flushes the data directory after a rename into it, so that a power cut cannot bring back the
    /// save before (the file's own flush does not write the directory's entry). A seam for tests;
    /// <see cref="DataFile.SyncDirectory"/> otherwise, which fails quietly: the rename stands either way.
    /// Called on the save worker too.
    /// </summary>
    internal Func<string, bool> SyncDirectory { get; set; } = DataFile.SyncDirectory;

    private void Load()
    {
        if (FilePath is null)
            return;
        RemoveLeftoverTemp(FilePath + TempSuffix);
        RemoveLeftoverTemp(BackupPath + TempSuffix);

        if (DataFile.Probe(FilePath) == DataFileKind.Missing)
        {
            // Only a failed recovery or a hand-deleted file leaves the backup alone; it is the last save.
            if (ReadBackup() is { } orphan)
            {
                Adopt(orphan);
                Log.Warning($"preferences file {FilePath} is missing; restored the last save from {BackupPath}");
                Write();
            }
            return;
        }

        byte[] bytes;
        try
        {
            // Never waits on what stands there: a named pipe or a device is refused unopened.
            bytes = DataFile.ReadAllBytes(FilePath);
        }
        catch (NotAFileException ex)
        {
            Recover(null, ex.Message);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Recover(null, $"cannot be read: {ex.Message}");
            return;
        }

        var main = new Parsed();
        if (!TryParse(bytes, main, out var problem))
        {
            Recover(null, problem);
            return;
        }
        foreach (var (_, note) in main.Notes)
            Log.Warning($"preferences file {FilePath}: {note}");
        if (main.BadEntries.Count > 0)
        {
            Recover(main, string.Join("; ", main.BadEntries.Select(b => b.Problem)));
            return;
        }
        Adopt(main);
    }

    /// <summary>
    /// The file cannot be used as it is: keeps it aside for a human to look at, takes what it
    /// could read (<paramref name="main"/>, null when nothing) and fills the rest from the backup of
    /// the last save, all told in one line; then writes a good file at once, so the next start
    /// does not depend on the backup.
    /// </summary>
    private void Recover(Parsed? main, string problem)
    {
        var backup = ReadBackup();
        var taken = new List<string>();
        if (main is not null)
        {
            Adopt(main);
            foreach (var (key, _) in main.BadEntries)
            {
                if (backup is not null && backup.Take(key, _values, _foreign))
                    taken.Add(key);
            }
        }
        else if (backup is not null)
        {
            Adopt(backup);
        }

        int kept = main is null ? 0 : main.Values.Count + main.Foreign.Count;
        string outcome;
        if (kept > 0)
        {
            outcome = $"kept its {kept} readable entries";
            if (taken.Count > 0)
                outcome += $" and took {string.Join(", ", taken.Select(k => $"\"{k}\""))} from the last save in {BackupPath}";
        }
        else if (main is null && backup is not null)
        {
            outcome = $"restored the last save from {BackupPath}";
        }
        else if (taken.Count > 0)
        {
            outcome = $"took {string.Join(", ", taken.Select(k => $"\"{k}\""))} from the last save in {BackupPath}";
        }
        else
        {
            outcome = "started fresh";
        }
        // A good file at once when anything came through, so the next start does not lean on the backup.
        if (MoveAside(problem, outcome) && (_values.Count > 0 || _foreign.Count > 0))
            Write();
    }

    /// <summary>The backup of the last save when it exists and reads cleanly, else null.</summary>
    private Parsed? ReadBackup()
    {
        try
        {
            if (DataFile.Probe(BackupPath!) == DataFileKind.Missing)
                return null;
            var parsed = new Parsed();
            return TryParse(DataFile.ReadAllBytes(BackupPath!), parsed, out _) ? parsed : null;
        }
        catch (NotAFileException ex)
        {
            // Said, unlike a damaged copy: a save cannot put a copy in place of a directory, and what stands there is someone's.
            Log.Warning($"preferences backup {BackupPath} could not be used ({ex.Message}); the last save is not taken from it");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Adopt(Parsed parsed)
    {
        foreach (var (key, value) in parsed.Values)
            _values[key] = value;
        foreach (var (key, entry) in parsed.Foreign)
        {
            _foreign[key] = entry.Raw;
            Log.Warning($"preferences: skipped entry \"{key}\" of unknown type \"{entry.Tag}\"", FilePath);
        }
    }

    /// <summary>
    /// Reads the file's entries. False only when the text as a whole is no tagged object (not JSON,
    /// not an object); an entry that does not hold what its tag says is left out and listed in
    /// <see cref="Parsed.BadEntries"/>, so one bad entry costs that entry, not the file.
    /// </summary>
    private static bool TryParse(byte[] bytes, Parsed parsed, out string problem)
    {
        var values = parsed.Values;
        var foreign = parsed.Foreign;
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var key = property.Name;
                var entry = property.Value;
                // A repeated key: the last one counts, as in any JSON reader.
                values.Remove(key);
                foreign.Remove(key);
                parsed.BadEntries.RemoveAll(b => b.Key == key);
                parsed.Notes.RemoveAll(n => n.Key == key);
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("t", out var tag) || tag.ValueKind != JsonValueKind.String
                    || !entry.TryGetProperty("v", out var v))
                {
                    parsed.BadEntries.Add((key, $"entry \"{key}\" is not a tagged value"));
                    continue;
                }
                var tagName = tag.GetString()!;
                if (tagName is not (TagInt or TagFloat or TagString))
                {
                    foreign[key] = (tagName, entry.GetRawText());
                    continue;
                }
                Value? value = tagName switch
                {
                    TagInt => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? Value.Of(i) : null,
                    TagFloat => ReadFloat(v) is { } f ? Value.Of(f) : null,
                    _ => v.ValueKind == JsonValueKind.String ? Value.Of(v.GetString()!) : null,
                };
                if (value is null && ReadLoosely(tagName, v) is { } loose)
                {
                    // Another writer's spelling of the same number ("12", 3.0): the value is the player's, not a fault.
                    value = loose;
                    parsed.Notes.Add((key, $"entry \"{key}\" is tagged {tagName} but holds {v.GetRawText()}; read as {loose.Describe()}"));
                }
                if (value is not { } read)
                {
                    parsed.BadEntries.Add((key, $"entry \"{key}\" does not hold a valid {tagName}"));
                    continue;
                }
                values[key] = read.Loaded();
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // Invalid UTF-8 inside a string surfaces as InvalidOperationException, not JsonException.
            problem = $"not valid JSON: {ex.Message}";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// A value that is not in the form this class writes for <paramref name="tag"/> but reads as it
    /// unambiguously: an int as a whole number in another spelling (3.0, 3e0) or as an integer's
    /// text ("12"); a float as a finite number's text ("0.8"). Null for anything else.
    /// </summary>
    private static Value? ReadLoosely(string tag, JsonElement v)
    {
        if (tag == TagInt)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && IsWholeInt(d))
                return Value.Of((int)d);
            if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
                return Value.Of(i);
        }
        else if (tag == TagFloat && v.ValueKind == JsonValueKind.String && TryParseFiniteFloat(v.GetString()!, out float f))
        {
            return Value.Of(f);
        }
        return null;
    }

    private static float? ReadFloat(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number when v.TryGetSingle(out float f) => f,
        JsonValueKind.String => v.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        },
        _ => null,
    };

    /// <summary>Keeps an unusable file for a human to look at; false when it could not be moved (nothing is saved then).</summary>
    private bool MoveAside(string problem, string outcome)
    {
        var path = FilePath!;
        var aside = AsidePath(path);
        try
        {
            // A directory standing in the file's place moves as a directory; anything else (a pipe, a device's link) is renamed, never opened.
            if (Directory.Exists(path))
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            Log.Error($"preferences file {path} could not be used ({problem}); moved it to {aside} and {outcome}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Never write over a file that might still hold the player's progress.
            _writeDisabled = true;
            Log.Error($"preferences file {path} could not be used ({problem}) nor moved aside ({ex.Message}); preferences will not be saved this session");
            return false;
        }
    }

    /// <summary>A free name beside <paramref name="path"/> for a copy kept for a human: <c>path.corrupt-&lt;UTC time&gt;</c>, numbered when taken.</summary>
    private string AsidePath(string path)
    {
        var stamp = _world.WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; DataFile.Probe(aside) != DataFileKind.Missing; n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }

    // What the log line of an entry read as the default says of the copy kept aside; made once a session.
    private string? _keptAside;

    /// <summary>
    /// An entry of the file reads as the default, and the game may store its progress over it: a
    /// copy of the file (and of its backup, when that differs: a hand edit leaves the last save
    /// there) is kept aside first, as a damaged file is, so the entry outlives every later save. One
    /// copy a session holds every such entry: an entry from the file that was never set since is
    /// in every save made since. When a copy cannot be made, nothing is saved this session, as when
    /// a damaged file cannot be moved. Returns the end of the entry's log line.
    /// </summary>
    private string KeepAside()
    {
        if (_keptAside is not null)
            return _keptAside;
        var kept = new List<string>();
        try
        {
            byte[]? file = ReadIfThere(FilePath!);
            if (file is not null)
                kept.Add($"the file is kept as {CopyAside(FilePath!, file)}");
            byte[]? backup = ReadIfThere(BackupPath!);
            if (backup is not null && (file is null || !backup.AsSpan().SequenceEqual(file)))
                kept.Add($"{(file is null ? "the backup is kept" : "its backup")} as {CopyAside(BackupPath!, backup)}");
            // Nothing on disk yet: the entry is still in the store, and the first save writes it as it is.
            return _keptAside = kept.Count == 0 ? "" : "; " + string.Join(" and ", kept);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeDisabled = true;
            return _keptAside = $"; the file could not be kept aside ({ex.Message}), so preferences will not be saved this session";
        }
    }

    /// <summary>The bytes of a regular file at <paramref name="path"/>; null when there is none (nothing, or what is no file and holds no save).</summary>
    private static byte[]? ReadIfThere(string path) =>
        DataFile.Probe(path) is DataFileKind.File or DataFileKind.Unknown ? DataFile.ReadAllBytes(path) : null;

    private string CopyAside(string path, byte[] bytes)
    {
        var aside = AsidePath(path);
        using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        SyncDirectory(_directory!);
        return aside;
    }

    private void RemoveLeftoverTemp(string temp)
    {
        // A temp file is only left by a write that never reached its rename; the real file is
        // still the last complete save.
        try
        {
            if (!File.Exists(temp))
                return;
            File.Delete(temp);
            Log.Info($"removed unfinished preferences write {temp}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot remove unfinished preferences write {temp}: {ex.Message}");
        }
    }

    private void Write()
    {
        if (FilePath is null || _writeDisabled)
        {
            _dirty = false;
            return;
        }
        // A save in the background first, so this one lands after it, never under it.
        FinishBackgroundSaves();
        var temp = FilePath + TempSuffix;
        ArrayBufferWriter<byte>? bytes = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            bytes = Serialize();
            WriteThrough(temp, bytes.WrittenSpan);
            File.Move(temp, FilePath, overwrite: true);
            SyncDirectory(_directory!);
            _dirty = false;
            _writeFailing = false;
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WriteFailed(ex);
            RemoveTemp(temp);
            return;
        }
        try
        {
            WriteBackup(bytes.WrittenSpan);
            _backupFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            BackupFailed(ex);
        }
    }

    /// <summary>
    /// An autosave: the bytes are made here, from the values as they are now, and written on the
    /// worker. Without one (tests, no data directory) it is the same as <see cref="Write"/>.
    /// </summary>
    private void WriteInBackground()
    {
        if (_saver is null || FilePath is null || _writeDisabled)
        {
            Write();
            return;
        }
        CollectBackgroundSaves();
        _saver.Enqueue(Serialize().WrittenSpan);
        _dirty = false;
    }

    private FileSaveWorker? _saver;

    // Set by the worker when the copy beside the file could not be written; logged on the main thread.
    private Exception? _backupFailure;

    private void StartBackgroundSaves()
    {
        if (_world.Options.BackgroundSaves && FilePath is not null)
            _saver = new FileSaveWorker(WriteFromWorker);
    }

    /// <summary>On the worker: the file through a temporary, then its copy; the copy's failure is only noted.</summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A failed backup is only noted, whatever it threw; the file itself is already in place")]
    private void WriteFromWorker(ReadOnlyMemory<byte> bytes)
    {
        var temp = FilePath + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            WriteThrough(temp, bytes.Span);
            File.Move(temp, FilePath!, overwrite: true);
            SyncDirectory(_directory!);
        }
        catch
        {
            // The worker reports any failure; a half-written temporary must not stay behind either way.
            RemoveTemp(temp);
            throw;
        }
        try
        {
            WriteBackup(bytes.Span);
            Interlocked.Exchange(ref _backupFailure, null);
        }
        catch (Exception ex)
        {
            Interlocked.Exchange(ref _backupFailure, ex);
        }
    }

    /// <summary>Waits for the worker's saves and takes in what became of them.</summary>
    private void FinishBackgroundSaves()
    {
        if (_saver is null)
            return;
        _saver.WaitIdle();
        CollectBackgroundSaves();
    }

    /// <summary>What the worker finished since the last look: counts, and the failures' log lines.</summary>
    private void CollectBackgroundSaves()
    {
        if (_saver is null)
            return;
        var (completed, failure, lastFailed) = _saver.Collect();
        WriteCount += completed;
        if (lastFailed && failure is not null)
        {
            // What is on disk is older than the values: they wait for the next change, as after a failed write here.
            _dirty = true;
            WriteFailed(failure);
        }
        else if (completed > 0)
        {
            _writeFailing = false;
            if (Interlocked.Exchange(ref _backupFailure, null) is { } backup)
                BackupFailed(backup);
            else
                _backupFailing = false;
        }
    }

    private void WriteFailed(Exception ex)
    {
        // One line per run of failures; the next change tries again, no sooner.
        if (!_writeFailing)
            Log.Error($"cannot write preferences to {FilePath}: {ex.Message}");
        _writeFailing = true;
        _retryBlocked = true;
        _dirtySince = _world.Time.UnscaledTime;
    }

    private void BackupFailed(Exception ex)
    {
        if (!_backupFailing)
            Log.Warning($"cannot write the preferences backup {BackupPath}: {ex.Message}");
        _backupFailing = true;
    }

    private static void RemoveTemp(string temp)
    {
        try
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
        catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
        {
            // The next successful write replaces it anyway.
        }
    }

    /// <summary>
    /// The same bytes again beside the file, after it is in place: should the file itself ever be
    /// damaged (a disk fault, a hand edit), the next start finds the last save here. A kill between
    /// the two leaves a complete file and a backup one save older, never a broken one.
    /// </summary>
    private void WriteBackup(ReadOnlySpan<byte> bytes)
    {
        var temp = BackupPath + TempSuffix;
        WriteThrough(temp, bytes);
        File.Move(temp, BackupPath!, overwrite: true);
        SyncDirectory(_directory!);
    }

    private static void WriteThrough(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>What one file held: its good entries, entries of unknown types, and the entries that were unreadable.</summary>
    private sealed class Parsed
    {
        public Dictionary<string, Value> Values { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, (string Tag, string Raw)> Foreign { get; } = new(StringComparer.Ordinal);

        public List<(string Key, string Problem)> BadEntries { get; } = new();

        /// <summary>Entries read in another spelling than this class writes, each with its line.</summary>
        public List<(string Key, string Note)> Notes { get; } = new();

        /// <summary>Copies <paramref name="key"/> into the store's maps when this file holds it; false when it does not.</summary>
        public bool Take(string key, Dictionary<string, Value> values, Dictionary<string, string> foreign)
        {
            if (Values.TryGetValue(key, out var value))
            {
                values[key] = value;
                return true;
            }
            if (Foreign.TryGetValue(key, out var entry))
            {
                foreign[key] = entry.Raw;
                return true;
            }
            return false;
        }
    }

    // The text of the last save, the writer that makes it and the keys in file order, all kept:
    // an autosave during play then allocates nothing once they have grown to the file's size.
    private readonly ArrayBufferWriter<byte> _text = new();
    private Utf8JsonWriter? _textWriter;
    private readonly List<string> _sortedKeys = new();
    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    /// <summary>The file's bytes for the values as they are now, valid until the next call.</summary>
    private ArrayBufferWriter<byte> Serialize()
    {
        var buffer = _text;
        buffer.ResetWrittenCount();
        var w = _textWriter ??= new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            // The file is read by people and by this class only, never embedded in a page.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        w.Reset(buffer);
        var keys = _sortedKeys;
        keys.Clear();
        foreach (var key in _values.Keys)
            keys.Add(key);
        foreach (var key in _foreign.Keys)
            keys.Add(key);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys).Sort(Ordinal);
        w.WriteStartObject();
        foreach (var key in keys)
        {
            w.WritePropertyName(key);
            if (_foreign.TryGetValue(key, out var raw))
            {
                w.WriteRawValue(raw, skipInputValidation: true);
                continue;
            }
            w.WriteStartObject();
            var value = _values[key];
            switch (value.Kind)
            {
                case ValueKind.Int:
                    w.WriteString("t", TagInt);
                    w.WriteNumber("v", value.Int);
                    break;
                case ValueKind.Float:
                    float f = value.Float;
                    w.WriteString("t", TagFloat);
                    if (float.IsFinite(f))
                        w.WriteNumber("v", f);
                    else
                        w.WriteString("v", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                    break;
                case ValueKind.String:
                    w.WriteString("t", TagString);
                    w.WriteString("v", value.String);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        keys.Clear();
        return buffer;
    }
}
