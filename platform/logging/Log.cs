using System.Text;

namespace Popbot.Platform.Logging;

/// <summary>
/// The world's log: a fan-out to sinks, with the levels the game uses. Messages carry outside text
/// (preferences keys, configuration field names, server answers, file names), so every message and
/// context is made safe here, before any sink sees it (<see cref="LogText"/>): one call is one line,
/// whatever the text held.
/// </summary>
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
    /// nothing for a message and context free of control characters; one that holds any is copied
    /// once with them spelled out. The caller's interpolated message allocates, as ever.
    /// </summary>
    public void Write(LogLevel level, string message, string? context = null)
    {
        if (_sinks.Count == 0)
            return;
        Deliver(new LogEntry(level, LogText.Escape(message), LogText.EscapeOrNull(context)));
    }

    /// <summary>
    /// A line about <paramref name="exception"/>: <c>message: ExceptionType: exception message</c> on
    /// the line itself, and the stack trace (inner exceptions included) as the entry's
    /// <see cref="LogEntry.Detail"/>, which sinks write as indented lines under it. Allocates.
    /// </summary>
    public void Write(LogLevel level, string message, Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(exception);
        if (_sinks.Count == 0)
            return;
        var (summary, detail) = Describe(exception);
        var line = new StringBuilder(message.Length + summary.Length + 2);
        LogText.AppendEscaped(line, message);
        line.Append(": ");
        LogText.AppendEscaped(line, summary);
        Deliver(new LogEntry(level, line.ToString(), LogText.EscapeOrNull(context), detail));
    }

    /// <summary>An informational line; <paramref name="context"/> names what it is about (usually an object's name).</summary>
    public void Info(string message, string? context = null) => Write(LogLevel.Info, message, context);

    /// <summary>Something went wrong and was handled (a missing asset, a refused value).</summary>
    public void Warning(string message, string? context = null) => Write(LogLevel.Warning, message, context);

    /// <summary>A fault: an exception in a step, an unreadable file, a refused call.</summary>
    public void Error(string message, string? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>A fault caused by <paramref name="exception"/>, with its stack trace under the line (<see cref="Write(LogLevel, string, Exception, string?)"/>).</summary>
    public void Error(string message, Exception exception, string? context = null) => Write(LogLevel.Error, message, exception, context);

    private void Deliver(in LogEntry entry)
    {
        foreach (var sink in _sinks)
            sink.Write(entry);
    }

    /// <summary>
    /// The exception's own head (<c>Type: message</c>) for the line, and the rest of its text (the
    /// stack trace, inner exceptions) as safe lines. The rest is taken from the exception's own text,
    /// so exceptions that describe themselves more fully (an aggregate listing each inner one) keep it.
    /// </summary>
    private static (string Summary, string? Detail) Describe(Exception exception)
    {
        string head = exception.GetType().ToString();
        string message = exception.Message;
        string summary = message.Length > 0 ? head + ": " + message : head;
        string full = exception.ToString();
        var rest = full.StartsWith(summary, StringComparison.Ordinal) ? full.AsSpan(summary.Length) : full.AsSpan();
        var detail = new StringBuilder(rest.Length);
        foreach (var range in rest.Split('\n'))
        {
            var piece = rest[range];
            if (detail.Length == 0 && piece.IsWhiteSpace())
                continue;
            if (detail.Length > 0)
                detail.Append('\n');
            LogText.AppendEscaped(detail, piece);
        }
        return (summary, detail.Length > 0 ? detail.ToString() : null);
    }
}
