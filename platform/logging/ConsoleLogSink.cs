namespace Popbot.Platform.Logging;

/// <summary>Writes lines to standard error, so standard output stays free for the game's reports.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    // Lines under an entry (a stack trace) start with blanks, so none can pass for an entry of its own.
    private const string DetailIndent = "    ";

    private readonly TextWriter _writer;

    /// <summary>A sink writing <c>[level] message (context)</c> lines to <paramref name="writer"/>, standard error by default.</summary>
    public ConsoleLogSink(TextWriter? writer = null) => _writer = writer ?? Console.Error;

    /// <summary>
    /// Writes one line, and the entry's detail lines indented under it, synchronously; formats a new
    /// string per line. Text is made safe again here (a no-op for entries from a <see cref="Log"/>), so
    /// an entry built by hand cannot put a raw control character on the terminal either.
    /// </summary>
    public void Write(in LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        string message = LogText.Escape(entry.Message);
        _writer.WriteLine(entry.Context is null ? $"[{level}] {message}" : $"[{level}] {message} ({LogText.Escape(entry.Context)})");
        if (entry.Detail is not { } detail)
            return;
        foreach (var range in detail.AsSpan().Split('\n'))
        {
            _writer.Write(DetailIndent);
            _writer.WriteLine(LogText.Escape(detail[range]));
        }
    }
}
