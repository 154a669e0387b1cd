using System.Text;

namespace Popbot.Platform.Resources;

/// <summary>A JSON or text file under the resources root: its raw bytes and its text.</summary>
public sealed class TextAsset
{
    /// <summary>Wraps file contents; the text is decoded as UTF-8 unless a UTF-16 byte order mark says otherwise.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
        Text = Decode(bytes);
    }

    /// <summary>A text made in code; <see cref="Bytes"/> holds its UTF-8 form.</summary>
    public TextAsset(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        Name = name;
        Text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The file name without extension (or the given name of a text made in code).</summary>
    public string Name { get; }

    /// <summary>The contents as text, decoded once when the asset was made, byte order mark removed.</summary>
    public string Text { get; }

    /// <summary>The raw contents, shared: do not change them.</summary>
    public byte[] Bytes { get; }

    /// <summary>The asset's name.</summary>
    public override string ToString() => Name;

    private static string Decode(byte[] bytes)
    {
        // Editors on some desktops save with a byte order mark; the parsers downstream choke on it.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            return Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE)
            return Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2);
        if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF)
            return Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2);
        return Encoding.UTF8.GetString(bytes);
    }
}
