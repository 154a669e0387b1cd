using System.Text;

namespace Popbot.Platform.Ui;

/// <summary>
/// Every character the world's texts have shown or asked for, in first-seen order, starting with
/// printable ASCII. The window backend builds its glyph atlas from it and rebuilds when
/// <see cref="Version"/> moves, so CJK labels such as "已锁定" always have their glyphs.
/// </summary>
public sealed class UiCharacterSet
{
    private readonly HashSet<int> _known = new();
    private readonly List<int> _ordered = new();

    /// <summary>A set holding printable ASCII (32 to 126) already.</summary>
    public UiCharacterSet()
    {
        for (int c = 32; c <= 126; c++)
        {
            _known.Add(c);
            _ordered.Add(c);
        }
    }

    /// <summary>Codepoints in first-seen order, no duplicates.</summary>
    public IReadOnlyList<int> Codepoints => _ordered;

    /// <summary>Number of distinct codepoints held.</summary>
    public int Count => _ordered.Count;

    /// <summary>Bumped whenever a new character arrives.</summary>
    public int Version { get; private set; }

    /// <summary>Whether <paramref name="codepoint"/> is held; a hash look-up.</summary>
    public bool Contains(int codepoint) => _known.Contains(codepoint);

    /// <summary>Adds the characters of <paramref name="text"/>; control characters are skipped.</summary>
    public void Add(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32 || Rune.IsControl(rune))
                continue;
            if (_known.Add(cp))
            {
                _ordered.Add(cp);
                Version++;
            }
        }
    }
}
