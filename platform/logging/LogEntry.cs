namespace Popbot.Platform.Logging;

/// <summary>
/// One line written to the world's log. Coming from a <see cref="Log"/>, <see cref="Message"/> and
/// <see cref="Context"/> are single lines with outside text made safe (<see cref="LogText"/>), and
/// <see cref="Detail"/>, when there is one, holds the lines that belong under the entry (an
/// exception's stack trace), separated by <c>\n</c> and each made safe the same way.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, string? Detail = null);
