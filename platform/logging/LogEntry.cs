namespace Popbot.Platform.Logging;

/// <summary>One line written to the world's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context);
