/*
 * Damages, deletes or replaces the preferences file or its backup, then opens a new world and
 * checks what is restored, logged and left on disk. SaveProgress creates the good state by saving
 * through a real world, which also leaves the .bak copy, and AssertProgress checks that those four
 * values are back. Where a test opens a second world with its own log, silence there proves that
 * the first start finished the repair. A fixed wall clock makes the names of the files kept aside
 * predictable.
 */
using Popbot.Platform.Device;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

/// <summary>
/// A preferences file damaged after it was saved (cut short, overwritten with bytes, an entry
/// edited to the wrong type) costs the player nothing: one error line names the file, the damaged
/// file is kept aside, and every value of the last save is back, from what the file still holds
/// and from the copy kept beside it.
/// </summary>
public sealed class PreferencesRecoveryTests
{
    /// <summary>
    /// This is Now written as it appears in the name of a file kept aside; the two must change
    /// together or the expected paths stop matching.
    /// </summary>
    private const string Stamp = "20240102T030405Z";
    private static readonly DateTime Now = new(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    /// <summary>
    /// The sink is attached before the caller first uses Preferences, and the tests rely on it
    /// receiving what loading has to say.
    /// </summary>
    private static World Open(string dir, MemoryLogSink log)
    {
        var world = new World(new WorldOptions { RethrowExceptions = true, DataDirectory = dir, WallClock = new ManualWallClock(Now) });
        world.Log.AddSink(log);
        return world;
    }

    /// <summary>A player's progress, saved the ordinary way.</summary>
    private static void SaveProgress(string dir)
    {
        using var world = Open(dir, new MemoryLogSink());
        var p = world.Preferences;
        p.SetInt(" 1", 17);
        p.SetInt("LevelBoss1", 2);
        p.SetFloat("VEHICLEUNLOCK1", 0.75f);
        p.SetString("LANGUAGE1", "FR");
        p.Save();
    }

    /// <summary>
    /// One value of each stored type is covered, and the key " 1" starts with a space, so a repair
    /// that trimmed keys would fail here.
    /// </summary>
    private static void AssertProgress(Preferences p)
    {
        Assert.Equal(17, p.GetInt(" 1"));
        Assert.Equal(2, p.GetInt("LevelBoss1"));
        Assert.Equal(0.75f, p.GetFloat("VEHICLEUNLOCK1"));
        Assert.Equal("FR", p.GetString("LANGUAGE1"));
    }

    [Theory]
    [InlineData("truncated", "not valid JSON")]
    [InlineData("binary", "not valid JSON")]
    [InlineData("empty", "not valid JSON")]
    [InlineData("not an object", "the top level is not an object")]
    [InlineData("the level as text", "entry \" 1\" does not hold a valid int")]
    [InlineData("the unlock untagged", "entry \"VEHICLEUNLOCK1\" is not a tagged value")]
    public void A_damaged_file_loses_nothing_of_the_last_save(string damage, string problem)
    {
        using var dir = new TempDirectory();
        SaveProgress(dir.Path);
        // The damage is applied to the bytes just saved, so the backup still holds the whole save
        // and can fill in whatever the file lost.
        var damaged = Damaged(damage, File.ReadAllBytes(dir["prefs.json"]));
        File.WriteAllBytes(dir["prefs.json"], damaged);

        var log = new MemoryLogSink();
        using (var world = Open(dir.Path, log))
        {
            AssertProgress(world.Preferences);
            // A single entry is required: the repair is told in one error line, with no second
            // line about the backup.
            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains($"preferences file {dir["prefs.json"]} could not be used ({problem}", line.Message, StringComparison.Ordinal);
            Assert.Contains(dir["prefs.json.corrupt-" + Stamp], line.Message, StringComparison.Ordinal);
            // The file kept aside must hold the damaged bytes unchanged, so nothing it contained
            // is lost by the repair.
            Assert.Equal(damaged, File.ReadAllBytes(dir["prefs.json.corrupt-" + Stamp]));
            Assert.True(File.Exists(dir["prefs.json"]), $"{damage}: no good file was written back");
        }

        // The good file was written again at once: the next start needs neither the copy nor a repair.
        File.Delete(dir["prefs.json.bak"]);
        // With the backup deleted, the values can come only from the rewritten main file, and an
        // empty log shows that it loaded without another repair.
        var quiet = new MemoryLogSink();
        using var again = Open(dir.Path, quiet);
        AssertProgress(again.Preferences);
        Assert.Empty(quiet.Entries);
    }

    [Fact]
    public void Without_a_copy_a_wrong_entry_costs_only_itself_and_the_line_names_it()
    {
        using var dir = new TempDirectory();
        // Three entries and no backup: "third" is no int, so that entry is dropped, and the other
        // two give the count of 2 expected in the log line.
        dir.Write("prefs.json", "{\" 1\":{\"t\":\"int\",\"v\":17},\"NextBoss1\":{\"t\":\"int\",\"v\":\"third\"},\"LANGUAGE1\":{\"t\":\"string\",\"v\":\"FR\"}}");
        var log = new MemoryLogSink();
        using var world = Open(dir.Path, log);

        Assert.Equal((17, "FR"), (world.Preferences.GetInt(" 1"), world.Preferences.GetString("LANGUAGE1")));
        Assert.False(world.Preferences.HasKey("NextBoss1"));
        var line = Assert.Single(log.Entries);
        Assert.Contains("entry \"NextBoss1\" does not hold a valid int", line.Message, StringComparison.Ordinal);
        Assert.Contains("kept its 2 readable entries", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_beside_its_copy_comes_back_from_the_copy()
    {
        using var dir = new TempDirectory();
        SaveProgress(dir.Path);
        File.Delete(dir["prefs.json"]);
        var log = new MemoryLogSink();
        using var world = Open(dir.Path, log);
        AssertProgress(world.Preferences);
        var line = Assert.Single(log.Entries);
        // A missing file is a warning and not an error, since there is nothing damaged to move
        // aside.
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(dir["prefs.json.bak"], line.Message, StringComparison.Ordinal);
        Assert.True(File.Exists(dir["prefs.json"]));
    }

    [Fact]
    public void An_intact_file_wins_over_an_older_copy_and_a_damaged_copy_is_no_problem()
    {
        // A kill between the file's rename and the copy's leaves the copy one save behind.
        using var dir = new TempDirectory();
        SaveProgress(dir.Path);
        // The copy says 16 where the file says 17, so AssertProgress passes only if the intact
        // file is preferred.
        dir.Write("prefs.json.bak", "{\" 1\":{\"t\":\"int\",\"v\":16}}");
        var log = new MemoryLogSink();
        using (var world = Open(dir.Path, log))
            AssertProgress(world.Preferences);
        Assert.Empty(log.Entries);

        // Both the copy and its temp file are now cut short. Neither may be logged, because the
        // main file loads without help from them.
        dir.Write("prefs.json.bak", "{\" 1\":{\"t\":\"in");
        dir.Write("prefs.json.bak.tmp", "{\" 1\"");
        using (var world = Open(dir.Path, log))
        {
            AssertProgress(world.Preferences);
            world.Preferences.SetInt(" 1", 18);
        }
        // Closing the world saved the 18, which clears the stale temp file and replaces the broken
        // copy with the same bytes as the main file.
        Assert.False(File.Exists(dir["prefs.json.bak.tmp"]));
        Assert.Equal(File.ReadAllBytes(dir["prefs.json"]), File.ReadAllBytes(dir["prefs.json.bak"]));
    }

    public static TheoryData<string> NotFiles => new(NotAFile.Kinds);

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void What_stands_in_the_files_place_and_is_no_file_is_moved_aside_unopened_and_the_last_save_comes_back(string kind)
    {
        using var dir = new TempDirectory();
        SaveProgress(dir.Path);
        string file = dir["prefs.json"];
        NotAFile.Make(file, kind);
        // The kind is probed before loading so that it can be compared with what stands at the
        // aside path afterwards; an equal kind shows that the object itself was moved.
        var standing = DataFile.Probe(file);

        NotAFile.RunGuarded(
            () =>
            {
                var log = new MemoryLogSink();
                using (var world = Open(dir.Path, log))
                {
                    AssertProgress(world.Preferences);
                    var line = Assert.Single(log.Entries);
                    Assert.Equal(LogLevel.Error, line.Level);
                    Assert.Equal(
                        $"preferences file {file} could not be used (it is {kind}, not a regular file); moved it to {file}.corrupt-{Stamp} and restored the last save from {file}.bak",
                        line.Message);
                    Assert.Equal(standing, DataFile.Probe(file + ".corrupt-" + Stamp));
                    // A regular file stands in the old place again, written from the backup, which
                    // is why the second world below has nothing to report.
                    Assert.Equal(DataFileKind.File, DataFile.Probe(file));
                }
                var quiet = new MemoryLogSink();
                using var again = Open(dir.Path, quiet);
                AssertProgress(again.Preferences);
                Assert.Empty(quiet.Entries);
            },
            file);
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_backup_that_is_no_file_is_said_and_passed_over_unopened_and_saves_go_on(string kind)
    {
        using var dir = new TempDirectory();
        SaveProgress(dir.Path);
        string file = dir["prefs.json"];
        string backup = dir["prefs.json.bak"];
        // A damaged file is what sends the load to the backup.
        File.WriteAllText(file, "{\" 1\": {\"t\": \"in");
        // With the file cut short and the backup not a regular file, no source for the last save
        // remains, so the store has to start empty.
        NotAFile.Make(backup, kind);

        NotAFile.RunGuarded(
            () =>
            {
                var log = new MemoryLogSink();
                using var world = Open(dir.Path, log);
                Assert.False(world.Preferences.HasKey(" 1"));
                // Order matters here: the backup is reported first, as a warning, and the error
                // about the main file comes second because its ending depends on whether the
                // backup could be used.
                Assert.Collection(
                    log.Entries,
                    said =>
                    {
                        Assert.Equal(LogLevel.Warning, said.Level);
                        Assert.Equal($"preferences backup {backup} could not be used (it is {kind}, not a regular file); the last save is not taken from it", said.Message);
                    },
                    moved =>
                    {
                        Assert.Equal(LogLevel.Error, moved.Level);
                        Assert.StartsWith($"preferences file {file} could not be used (not valid JSON", moved.Message, StringComparison.Ordinal);
                        Assert.EndsWith("and started fresh", moved.Message, StringComparison.Ordinal);
                    });
                world.Preferences.SetInt(" 1", 18);
                world.Preferences.Save();
                // The main file is read directly from disk to show that a save still lands while
                // something unusable occupies the backup's path.
                Assert.Equal(18, EntryOf(File.ReadAllBytes(file), " 1"));
            },
            backup);
    }

    /// <summary>
    /// Reads the number from the raw JSON instead of through Preferences, so the check does not
    /// depend on the loader under test.
    /// </summary>
    private static int EntryOf(byte[] file, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(file);
        return doc.RootElement.GetProperty(key).GetProperty("v").GetInt32();
    }

    /// <summary>
    /// Turns a damage label into file content. The last arm serves "the unlock untagged", renaming
    /// the type tag so that the entry no longer counts as a tagged value; a new label without its
    /// own arm would land there too.
    /// </summary>
    private static byte[] Damaged(string damage, byte[] saved) => damage switch
    {
        "truncated" => saved[..(saved.Length / 2)],
        "binary" => [0x7F, 0x45, 0x4C, 0x46, 0x02, 0x01, 0x00, 0xFF, 0xFE, 0x00, 0x13],
        "empty" => [],
        "not an object" => "[17, 2]"u8.ToArray(),
        "the level as text" => Replace(saved, "\"v\": 17", "\"v\": \"seventeen\""),
        _ => Replace(saved, "\"t\": \"float\"", "\"type\": \"float\""),
    };

    /// <summary>
    /// Asserts that the text to replace is present, since a changed file layout, such as no space
    /// after the colon, would otherwise leave the file undamaged and the test would prove nothing.
    /// </summary>
    private static byte[] Replace(byte[] saved, string from, string to)
    {
        var text = System.Text.Encoding.UTF8.GetString(saved);
        Assert.Contains(from, text, StringComparison.Ordinal);
        return System.Text.Encoding.UTF8.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }
}
