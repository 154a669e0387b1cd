using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Popbot.Desktop.Tests;

/// <summary>
/// Every character the game can put on screen from its own files: the translation tables (keys and
/// texts, the language's own and its base) and the literal texts of the C# it ships (game/,
/// platform/, desktop/) — which, outside comments, are where its sources hold non-ASCII characters.
/// </summary>
internal static class GameTexts
{
    public static readonly string[] TableFolders = ["game/Resources/I18n", "game/Resources/I18nBase"];
    public static readonly string[] SourceFolders = ["game", "platform", "desktop"];

    /// <summary>Each character with one place it was found, for the failure message.</summary>
    public static SortedDictionary<int, string> Characters(string root)
    {
        var found = new SortedDictionary<int, string>();
        void Add(string text, string where)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                // Control and format characters (new lines, the separators and direction marks the
                // log escapes) are never drawn, so the font needs no glyph for them.
                if (rune.Value >= 32 && Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.Format
                        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator))
                    found.TryAdd(rune.Value, where);
            }
        }
        int tables = 0;
        foreach (var folder in TableFolders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json").Order(StringComparer.Ordinal))
            {
                tables++;
                using var json = JsonDocument.Parse(File.ReadAllText(file));
                foreach (var entry in json.RootElement.EnumerateObject())
                {
                    string where = $"{Path.GetRelativePath(root, file)} \"{entry.Name}\"";
                    Add(entry.Name, where);
                    if (entry.Value.ValueKind == JsonValueKind.String)
                        Add(entry.Value.GetString()!, where);
                }
            }
        }
        Assert.True(tables >= 5, $"only {tables} translation tables under {string.Join(", ", TableFolders)}");
        foreach (var folder in SourceFolders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(root, file);
                if (relative.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
                    continue;
                Add(string.Concat(LiteralCharacters(File.ReadAllText(file))), relative);
            }
        }
        return found;
    }

    /// <summary>
    /// The non-ASCII characters of C# source outside its comments, with the \u escapes of regular
    /// literals decoded. What matters is telling literals from comments: "//" in a web address opens
    /// no comment, a quote in a comment opens no literal, and the holes of an interpolated literal
    /// are code again, with literals of their own.
    /// </summary>
    public static IEnumerable<string> LiteralCharacters(string source) => new Lexer(source).Run();

    private sealed class Lexer(string text)
    {
        private readonly List<string> _found = new();

        public List<string> Run()
        {
            Code(0, inHole: false);
            return _found;
        }

        private int Code(int i, bool inHole)
        {
            int depth = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (At(i, "//"))
                {
                    int end = text.IndexOf('\n', i);
                    i = end < 0 ? text.Length : end;
                }
                else if (At(i, "/*"))
                {
                    int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    i = end < 0 ? text.Length : end + 2;
                }
                else if (c == '{')
                {
                    depth++;
                    i++;
                }
                else if (c == '}')
                {
                    if (inHole && depth == 0)
                        return i + 1;
                    depth--;
                    i++;
                }
                else if (c == '\'')
                {
                    i = Literal(i + 1, verbatim: false, interpolated: false, raw: 0, close: '\'');
                }
                else if (c is '$' or '@' or '"')
                {
                    int j = i;
                    while (j < text.Length && text[j] is '$' or '@')
                        j++;
                    if (j < text.Length && text[j] == '"')
                    {
                        string prefix = text[i..j];
                        int quotes = 0;
                        while (j + quotes < text.Length && text[j + quotes] == '"')
                            quotes++;
                        int raw = quotes >= 3 ? quotes : 0;
                        i = Literal(j + (raw > 0 ? raw : 1), prefix.Contains('@'), prefix.Contains('$'), raw, '"');
                    }
                    else
                    {
                        i = j > i ? j : i + 1;
                    }
                }
                else
                {
                    i = Take(i);
                }
            }
            return i;
        }

        private int Literal(int i, bool verbatim, bool interpolated, int raw, char close)
        {
            while (i < text.Length)
            {
                char c = text[i];
                if (raw > 0)
                {
                    if (At(i, new string('"', raw)))
                        return i + raw;
                }
                else if (c == close)
                {
                    if (verbatim && i + 1 < text.Length && text[i + 1] == close)
                    {
                        i += 2;
                        continue;
                    }
                    return i + 1;
                }
                else if (c == '\\' && !verbatim)
                {
                    char kind = i + 1 < text.Length ? text[i + 1] : ' ';
                    if (kind is 'u' or 'U' or 'x')
                    {
                        int width = kind == 'U' ? 8 : 4;
                        int j = i + 2;
                        while (j < text.Length && j - (i + 2) < width && Uri.IsHexDigit(text[j]))
                            j++;
                        if (j > i + 2)
                        {
                            int cp = int.Parse(text.AsSpan(i + 2, j - i - 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                            if (cp > 0x7F)
                                _found.Add(char.ConvertFromUtf32(cp));
                        }
                        i = j;
                    }
                    else
                    {
                        i += 2;
                    }
                    continue;
                }
                else if (c == '\n' && !verbatim)
                {
                    return i;
                }
                if (interpolated && c == '{')
                {
                    i = At(i, "{{") ? i + 2 : Code(i + 1, inHole: true);
                    continue;
                }
                i = Take(i);
            }
            return i;
        }

        // One character, kept if it is not ASCII; a surrogate pair is one character.
        private int Take(int i)
        {
            if (text[i] <= 0x7F)
                return i + 1;
            int width = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? 2 : 1;
            _found.Add(text.Substring(i, width));
            return i + width;
        }

        private bool At(int i, string s) => string.CompareOrdinal(text, i, s, 0, s.Length) == 0;
    }
}
