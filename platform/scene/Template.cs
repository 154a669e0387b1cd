namespace Popbot.Platform.Scene;

/// <summary>
/// A named recipe that builds an object tree. Built objects wake only when the outermost
/// instantiation finishes, so their behaviours can find each other in their creation steps.
/// </summary>
public sealed class Template
{
    private readonly Func<World, GameObject> _build;

    public Template(string name, Func<World, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(World world) => _build(world);

    public override string ToString() => Name;
}
