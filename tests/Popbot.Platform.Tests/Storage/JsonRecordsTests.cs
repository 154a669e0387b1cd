/*
 * Pins down how JsonRecords turns plain objects with fields and properties into JSON and back. The
 * nested classes are sample records shaped for questions such as member order, nesting, or which
 * defaults survive a partial overwrite. Tests of reading pass a source name and a log from NewLog,
 * then count the lines in its sink, because a bad text must give a default or false plus one line
 * instead of an exception.
 */
using System.Text.Json.Serialization;
using Popbot.Platform.Logging;
using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

public class JsonRecordsTests
{
    public enum Difficulty
    {
        Easy,
        Normal,
        Hard,
    }

    public class Base
    {
        public int BaseField = 1;

        public int BaseProperty { get; set; } = 2;
    }

    // Fields, auto-properties and a computed property, interleaved on purpose.
    public class Interleaved : Base
    {
        public int Zeta = 3;

        public string Alpha { get; set; } = "a";

        public int Mid = 4;

        /// <summary>
        /// Has no setter, yet it is written: Mid is 4, so the expected text holds 8.
        /// </summary>
        public int Twice => Mid * 2;

        public bool Beta { get; set; } = true;

        public float Last;
    }

    public class Pickup
    {
        public int weapon;
        public int balloons;
    }

    public class Level
    {
        public string name = "";
        public Difficulty difficulty;
        public List<Pickup> pickups = new();
        public Pickup? boss;
        public int[] lanes = [];
        public Dictionary<string, float> tuning = new();
        public float gravity;
        public string? note;
    }

    /// <summary>
    /// The starting values differ from the type defaults, so a test can tell a member that was left
    /// alone from one that was reset.
    /// </summary>
    public class Settings
    {
        public int Volume { get; set; } = 5;
        public string Language = "EN";
        public Pickup Starter = new() { weapon = 1, balloons = 3 };
        public List<int> Unlocked = [1];
    }

    private static (Log Log, MemoryLogSink Lines) NewLog()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (log, lines);
    }

    [Fact]
    public void MembersAreWrittenInDeclarationOrderBaseClassFirst()
    {
        Assert.Equal(
            "{\"BaseField\":1,\"BaseProperty\":2,\"Zeta\":3,\"Alpha\":\"a\",\"Mid\":4,\"Twice\":8,\"Beta\":true,\"Last\":0}",
            JsonRecords.ToJson(new Interleaved()));
    }

    [Fact]
    public void NestedRecordsListsAndEnumsRoundTrip()
    {
        var level = new Level
        {
            name = "Map3",
            difficulty = Difficulty.Hard,
            pickups = [new() { weapon = 2, balloons = 1 }, new() { weapon = 5, balloons = 0 }],
            boss = new() { weapon = 9, balloons = 12 },
            lanes = [0, 2],
            tuning = new() { ["speed"] = 1.25f },
            gravity = float.NegativeInfinity,
        };

        var json = JsonRecords.ToJson(level);
        // Enums are stored by number, Easy 0 to Hard 2, so reordering the names would change what
        // saved text means.
        Assert.Contains("\"difficulty\":2", json, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', json);
        Assert.Contains('\n', JsonRecords.ToJson(level, indented: true));

        var (log, lines) = NewLog();
        var back = JsonRecords.FromJson<Level>(json, log, "Maps/Map3");
        Assert.NotNull(back);
        // Comparing the text again covers the members with no assertion of their own, such as
        // lanes and tuning.
        Assert.Equal(json, JsonRecords.ToJson(back));
        Assert.Equal(Difficulty.Hard, back.difficulty);
        Assert.Equal(new[] { (2, 1), (5, 0) }, back.pickups.Select(p => (p.weapon, p.balloons)));
        Assert.Equal(12, back.boss?.balloons);
        // JSON has no number for infinity, so this shows that the text form chosen for it is read
        // back.
        Assert.Equal(float.NegativeInfinity, back.gravity);
        Assert.Null(back.note);
        Assert.Empty(lines.Entries);
    }

    /// <summary>
    /// Broken syntax, a wrong type at some depth, a fraction in an int array and a wrong top level
    /// count as the same kind of failure. So does the valid JSON literal null, since it yields no
    /// Level.
    /// </summary>
    public static TheoryData<string?> BadLevels => new()
    {
        null,
        "",
        "not json",
        "{\"name\": \"Map1\",",
        "{\"name\": 3}",
        "{\"difficulty\": \"Hard\"}",
        "{\"pickups\": {\"weapon\": 1}}",
        "{\"pickups\": [{\"weapon\": \"sword\"}]}",
        "{\"lanes\": [1, 2.5]}",
        "[1, 2]",
        "null",
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void BadTextOrAWrongTypeGivesTheDefaultAndOneLineNamingTheSource(string? text)
    {
        var (log, lines) = NewLog();
        Assert.Null(JsonRecords.FromJson<Level>(text, log, "Maps/Map7"));
        Assert.False(JsonRecords.TryFromJson<Level>(text, log, "Maps/Map7", out var level));
        Assert.Null(level);
        Assert.False(JsonRecords.TryFromJson<Level>(text, out _));
        // The two calls that were given the log add one line apiece; the TryFromJson overload
        // without one adds nothing here.
        Assert.Equal(2, lines.Entries.Count);
        Assert.All(lines.Entries, e => Assert.StartsWith("Maps/Map7: ", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void ValueTypesFallBackToTheirDefault()
    {
        var (log, lines) = NewLog();
        Assert.Equal(0, JsonRecords.FromJson<int>("\"seven\"", log, "count"));
        Assert.Equal(7, JsonRecords.FromJson<int>("7", log, "count"));
        Assert.Single(lines.Entries);
    }

    [Fact]
    public void OverwriteSetsOnlyTheNamedMembersAndUpdatesNestedRecordsInPlace()
    {
        var (log, lines) = NewLog();
        var settings = new Settings();
        var starter = settings.Starter;

        // Starter names just balloons, so its weapon stays 1 in the same object. The list is
        // replaced, giving 4, 5 and not 1, 4, 5, and the unknown member is passed over without a
        // log line.
        Assert.True(JsonRecords.FromJsonOverwrite("{\"Volume\": 9, \"Starter\": {\"balloons\": 7}, \"Unlocked\": [4, 5], \"Unknown\": 1}", settings, log, "override"));
        Assert.Equal(9, settings.Volume);
        Assert.Equal("EN", settings.Language);
        Assert.Same(starter, settings.Starter);
        Assert.Equal((1, 7), (starter.weapon, starter.balloons));
        Assert.Equal(new[] { 4, 5 }, settings.Unlocked);
        Assert.Empty(lines.Entries);
    }

    /// <summary>
    /// Volume 1 comes first and is valid in the object cases, so reading 5 afterwards shows that
    /// nothing is applied until the whole text has been accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"Volume\": 1, \"Language\": 5}")]
    [InlineData("{\"Volume\": 1, \"Starter\": {\"weapon\": \"axe\"}}")]
    [InlineData("{\"Volume\": 1,")]
    [InlineData("[{\"Volume\": 1}]")]
    public void AFailedOverwriteChangesNothingAndLogsOnce(string text)
    {
        var (log, lines) = NewLog();
        var settings = new Settings();
        Assert.False(JsonRecords.FromJsonOverwrite(text, settings, log, "override"));
        Assert.Equal((5, "EN", 1), (settings.Volume, settings.Language, settings.Starter.weapon));
        var line = Assert.Single(lines.Entries);
        Assert.StartsWith("override: ", line.Message, StringComparison.Ordinal);
    }

    public class Ordered
    {
        /// <summary>
        /// An order of -1 sorts ahead of 0, which members without the attribute have.
        /// </summary>
        [JsonPropertyOrder(-1)]
        public int Second = 2;

        public int First = 1;
    }

    [Fact]
    public void AnExplicitOrderStillWins() =>
        Assert.Equal("{\"Second\":2,\"First\":1}", JsonRecords.ToJson(new Ordered()));
}
