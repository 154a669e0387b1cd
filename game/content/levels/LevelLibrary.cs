using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// The level files a world has read, each read (and its faults logged) once: a level replayed
/// after a loss or rebuilt at every return home is built again from the same data without
/// repeating its log lines.
/// </summary>
public sealed class LevelLibrary
{
    private readonly World _world;
    private readonly Dictionary<string, LevelData> _read = new(StringComparer.Ordinal);

    private LevelLibrary(World world) => _world = world;

    /// <summary>The library of <paramref name="world"/>, made on first use.</summary>
    public static LevelLibrary Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem(static w => new LevelLibrary(w));
    }

    /// <summary>The level at resource path <paramref name="path"/> ("Maps/Map3"), read on first use.</summary>
    public LevelData Get(string path)
    {
        if (!_read.TryGetValue(path, out var data))
            _read[path] = data = LevelReader.Read(_world, path);
        return data;
    }

    /// <summary>A template that builds the level of the file at <paramref name="path"/>, named after the file.</summary>
    public static Template Template(string path)
    {
        string name = ResourceStore.AssetName(path);
        return new Template(name, world => LevelFactory.Build(world, name, Of(world).Get(path)));
    }
}
