namespace Popbot.Platform.Logging;

/// <summary>The world's log: a fan-out to sinks, with the levels the game uses.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    /// <summary>Adds a sink that receives every later line; a sink added twice receives lines twice.</summary>
    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    /// <summary>Removes one registration of <paramref name="sink"/>; not from inside a sink's own write.</summary>
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>
    /// Hands the line to every sink in the order they were added, before returning. Not synchronised: log
    /// from the main thread (background work hands its lines over to it). The log itself allocates
    /// nothing; the caller's interpolated message does.
    /// </summary>
    public void Write(LogLevel level, string message, string? context = null)
    {
        var entry = new LogEntry(level, message, context);
        foreach (var sink in _sinks)
            sink.Write(entry);
    }

    /// <summary>An informational line; <paramref name="context"/> names what it is about (usually an object's name).</summary>
    public void Info(string message, string? context = null) => Write(LogLevel.Info, message, context);

    /// <summary>Something went wrong and was handled (a missing asset, a refused value).</summary>
    public void Warning(string message, string? context = null) => Write(LogLevel.Warning, message, context);

    /// <summary>A fault: an exception in a step, an unreadable file, a refused call.</summary>
    public void Error(string message, string? context = null) => Write(LogLevel.Error, message, context);
}
