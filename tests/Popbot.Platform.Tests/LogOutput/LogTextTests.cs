/*
 * Pins down LogText through two theories that split text into two kinds. Text holding line breaks,
 * control characters or direction marks must come out spelled as backslash sequences, the same
 * from Escape and AppendEscaped, while other text must pass IsSafe and come back untouched.
 */
using System.Text;
using Popbot.Platform.Logging;

namespace Popbot.Platform.Tests.LogOutput;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("a\nb", @"a\nb")]
    [InlineData("a\rb", @"a\rb")]
    [InlineData("a\tb", @"a\tb")]
    [InlineData("\0", @"\x00")]
    [InlineData("\u0001\u001f", @"\x01\x1f")]
    [InlineData("\u001b[2J\u001b[31mred\u001b[0m", @"\x1b[2J\x1b[31mred\x1b[0m")]
    [InlineData("x\u001b]0;pwned\u0007y", @"x\x1b]0;pwned\x07y")]
    [InlineData("\u007f", @"\x7f")]
    [InlineData("\u0080\u0085\u009b\u009f", @"\x80\x85\x9b\x9f")]
    [InlineData("a\u2028b\u2029c", @"a\u2028b\u2029c")]
    [InlineData("\u202a\u202b\u202c\u202d\u202e", @"\u202a\u202b\u202c\u202d\u202e")]
    [InlineData("\u2066\u2067\u2068\u2069", @"\u2066\u2067\u2068\u2069")]
    [InlineData("\u200e\u200f\u061c", @"\u200e\u200f\u061c")]
    [InlineData("héllo\n世界 🎈\u001b", @"héllo\n世界 🎈\x1b")]
    public void Each_character_that_breaks_a_line_drives_a_terminal_or_turns_text_around_is_spelled_out(string raw, string shown)
    {
        Assert.Equal(shown, LogText.Escape(raw));
        Assert.False(LogText.IsSafe(raw));
        // The escaped form must itself count as safe: "a\nb" turns into a, backslash, n, b, four
        // printable characters with nothing left to escape.
        Assert.True(LogText.IsSafe(shown));
        // Escaping twice changes nothing more: a sink may make an entry safe again.
        Assert.Equal(shown, LogText.Escape(shown));
        // The leading "<" proves that AppendEscaped adds to what the builder already holds instead
        // of replacing it.
        var sb = new StringBuilder("<");
        LogText.AppendEscaped(sb, raw);
        Assert.Equal("<" + shown, sb.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("[Toolbelt] KVManager : Initialize !")]
    [InlineData("héllo 世界 🎈 ünïcödé \u00a0")]
    [InlineData(@"a literal \n and \x1b stay as typed")]
    [InlineData("DebugSession {\"level\":3,\"name\":\"q\\\"uote\"}")]
    public void Text_that_needs_nothing_is_given_back_as_it_is(string text)
    {
        Assert.True(LogText.IsSafe(text));
        // Assert.Same compares references, so an equal copy would fail: safe text must cost no new
        // string.
        Assert.Same(text, LogText.Escape(text));
    }
}
