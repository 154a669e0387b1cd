namespace Popbot.Platform.Logging;

/// <summary>Keeps lines in memory so tests can assert what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();

    public IEnumerable<LogEntry> At(LogLevel level) => _entries.Where(e => e.Level == level);

    /// <summary>Lines containing <paramref name="text"/>, at any level.</summary>
    public int Count(string text) => _entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
}
