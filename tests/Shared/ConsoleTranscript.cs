using Popbot.Platform.Logging;

namespace Popbot.Tests.Shared;

/// <summary>
/// What a player's terminal shows of a world's log: every entry goes through the console sink the
/// game runs with, into text that the injection tests read line by line.
/// </summary>
internal sealed class ConsoleTranscript : ILogSink, IDisposable
{
    private readonly StringWriter _text = new();
    private readonly ConsoleLogSink _console;

    public ConsoleTranscript() => _console = new ConsoleLogSink(_text);

    /// <summary>Entries received, each of which must show as one line of its own.</summary>
    public int Entries { get; private set; }

    public string Text => _text.ToString();

    /// <summary>The text's lines, split where a terminal would split them.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = Text.Split('\n').ToList();
            if (lines.Count > 0 && lines[^1].Length == 0)
                lines.RemoveAt(lines.Count - 1);
            return lines;
        }
    }

    public void Write(in LogEntry entry)
    {
        Entries++;
        _console.Write(entry);
    }

    /// <summary>
    /// One line opening with a level per entry, every other line indented under its entry, and not
    /// one character anywhere that ends a line, drives a terminal or turns the text around.
    /// </summary>
    public void AssertOneLinePerEntry()
    {
        string text = Text;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && IsHostile(c))
                Assert.Fail($"U+{(int)c:X4} reached the terminal at {i} of: {text}");
        }
        var lines = Lines;
        Assert.Equal(Entries, lines.Count(l => l.StartsWith('[')));
        foreach (var line in lines)
        {
            bool entry = line.StartsWith("[info] ", StringComparison.Ordinal) || line.StartsWith("[warning] ", StringComparison.Ordinal) || line.StartsWith("[error] ", StringComparison.Ordinal);
            Assert.True(entry || line.StartsWith(' '), $"a line that is neither an entry nor under one: {line}");
        }
        if (lines.Count > 0)
            Assert.StartsWith("[", lines[0], StringComparison.Ordinal);
    }

    /// <summary>The lines that hold <paramref name="text"/>.</summary>
    public List<string> LinesWith(string text) => Lines.Where(l => l.Contains(text, StringComparison.Ordinal)).ToList();

    public void Dispose() => _text.Dispose();

    // C0, DEL and C1 (char.IsControl), the line and paragraph separators and the bidirectional controls.
    private static bool IsHostile(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or '\u061c' or '\u200e' or '\u200f' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069');
}
