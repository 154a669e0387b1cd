/*
 * Checks how LevelReader.Parse treats good, faulty and unreadable level text, and that the game
 * plays on with a faulty level. Most tests start from Good, break it through Without, and pass it
 * to Read, which returns the level along with what was logged. They then check both sides: how
 * many lines were logged and what they name, and which value stands in for the faulty one. The
 * last test runs a faulty level in a whole game and follows the saved progress through a loss and
 * a win.
 */
namespace Popbot.Gameplay.Tests.Content;

using System.Text.Json.Nodes;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Logging;
using Popbot.Platform.Resources;
using Popbot.Platform.Storage;

public sealed class LevelReaderTests
{
    /// <summary>
    /// Parse gets this name along with the text, and the tests expect each message to begin with
    /// it.
    /// </summary>
    private const string File = "Maps/Map5.json";

    // A small, complete regular level: every key the faults below take away is present.
    private const string Good = """
        {
          "theme": 1,
          "segments": [ { "length": 12 }, { "length": 10, "width": 3, "x": -1.5 }, { "length": 5, "gap": true, "hover": true }, { "length": 12 } ],
          "pickups": [ { "z": 8, "x": -1.6, "weapon": 2 }, { "z": 15, "x": -1.5, "balloons": 2 } ],
          "lines": [ { "z": 30, "toZ": 36, "x": 0, "count": 3, "weapon": 5, "hand": 1 } ],
          "walls": [ { "z": 33, "x": -3.2, "width": 2, "length": 0.6, "turn": 30 } ],
          "decor": [ { "kind": "windmill", "x": 8, "z": 10 } ],
          "enemy": { "vehicle": 3, "weapons": [4, 6], "difficulty": 2, "talent": 2, "balloons": 2 }
        }
        """;

    /// <summary>
    /// Each call has its own log and sink, so counts of entries never mix between readings.
    /// </summary>
    private static (LevelData Data, MemoryLogSink Log) Read(string text)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        return (LevelReader.Parse(text, File, log), sink);
    }

    /// <summary>
    /// Applies any edit, not just a removal, to a freshly parsed copy, so Good itself is never
    /// changed and one case cannot affect another.
    /// </summary>
    private static string Without(string json, Action<JsonObject> change)
    {
        var node = JsonNode.Parse(json)!.AsObject();
        change(node);
        return node.ToJsonString();
    }

    [Fact]
    public void A_complete_file_reads_without_a_word()
    {
        var (data, log) = Read(Good);
        Assert.Empty(log.Entries);
        Assert.Equal(4, data.segments.Count);
        // 12 + 10 + 5 + 12: a gap counts towards the length like any other segment.
        Assert.Equal(39f, data.TrackLength());
        Assert.Equal(new[] { 4, 6 }, data.enemy!.weapons);
        Assert.Equal(VehicleType.Spider, data.enemy.vehicle);
        Assert.Equal(Difficulty.Normal, data.enemy.difficulty);
        Assert.Single(data.lines);
        Assert.Single(data.walls);
        Assert.Single(data.decor);
    }

    /// <summary>
    /// Each row holds the place the message must name, the edit that causes the fault, a text the
    /// message must contain, and a check of the result. An entry that cannot be placed or names an
    /// unknown weapon or kind is dropped: with pickup 0 gone, only the balloon pickup with weapon 0
    /// is left. Other faults get a default: enemy weapons [4, 9] become [4, 1], the default for
    /// that hand. The misspelt "lenght" is reported although the proper key is still there and
    /// keeps its 12.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, Action<LevelData>> OneFault => new()
    {
        { "segments[1]", j => j["segments"]![1]!.AsObject().Remove("length"), "\"length\"", d => Assert.Equal(SegmentData.DEFAULT_LENGTH, d.segments[1].length) },
        { "enemy", j => j["enemy"]!.AsObject().Remove("difficulty"), "\"difficulty\"", d => Assert.Equal(Difficulty.Easy, d.enemy!.difficulty) },
        { "enemy", j => j["enemy"]!.AsObject().Remove("vehicle"), "\"vehicle\"", d => Assert.Equal(VehicleType.Default, d.enemy!.vehicle) },
        { "enemy", j => j["enemy"]!.AsObject().Remove("weapons"), "\"weapons\"", d => Assert.Equal(new[] { 2, 1 }, d.enemy!.weapons) },
        { "enemy.weapons[1]", j => j["enemy"]!["weapons"]![1] = 9, "weapon 9", d => Assert.Equal(new[] { 4, 1 }, d.enemy!.weapons) },
        { "pickups[0]", j => j["pickups"]![0]!["weapon"] = 12, "weapon 12", d => Assert.Equal(new[] { 0 }, d.pickups.Select(p => p.weapon)) },
        { "pickups[0]", j => j["pickups"]![0]!.AsObject().Remove("z"), "\"z\"", d => Assert.Single(d.pickups) },
        { "pickups[1]", j => j["pickups"]![1]!.AsObject().Remove("x"), "\"x\"", d => Assert.Equal(0f, d.pickups[1].x) },
        { "lines[0]", j => j["lines"]![0]!["weapon"] = 7, "weapon 7", d => Assert.Empty(d.lines) },
        { "lines[0]", j => j["lines"]![0]!.AsObject().Remove("count"), "\"count\"", d => Assert.Equal(3, d.lines[0].count) },
        { "walls[0]", j => j["walls"]![0]!.AsObject().Remove("z"), "\"z\"", d => Assert.Empty(d.walls) },
        { "walls[0].width", j => j["walls"]![0]!["width"] = 0, "using 2", d => Assert.Equal(WallData.DEFAULT_WIDTH, d.walls[0].width) },
        { "walls[0].length", j => j["walls"]![0]!["length"] = -1, "using 0.6", d => Assert.Equal(WallData.DEFAULT_LENGTH, d.walls[0].length) },
        { "walls[0].height", j => j["walls"]![0]!["height"] = 0, "using 1.2", d => Assert.Equal(WallData.DEFAULT_HEIGHT, d.walls[0].height) },
        { "decor[0]", j => j["decor"]![0]!["kind"] = "volcano", "\"volcano\"", d => Assert.Empty(d.decor) },
        { "segments[0]", j => j["segments"]![0]!["lenght"] = 12, "\"lenght\"", d => Assert.Equal(12f, d.segments[0].length) },
        { "the level", j => j.Remove("enemy"), "\"enemy\"", d => Assert.Equal(Difficulty.Easy, d.enemy!.difficulty) },
    };

    [Theory]
    [MemberData(nameof(OneFault))]
    public void One_fault_is_one_line_naming_the_file_and_the_key_and_the_level_reads_on(string where, Action<JsonObject> fault, string key, Action<LevelData> check)
    {
        var (data, log) = Read(Without(Good, fault));
        // Exactly one entry: a fault that is missed and a fault that sets off further messages
        // both fail here.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith(File + ": ", line.Message, StringComparison.Ordinal);
        Assert.Contains(where, line.Message, StringComparison.Ordinal);
        Assert.Contains(key, line.Message, StringComparison.Ordinal);
        check(data);
        // Whatever was wrong, the rest of the file is kept.
        Assert.Equal(4, data.segments.Count);
    }

    [Theory]
    [InlineData("width", WallData.DEFAULT_WIDTH)]
    [InlineData("length", WallData.DEFAULT_LENGTH)]
    [InlineData("height", WallData.DEFAULT_HEIGHT)]
    public void A_wall_without_a_size_stands_at_the_default_size_without_a_word(string key, float expected)
    {
        // All three sizes differ from the defaults, so a default used in the wrong place would
        // show.
        var given = new Dictionary<string, float> { ["width"] = 3f, ["length"] = 1.5f, ["height"] = 2.5f };
        var (data, log) = Read(Without(Good, j =>
        {
            // The Z is needed, as a wall without one is dropped. The size under test is the only
            // key left out.
            var wall = new JsonObject { ["z"] = 33, ["x"] = 1 };
            foreach (var (size, value) in given.Where(g => g.Key != key))
                wall[size] = value;
            j["walls"] = new JsonArray(wall);
        }));
        // A size left out is silent, while a size of zero or less is logged, as the rows of
        // OneFault show.
        Assert.Empty(log.Entries);
        var read = Assert.Single(data.walls);
        // Turns the given sizes into the expected ones. For "width" that is the default width with
        // length 1.5 and height 2.5, so the sizes that were given must survive.
        given[key] = expected;
        Assert.Equal(given, new Dictionary<string, float> { ["width"] = read.width, ["length"] = read.length, ["height"] = read.height });
    }

    /// <summary>
    /// Each row has one fault and expects the rest of the boss to stand. In the first, weapons [3,
    /// 5] become [2, 5]: only the faulty hand changes. Difficulty 3 comes down to Normal, the
    /// unknown type 5 becomes Totem, and a missing difficulty reads as Easy.
    /// </summary>
    public static TheoryData<string, string, Boss.BossType, Difficulty, int[]> BossFaults => new()
    {
        // A spear in a boss's hand would swing up through its own balloons.
        { """{ "type": 1, "difficulty": 1, "parts": [ { "weapons": [3, 5], "balloons": 2 } ] }""", "boss.parts[0].weapons[0]", Boss.BossType.Totem, Difficulty.Easy, [2, 5] },
        { """{ "type": 3, "difficulty": 3, "parts": [ { "weapons": [2, 5], "balloons": 2 } ] }""", "boss.difficulty", Boss.BossType.Spikes, Difficulty.Normal, [2, 5] },
        { """{ "type": 5, "difficulty": 1 }""", "boss.type", Boss.BossType.Totem, Difficulty.Easy, [] },
        { """{ "type": 2 }""", "\"difficulty\"", Boss.BossType.Shield, Difficulty.Easy, [] },
    };

    [Theory]
    [MemberData(nameof(BossFaults))]
    public void A_boss_gets_only_what_it_can_fight_with(string boss, string where, Boss.BossType type, Difficulty difficulty, int[] firstPartWeapons)
    {
        // The boss takes the enemy's place. The single entry expected below also shows that a
        // level with a boss is not blamed for having no enemy.
        var (data, log) = Read(Without(Good, j =>
        {
            j.Remove("enemy");
            j["boss"] = JsonNode.Parse(boss);
        }));
        var line = Assert.Single(log.Entries);
        Assert.Contains(where, line.Message, StringComparison.Ordinal);
        Assert.Null(data.enemy);
        Assert.Equal(type, data.boss!.type);
        Assert.Equal(difficulty, data.boss.difficulty);
        // Rows without parts have no first part, so they compare as an empty list.
        Assert.Equal(firstPartWeapons, data.boss.parts.FirstOrDefault()?.weapons ?? []);
    }

    /// <summary>
    /// Three depths of failure: text cut off in the middle, valid JSON that is not an object, and a
    /// value of the wrong type inside a level.
    /// </summary>
    [Theory]
    [InlineData("{ \"segments\": [ { \"length\": 12 ", "not JSON")]
    [InlineData("[1, 2]", "not a level")]
    [InlineData("{ \"segments\": [ { \"length\": \"long\" } ], \"enemy\": {} }", "segments")]
    public void An_unreadable_file_builds_the_plain_level(string text, string said)
    {
        var (data, log) = Read(text);
        var line = Assert.Single(log.Entries);
        Assert.StartsWith(File + ": ", line.Message, StringComparison.Ordinal);
        Assert.Contains(said, line.Message, StringComparison.Ordinal);
        // The result is the plain level as a whole, not a partly read one. In the third case the
        // empty enemy would have faults of its own, yet only one line is logged.
        Assert.Equal(LevelData.Plain().TrackLength(), data.TrackLength());
        Assert.NotNull(data.enemy);
    }

    [Fact]
    public void A_gap_under_the_start_line_is_floored_so_the_player_does_not_start_in_the_water()
    {
        // The gap is reported and cleared, and the segment itself stays.
        var (data, log) = Read(Without(Good, j => j["segments"]![0]!["gap"] = true));
        Assert.Contains("segments[0]", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        Assert.False(data.segments[0].gap);
    }

    [Fact]
    public void A_bad_level_in_the_game_is_said_once_and_played_with_the_progress_kept()
    {
        // Two separate faults, so two lines are expected in the log from here on.
        string bad = Without(Good, j =>
        {
            j["pickups"]![0]!["weapon"] = 12;
            j["segments"]![1]!.AsObject().Remove("length");
        });
        // The progress and the level text are put in place during set-up, so the game starts from
        // them. Level 6 leads to Map5, since levels count from 1 and files from 0.
        using var run = new GameRun(setUp: w =>
        {
            w.Preferences.SetInt(DataManager.LEVEL_ENTRY, 6);
            w.Preferences.SetFloat("VEHICLEUNLOCK1", 0.5f);
            w.Preferences.SetInt("VEHICLEINDEX1", 1);
            w.Preferences.SetInt("NextBoss1", 5);
            w.Resources.Register("Maps/Map5", new TextAsset("Map5", bad));
            w.Resources.RegisterTemplate("Maps/Map5", LevelLibrary.Template("Maps/Map5"));
        });

        Assert.Equal("Map5", run.Map.Name);
        Assert.Equal(2, run.Log.Entries.Count(e => e.Message.StartsWith(File, StringComparison.Ordinal)));
        // The pickup with the unknown weapon must be missing from the built map too, not only from
        // the data.
        Assert.Equal(0, run.Map.GetComponentsInChildren<WeaponCollect>().Count(p => p.weaponID == 12));

        // A loss and a retry rebuild the level from the same reading, without saying it again.
        run.Go(Game.States.Playing);
        run.Frames(30);
        run.Go(Game.States.Lose);
        run.Go(Game.States.Home);
        Assert.Equal(2, run.Log.Entries.Count(e => e.Message.StartsWith(File, StringComparison.Ordinal)));
        // The loss must leave every saved value as it was set up.
        Assert.Equal(6, run.Data.GetLevel());
        Assert.Equal(0.5f, run.Data.GetVehicleUnlock());
        Assert.Equal(1, run.Data.GetVehicleIndex());
        Assert.Equal(5, run.Data.GetInt(DataManager.NEXT_BOSS, 0));

        run.Go(Game.States.Playing);
        run.Go(Game.States.Win);
        // A win moves the level from 6 to 7 and the next boss from 5 to 6, so a faulty level still
        // counts as played.
        Assert.Equal(7, run.Data.GetLevel());
        Assert.Equal(6, run.Data.GetInt(DataManager.NEXT_BOSS, 0));
    }
}
