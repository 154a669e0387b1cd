namespace Popbot.Platform.Ui;

/// <summary>
/// A font by name; the window backend resolves it to a face that covers Latin and CJK. The engine
/// itself never opens font files, so texts lay out the same headless and in the window.
/// </summary>
public sealed class UiFont
{
    /// <summary>The game's one sans-serif face.</summary>
    public static readonly UiFont Default = new("default");

    /// <summary>A font the backend knows by <paramref name="name"/> (not empty); the desktop backend draws every name with its one face.</summary>
    public UiFont(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The name the backend resolves.</summary>
    public string Name { get; }

    /// <summary>The font's name.</summary>
    public override string ToString() => Name;
}
