/*
 * Hands each line to the sinks on the caller's thread, in the order they were added; with none,
 * the line is dropped.
 */
namespace Popbot.Platform.Logging;

/// <summary>The world's log: a fan-out to sinks, with the levels the game uses.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    /// <summary>
    /// Takes out one registration: a sink added twice still receives lines once.
    /// </summary>
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Write(LogLevel level, string message, string? context = null)
    {
        var entry = new LogEntry(level, message, context);
        // A sink must not add or remove sinks while writing, since changing the list makes this
        // loop throw.
        foreach (var sink in _sinks)
            sink.Write(entry);
    }

    public void Info(string message, string? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, string? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, string? context = null) => Write(LogLevel.Error, message, context);
}
