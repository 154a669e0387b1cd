using System.Globalization;
using System.Text;
using System.Text.Json;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Korvane.Toolbelt;

/// <summary>
/// What the desktop attribution stand-ins do with a call: keep it in memory and append it, with its
/// time, as one JSON line to "events.jsonl" in the data directory (memory only when there is none).
/// A file that cannot be written is reported once; the game goes on.
/// </summary>
public abstract class AttributionRecorder : MmpBaseManager
{
    /// <summary>File name of the event log in the data directory.</summary>
    public const string EVENTS_FILE = "events.jsonl";

    private readonly List<AttributionEvent> _recorded = new();
    private bool _writeFailed;

    /// <summary>The stand-in's name, as it appears in each line.</summary>
    public abstract string SdkName { get; }

    /// <summary>True once the hub has started this SDK.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The player's consent as last set; true until told otherwise.</summary>
    public bool Consent { get; private set; } = true;

    /// <summary>Everything recorded in this run, in order.</summary>
    public IReadOnlyList<AttributionEvent> Recorded => _recorded;

    public override void Init() => IsStarted = true;

    public override void SendEvent(string eventName) =>
        Record(new AttributionEvent(World.WallClock.UtcNow, SdkName, eventName, null, IsStarted));

    public override void SetConsent(bool consent)
    {
        Consent = consent;
        Record(new AttributionEvent(World.WallClock.UtcNow, SdkName, null, consent, IsStarted));
    }

    /// <summary>The JSON line written for <paramref name="item"/>.</summary>
    public static string ToLine(AttributionEvent item)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", item.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("sdk", item.Sdk);
            if (item.Event is not null)
                json.WriteString("event", item.Event);
            if (item.Consent is { } consent)
                json.WriteBoolean("consent", consent);
            json.WriteBoolean("started", item.Started);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Record(AttributionEvent item)
    {
        _recorded.Add(item);
        string dir = World.Device.DataDirectory;
        if (string.IsNullOrEmpty(dir) || _writeFailed)
            return;
        string path = Path.Combine(dir, EVENTS_FILE);
        try
        {
            Directory.CreateDirectory(dir);
            // Opening a named pipe to write waits for a reader that may never come: what is no regular file is never opened.
            var kind = DataFile.Probe(path);
            if (kind is not (DataFileKind.Missing or DataFileKind.File or DataFileKind.Unknown))
                throw new NotAFileException(kind);
            File.AppendAllText(path, ToLine(item) + "\n");
        }
        catch (NotAFileException ex)
        {
            _writeFailed = true;
            KVLog.Error(World, $"[Toolbelt] {SdkName}: {path} could not be used ({ex.Message}); events are kept in memory");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            KVLog.Error(World, $"[Toolbelt] {SdkName}: cannot append to {Path.Combine(dir, EVENTS_FILE)} ({ex.GetType().Name}); events are kept in memory");
        }
    }
}
