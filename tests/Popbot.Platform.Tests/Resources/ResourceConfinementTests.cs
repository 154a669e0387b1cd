using Popbot.Platform.Logging;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Resources;

/// <summary>
/// The ways out of the resources root that the plain path rules cannot see, because the file
/// system makes them: links that lead out only after another link, links in a loop, a way out
/// deep inside a linked folder, and a root given by a path with ".." in it.
/// </summary>
public sealed class ResourceConfinementTests
{
    private static (World World, MemoryLogSink Log) Open(string root)
    {
        var world = new World(new WorldOptions { RethrowExceptions = true, ResourcesRoot = root });
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        return (world, log);
    }

    /// <summary>
    /// A root holding one good level and the links below, with a secret beside it:
    /// Maps/Hop.json → Maps/Next.json → ../../secret.json (a chain that ends outside);
    /// Maps/Loop.json ⇄ Maps/Back.json (a loop);
    /// Shared → Store (a folder inside), with Store/Deep → ../../outside (a way out one link further).
    /// </summary>
    private static TempDirectory Tree()
    {
        var dir = new TempDirectory();
        dir.Write("secret.json", "{\"secret\":true}");
        dir.Write("outside/Map9.json", "{\"secret\":true}");
        dir.Write("root/Maps/Map0.json", "{\"map\":0}");
        File.CreateSymbolicLink(dir["root/Maps/Next.json"], "../../secret.json");
        File.CreateSymbolicLink(dir["root/Maps/Hop.json"], "Next.json");
        File.CreateSymbolicLink(dir["root/Maps/Loop.json"], "Back.json");
        File.CreateSymbolicLink(dir["root/Maps/Back.json"], "Loop.json");
        dir.Write("root/Store/Map5.json", "{\"map\":5}");
        Directory.CreateSymbolicLink(dir["root/Store/Deep"], "../../outside");
        Directory.CreateSymbolicLink(dir["root/Shared"], "Store");
        return dir;
    }

    public static TheoryData<string, bool, string> WaysOut => new()
    {
        // path, folder load, the file or folder the one line names
        { "Maps/Hop", false, "Maps/Hop.json" },
        { "Maps/Next", false, "Maps/Next.json" },
        { "Maps/Loop", false, "Maps/Loop.json" },
        { "Shared/Deep/Map9", false, "Shared/Deep" },
        { "Shared/Deep", true, "Shared/Deep" },
        { "Store/Deep/Map9", false, "Store/Deep" },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_way_out_made_by_links_is_refused_once_and_reads_nothing(string path, bool folder, string named)
    {
        using var dir = Tree();
        var (world, log) = Open(dir["root"]);
        using var _ = world;
        for (int i = 0; i < 3; i++)
        {
            if (folder)
                Assert.Empty(world.Resources.LoadAll<TextAsset>(path));
            else
                Assert.Null(world.Resources.Load<TextAsset>(path));
        }
        var refused = log.Entries.Where(e => e.Message.Contains(named, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(refused);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("refused", line.Message, StringComparison.Ordinal);
        Assert.All(log.Entries, e => Assert.DoesNotContain("secret", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_with_ways_out_still_gives_its_own_files_and_links_that_stay_inside()
    {
        using var dir = Tree();
        var (world, log) = Open(dir["root"]);
        using var _ = world;

        Assert.Equal(new[] { "Map0" }, world.Resources.LoadAll<TextAsset>("Maps").Select(a => a.Name));
        Assert.Equal("{\"map\":5}", world.Resources.Load<TextAsset>("Shared/Map5")?.Text);
        // The four links of Maps that lead out or round in a loop, each named once.
        Assert.Equal(4, log.Count("links outside the resources root"));
    }

    [Theory]
    [InlineData("root/../root")]
    [InlineData("root/")]
    [InlineData("root/./Maps/..")]
    public void A_root_named_with_dots_or_a_trailing_slash_is_the_same_root(string given)
    {
        using var dir = Tree();
        var (world, log) = Open(Path.Combine(dir.Path, given));
        using var _ = world;

        Assert.Equal(dir["root"], world.Resources.Root);
        Assert.Equal("{\"map\":0}", world.Resources.Load<TextAsset>("Maps/Map0")?.Text);
        Assert.Null(world.Resources.Load<TextAsset>("../secret"));
        Assert.Null(world.Resources.Load<TextAsset>("Maps/Hop"));
        // The ".." path, and the four links of Maps once its listing is made.
        Assert.Equal(5, log.Entries.Count(e => e.Message.Contains("refused", StringComparison.Ordinal)));
    }
}
