using System.Globalization;

namespace Popbot.Desktop.Tests;

/// <summary>The UI font the game ships (desktop/Fonts): it holds every character the game's texts use, and its licence goes with it.</summary>
public sealed class ShippedFontTests
{
    private const string FontFile = "wqy-microhei-subset.ttf";

    [Fact]
    public void Every_character_of_the_tables_and_the_literal_texts_is_in_the_shipped_font()
    {
        string root = Tools.RepositoryRoot();
        var mapped = FontCharacterMap.Read(File.ReadAllBytes(Path.Combine(root, "desktop", "Fonts", FontFile)));
        var needed = GameTexts.Characters(root);
        // Digits, punctuation and Latin letters: counts, level numbers and anything built from them.
        for (int c = 32; c <= 126; c++)
            needed.TryAdd(c, "printable ASCII");
        // The tables hold the CJK texts; a lookup that found none would pass for the wrong reason.
        Assert.Contains(needed.Keys, c => c >= 0x4E00);

        var missing = needed.Where(n => !mapped.Contains(n.Key) && n.Key != 0xA0).Select(n => $"U+{n.Key:X4} '{char.ConvertFromUtf32(n.Key)}' ({n.Value})").ToList();
        Assert.True(missing.Count == 0,
            $"the shipped font lacks {missing.Count} character(s) the game shows; run tools/FontSubset/subset.sh:\n" + string.Join('\n', missing));
    }

    [Fact]
    public void The_font_and_its_licence_are_beside_the_built_game()
    {
        string fonts = Path.Combine(Path.GetDirectoryName(Tools.GameBinary())!, "Fonts");
        foreach (var file in new[] { FontFile, "LICENSE-Apache-2.0.txt", "NOTICE.txt" })
            Assert.True(File.Exists(Path.Combine(fonts, file)), $"{file} is not in {fonts}");
        Assert.Contains("Apache License", File.ReadAllText(Path.Combine(fonts, "LICENSE-Apache-2.0.txt")), StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Tools.RepositoryRoot(), "desktop", "Fonts", FontFile)), File.ReadAllBytes(Path.Combine(fonts, FontFile)));
    }

    // The source scan is what makes the first test see a new literal text; a fixture per way a
    // literal can hide from it, or a comment pass for one.
    [Theory]
    [InlineData("var s = \"已锁定\";", "已锁定")]
    [InlineData("// 注释 \"不是\"\nvar s = 1;", "")]
    [InlineData("/* «x» */ var s = \"é\";", "é")]
    [InlineData("var u = \"http://host\" + \"ü\"; // ç", "ü")]
    [InlineData("var c = '•';", "•")]
    [InlineData("var c = '\\'' + \"ñ\";", "ñ")]
    [InlineData("var v = @\"a \"\"//\"\" ß\";", "ß")]
    [InlineData("var i = $\"{(x ? \"开\" : \"始\")} · {y}\";", "开始·")]
    [InlineData("var i = $\"{{ }} {\"/*\"} 语\";", "语")]
    [InlineData("var r = \"\"\"\n  “quoted” \" // not a comment\n  \"\"\";", "“”")]
    [InlineData("var e = \"\\u2026\";", "…")]
    [InlineData("var p = \"😀\";", "😀")]
    public void The_source_scan_finds_literal_characters_and_skips_comments(string source, string expected)
    {
        Assert.Equal(expected, string.Concat(GameTexts.LiteralCharacters(source)));
    }

    [Fact]
    public void The_character_map_reader_reads_what_the_font_maps()
    {
        // The shipped font keeps Latin-1 and drops what no text uses: a reader that saw everything
        // or nothing would fail one side.
        var mapped = FontCharacterMap.Read(File.ReadAllBytes(Path.Combine(Tools.RepositoryRoot(), "desktop", "Fonts", FontFile)));
        foreach (int c in new[] { 'A', '0', 0xE9, 0x9501 })
            Assert.True(mapped.Contains(c), $"U+{c.ToString("X4", CultureInfo.InvariantCulture)} is not read as mapped");
        foreach (int c in new[] { 0x4E01, 0x0100, 0xAC00 })
            Assert.False(mapped.Contains(c), $"U+{c.ToString("X4", CultureInfo.InvariantCulture)} is read as mapped");
    }
}
