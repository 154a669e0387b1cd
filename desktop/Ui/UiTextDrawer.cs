using System.Numerics;
using System.Text;
using Popbot.Platform.Ui;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Popbot.Desktop.Ui;

/// <summary>
/// Lays out and draws a label in camera space (Y down) with the atlas's glyph metrics: lines break at
/// new lines, and with wrapping at spaces or between CJK characters (a word longer than the line breaks
/// anywhere); the block is aligned nine ways in its rectangle. Bold is a second pass nudged sideways.
/// </summary>
internal sealed class UiTextDrawer
{
    private readonly UiFontAtlas _atlas;
    private readonly List<(int Start, int End, float Width)> _lines = new();

    public UiTextDrawer(UiFontAtlas atlas) => _atlas = atlas;

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    public void Draw(string text, Rectangle box, float fontSize, TextAnchor alignment, bool wrap, float lineSpacing, bool bold, RlColor color, Vector2 offset)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0.01f)
            return;
        float scale = fontSize / _atlas.GlyphSize;
        Layout(text, wrap ? box.Width : float.PositiveInfinity, scale);
        float lineHeight = fontSize * LineHeight * (lineSpacing > 0f ? lineSpacing : 1f);
        float blockHeight = lineHeight * _lines.Count;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float y = box.Y + row switch
        {
            0 => 0f,
            1 => (box.Height - blockHeight) * 0.5f,
            _ => box.Height - blockHeight,
        };
        // The atlas's glyph boxes carry the face's ascent and descent; centre the letters in their line.
        y += (lineHeight - fontSize) * 0.5f;
        var font = _atlas.Font;
        float boldShift = bold ? MathF.Max(1f, fontSize * 0.045f) : 0f;
        foreach (var (start, end, width) in _lines)
        {
            float x = box.X + column switch
            {
                0 => 0f,
                1 => (box.Width - width - boldShift) * 0.5f,
                _ => box.Width - width - boldShift,
            };
            int i = start;
            while (i < end)
            {
                Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used);
                i += used;
                int cp = rune.Value;
                if (cp is '\n' or '\r')
                    continue;
                if (cp != ' ')
                {
                    var at = new Vector2(x + offset.X, y + offset.Y);
                    Raylib.DrawTextCodepoint(font, cp, at, fontSize, color);
                    if (bold)
                        Raylib.DrawTextCodepoint(font, cp, at + new Vector2(boldShift, 0f), fontSize, color);
                }
                x += _atlas.Advance(cp) * scale;
            }
            y += lineHeight;
        }
    }

    private void Layout(string text, float maxWidth, float scale)
    {
        _lines.Clear();
        int lineStart = 0;
        float width = 0f;
        int breakAt = -1;
        float widthAtBreak = 0f;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            int cp = rune.Value;
            if (cp == '\n')
            {
                _lines.Add((lineStart, i, width));
                i += used;
                lineStart = i;
                width = 0f;
                breakAt = -1;
                continue;
            }
            float advance = _atlas.Advance(cp) * scale;
            if (width + advance > maxWidth && i > lineStart && cp != ' ')
            {
                if (breakAt > lineStart)
                {
                    // Break after the last space or CJK character; the space itself is dropped.
                    _lines.Add((lineStart, breakAt, widthAtBreak));
                    lineStart = breakAt;
                    if (lineStart < text.Length && text[lineStart] == ' ')
                        lineStart++;
                    width = Measure(text, lineStart, i, scale);
                }
                else
                {
                    _lines.Add((lineStart, i, width));
                    lineStart = i;
                    width = 0f;
                }
                breakAt = -1;
            }
            if (cp == ' ')
            {
                breakAt = i;
                widthAtBreak = width;
            }
            width += advance;
            i += used;
            if (IsCjk(cp))
            {
                breakAt = i;
                widthAtBreak = width;
            }
        }
        _lines.Add((lineStart, text.Length, width));
    }

    private float Measure(string text, int start, int end, float scale)
    {
        float w = 0f;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used);
            w += _atlas.Advance(rune.Value) * scale;
            i += used;
        }
        return w;
    }

    private static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FA1F;
}
