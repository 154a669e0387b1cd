namespace Popbot.Platform.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Ordinary progress (state changes, files written).</summary>
    Info,
    /// <summary>A problem that was handled.</summary>
    Warning,
    /// <summary>A fault the code did not expect.</summary>
    Error,
}
