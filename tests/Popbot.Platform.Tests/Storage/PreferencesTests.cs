/*
 * Covers the preferences store from outside: typed values, the JSON file it writes, when it
 * writes, and what it does with bad files and failed writes. A test usually opens a Session on a
 * temporary directory, changes values, and lets Save, the autosave, a pause, a quit or disposal
 * write them. It then reads the file or opens a second Session to see what lasted. Time advances
 * only through the frames a test runs, so autosave timing is counted in frames, and WriteCount
 * tells how many writes succeeded.
 */
using System.Text;
using System.Text.Json;
using Popbot.Platform.Device;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

public class PreferencesTests
{
    /// <summary>
    /// Now in the form used in corrupt file names; keep the two in step.
    /// </summary>
    private const string Stamp = "20240102T030405Z";
    private static readonly DateTime Now = new(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    /// <summary>
    /// A world with a fixed clock and a log in memory. Disposing it disposes the world, which
    /// writes unsaved changes, so several tests end a using block in place of calling Save.
    /// </summary>
    private sealed class Session : IDisposable
    {
        public Session(string dataDirectory, bool backgroundSaves = false)
        {
            World = new World(new WorldOptions { RethrowExceptions = true, DataDirectory = dataDirectory, WallClock = new ManualWallClock(Now), BackgroundSaves = backgroundSaves });
            World.Log.AddSink(Log);
        }

        public World World { get; }

        public MemoryLogSink Log { get; } = new();

        public Preferences Prefs => World.Preferences;

        /// <summary>
        /// At the default step, 40 frames are about 0.67 seconds, enough to pass the half-second
        /// autosave delay, and 120 frames are two seconds.
        /// </summary>
        public void Frames(int count, double dt = 1 / 60.0)
        {
            for (int i = 0; i < count; i++)
                World.RunFrame(dt);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Chosen for the edges of each type: int limits, floats without a short decimal form, negative
    /// zero, the smallest and largest floats, and the three values JSON numbers cannot express. The
    /// last string looks like a stored entry and must still come back as plain text.
    /// </summary>
    public static TheoryData<object> Values => new()
    {
        0, -1, int.MaxValue, int.MinValue,
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, -float.MaxValue, 16777217f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        "", "plain", "héllo 世界 🎈", "quote \" backslash \\ newline \n tab \t nul \0", "{\"t\":\"int\",\"v\":1}",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EachTypeRoundTripsExactlyThroughTheFile(object value)
    {
        using var dir = new TempDirectory();
        using (var first = new Session(dir.Path))
        {
            Set(first.Prefs, "k", value);
            AssertHolds(first.Prefs, "k", value);
            first.Prefs.Save();
        }
        // The first session is closed by now, so the value can come only from the file, and the
        // empty log shows that it loaded without complaint.
        using var second = new Session(dir.Path);
        AssertHolds(second.Prefs, "k", value);
        Assert.Empty(second.Log.Entries);
    }

    /// <summary>
    /// Picks the setter from the boxed value's runtime type, so 1 and 1f in the data would take
    /// different paths.
    /// </summary>
    private static void Set(Preferences prefs, string key, object value)
    {
        switch (value)
        {
            case int i: prefs.SetInt(key, i); break;
            case float f: prefs.SetFloat(key, f); break;
            default: prefs.SetString(key, (string)value); break;
        }
    }

    private static void AssertHolds(Preferences prefs, string key, object value)
    {
        switch (value)
        {
            case int i:
                Assert.Equal(i, prefs.GetInt(key));
                break;
            case float f:
                // Comparing bits tells -0f from 0f, which compare as equal numbers, and holds NaN
                // to its exact pattern.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(prefs.GetFloat(key)));
                break;
            default:
                Assert.Equal((string)value, prefs.GetString(key));
                break;
        }
    }

    [Fact]
    public void AValueKeepsItsTypeAndReadsAsAnotherOnlyAsTheSameNumber()
    {
        using var dir = new TempDirectory();
        using var s = new Session(dir.Path);
        var p = s.Prefs;
        p.SetInt("int", 5);
        p.SetFloat("float", 2.5f);
        p.SetString("string", "7");

        // The int 5 reads as 5f even with a default of 9f, because the conversion is exact. It
        // does not read as a string, so the caller's default, or "", comes back.
        Assert.Equal((5, 5f, 5f, "", "x"), (p.GetInt("int"), p.GetFloat("int"), p.GetFloat("int", 9f), p.GetString("int"), p.GetString("int", "x")));
        // 2.5 has no equal int, so GetInt gives the default and does not round or truncate to 2.
        Assert.Equal((2.5f, 0, 4, ""), (p.GetFloat("float"), p.GetInt("float"), p.GetInt("float", 4), p.GetString("float")));
        // Text that spells a number reads as that number, which is the one case where a string
        // crosses to another type.
        Assert.Equal(("7", 7, 7f), (p.GetString("string"), p.GetInt("string"), p.GetFloat("string")));
        Assert.Equal((3, 1.5f, "d"), (p.GetInt("absent", 3), p.GetFloat("absent", 1.5f), p.GetString("absent", "d")));

        // A key changes type when set as another one.
        p.SetString("int", "now text");
        // The old int is gone, not hidden: "now text" is no number, so GetInt falls back to 0.
        Assert.Equal((0, "now text"), (p.GetInt("int"), p.GetString("int")));
    }

    [Fact]
    public void KeysWithSpacesAreKeysLikeAnyOther()
    {
        using var dir = new TempDirectory();
        using (var s = new Session(dir.Path))
        {
            s.Prefs.SetInt(" ", 1);
            s.Prefs.SetInt("  ", 2);
            s.Prefs.SetInt("a b", 3);
            s.Prefs.SetInt("", 4);
            // "a b" was stored, so finding "ab" would mean that spaces are stripped from keys.
            Assert.False(s.Prefs.HasKey("ab"));
        }
        using var again = new Session(dir.Path);
        // One space, two spaces and the empty string stay three separate keys after a reload.
        Assert.Equal((1, 2, 3, 4), (again.Prefs.GetInt(" "), again.Prefs.GetInt("  "), again.Prefs.GetInt("a b"), again.Prefs.GetInt("")));
    }

    [Fact]
    public void DeletingOneKeyOrAllOfThemSticksAfterAReload()
    {
        using var dir = new TempDirectory();
        using (var s = new Session(dir.Path))
        {
            s.Prefs.SetInt("a", 1);
            s.Prefs.SetFloat("b", 2f);
            s.Prefs.SetString("c", "3");
            Assert.True(s.Prefs.HasKey("a") && s.Prefs.HasKey("b") && s.Prefs.HasKey("c"));
            s.Prefs.DeleteKey("b");
            // Deleting an absent key must do nothing and must not throw.
            s.Prefs.DeleteKey("never there");
            Assert.False(s.Prefs.HasKey("b"));
            Assert.Equal(0f, s.Prefs.GetFloat("b"));
        }
        using (var s = new Session(dir.Path))
        {
            Assert.Equal((true, false, true), (s.Prefs.HasKey("a"), s.Prefs.HasKey("b"), s.Prefs.HasKey("c")));
            s.Prefs.DeleteAll();
            Assert.False(s.Prefs.HasKey("a") || s.Prefs.HasKey("c"));
        }
        using var last = new Session(dir.Path);
        Assert.False(last.Prefs.HasKey("a") || last.Prefs.HasKey("c"));
        // Deleting everything leaves a file with an empty object, so the next start finds a valid
        // store.
        Assert.Equal("{}", Compact(File.ReadAllText(dir["prefs.json"])));
    }

    [Fact]
    public void SaveWritesOneTaggedJsonObjectAndLeavesNoTempFile()
    {
        using var dir = new TempDirectory();
        using var s = new Session(dir.Path);
        s.Prefs.SetString("name", "Ada");
        s.Prefs.SetInt("coins", 250);
        s.Prefs.SetFloat("volume", 0.8f);
        s.Prefs.SetFloat("sky", float.NaN);
        // Setters change memory only; no file exists until something triggers a write.
        Assert.False(File.Exists(dir["prefs.json"]));
        s.Prefs.Save();

        Assert.Equal(dir["prefs.json"], s.Prefs.FilePath);
        // Keys come out in sorted order although name was set first, so equal contents give equal
        // bytes. NaN is stored as the string "NaN" under the float tag because JSON has no such
        // number.
        Assert.Equal(
            "{\"coins\":{\"t\":\"int\",\"v\":250},\"name\":{\"t\":\"string\",\"v\":\"Ada\"},\"sky\":{\"t\":\"float\",\"v\":\"NaN\"},\"volume\":{\"t\":\"float\",\"v\":0.8}}",
            Compact(File.ReadAllText(dir["prefs.json"])));
        // Beside it, the same bytes as the copy of the last save; no temp file of either is left.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(File.ReadAllBytes(dir["prefs.json"]), File.ReadAllBytes(dir["prefs.json.bak"]));
        Assert.Equal(1, s.Prefs.WriteCount);
        Assert.False(s.Prefs.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    [InlineData("dispose")]
    public void QuitAndPauseWriteUnsavedChanges(string trigger)
    {
        using var dir = new TempDirectory();
        using var s = new Session(dir.Path);
        // Kept in a local so that the write count can still be read after the world has quit or
        // been disposed.
        var prefs = s.Prefs;
        prefs.SetInt("level", 12);
        // Resuming a world that is not paused must not count as a trigger, as the missing file
        // then shows.
        s.World.SetPaused(false);
        Assert.False(File.Exists(dir["prefs.json"]));
        switch (trigger)
        {
            case "quit": s.World.Quit(); break;
            case "pause": s.World.SetPaused(true); break;
            default: s.World.Dispose(); break;
        }
        // Exactly one write, whichever trigger ran; in the dispose case the using declaration
        // disposes the session again afterwards.
        Assert.Equal(1, prefs.WriteCount);
        Assert.Contains("\"level\"", File.ReadAllText(dir["prefs.json"]), StringComparison.Ordinal);
    }

    /// <summary>
    /// Stores a value while the world is being torn down, which is later than an ordinary save at
    /// quit would catch.
    /// </summary>
    private sealed class SavesOnDestroy : Behaviour
    {
        protected internal override void OnDestroy() => World.Preferences.SetInt("best", 99);
    }

    [Fact]
    public void ProgressStoredByDestructionHooksDuringQuitIsWrittenWhenTheWorldCloses()
    {
        using var dir = new TempDirectory();
        using (var s = new Session(dir.Path))
        {
            s.Prefs.SetInt("best", 1);
            new GameObject(s.World, "score keeper").AddComponent<SavesOnDestroy>();
            s.Frames(1);
        }
        using var again = new Session(dir.Path);
        // 99 and not 1 proves that the last write comes after the destruction hooks have run.
        Assert.Equal(99, again.Prefs.GetInt("best"));
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 30.0)]
    [InlineData(0.1)]
    [InlineData(0.3)]
    public void ChangesAreWrittenWithinTheAutosaveDelayInOneWrite(double dt)
    {
        using var dir = new TempDirectory();
        using var s = new Session(dir.Path);
        // These frames pass before any change, so a delay counted from the world's start instead
        // of from the first change would write too early or too late.
        s.Frames(3, dt);
        // The number of frames that cover the delay: with half a second, a step of 0.1 gives 5 and
        // a step of 0.3 gives 2, rounded up from 1.67. The small subtraction keeps a rounding
        // error in the division from adding a frame.
        int window = (int)Math.Ceiling(Preferences.AutosaveDelay / dt - 1e-9);
        int frames = 0;
        while (s.Prefs.WriteCount == 0 && frames < 1000)
        {
            // Changes keep coming during the window; they share one write.
            if (frames < window)
                s.Prefs.SetInt("score", frames);
            s.Frames(1, dt);
            frames++;
        }
        // The loop gives up at 1000 frames, so an autosave that never comes fails here and does
        // not hang.
        Assert.InRange(frames, 1, window);
        Assert.Equal(1, s.Prefs.WriteCount);
        using var doc = JsonDocument.Parse(File.ReadAllText(dir["prefs.json"]));
        // The counter was raised after the frame that wrote, so the newest value in the file is
        // one less than it.
        Assert.Equal(frames - 1, doc.RootElement.GetProperty("score").GetProperty("v").GetInt32());
    }

    [Fact]
    public void ChangesEveryFrameNeverWaitLongerThanTheDelay()
    {
        using var dir = new TempDirectory();
        using var s = new Session(dir.Path);
        int waiting = 0, longest = 0;
        for (int frame = 0; frame < 180; frame++)
        {
            s.Prefs.SetInt("distance", frame);
            int before = s.Prefs.WriteCount;
            s.Frames(1);
            // Counts the frames since the last write; a write resets it, so longest ends as the
            // longest wait seen.
            waiting = s.Prefs.WriteCount > before ? 0 : waiting + 1;
            longest = Math.Max(longest, waiting);
        }
        // 180 frames at 60 a second is three seconds of constant change: one write per half second.
        Assert.InRange(longest, 1, 30);
        // Six writes is 180 frames divided by 30; the seventh allows for a write that comes a
        // frame early. If each change restarted the delay, there would be none.
        Assert.InRange(s.Prefs.WriteCount, 6, 7);
    }

    [Fact]
    public void NothingIsWrittenWhenNothingChanged()
    {
        using var dir = new TempDirectory();
        using (var s = new Session(dir.Path))
        {
            s.Prefs.SetInt("a", 1);
            s.Prefs.SetFloat("z", -0f);
        }
        var before = File.ReadAllBytes(dir["prefs.json"]);
        // The file's time is moved back a day so that even a write of identical bytes would show.
        File.SetLastWriteTimeUtc(dir["prefs.json"], Now.AddDays(-1));

        using (var s = new Session(dir.Path))
        {
            s.Frames(120);
            // Storing the value a key already holds, or deleting an absent key, must not mark the
            // store as changed; -0f is included because its comparison is the easiest to get
            // wrong.
            s.Prefs.SetInt("a", 1);
            s.Prefs.SetFloat("z", -0f);
            s.Prefs.DeleteKey("absent");
            s.Frames(120);
            s.Prefs.Save();
            s.World.SetPaused(true);
            var prefs = s.Prefs;
            s.World.Quit();
            Assert.Equal(0, prefs.WriteCount);
        }
        Assert.Equal(before, File.ReadAllBytes(dir["prefs.json"]));
        Assert.Equal(Now.AddDays(-1), File.GetLastWriteTimeUtc(dir["prefs.json"]));

        // An empty data directory means a store in memory only: Save and the autosave do nothing,
        // there is no file path, and values can still be read back.
        using var inMemory = new Session("");
        inMemory.Prefs.SetInt("a", 1);
        inMemory.Prefs.Save();
        inMemory.Frames(60);
        Assert.Null(inMemory.Prefs.FilePath);
        Assert.Equal((0, 1), (inMemory.Prefs.WriteCount, inMemory.Prefs.GetInt("a")));
    }

    /// <summary>
    /// Each row fails at a different stage: parsing, text decoding, the top-level shape, the
    /// entry's shape or the value's type. In the UTF-8 row, 0xC3 opens a two-byte character and
    /// 0x28 cannot continue it; 4294967296 is 2 to the power 32, beyond any int.
    /// </summary>
    public static TheoryData<string, byte[]> Unusable => new()
    {
        { "truncated", "{\"coins\": {\"t\": \"int\", \"v\": 25"u8.ToArray() },
        { "empty", [] },
        { "binary", [0x00, 0xFF, 0x13, 0x37, 0x89, 0x50, 0x4E, 0x47, 0x00, 0x01] },
        { "invalid UTF-8 in a string", [.. "{\"a\":{\"t\":\"string\",\"v\":\""u8, 0xC3, 0x28, .. "\"}}"u8] },
        { "top level array", "[1, 2, 3]"u8.ToArray() },
        { "untagged entry", "{\"coins\": 25}"u8.ToArray() },
        { "entry without value", "{\"coins\": {\"t\": \"int\"}}"u8.ToArray() },
        { "int holding a word", "{\"coins\": {\"t\": \"int\", \"v\": \"twenty-five\"}}"u8.ToArray() },
        { "int holding a fraction", "{\"coins\": {\"t\": \"int\", \"v\": 2.5}}"u8.ToArray() },
        { "int out of range", "{\"coins\": {\"t\": \"int\", \"v\": 4294967296}}"u8.ToArray() },
        { "float holding a word", "{\"volume\": {\"t\": \"float\", \"v\": \"loud\"}}"u8.ToArray() },
        { "string holding a number", "{\"name\": {\"t\": \"string\", \"v\": 3}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AnUnusableFileIsMovedAsideWithOneErrorAndTheStoreStartsFresh(string label, byte[] content)
    {
        using var dir = new TempDirectory();
        dir.Write("prefs.json", content);
        using var s = new Session(dir.Path);

        Assert.False(s.Prefs.HasKey("coins"), label);
        var error = Assert.Single(s.Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(dir["prefs.json"] + " ", error.Message, StringComparison.Ordinal);
        Assert.Contains(dir["prefs.json.corrupt-" + Stamp], error.Message, StringComparison.Ordinal);
        // With no backup to restore from, nothing is written back, so the path stays empty until
        // the game saves.
        Assert.False(File.Exists(dir["prefs.json"]));
        Assert.Equal(content, File.ReadAllBytes(dir["prefs.json.corrupt-" + Stamp]));

        // The game runs on and saves a new file next to the kept one.
        s.Prefs.SetInt("coins", 1);
        s.Prefs.Save();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir["prefs.json"]));
        Assert.Equal(1, doc.RootElement.GetProperty("coins").GetProperty("v").GetInt32());
        // The later save must leave the file kept aside untouched.
        Assert.Equal(content, File.ReadAllBytes(dir["prefs.json.corrupt-" + Stamp]));
    }

    [Fact]
    public void ASecondBadFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        using var dir = new TempDirectory();
        dir.Write("prefs.json.corrupt-" + Stamp, "first");
        // The fixed clock gives both bad files the same stamp, so the second one needs another
        // name and takes the suffix "-1".
        dir.Write("prefs.json", "second");
        using var s = new Session(dir.Path);
        Assert.False(s.Prefs.HasKey("anything"));
        Assert.Equal("first", File.ReadAllText(dir["prefs.json.corrupt-" + Stamp]));
        Assert.Equal("second", File.ReadAllText(dir["prefs.json.corrupt-" + Stamp + "-1"]));
        Assert.Equal(1, s.Log.Count("corrupt-" + Stamp + "-1"));
    }

    [Fact]
    public void ALeftoverTempFileFromACrashIsIgnoredAndRemoved()
    {
        using var dir = new TempDirectory();
        dir.Write("prefs.json", "{\"coins\":{\"t\":\"int\",\"v\":40}}");
        dir.Write("prefs.json.tmp", "{\"coins\":{\"t\":\"int\",\"v\":9");
        using var s = new Session(dir.Path);
        // 40 comes from the finished file; the half-written temp file holds a 9 that must not be
        // read.
        Assert.Equal(40, s.Prefs.GetInt("coins"));
        Assert.False(File.Exists(dir["prefs.json.tmp"]));
        Assert.Empty(s.Log.At(LogLevel.Error));
        Assert.Empty(s.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void AnEntryOfUnknownTypeIsSkippedWithOneLineAndKeptInTheFile()
    {
        using var dir = new TempDirectory();
        // "bool" is not a type the store knows. The entry is well formed, so the file counts as
        // good and is not moved aside.
        dir.Write("prefs.json", "{\"coins\":{\"t\":\"int\",\"v\":40},\"music\":{\"t\":\"bool\",\"v\":true},\"name\":{\"t\":\"string\",\"v\":\"Ada\"}}");
        using (var s = new Session(dir.Path))
        {
            Assert.Equal((40, "Ada"), (s.Prefs.GetInt("coins"), s.Prefs.GetString("name")));
            Assert.False(s.Prefs.HasKey("music"));
            var line = Assert.Single(s.Log.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("\"music\"", line.Message, StringComparison.Ordinal);
            // A change is needed to force a rewrite, since the point is that the unknown entry
            // survives being written out again.
            s.Prefs.SetInt("coins", 41);
        }
        Assert.Contains("\"music\":{\"t\":\"bool\",\"v\":true}", Compact(File.ReadAllText(dir["prefs.json"])), StringComparison.Ordinal);
        using var again = new Session(dir.Path);
        Assert.Equal(41, again.Prefs.GetInt("coins"));
    }

    [Fact]
    public void ABackgroundAutosaveLandsAndSaveWaitsForIt()
    {
        using var dir = new TempDirectory();
        using (var s = new Session(dir.Path, backgroundSaves: true))
        {
            s.Prefs.SetInt("coins", 7);
            s.Prefs.SetString("name", "Ada");
            s.Frames(40);
            // False here means that the autosave was handed over, not that it is on disk, which is
            // why the file is checked only after Save.
            Assert.False(s.Prefs.HasUnsavedChanges);

            s.Prefs.Save();

            // Save finds nothing new and waits for the worker, so the autosave remains the only
            // write.
            Assert.Equal(1, s.Prefs.WriteCount);
            Assert.False(File.Exists(dir["prefs.json.tmp"]));
            Assert.Equal(File.ReadAllBytes(dir["prefs.json"]), File.ReadAllBytes(dir["prefs.json.bak"]));
            Assert.Empty(s.Log.Entries);
        }
        using var again = new Session(dir.Path);
        Assert.Equal((7, "Ada"), (again.Prefs.GetInt("coins"), again.Prefs.GetString("name")));
    }

    [Fact]
    public void ChangesEveryFrameWithBackgroundSavesEndWithTheLastValueOnDisk()
    {
        using var dir = new TempDirectory();
        int writes;
        using (var s = new Session(dir.Path, backgroundSaves: true))
        {
            for (int frame = 0; frame < 180; frame++)
            {
                s.Prefs.SetInt("distance", frame);
                s.Frames(1);
            }
            s.World.Quit();
            // Read after Quit, so the count includes the final write, and before disposal.
            writes = s.Prefs.WriteCount;
        }
        // At most one autosave per half second of change and the one at quit; fewer when the frames
        // outrun the disk and queued saves collapse into the newest.
        Assert.InRange(writes, 1, 8);
        using var again = new Session(dir.Path);
        // The last frame stored 179, so an older queued save landing after the newest would show
        // here.
        Assert.Equal(179, again.Prefs.GetInt("distance"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedWriteIsLoggedOnceOnTheMainThreadAndRetriedOnTheNextChange(bool backgroundSaves)
    {
        using var dir = new TempDirectory();
        using var s = new Session(dir.Path, backgroundSaves);
        s.Frames(1);
        // A directory where the temp file must go: the write fails whoever runs the test (root included).
        Directory.CreateDirectory(dir["prefs.json.tmp"]);
        s.Prefs.SetInt("coins", 1);
        // 40 frames bring on the autosave, which fails; the explicit Save that follows fails too,
        // yet only one error may be logged.
        s.Frames(40);
        s.Prefs.Save();
        Assert.Equal(0, s.Prefs.WriteCount);
        // A failed write leaves the changes marked as unsaved, so they are not taken for stored.
        Assert.True(s.Prefs.HasUnsavedChanges);
        var error = Assert.Single(s.Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(dir["prefs.json"], error.Message, StringComparison.Ordinal);

        Directory.Delete(dir["prefs.json.tmp"]);
        // The obstacle is gone, but two seconds without a new change bring no retry; the next
        // SetInt is what starts one.
        s.Frames(120);
        Assert.Equal(0, s.Prefs.WriteCount);
        s.Prefs.SetInt("coins", 2);
        s.Frames(40);
        Assert.False(s.Prefs.HasUnsavedChanges);
        s.Prefs.Save();

        Assert.Equal(1, s.Prefs.WriteCount);
        // Still only the first error, so the recovery itself adds no line.
        Assert.Single(s.Log.Entries);
        using var again = new Session(dir.Path);
        Assert.Equal(2, again.Prefs.GetInt("coins"));
    }

    /// <summary>
    /// Rewrites JSON without whitespace so that tests can compare content and ignore layout. The
    /// relaxed encoder leaves characters such as non-ASCII letters unescaped.
    /// </summary>
    private static string Compact(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because that flushes its last
        // bytes.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            doc.WriteTo(w);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
