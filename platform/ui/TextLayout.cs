using System.Text;

namespace Popbot.Platform.Ui;

/// <summary>The horizontal advances of a face's characters, given at one letter height.</summary>
public interface IGlyphAdvances
{
    /// <summary>The letter height the advances are given at.</summary>
    float GlyphSize { get; }

    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <see cref="GlyphSize"/>.</summary>
    float Advance(int codepoint);
}

/// <summary>One laid-out line: the characters from <see cref="Start"/> up to <see cref="End"/> and their width.</summary>
public readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Lays a label out in its box the way the window draws it. Lines break at new lines and, when
/// wrapping, only between words: at spaces, after a hyphen inside a word, and between CJK
/// characters (those scripts have no spaces), though never before closing punctuation nor after
/// opening punctuation, and never at a space that only sets punctuation apart (French "TALENT !").
/// A word wider than the box is never cut: the letters shrink until the longest word fits and the
/// lines fit the box's height, down to <see cref="MinScale"/> of the asked size.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the letter height.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>The smallest share of its own size a label shrinks to; below it the text runs over its box.</summary>
    public const float MinScale = 0.5f;

    private const float Slack = 0.01f;
    private const int Steps = 9;

    private readonly List<TextLine> _lines = new();

    /// <summary>The lines of the last layout.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The letter height the last layout chose: the asked one, or less to fit.</summary>
    public float FontSize { get; private set; }

    /// <summary>Whether the last layout fits its box (no line wider, no block taller).</summary>
    public bool Fits { get; private set; }

    /// <summary>How far a bold label's second pass is nudged right, which widens every line by as much.</summary>
    public static float BoldShift(float fontSize) => MathF.Max(1f, fontSize * 0.045f);

    /// <summary>The height of a block of <paramref name="lines"/> lines from the first line's top to the last line's letters' foot.</summary>
    public static float BlockHeight(int lines, float fontSize, float lineSpacing) =>
        lines <= 0 ? 0f : (lines - 1) * fontSize * LineHeight * Spacing(lineSpacing) + fontSize;

    /// <summary>
    /// Lays <paramref name="text"/> out in a box of <paramref name="width"/> × <paramref name="height"/>
    /// at <paramref name="fontSize"/>, or at the largest smaller size (not under <see cref="MinScale"/>
    /// of it) at which it fits.
    /// </summary>
    public void Fit(string text, IGlyphAdvances glyphs, float width, float height, float fontSize, bool wrap, float lineSpacing, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(glyphs);
        if (TryAt(text, glyphs, width, height, fontSize, wrap, lineSpacing, bold))
            return;
        float low = fontSize * MinScale, high = fontSize;
        if (!TryAt(text, glyphs, width, height, low, wrap, lineSpacing, bold))
            return;
        for (int i = 0; i < Steps; i++)
        {
            float middle = (low + high) * 0.5f;
            if (TryAt(text, glyphs, width, height, middle, wrap, lineSpacing, bold))
                low = middle;
            else
                high = middle;
        }
        TryAt(text, glyphs, width, height, low, wrap, lineSpacing, bold);
    }

    private bool TryAt(string text, IGlyphAdvances glyphs, float width, float height, float fontSize, bool wrap, float lineSpacing, bool bold)
    {
        FontSize = fontSize;
        float scale = glyphs.GlyphSize > 0f ? fontSize / glyphs.GlyphSize : 0f;
        float shift = bold ? BoldShift(fontSize) : 0f;
        Break(text, glyphs, scale, wrap ? width - shift : float.PositiveInfinity);
        bool fits = BlockHeight(_lines.Count, fontSize, lineSpacing) <= height + Slack;
        foreach (var line in _lines)
            fits &= line.Width + shift <= width + Slack;
        Fits = fits;
        return fits;
    }

    // Greedy filling: each line takes characters until the next would pass the width, then ends at
    // the last place a line may end. A word with no such place in it stays whole and runs over.
    private void Break(string text, IGlyphAdvances glyphs, float scale, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0;
        float width = 0f;
        int breakEnd = -1, breakNext = -1;
        float widthAtBreak = 0f;
        int previous = -1, beforePrevious = -1;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            int cp = rune.Value;
            if (cp == '\n')
            {
                _lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, i), width - TrailingSpaces(text, lineStart, i, glyphs, scale)));
                i += used;
                lineStart = i;
                width = 0f;
                breakEnd = -1;
                previous = beforePrevious = -1;
                continue;
            }
            float advance = glyphs.Advance(cp) * scale;
            if (cp == ' ')
            {
                if (previous != ' ' && SpaceBreaks(text, i))
                {
                    breakEnd = i;
                    breakNext = i;
                    widthAtBreak = width;
                }
            }
            else
            {
                if (i > lineStart && BreaksBefore(beforePrevious, previous, cp))
                {
                    breakEnd = i;
                    breakNext = i;
                    widthAtBreak = width;
                }
                if (width + advance > maxWidth && i > lineStart && breakEnd > lineStart)
                {
                    _lines.Add(new TextLine(lineStart, breakEnd, widthAtBreak));
                    lineStart = breakNext;
                    while (lineStart < i && text[lineStart] == ' ')
                        lineStart++;
                    width = Measure(text, lineStart, i, glyphs, scale);
                    breakEnd = -1;
                }
            }
            width += advance;
            i += used;
            beforePrevious = previous;
            previous = cp;
        }
        _lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, text.Length), width - TrailingSpaces(text, lineStart, text.Length, glyphs, scale)));
    }

    /// <summary>Whether a line may end before a space at <paramref name="at"/>: not when what follows the spaces is punctuation set apart from its word.</summary>
    private static bool SpaceBreaks(string text, int at)
    {
        int next = at;
        while (next < text.Length && text[next] == ' ')
            next++;
        return next < text.Length && text[next] is not ('!' or '?' or ':' or ';' or '»' or '\n');
    }

    /// <summary>Whether a line may end between <paramref name="previous"/> and <paramref name="next"/> (no space between them).</summary>
    public static bool BreaksBefore(int beforePrevious, int previous, int next)
    {
        if (previous < 0 || previous == ' ')
            return false;
        if (IsClosing(next) || IsOpening(previous))
            return false;
        if (IsCjk(previous) || IsCjk(next))
            return true;
        return previous is '-' or '\u2010' && char.IsLetter((char)beforePrevious) && next <= 0xFFFF && char.IsLetter((char)next);
    }

    /// <summary>Whether <paramref name="cp"/> belongs to a script written without spaces (CJK ideographs, kana, Hangul, full-width forms).</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FA1F;

    // Punctuation that ends what it follows and may not begin a line, and the opening kind that may not end one.
    private static bool IsClosing(int cp) =>
        cp is '!' or '?' or ',' or '.' or ':' or ';' or ')' or ']' or '}' or '%' or '»'
            or 0x3001 or 0x3002 or 0x300D or 0x300F or 0x3011 or 0x3009 or 0x300B or 0x2026
            or 0xFF01 or 0xFF09 or 0xFF0C or 0xFF0E or 0xFF1A or 0xFF1B or 0xFF1F or 0xFF3D or 0xFF5D;

    private static bool IsOpening(int cp) =>
        cp is '(' or '[' or '{' or '«' or 0x300C or 0x300E or 0x3010 or 0x3008 or 0x300A or 0xFF08 or 0xFF3B or 0xFF5B;

    private static float Spacing(float lineSpacing) => lineSpacing > 0f ? lineSpacing : 1f;

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] is ' ' or '\r')
            end--;
        return end;
    }

    private static float TrailingSpaces(string text, int start, int end, IGlyphAdvances glyphs, float scale)
    {
        float w = 0f;
        while (end > start && text[end - 1] is ' ' or '\r')
        {
            w += glyphs.Advance(text[end - 1]) * scale;
            end--;
        }
        return w;
    }

    private static float Measure(string text, int start, int end, IGlyphAdvances glyphs, float scale)
    {
        float w = 0f;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used);
            w += glyphs.Advance(rune.Value) * scale;
            i += used;
        }
        return w;
    }
}
