using System.Numerics;
using System.Text;
using Popbot.Platform.Ui;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Popbot.Desktop.Ui;

/// <summary>
/// Draws a label in camera space (Y down) with the atlas's glyph metrics, laid out by the engine's
/// <see cref="TextLayout"/> (lines break between words only, and the letters shrink where a word is
/// wider than the box); the block is aligned nine ways in its rectangle. Bold is a second pass nudged sideways.
/// </summary>
internal sealed class UiTextDrawer
{
    private readonly UiFontAtlas _atlas;
    private readonly TextLayout _layout = new();

    public UiTextDrawer(UiFontAtlas atlas) => _atlas = atlas;

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = TextLayout.LineHeight;

    public void Draw(string text, Rectangle box, float fontSize, TextAnchor alignment, bool wrap, float lineSpacing, bool bold, RlColor color, Vector2 offset)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0.01f)
            return;
        _layout.Fit(text, _atlas, box.Width, box.Height, fontSize, wrap, lineSpacing, bold);
        fontSize = _layout.FontSize;
        float scale = fontSize / _atlas.GlyphSize;
        var lines = _layout.Lines;
        float lineHeight = fontSize * LineHeight * (lineSpacing > 0f ? lineSpacing : 1f);
        float blockHeight = lineHeight * lines.Count;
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
        float boldShift = bold ? TextLayout.BoldShift(fontSize) : 0f;
        for (int l = 0; l < lines.Count; l++)
        {
            var (start, end, width) = lines[l];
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
}
