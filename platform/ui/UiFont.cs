namespace Popbot.Platform.Ui;

/// <summary>
/// A font by name; the window backend resolves it to a face that covers Latin and CJK. The engine
/// itself never opens font files, so texts lay out the same headless and in the window.
/// </summary>
public sealed class UiFont
{
    /// <summary>The game's one sans-serif face.</summary>
    public static readonly UiFont Default = new("default");

    public UiFont(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => Name;
}
