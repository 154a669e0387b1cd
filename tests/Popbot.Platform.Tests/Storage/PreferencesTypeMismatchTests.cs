using System.Text;
using Popbot.Platform.Device;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

/// <summary>
/// An entry that is well formed but of another type than the game reads it as (the level saved as
/// text by a hand edit or another build) is never lost. Where its value reads unambiguously as the
/// type asked ("12" as an int, the float 3 as an int) that value is used; where it does not, the
/// default is, and the file is kept aside first, so the saves that follow (which write over the
/// file and its backup) cannot take the entry from the player. Either way one warning names the
/// file and the key, however often it is read.
/// </summary>
public sealed class PreferencesTypeMismatchTests
{
    private const string Stamp = "20240102T030405Z";
    private static readonly DateTime Now = new(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private static (World World, MemoryLogSink Log) Open(string dir)
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { RethrowExceptions = true, DataDirectory = dir, WallClock = new ManualWallClock(Now) });
        world.Log.AddSink(log);
        return (world, log);
    }

    private static object Read(Preferences prefs, string type, string key) => type switch
    {
        "int" => prefs.GetInt(key, -1),
        "float" => prefs.GetFloat(key, -1f),
        _ => prefs.GetString(key, "none"),
    };

    private static string File(string entry) =>
        "{ \" 1\": " + entry + ", \"LANGUAGE1\": { \"t\": \"string\", \"v\": \"FR\" } }";

    public static TheoryData<string, string, object, string> SameNumber => new()
    {
        // the entry, read as, what it reads as, what the line says it holds and was read as
        { "{ \"t\": \"string\", \"v\": \"12\" }", "int", 12, "holds a string, read as an int; 12 is used" },
        { "{ \"t\": \"string\", \"v\": \"-3\" }", "int", -3, "holds a string, read as an int; -3 is used" },
        { "{ \"t\": \"float\", \"v\": 3.0 }", "int", 3, "holds a float, read as an int; 3 is used" },
        { "{ \"t\": \"float\", \"v\": -2147483648 }", "int", int.MinValue, "holds a float, read as an int; -2147483648 is used" },
        { "{ \"t\": \"int\", \"v\": 17 }", "float", 17f, "holds an int, read as a float; 17 is used" },
        { "{ \"t\": \"string\", \"v\": \"0.75\" }", "float", 0.75f, "holds a string, read as a float; 0.75 is used" },
    };

    [Theory]
    [MemberData(nameof(SameNumber))]
    public void A_value_that_reads_as_the_same_number_is_used_with_one_line_and_the_file_is_left_alone(string entry, string readAs, object value, string said)
    {
        using var dir = new TempDirectory();
        string file = dir.Write("prefs.json", File(entry));
        var (world, log) = Open(dir.Path);
        using (world)
        {
            for (int frame = 0; frame < 3; frame++)
            {
                Assert.Equal(value, Read(world.Preferences, readAs, " 1"));
                Assert.Equal("FR", world.Preferences.GetString("LANGUAGE1"));
                world.RunFrame(1 / 60.0);
            }

            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Equal($"preferences file {file}: entry \" 1\" {said}", line.Message);
            // Reading is no change, and nothing was lost that needs a copy.
            Assert.False(world.Preferences.HasUnsavedChanges);
            Assert.Equal([file], Directory.GetFiles(dir.Path));
        }
    }

    public static TheoryData<string, string, string> NoSuchNumber => new()
    {
        // the entry, read as, what the line says it holds and was read as
        { "{ \"t\": \"string\", \"v\": \"twelve\" }", "int", "holds a string, read as an int" },
        { "{ \"t\": \"string\", \"v\": \"12.0\" }", "int", "holds a string, read as an int" },
        { "{ \"t\": \"float\", \"v\": 2.5 }", "int", "holds a float, read as an int" },
        { "{ \"t\": \"float\", \"v\": 3000000000 }", "int", "holds a float, read as an int" },
        { "{ \"t\": \"float\", \"v\": \"NaN\" }", "int", "holds a float, read as an int" },
        { "{ \"t\": \"int\", \"v\": 16777217 }", "float", "holds an int, read as a float" },
        { "{ \"t\": \"string\", \"v\": \"Infinity\" }", "float", "holds a string, read as a float" },
        { "{ \"t\": \"int\", \"v\": 17 }", "string", "holds an int, read as a string" },
    };

    [Theory]
    [MemberData(nameof(NoSuchNumber))]
    public void A_value_that_is_no_such_number_reads_as_the_default_and_outlives_the_saves_that_follow(string entry, string readAs, string said)
    {
        using var dir = new TempDirectory();
        string file = dir.Write("prefs.json", File(entry));
        byte[] original = System.IO.File.ReadAllBytes(file);
        string aside = file + ".corrupt-" + Stamp;
        var (world, log) = Open(dir.Path);
        using (world)
        {
            var prefs = world.Preferences;
            for (int frame = 0; frame < 3; frame++)
            {
                Assert.Equal(readAs switch { "int" => -1, "float" => -1f, _ => (object)"none" }, Read(prefs, readAs, " 1"));
                world.RunFrame(1 / 60.0);
            }
            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Equal($"preferences file {file}: entry \" 1\" {said}; the default is used; the file is kept as {aside}", line.Message);
            Assert.Equal(original, System.IO.File.ReadAllBytes(aside));
            Assert.False(prefs.HasUnsavedChanges);

            // The game stores its progress over the default: the file and its backup are written over.
            prefs.SetInt(" 1", 1);
            prefs.Save();
            prefs.SetInt(" 1", 2);
            prefs.Save();
        }
        Assert.DoesNotContain(entry, System.IO.File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Equal(System.IO.File.ReadAllBytes(file), System.IO.File.ReadAllBytes(file + ".bak"));
        Assert.Equal(original, System.IO.File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_hand_edit_beside_the_last_save_keeps_both_aside_once_for_every_entry_it_broke()
    {
        // The last save, then the file edited by hand: the level and the wins become words, and the backup still holds both.
        using var dir = new TempDirectory();
        string file = dir["prefs.json"];
        var (first, _) = Open(dir.Path);
        using (first)
        {
            first.Preferences.SetInt(" 1", 12);
            first.Preferences.SetInt("LEVEL_WON1", 31);
            first.Preferences.Save();
        }
        byte[] lastSave = System.IO.File.ReadAllBytes(file + ".bak");
        string edited = Encoding.UTF8.GetString(lastSave)
            .Replace("\"t\": \"int\",\n    \"v\": 12", "\"t\": \"string\",\n    \"v\": \"twelve\"", StringComparison.Ordinal)
            .Replace("\"t\": \"int\",\n    \"v\": 31", "\"t\": \"string\",\n    \"v\": \"many\"", StringComparison.Ordinal);
        Assert.Contains("many", edited, StringComparison.Ordinal);
        dir.Write("prefs.json", edited);

        var (world, log) = Open(dir.Path);
        using (world)
        {
            Assert.Equal((1, 0), (world.Preferences.GetInt(" 1", 1), world.Preferences.GetInt("LEVEL_WON1")));
            world.Preferences.SetInt(" 1", 2);
            world.Preferences.SetInt("LEVEL_WON1", 1);
            world.Preferences.Save();
        }

        string kept = $"; the file is kept as {file}.corrupt-{Stamp} and its backup as {file}.bak.corrupt-{Stamp}";
        Assert.Equal(
            [$"preferences file {file}: entry \" 1\" holds a string, read as an int; the default is used{kept}",
             $"preferences file {file}: entry \"LEVEL_WON1\" holds a string, read as an int; the default is used{kept}"],
            log.Entries.Select(e => e.Message));
        Assert.Equal(edited, System.IO.File.ReadAllText(file + ".corrupt-" + Stamp));
        Assert.Equal(lastSave, System.IO.File.ReadAllBytes(file + ".bak.corrupt-" + Stamp));
        Assert.Equal(4, Directory.GetFiles(dir.Path).Length);
    }

    [Fact]
    public void An_entry_set_in_this_session_and_read_as_another_type_needs_no_copy()
    {
        using var dir = new TempDirectory();
        var (world, log) = Open(dir.Path);
        using (world)
        {
            world.Preferences.SetString("NAME", "Ada");
            world.Preferences.Save();
            Assert.Equal(-1, world.Preferences.GetInt("NAME", -1));
        }
        Assert.Equal($"preferences file {dir["prefs.json"]}: entry \"NAME\" holds a string, read as an int; the default is used", Assert.Single(log.Entries).Message);
        Assert.Equal([dir["prefs.json"], dir["prefs.json.bak"]], Directory.GetFiles(dir.Path).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void When_no_copy_can_be_kept_nothing_is_saved_over_the_entry()
    {
        using var dir = new TempDirectory();
        string file = dir.Write("prefs.json", File("{ \"t\": \"string\", \"v\": \"twelve\" }"));
        var (world, log) = Open(dir.Path);
        using (world)
        {
            Assert.True(world.Preferences.HasKey(" 1"));
            // The file can no longer be read when the entry is found: it cannot be copied.
            string moved = dir["prefs.json.elsewhere"];
            System.IO.File.Move(file, moved);
            System.IO.File.CreateSymbolicLink(file, dir["nowhere"]);

            Assert.Equal(0, world.Preferences.GetInt(" 1"));
            world.Preferences.SetInt(" 1", 1);
            world.Preferences.Save();

            var line = Assert.Single(log.Entries);
            Assert.StartsWith($"preferences file {file}: entry \" 1\" holds a string, read as an int; the default is used; the file could not be kept aside (", line.Message, StringComparison.Ordinal);
            Assert.EndsWith("), so preferences will not be saved this session", line.Message, StringComparison.Ordinal);
            Assert.Equal(0, world.Preferences.WriteCount);
            Assert.Equal(DataFileKind.Unknown, DataFile.Probe(file));
        }
    }

    public static TheoryData<string, object, string> OtherSpellings => new()
    {
        // the entry, what it reads as, what the line says of it
        { "{ \"t\": \"int\", \"v\": \"12\" }", 12, "is tagged int but holds \"12\"; read as 12" },
        { "{ \"t\": \"int\", \"v\": 3.0 }", 3, "is tagged int but holds 3.0; read as 3" },
        { "{ \"t\": \"int\", \"v\": 2e3 }", 2000, "is tagged int but holds 2e3; read as 2000" },
        { "{ \"t\": \"float\", \"v\": \"0.75\" }", 0.75f, "is tagged float but holds \"0.75\"; read as 0.75" },
    };

    [Theory]
    [MemberData(nameof(OtherSpellings))]
    public void A_tagged_number_in_another_spelling_is_that_number_and_the_next_save_spells_it_as_this_store_does(string entry, object value, string said)
    {
        using var dir = new TempDirectory();
        string file = dir.Write("prefs.json", File(entry));
        var (world, log) = Open(dir.Path);
        using (world)
        {
            Assert.Equal(value, value is int ? (object)world.Preferences.GetInt(" 1") : world.Preferences.GetFloat(" 1"));
            Assert.Equal($"preferences file {file}: entry \" 1\" {said}", Assert.Single(log.Entries).Message);
            Assert.Equal([file], Directory.GetFiles(dir.Path));
            world.Preferences.SetString("LANGUAGE1", "EN");
        }
        var (again, quiet) = Open(dir.Path);
        using (again)
        {
            Assert.Equal(value, value is int ? (object)again.Preferences.GetInt(" 1") : again.Preferences.GetFloat(" 1"));
            Assert.Empty(quiet.Entries);
        }
    }
}
