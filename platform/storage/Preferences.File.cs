using System.Buffers;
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
/// "-Infinity".
/// </summary>
public sealed partial class Preferences
{
    private const string TempSuffix = ".tmp";
    private const string TagInt = "int";
    private const string TagFloat = "float";
    private const string TagString = "string";

    private bool _retryBlocked;
    private bool _writeFailing;
    private bool _writeDisabled;

    private void Load()
    {
        if (FilePath is null)
            return;
        RemoveLeftoverTemp();

        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read: {ex.Message}");
            return;
        }

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var foreign = new Dictionary<string, (string Tag, string Raw)>(StringComparer.Ordinal);
        if (!TryParse(bytes, values, foreign, out var problem))
        {
            MoveAside(problem);
            return;
        }
        foreach (var (key, value) in values)
            _values[key] = value;
        foreach (var (key, entry) in foreign)
        {
            _foreign[key] = entry.Raw;
            Log.Warning($"preferences: skipped entry \"{key}\" of unknown type \"{entry.Tag}\"", FilePath);
        }
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, object> values, Dictionary<string, (string, string)> foreign, out string problem)
    {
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
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("t", out var tag) || tag.ValueKind != JsonValueKind.String
                    || !entry.TryGetProperty("v", out var v))
                {
                    problem = $"entry \"{key}\" is not a tagged value";
                    return false;
                }
                // A repeated key: the last one counts, as in any JSON reader.
                values.Remove(key);
                foreign.Remove(key);
                var tagName = tag.GetString()!;
                if (tagName is not (TagInt or TagFloat or TagString))
                {
                    foreign[key] = (tagName, entry.GetRawText());
                    continue;
                }
                object? value = tagName switch
                {
                    TagInt => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null,
                    TagFloat => ReadFloat(v),
                    _ => v.ValueKind == JsonValueKind.String ? v.GetString() : null,
                };
                if (value is null)
                {
                    problem = $"entry \"{key}\" does not hold a valid {tagName}";
                    return false;
                }
                values[key] = value;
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

    private static object? ReadFloat(JsonElement v) => v.ValueKind switch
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

    /// <summary>Keeps an unusable file for a human to look at; a fresh store starts in its place.</summary>
    private void MoveAside(string problem)
    {
        var path = FilePath!;
        var stamp = _world.WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Error($"preferences file {path} could not be used ({problem}); moved it to {aside} and started fresh");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Never write over a file that might still hold the player's progress.
            _writeDisabled = true;
            Log.Error($"preferences file {path} could not be used ({problem}) nor moved aside ({ex.Message}); preferences will not be saved this session");
        }
    }

    private void RemoveLeftoverTemp()
    {
        // A temp file is only left by a write that never reached its rename; the real file is
        // still the last complete save.
        var temp = FilePath + TempSuffix;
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
        var temp = FilePath + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            _writeFailing = false;
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures; the next change tries again, no sooner.
            if (!_writeFailing)
                Log.Error($"cannot write preferences to {FilePath}: {ex.Message}");
            _writeFailing = true;
            _retryBlocked = true;
            _dirtySince = _world.Time.UnscaledTime;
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
    }

    private ArrayBufferWriter<byte> Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            // The file is read by people and by this class only, never embedded in a page.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        w.WriteStartObject();
        foreach (var key in _values.Keys.Concat(_foreign.Keys).Order(StringComparer.Ordinal))
        {
            w.WritePropertyName(key);
            if (_foreign.TryGetValue(key, out var raw))
            {
                w.WriteRawValue(raw, skipInputValidation: true);
                continue;
            }
            w.WriteStartObject();
            switch (_values[key])
            {
                case int i:
                    w.WriteString("t", TagInt);
                    w.WriteNumber("v", i);
                    break;
                case float f:
                    w.WriteString("t", TagFloat);
                    if (float.IsFinite(f))
                        w.WriteNumber("v", f);
                    else
                        w.WriteString("v", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                    break;
                case string s:
                    w.WriteString("t", TagString);
                    w.WriteString("v", s);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        return buffer;
    }
}
