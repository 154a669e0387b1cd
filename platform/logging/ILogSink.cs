namespace Popbot.Platform.Logging;

/// <summary>Receives every line written to a <see cref="Log"/>.</summary>
public interface ILogSink
{
    /// <summary>Called synchronously, on the thread that logged, for every line; what it throws reaches the code that logged.</summary>
    void Write(in LogEntry entry);
}
