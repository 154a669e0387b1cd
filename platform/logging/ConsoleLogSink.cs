namespace Popbot.Platform.Logging;

/// <summary>Writes lines to standard error, so standard output stays free for the game's reports.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;

    /// <summary>A sink writing <c>[level] message (context)</c> lines to <paramref name="writer"/>, standard error by default.</summary>
    public ConsoleLogSink(TextWriter? writer = null) => _writer = writer ?? Console.Error;

    /// <summary>Writes one line, synchronously; formats a new string per line.</summary>
    public void Write(in LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        _writer.WriteLine(entry.Context is null ? $"[{level}] {entry.Message}" : $"[{level}] {entry.Message} ({entry.Context})");
    }
}
