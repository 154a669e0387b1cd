namespace Popbot.Gameplay.Tests.Content;

using System.Globalization;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Platform.Logging;

/// <summary>The game's level files as shipped next to the binaries, by resource path ("Maps/Map3").</summary>
internal static class LevelFiles
{
    public static readonly string[] Folders = [ResourcesManager.PATH_MAP, ResourcesManager.PATH_MAPSAB, ResourcesManager.PATH_MAPSBOSS];

    /// <summary>Every level file of every folder, in template order within each folder.</summary>
    public static IEnumerable<string> All() => Folders.SelectMany(In);

    /// <summary>The level files of <paramref name="folder"/> ("Maps/"), in template order.</summary>
    public static IEnumerable<string> In(string folder) =>
        Directory.GetFiles(Path.Combine(GameAssembly.ResourcesRoot, folder.TrimEnd('/')), "*.json")
            .Select(f => folder + Path.GetFileNameWithoutExtension(f))
            .OrderBy(p => Number(p));

    public static int Number(string path) =>
        int.Parse(new string(path.Reverse().TakeWhile(char.IsDigit).Reverse().ToArray()), CultureInfo.InvariantCulture);

    /// <summary>Reads a shipped file; a file that says anything about itself is a content fault.</summary>
    public static LevelData Read(string path)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var data = LevelReader.Parse(File.ReadAllText(Path.Combine(GameAssembly.ResourcesRoot, path + ".json")), path + ".json", log);
        Assert.True(sink.Entries.Count == 0, string.Join("\n", sink.Entries.Select(e => e.Message)));
        return data;
    }

    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        foreach (var path in All())
            data.Add(path);
        return data;
    }
}
