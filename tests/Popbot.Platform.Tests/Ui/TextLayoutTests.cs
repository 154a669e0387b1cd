using Popbot.Platform.Ui;

namespace Popbot.Platform.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>A face whose Latin letters and spaces are half as wide as they are tall and whose CJK characters are square.</summary>
    private sealed class EvenFace : IGlyphAdvances
    {
        public float GlyphSize => 20f;

        public float Advance(int codepoint) => TextLayout.IsCjk(codepoint) ? 20f : 10f;
    }

    // text, box width, box height, font size, wrap, bold, the lines ('|' between), the size it is laid out at (from, to), fits
    public static TheoryData<string, float, float, float, bool, bool, string, float, float, bool> Cases => new()
    {
        // A word wider than the box stays whole and its letters shrink until it fits: 15 letters in 100.
        { "Mondschwerkraft", 100f, 100f, 20f, true, false, "Mondschwerkraft", 13.3f, 13.34f, true },
        // Lines end at spaces.
        { "Half the gravity", 100f, 100f, 20f, true, false, "Half the|gravity", 20f, 20f, true },
        // A compound with a hyphen may end a line after the hyphen, never elsewhere inside it.
        { "Tempo-Schub", 80f, 100f, 20f, true, false, "Tempo-|Schub", 20f, 20f, true },
        // CJK breaks between characters, but a full stop never begins a line.
        { "随机武器。在竞技场", 80f, 100f, 20f, true, false, "随机武|器。在竞|技场", 20f, 20f, true },
        // The space French puts before "!" is no place to break.
        { "NOUVEAU TALENT !", 150f, 100f, 20f, true, false, "NOUVEAU|TALENT !", 20f, 20f, true },
        // Three lines would pass the box's height: the letters shrink until two lines of 13 fit.
        { "one two three four five six", 100f, 50f, 20f, true, false, "one two three|four five six", 15.3f, 15.39f, true },
        // A line that may not wrap shrinks to the box's width.
        { "JETZT HOLEN", 80f, 100f, 20f, false, false, "JETZT HOLEN", 14.5f, 14.55f, true },
        // The bold pass widens the line: four letters that just fill the box shrink a little.
        { "ABCD", 40f, 100f, 20f, false, true, "ABCD", 19f, 19.99f, true },
        // New lines always break, and trailing spaces are not part of a line's width.
        { "LV  \n 12", 100f, 100f, 20f, true, false, "LV| 12", 20f, 20f, true },
        // A word that does not fit even at the smallest size runs over, whole, rather than being cut.
        { "Donaudampfschifffahrt", 50f, 100f, 20f, true, false, "Donaudampfschifffahrt", 10f, 10f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_between_words_and_letters_shrink_to_fit(
        string text, float width, float height, float size, bool wrap, bool bold, string lines, float sizeFrom, float sizeTo, bool fits)
    {
        var face = new EvenFace();
        var layout = new TextLayout();
        layout.Fit(text, face, width, height, size, wrap, 1f, bold);

        Assert.Equal(lines.Split('|'), layout.Lines.Select(l => text[l.Start..l.End]).ToArray());
        Assert.InRange(layout.FontSize, sizeFrom, sizeTo);
        Assert.Equal(fits, layout.Fits);
        float shift = bold ? TextLayout.BoldShift(layout.FontSize) : 0f;
        foreach (var line in layout.Lines)
        {
            float measured = text[line.Start..line.End].Sum(c => face.Advance(c)) * layout.FontSize / face.GlyphSize;
            Assert.Equal(measured, line.Width, 3);
            if (fits)
                Assert.True(line.Width + shift <= width + 0.01f, $"'{text[line.Start..line.End]}' is {line.Width + shift} wide in {width}");
        }
    }

    [Fact]
    public void Text_that_fits_keeps_its_size_and_one_line()
    {
        var layout = new TextLayout();
        layout.Fit("PLAY", new EvenFace(), 400f, 100f, 40f, wrap: true, 1f, bold: true);
        Assert.Equal(40f, layout.FontSize);
        Assert.True(layout.Fits);
        Assert.Single(layout.Lines);
    }
}
