/*
 * Checks the resource store behind world.Resources through a real World. A typical test lays out
 * files in a temporary directory or registers assets in code, opens a world on them with Make,
 * then asks for assets by path or by folder. What comes back is only half of each check: the log
 * sink is read too, because a missing, refused or malformed asset has to be reported, and reported
 * once. Log counts run over the whole test, so the order of loads and log assertions matters.
 */
using System.Runtime.CompilerServices;
using Popbot.Platform.Audio;
using Popbot.Platform.Logging;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Resources;

public class ResourceStoreTests
{
    /// <summary>
    /// The sink is added once the world exists, so a test's counts cover only what is logged after
    /// construction. The caller owns the world and must dispose it.
    /// </summary>
    private static (World World, MemoryLogSink Log) Make(string root = "")
    {
        var world = new World(new WorldOptions { RethrowExceptions = true, ResourcesRoot = root });
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        return (world, log);
    }

    /// <summary>
    /// The built object's name carries a prefix, so a test can tell the template's own name from
    /// the name its factory gives.
    /// </summary>
    private static Template Named(string name) => new(name, w => new GameObject(w, "built-" + name));

    [Fact]
    public void TemplatesRegisteredInCodeLoadByPathAndByFolderInNameOrder()
    {
        var (world, log) = Make();
        using var _ = world;
        var store = world.Resources;
        var map0 = Named("Map0");
        store.RegisterTemplate("Maps/Map0", map0);
        store.RegisterTemplate("Maps/Map10", Named("Map10"));
        // The template's own name differs on purpose from the last path segment. The loaded
        // template must answer to Map2, from the path, while its factory still builds
        // "built-SomethingElse".
        store.RegisterTemplate("Maps/Map2", Named("SomethingElse"));
        store.RegisterTemplate("Maps/Boss/Map0", Named("BossMap"));
        store.RegisterTemplate("Weapons/Weapon2", Named("Weapon2"));

        Assert.Same(map0, store.Load<Template>("Maps/Map0"));
        // The type asked for only filters: asking for object gives back the same instance, not a
        // wrapper.
        Assert.Same(map0, store.Load<object>("Maps/Map0"));
        var renamed = store.Load<Template>("Maps/Map2");
        Assert.Equal("Map2", renamed?.Name);
        Assert.Equal("built-SomethingElse", world.Instantiate(renamed!).Name);

        // Ordinal order, and only what sits directly in the folder.
        Assert.Equal(new[] { "Map0", "Map10", "Map2" }, store.LoadAll<Template>("Maps").Select(t => t.Name));
        // A folder may be given with a trailing slash.
        Assert.Equal(new[] { "Weapon2" }, store.LoadAll<Template>("Weapons/").Select(t => t.Name));
        // Must come before the wrongly typed load below, which is the first request here that may
        // log.
        Assert.Empty(log.Entries);

        // A template is not a text: nothing, and the usual warning.
        Assert.Null(store.Load<TextAsset>("Maps/Map0"));
        Assert.Equal(1, log.Count("resource not found: Maps/Map0"));
    }

    [Fact]
    public void DataFilesLoadAsTheirAssetTypes()
    {
        using var dir = new TempDirectory();
        // The file starts with the three bytes of a UTF-8 byte order mark. Text must come back
        // without them, while Bytes keeps the file whole: 3 + 14 = 17 bytes.
        dir.Write("Maps/Map0.json", [0xEF, 0xBB, 0xBF, .. "{\"segments\":3}"u8]);
        // Shares the name Map0 with the JSON file, so it would show up as a wrong text or a log
        // line if its extension were taken for an asset's.
        dir.Write("Maps/Map0.meta", "editor leftovers are not assets");
        dir.Write("Texts/Credits.txt", "Thanks, 世界");
        dir.Write("Sounds/Effects/Pop.wav", TestWav.Pcm16(11025, 1, 0, 16384, -16384));
        var (world, log) = Make(dir.Path);
        using var _ = world;
        var store = world.Resources;

        var map = store.Load<TextAsset>("Maps/Map0");
        Assert.NotNull(map);
        Assert.Equal("Map0", map.Name);
        Assert.Equal("{\"segments\":3}", map.Text);
        Assert.Equal(3 + 14, map.Bytes.Length);
        Assert.Equal("Thanks, 世界", store.Load<TextAsset>("Texts/Credits")?.Text);

        var pop = store.Load<AudioClip>("Sounds/Effects/Pop");
        Assert.NotNull(pop);
        Assert.Equal(("Pop", 11025, 3), (pop.Name, pop.SampleRate, pop.Frames));
        // Samples are scaled by 32768, so 16384 becomes 0.5 and -16384 becomes -0.5. Both are
        // exact in a float, which is why no tolerance is needed.
        Assert.Equal(new[] { 0f, 0.5f, -0.5f }, pop.Samples);
        Assert.Same(pop, store.Load<object>("Sounds/Effects/Pop"));

        Assert.Empty(log.Entries);

        // A file that exists but is of another type counts as missing, with the same warning as an
        // absent one.
        Assert.Null(store.Load<AudioClip>("Maps/Map0"));
        Assert.Equal(1, log.Count("resource not found: Maps/Map0"));
    }

    [Fact]
    public void FolderLoadsMergeRegisteredAssetsAndFilesAndRegisteredOnesWin()
    {
        using var dir = new TempDirectory();
        dir.Write("I18n/EN.json", "{\"hello\":\"Hello\"}");
        dir.Write("I18n/FR.json", "{\"hello\":\"Bonjour\"}");
        dir.Write("I18n/JA.txt", "こんにちは");
        dir.Write("I18n/Sub/DE.json", "{}");
        var (world, log) = Make(dir.Path);
        using var _ = world;
        var store = world.Resources;
        var codeFr = new TextAsset("FR", "{\"hello\":\"Salut\"}");
        // Registered at the path of an existing file, FR.json, to show that the one from code
        // hides it for single and folder loads alike.
        store.Register("I18n/FR", codeFr);
        store.Register("I18n/CN", new TextAsset("CN", "{}"));
        // Not a text, so the TextAsset listing must leave it out, while the object listing must
        // include it.
        store.Register("I18n/IT", new object());

        Assert.Same(codeFr, store.Load<TextAsset>("I18n/FR"));
        var all = store.LoadAll<TextAsset>("I18n");
        Assert.Equal(new[] { "CN", "EN", "FR", "JA" }, all.Select(a => a.Name));
        // Ordinal order puts CN and EN before FR, hence index 2.
        Assert.Same(codeFr, all[2]);
        // CN, EN, FR, IT and JA: FR counts once although it is both registered and on disk, and
        // Sub/DE lies a folder deeper.
        Assert.Equal(5, store.LoadAll<object>("I18n").Length);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AMissingAssetIsLoggedOncePerPathHoweverOftenItIsAskedFor()
    {
        using var dir = new TempDirectory();
        dir.Write("Maps/Map0.json", "{}");
        var (world, log) = Make(dir.Path);
        using var _ = world;
        // Frames run between the requests, so the memory of what was already reported has to
        // outlast a frame. Ninety requests end in three warnings.
        for (int frame = 0; frame < 30; frame++)
        {
            Assert.Null(world.Resources.Load<TextAsset>("Maps/Map99"));
            Assert.Null(world.Resources.Load<TextAsset>("Nowhere/Map0"));
            // The folder exists but holds no clip. An empty result is reported under the folder's
            // path, just as a missing asset is.
            Assert.Empty(world.Resources.LoadAll<AudioClip>("Maps"));
            world.RunFrame(1 / 60.0);
        }
        Assert.Equal(3, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.Equal(
            new[] { "resource not found: Maps/Map99", "resource not found: Nowhere/Map0", "resource not found: Maps" },
            log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Each row is a path and whether to load it as a folder. Some rows, such as
    /// "Maps/../Maps/Map0", would resolve to a file inside the root and are still refused: the rule
    /// judges how the path is written, not where it ends up.
    /// </summary>
    public static TheoryData<string, bool> EscapingPaths => new()
    {
        { "../outside", false },
        { "Maps/../../outside", false },
        { "Maps/../Maps/Map0", false },
        { "/etc/passwd", false },
        { "Maps\\Map0", false },
        { "..\\outside", false },
        { "C:/outside", false },
        { "c:outside", false },
        { "Maps//Map0", false },
        { "./Maps/Map0", false },
        { "Maps/Map0\0.png", false },
        { "Maps/\u0007Map0", false },
        { "", false },
        { "..", true },
        { "../", true },
        { "/", true },
        { "Maps/..", true },
    };

    [Theory]
    [MemberData(nameof(EscapingPaths))]
    public void PathsThatCouldLeaveTheRootAreRefusedWithOneLine(string path, bool folder)
    {
        using var dir = new TempDirectory();
        // This file really exists beside the root, so "../outside" would return its text, not
        // null, if the path were followed.
        dir.Write("outside.json", "secret");
        dir.Write("root/Maps/Map0.json", "{}");
        var (world, log) = Make(dir["root"]);
        using var _ = world;
        for (int i = 0; i < 3; i++)
        {
            if (folder)
                Assert.Empty(world.Resources.LoadAll<TextAsset>(path));
            else
                Assert.Null(world.Resources.Load<TextAsset>(path));
        }
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("refused", line.Message, StringComparison.Ordinal);
        // The rows with control characters must not carry them raw into the log line.
        Assert.DoesNotContain('\0', line.Message);
        Assert.DoesNotContain('\u0007', line.Message);
    }

    [Fact]
    public void AbsolutePathsToRealFilesAreRefused()
    {
        using var dir = new TempDirectory();
        var secret = dir.Write("outside.json", "secret");
        dir.Write("root/Maps/Map0.json", "{}");
        var (world, log) = Make(dir["root"]);
        using var _ = world;
        // Loads name assets without an extension, so ".json" is cut off. Otherwise the null could
        // come from a name that matches no file and would prove nothing about absolute paths.
        Assert.Null(world.Resources.Load<TextAsset>(Path.ChangeExtension(secret, null)));
        Assert.Equal(1, log.Count("refused"));
    }

    [Fact]
    public void SymbolicLinksThatLeadOutOfTheRootAreRefusedAndInnerOnesFollowed()
    {
        using var dir = new TempDirectory();
        dir.Write("outside.json", "secret");
        dir.Write("outsideDir/secret.json", "secret");
        dir.Write("real/Maps/Map0.json", "{\"map\":0}");
        // A relative link target is read from the link's own folder: up from Maps, up from real,
        // to the outside.json beside the root.
        File.CreateSymbolicLink(dir["real/Maps/Evil.json"], "../../outside.json");
        File.CreateSymbolicLink(dir["real/Maps/Alias.json"], "Map0.json");
        Directory.CreateSymbolicLink(dir["real/Linked"], "../outsideDir");
        dir.Write("real/Extra/Map5.json", "{\"map\":5}");
        Directory.CreateSymbolicLink(dir["real/Inner"], "Extra");
        // The root itself may be reached through a link; that is no escape.
        Directory.CreateSymbolicLink(dir["root"], "real");
        var (world, log) = Make(dir["root"]);
        using var _ = world;
        var store = world.Resources;

        Assert.Null(store.Load<TextAsset>("Maps/Evil"));
        Assert.Null(store.Load<TextAsset>("Linked/secret"));
        // The same link as in the load above, reached as a folder this time. It adds no second
        // line, because the report is kept per link and not per requested path.
        Assert.Empty(store.LoadAll<TextAsset>("Linked"));
        // Listing the folder meets Evil again. It is skipped without another line, and the entries
        // beside it still load.
        Assert.Equal(new[] { "Alias", "Map0" }, store.LoadAll<TextAsset>("Maps").Select(a => a.Name));
        Assert.Equal("{\"map\":0}", store.Load<TextAsset>("Maps/Alias")?.Text);
        Assert.Equal("{\"map\":5}", store.Load<TextAsset>("Inner/Map5")?.Text);

        Assert.Equal(2, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Contains("links outside the resources root", e.Message, StringComparison.Ordinal));
        Assert.Equal(1, log.Count("Maps/Evil.json"));
        Assert.Equal(1, log.Count("Linked"));
    }

    [Fact]
    public void AMalformedFileIsReportedOnceByNameAndYieldsNothing()
    {
        using var dir = new TempDirectory();
        dir.Write("Sounds/Good.wav", TestWav.Pcm16(8000, 1, 1, 2));
        // Begins with the letters a WAV file should have, so the file has to be rejected for what
        // follows them.
        dir.Write("Sounds/Broken.wav", "RIFF and then nothing useful"u8.ToArray());
        var (world, log) = Make(dir.Path);
        using var _ = world;
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(world.Resources.Load<AudioClip>("Sounds/Broken"));
            // One bad file must not spoil the folder: the good clip is still returned, and the
            // broken one is not reported again by this second way of reaching it.
            Assert.Equal(new[] { "Good" }, world.Resources.LoadAll<AudioClip>("Sounds").Select(c => c.Name));
        }
        Assert.Single(log.Entries);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.Equal(1, log.Count("Sounds/Broken.wav"));
    }

    [Fact]
    public void ALoadedAssetIsCachedAndAReleaseLetsGoOnlyOfWhatNobodyHolds()
    {
        using var dir = new TempDirectory();
        dir.Write("Data/A.json", "{\"a\":1}");
        dir.Write("Data/B.json", "{\"b\":2}");
        var (world, _) = Make(dir.Path);
        using var w = world;
        var store = world.Resources;
        var registered = new object();
        store.Register("Data/Code", registered);

        var held = store.Load<TextAsset>("Data/A");
        Assert.Same(held, store.Load<TextAsset>("Data/A"));
        // Loaded in a separate method so that this one keeps no reference to B; from here on only
        // the store's cache can keep it alive.
        var dropped = LoadAndForget(store, "Data/B");
        CollectEverything();
        Assert.True(dropped.IsAlive, "the cache keeps loaded assets until a release");

        // Two requests before a frame count as one release. Nothing happens until the frame runs,
        // and the next frame, with no new request, releases nothing more.
        store.ReleaseUnused();
        store.ReleaseUnused();
        Assert.Equal(0, store.ReleaseCount);
        world.RunFrame(1 / 60.0);
        Assert.Equal(1, store.ReleaseCount);
        world.RunFrame(1 / 60.0);
        Assert.Equal(1, store.ReleaseCount);

        CollectEverything();
        Assert.False(dropped.IsAlive, "a released asset nobody holds can be collected");
        // The variable still holds A, so the store must hand back that very object and not read a
        // second copy from disk.
        Assert.Same(held, store.Load<TextAsset>("Data/A"));
        Assert.Same(registered, store.Load<object>("Data/Code"));
        // B was let go, not lost: asking again reads the file anew.
        Assert.Equal("{\"b\":2}", store.Load<TextAsset>("Data/B")?.Text);
    }

    /// <summary>
    /// Inlined into the test, the loaded asset could linger in the caller's stack frame and keep
    /// the weak reference alive, so inlining is forbidden.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndForget(ResourceStore store, string path) => new(store.Load<TextAsset>(path));

    /// <summary>
    /// The second collection takes what became unreachable only after the finalizers had run.
    /// </summary>
    private static void CollectEverything()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Only known data file extensions are cut, in any letter case: "Pop.WAV" gives "Pop", but
    /// "1.5" keeps its ".5".
    /// </summary>
    [Theory]
    [InlineData("Maps/Map0", "Map0")]
    [InlineData("Maps/Map0.json", "Map0")]
    [InlineData("Sounds/Effects/Pop.WAV", "Pop")]
    [InlineData("Sprites/I18n/FR", "FR")]
    [InlineData("Map0", "Map0")]
    [InlineData("Versions/1.5", "1.5")]
    public void AssetNamesAreTheLastSegmentWithoutADataFileExtension(string path, string name) =>
        Assert.Equal(name, ResourceStore.AssetName(path));

    /// <summary>
    /// Unlike a load, which logs and gives nothing, registering under a bad path throws to the
    /// caller.
    /// </summary>
    [Theory]
    [InlineData("../Maps/Map0")]
    [InlineData("/Maps/Map0")]
    [InlineData("")]
    public void RegisteringUnderABadPathFailsAtOnce(string path)
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        Assert.Throws<ArgumentException>(() => world.Resources.RegisterTemplate(path, Named("X")));
    }
}
