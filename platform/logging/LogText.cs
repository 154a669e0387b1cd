using System.Buffers;
using System.Globalization;
using System.Text;

namespace Popbot.Platform.Logging;

/// <summary>
/// Makes outside text safe for a log line. Preferences keys, configuration field names, server
/// answers and file names reach the log inside messages; a newline among them forges a line of its
/// own, and an escape sequence reaches the terminal the log is read on. Every character that can end
/// a line, drive a terminal or reorder what is shown is spelled out as a visible escape: C0 controls
/// (<c>\n</c>, <c>\r</c>, <c>\t</c>, the rest as <c>\x1b</c>), DEL and C1 controls (<c>\x7f</c>,
/// <c>\x85</c>), the Unicode line and paragraph separators and the bidirectional marks, embeddings,
/// overrides and isolates (<c>\u2028</c>, <c>\u202e</c>). Backslashes stay as they are, so a text
/// holding <c>\n</c> literally reads the same as an escaped newline; it can still never break a line.
/// </summary>
public static class LogText
{
    private static readonly SearchValues<char> Unsafe = SearchValues.Create(BuildUnsafe());

    /// <summary>True when <paramref name="text"/> holds nothing <see cref="Escape(string)"/> would change. Allocates nothing.</summary>
    public static bool IsSafe(ReadOnlySpan<char> text) => text.IndexOfAny(Unsafe) < 0;

    /// <summary>
    /// The text with every unsafe character spelled out. A text that needs nothing is returned as
    /// the same instance, without allocating; only one that holds such a character is copied.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = text.AsSpan().IndexOfAny(Unsafe);
        if (first < 0)
            return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        AppendEscaped(sb, text.AsSpan(first));
        return sb.ToString();
    }

    /// <summary><see cref="Escape(string)"/>, with null kept as null.</summary>
    public static string? EscapeOrNull(string? text) => text is null ? null : Escape(text);

    /// <summary>Appends <paramref name="text"/> to <paramref name="sb"/> with every unsafe character spelled out.</summary>
    public static void AppendEscaped(StringBuilder sb, ReadOnlySpan<char> text)
    {
        ArgumentNullException.ThrowIfNull(sb);
        while (text.Length > 0)
        {
            int next = text.IndexOfAny(Unsafe);
            if (next < 0)
            {
                sb.Append(text);
                return;
            }
            sb.Append(text[..next]);
            AppendEscape(sb, text[next]);
            text = text[(next + 1)..];
        }
    }

    private static void AppendEscape(StringBuilder sb, char c)
    {
        switch (c)
        {
            case '\n':
                sb.Append("\\n");
                break;
            case '\r':
                sb.Append("\\r");
                break;
            case '\t':
                sb.Append("\\t");
                break;
            default:
                if (c <= '\u00ff')
                    sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                else
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                break;
        }
    }

    private static string BuildUnsafe()
    {
        var set = new StringBuilder();
        for (char c = '\0'; c <= '\u001f'; c++)
            set.Append(c);
        for (char c = '\u007f'; c <= '\u009f'; c++)
            set.Append(c);
        // Line and paragraph separators end a line in many viewers; the bidirectional controls make
        // a line read in another order than it was written.
        set.Append("\u2028\u2029");
        set.Append("\u061c\u200e\u200f");
        for (char c = '\u202a'; c <= '\u202e'; c++)
            set.Append(c);
        for (char c = '\u2066'; c <= '\u2069'; c++)
            set.Append(c);
        return set.ToString();
    }
}
