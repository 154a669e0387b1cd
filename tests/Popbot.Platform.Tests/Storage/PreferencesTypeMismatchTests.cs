using Popbot.Platform.Logging;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

/// <summary>
/// An entry that is well formed but of another type than the game reads it as (the level saved as
/// text by a hand edit) reads as the default, as any other type does, but is said: one warning
/// naming the file and the key, however often it is read, and nothing else in the file is touched.
/// </summary>
public sealed class PreferencesTypeMismatchTests
{
    [Theory]
    [InlineData("{ \"t\": \"string\", \"v\": \"17\" }", "int", "holds a string, read as an int")]
    [InlineData("{ \"t\": \"float\", \"v\": 17 }", "int", "holds a float, read as an int")]
    [InlineData("{ \"t\": \"int\", \"v\": 17 }", "float", "holds an int, read as a float")]
    [InlineData("{ \"t\": \"int\", \"v\": 17 }", "string", "holds an int, read as a string")]
    public void A_read_of_another_type_is_the_default_and_one_line_naming_the_key(string entry, string readAs, string said)
    {
        using var dir = new TempDirectory();
        dir.Write("prefs.json", "{ \" 1\": " + entry + ", \"LANGUAGE1\": { \"t\": \"string\", \"v\": \"FR\" } }");
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { RethrowExceptions = true, DataDirectory = dir.Path });
        world.Log.AddSink(log);
        var prefs = world.Preferences;

        for (int frame = 0; frame < 3; frame++)
        {
            object read = readAs switch
            {
                "int" => prefs.GetInt(" 1", -1),
                "float" => prefs.GetFloat(" 1", -1f),
                _ => prefs.GetString(" 1", "none"),
            };
            Assert.Equal(readAs switch { "int" => -1, "float" => -1f, _ => (object)"none" }, read);
            Assert.Equal("FR", prefs.GetString("LANGUAGE1"));
            world.RunFrame(1 / 60.0);
        }

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"preferences file {dir["prefs.json"]}: entry \" 1\" {said}; the default is used", line.Message);
        // Reading is no change: the file stays as it was for a human to put right.
        Assert.False(prefs.HasUnsavedChanges);
        Assert.True(prefs.HasKey(" 1"));
    }
}
