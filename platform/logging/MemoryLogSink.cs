namespace Popbot.Platform.Logging;

/// <summary>Keeps lines in memory so tests can assert what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>Every line received, in order.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Keeps the line; the list grows without bound, so clear it in long runs.</summary>
    public void Write(in LogEntry entry) => _entries.Add(entry);

    /// <summary>Forgets every line kept so far.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>The lines of one level, filtered lazily over <see cref="Entries"/>.</summary>
    public IEnumerable<LogEntry> At(LogLevel level) => _entries.Where(e => e.Level == level);

    /// <summary>Lines containing <paramref name="text"/>, at any level.</summary>
    public int Count(string text) => _entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
}
