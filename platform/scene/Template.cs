namespace Popbot.Platform.Scene;

/// <summary>
/// A named recipe that builds an object tree. Built objects wake only when the outermost
/// instantiation finishes, so their behaviours can find each other in their creation steps.
/// </summary>
public sealed class Template
{
    private readonly Func<World, GameObject> _build;

    /// <summary>
    /// A recipe named <paramref name="name"/> whose <paramref name="build"/> makes the tree in the world it
    /// is given and returns its root; it runs again on every instantiation.
    /// </summary>
    public Template(string name, Func<World, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>What logs and resource paths call the template.</summary>
    public string Name { get; }

    internal GameObject Build(World world) => _build(world);

    /// <summary>The template's name.</summary>
    public override string ToString() => Name;
}
