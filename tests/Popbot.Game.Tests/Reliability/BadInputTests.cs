/*
 * Runs complete games on copies of an installation with earned progress, each with one thing
 * damaged, and checks the log, the kept progress and the level reached. A test copies the
 * fixture's files to a temporary directory, does the damage there, launches through
 * EarnedProgress.Launch, plays one or two levels and compares with the fixture's level and
 * settings. NewProblems supplies the log entries the damage has caused. Helpers at the end build
 * damaged preference bytes, copy resource trees and serve malformed answers over the loopback.
 */
namespace Popbot.Gameplay.Tests.Reliability;

using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Toolbelt;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Platform.Logging;
using Popbot.Platform.Net;
using Popbot.Platform.Resources;
using Popbot.Platform.Storage;
using Popbot.Platform.Ui;

/// <summary>
/// The whole game, played by the built-in player, meets a bad input on an installation with
/// progress: a damaged preferences file, a broken configuration override, a faulty level file, a
/// missing sound clip, a misbehaving analytics server, a language code that is a path. Each gives
/// one log line naming the file or the key, the game reaches Home and wins a level, and what the
/// player earned is still there (but for the damaged entry itself).
/// </summary>
public sealed class BadInputTests : IClassFixture<EarnedProgress>
{
    /// <summary>
    /// xUnit creates one fixture for the class and shares it between the tests, so they must only
    /// read it and work on copies.
    /// </summary>
    private readonly EarnedProgress _earned;

    public BadInputTests(EarnedProgress earned) => _earned = earned;

    /// <summary>
    /// The first column is a key into the switch in Damaged, whose last arm is a catch-all: a name
    /// with no arm of its own gets the damage done to the counter.
    /// </summary>
    public static TheoryData<string, string, string?> PreferenceDamage => new()
    {
        // damage, what the line says, the entry it costs (null: nothing is lost)
        { "truncated", "could not be used (not valid JSON", null },
        { "binary", "could not be used (not valid JSON", null },
        { "not an object", "could not be used (the top level is not an object)", null },
        { "the level's value is not a number", $"entry \"{DataManager.LEVEL_ENTRY}\" does not hold a valid int", null },
        { "the level tagged as text", $"entry \"{DataManager.LEVEL_ENTRY}\" holds a string, read as an int; ", null },
        { "the level as a word", $"entry \"{DataManager.LEVEL_ENTRY}\" holds a string, read as an int; the default is used; the file is kept as ", DataManager.LEVEL_ENTRY },
        { "a counter tagged as a float", "entry \"INTERSTITIALS_NB1\" holds a float, read as an int; ", null },
    };

    [Theory]
    [MemberData(nameof(PreferenceDamage))]
    public void A_damaged_preferences_file_costs_at_most_the_damaged_entry(string damage, string said, string? lost)
    {
        using var dir = new TempDirectory();
        _earned.CopyTo(dir.Path);
        string file = dir[Preferences.FileName];
        byte[] damaged = Damaged(damage, _earned.SavedFile, _earned.Level);
        File.WriteAllBytes(file, damaged);

        // Winning one level adds one. If the level entry is lost, counting starts at the default
        // level, otherwise at the stored one.
        int expectedLevel = (lost == DataManager.LEVEL_ENTRY ? DataManager.DEFAULT_LEVEL : _earned.Level) + 1;
        // The inner block ends the first game completely before the second launch opens the same
        // directory.
        using (var game = EarnedProgress.Launch(dir.Path))
        {
            Assert.Equal(Game.States.Home, game.Game.state);
            _earned.AssertKept(game.World.Preferences, except: lost);

            Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
            // A wrongly typed entry is found when the game first reads it, which may be during play.
            var line = Assert.Single(_earned.NewProblems(game));
            Assert.Contains($"preferences file {file}", line.Message, StringComparison.Ordinal);
            Assert.Contains(said, line.Message, StringComparison.Ordinal);
            Assert.Equal(expectedLevel, game.Data.GetLevel());
            game.World.Quit();
        }

        // What was repaired was written back: the next launch has nothing to say and resumes where the win left.
        using var next = EarnedProgress.Launch(dir.Path);
        Assert.Empty(_earned.NewProblems(next));
        Assert.Equal(expectedLevel, next.Data.GetLevel());
        // Whatever the game could not use as it stood is still on disk, in the file kept aside, after
        // the saves of a level and a quit wrote over the file and its backup; a value read as the
        // same number needed no copy.
        var kept = Directory.GetFiles(dir.Path, Preferences.FileName + ".corrupt-*");
        // When a copy was kept, it must equal the damaged file byte for byte. That is why the
        // damaged bytes are held in a variable instead of being read back from disk.
        if (damage is "the level tagged as text" or "a counter tagged as a float")
            Assert.Empty(kept);
        else
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(kept)));
    }

    public static TheoryData<string, string> NotFiles()
    {
        // Combines each of the three data files with each kind of non-file, so a kind added to
        // NotAFile.Kinds is tested against all of them.
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { Preferences.FileName, DeviceKey.FILE_NAME, KVConfig.ASSET_PATH + ".json" })
        {
            foreach (var kind in NotAFile.Kinds)
                cases.Add(file, kind);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void What_stands_where_a_data_file_should_be_and_is_no_file_is_one_line_and_the_game_goes_on(string name, string kind)
    {
        using var dir = new TempDirectory();
        _earned.CopyTo(dir.Path);
        string path = dir[name];
        NotAFile.Make(path, kind);
        // The first half of the message is common to the three files. The ending states the
        // recovery: the preferences are moved aside, the device key is made anew and the override
        // is skipped.
        string said = $"{path} could not be used (it is {kind}, not a regular file); " + (name switch
        {
            Preferences.FileName => $"moved it to {path}.corrupt-",
            DeviceKey.FILE_NAME => "a new device key is made",
            _ => "the override is skipped",
        });

        NotAFile.RunGuarded(
            () =>
            {
                using var game = EarnedProgress.Launch(dir.Path);
                Assert.Equal(Game.States.Home, game.Game.state);
                // No entry is excepted, even where the preferences file itself was replaced: the
                // progress must survive that too.
                _earned.AssertKept(game.World.Preferences);
                Assert.Equal(_earned.Settings, EarnedProgress.SettingsOf(game.Services.kvConfig));
                Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
                Assert.Equal(_earned.Level + 1, game.Data.GetLevel());

                // The lines are read after the level has been won, so a complaint repeated during
                // play would fail the count below.
                var lines = _earned.NewProblems(game).Select(e => e.Message).ToList();
                Assert.Contains(said, lines[0], StringComparison.Ordinal);
                // A key cannot be renamed over a directory: it lasts the run, and says so.
                if (name == DeviceKey.FILE_NAME && kind == "a directory")
                    Assert.Contains("the device key cannot be saved", Assert.Single(lines.Skip(1)), StringComparison.Ordinal);
                else
                    Assert.Single(lines);
                // In these cases the game must end up with a well-formed key in the dashed GUID
                // format, even if it lasts for this run only.
                Assert.True(Guid.TryParseExact(game.Services.kvConfig.deviceKey, "D", out _));
            },
            path);
    }

    /// <summary>
    /// Builds the damaged file from the fixture's saved bytes. The structural cases ignore or cut
    /// the content: a file of 1000 bytes is truncated to its first 500. The entry cases edit the
    /// text of a single entry and leave the rest valid, so that only this entry can be at fault.
    /// </summary>
    private static byte[] Damaged(string damage, byte[] saved, int level)
    {
        string text = Encoding.UTF8.GetString(saved);
        // Must match the layout the preferences are saved in, down to line breaks and indentation,
        // because it is searched for as plain text.
        string levelEntry = $"\"{DataManager.LEVEL_ENTRY}\": {{\n    \"t\": \"int\",\n    \"v\": {level}\n  }}";
        return damage switch
        {
            "truncated" => saved[..(saved.Length / 2)],
            "binary" => [0x7F, 0x45, 0x4C, 0x46, 0x02, 0x01, 0x01, 0x00, 0xFF, 0xFE, 0x00, 0x9C],
            "not an object" => "[6, 0.5, \"EN\"]"u8.ToArray(),
            "the level's value is not a number" => Replace(text, levelEntry, $"\"{DataManager.LEVEL_ENTRY}\": {{ \"t\": \"int\", \"v\": \"six\" }}"),
            "the level tagged as text" => Replace(text, levelEntry, $"\"{DataManager.LEVEL_ENTRY}\": {{ \"t\": \"string\", \"v\": \"{level}\" }}"),
            "the level as a word" => Replace(text, levelEntry, $"\"{DataManager.LEVEL_ENTRY}\": {{ \"t\": \"string\", \"v\": \"level {level}\" }}"),
            _ => Replace(text, "\"INTERSTITIALS_NB1\": {\n    \"t\": \"int\"", "\"INTERSTITIALS_NB1\": {\n    \"t\": \"float\""),
        };
    }

    private static byte[] Replace(string text, string from, string to)
    {
        // If the saved layout changes, the search text is no longer found. Failing here prevents a
        // test from passing on a file that was never damaged.
        Assert.Contains(from, text, StringComparison.Ordinal);
        return Encoding.UTF8.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases fail at different depths: the text does not parse, the top level has the wrong
    /// shape, a known field has the wrong type, or a field name is unknown. The misspelt field name
    /// is the fault under test and must stay misspelt.
    /// </summary>
    public static TheoryData<string, string> BrokenOverrides => new()
    {
        // the override's text, what the line says
        { "{ \"SoundEffect\": fals", "not valid JSON" },
        { "\u007fELF\u0002\u0001\u0001\0\0\0", "not valid JSON" },
        { "[\"InterstitialInterval\", 5]", "expected a JSON object" },
        { "{ \"InterstitialInterval\": \"soon\" }", "field \"InterstitialInterval\" must be a number" },
        { "{ \"InterstitalInterval\": 5 }", "unknown field \"InterstitalInterval\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenOverrides))]
    public void A_broken_configuration_override_changes_no_setting(string text, string said)
    {
        using var dir = new TempDirectory();
        _earned.CopyTo(dir.Path);
        string file = dir[KVConfig.ASSET_PATH + ".json"];
        File.WriteAllText(file, text);

        using var game = EarnedProgress.Launch(dir.Path);
        // The override is reported by the time the launch returns, before any level is played.
        var line = Assert.Single(_earned.NewProblems(game));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"[CONFIG] {file}: {said}", line.Message, StringComparison.Ordinal);
        // The settings must equal those of the undamaged installation, so a faulty override may
        // not be applied in part.
        Assert.Equal(_earned.Settings, EarnedProgress.SettingsOf(game.Services.kvConfig));
        _earned.AssertKept(game.World.Preferences);
        Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
        // Counting again after the win shows that play does not report the same fault a second
        // time.
        Assert.Single(_earned.NewProblems(game));
    }

    /// <summary>
    /// Each change edits a freshly parsed copy of a shipped level file. The indices assume that the
    /// file has at least one segment, one pickup line and two enemy weapons.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> LevelFaults => new()
    {
        // what is wrong, the change to the shipped file, where the line says it is
        { "no segments", j => j.Remove("segments"), "the level has no \"segments\"" },
        { "the enemy has no weapons", j => j["enemy"]!.AsObject().Remove("weapons"), "enemy has no \"weapons\"" },
        { "a pickup line's weapon", j => j["lines"]![0]!["weapon"] = 12, "lines[0] gives weapon 12" },
        { "the enemy's weapon", j => j["enemy"]!["weapons"]![1] = 9, "enemy.weapons[1] is weapon 9" },
        { "a length as text", j => j["segments"]![0]!["length"] = "long", "segments[0].length has a value of the wrong type" },
    };

    [Theory]
    [MemberData(nameof(LevelFaults))]
    public void A_faulty_level_file_is_one_line_and_the_level_is_played_and_won(string fault, Action<JsonObject> change, string said)
    {
        // The file of the level the stored progress plays next.
        string path = ResourcesManager.PATH_MAP + "Map" + (_earned.Level - 1);
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(GameAssembly.ResourcesRoot, path + ".json")))!.AsObject();
        change(json);
        using var dir = new TempDirectory();
        _earned.CopyTo(dir.Path);

        // The faulty text is registered under the level's own path before the launch goes on, so
        // the game reads it in place of the shipped file, which stays untouched.
        using var game = EarnedProgress.Launch(dir.Path, before: w =>
            w.Resources.Register(path, new TextAsset(ResourceStore.AssetName(path), json.ToJsonString())));
        // The level must still carry the name of the faulty template, which rules out that another
        // map was loaded instead.
        Assert.Equal(ResourceStore.AssetName(path), game.Game.map!.Name);
        var line = Assert.Single(_earned.NewProblems(game));
        Assert.Equal((LogLevel.Error, LevelReader.CONTEXT), (line.Level, line.Context));
        Assert.StartsWith($"{path}.json: {said}", line.Message, StringComparison.Ordinal);
        _earned.AssertKept(game.World.Preferences);

        string played = game.PlayLevel();
        // The summary has to name this template and a win in it. The fault's name is put in the
        // failure message, since the change itself is a delegate and says little there.
        Assert.True(played.Contains($"template {ResourceStore.AssetName(path)} boss no WIN", StringComparison.Ordinal), $"{fault}: {played}");
        Assert.Single(_earned.NewProblems(game));
        Assert.Equal(_earned.Level + 1, game.Data.GetLevel());
    }

    [Theory]
    [InlineData("Me_Common_Click")]
    [InlineData("Me_MG_LevelBegin")]
    [InlineData("Ve_Com_BalloonExplode")]
    [InlineData("Me_MW_WinJingle")]
    public void A_missing_sound_clip_is_one_line_naming_it_and_the_game_plays_on(string clip)
    {
        // The clip is deleted from a private copy of the resources, because the real folder is
        // used by other tests.
        using var resources = new TempDirectory();
        CopyTree(GameAssembly.ResourcesRoot, resources.Path);
        File.Delete(Path.Combine(resources.Path, "Sounds", "Effects", clip + ".wav"));
        using var dir = new TempDirectory();
        _earned.CopyTo(dir.Path);

        using var game = EarnedProgress.Launch(dir.Path, resourcesRoot: resources.Path);
        _earned.AssertKept(game.World.Preferences);
        // Two levels are played so that sounds come up repeatedly, and the missing clip must still
        // give a single line in total.
        Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
        Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
        var line = Assert.Single(_earned.NewProblems(game));
        Assert.Equal(SoundManager.LOG_TAG + "EFFECT NOT FOUND " + clip, line.Message);
        Assert.Equal(_earned.Level + 2, game.Data.GetLevel());
    }

    /// <summary>
    /// These names select the arms of the switch in the test below. The last one, \"answers
    /// garbage\", is handled by the default arm.
    /// </summary>
    public static TheoryData<string> ServerFaults => new() { "refuses connections", "never answers", "answers 500", "answers no HTTP at all", "answers garbage" };

    [Theory]
    [MemberData(nameof(ServerFaults))]
    public async Task A_misbehaving_analytics_server_never_stops_the_game(string fault)
    {
        using var server = new LoopbackServer();
        // Both servers run in all cases, and the address chosen in the switch decides which one,
        // if any, the game talks to.
        using var noHttp = new GarbageServer();
        // A task that stays incomplete keeps the server's answer pending for as long as the test
        // needs.
        var never = new TaskCompletionSource<(int, string)>();
        string url = server.BaseUrl + "v";
        switch (fault)
        {
            case "refuses connections":
                // Uses a port number obtained as free, with nothing started on it, so the
                // connection is refused.
                url = $"http://127.0.0.1:{LoopbackServer.FreePort()}/v";
                break;
            case "never answers":
                server.Respond = _ => never.Task;
                break;
            case "answers 500":
                server.Respond = _ => Task.FromResult((500, "{\"error\": \"down\"}"));
                break;
            case "answers no HTTP at all":
                url = noHttp.BaseUrl + "v";
                break;
            default:
                server.Respond = _ => Task.FromResult((200, "\u0001\u00ff<<not json}"));
                break;
        }
        using var dir = new TempDirectory();
        _earned.CopyTo(dir.Path);
        try
        {
            using var game = EarnedProgress.Launch(dir.Path, analyticsUrl: url);
            _earned.AssertKept(game.World.Preferences);
            Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
            // The window loses focus: the session goes to the server; play goes on without its answer.
            game.World.SetPaused(true);
            game.Host.StepFrame();
            game.World.SetPaused(false);
            // The request is held here because the quit sends another session later, and the
            // checks below concern the one sent at the pause.
            var first = game.Services.analyticsManager!.lastSessionRequest!;
            Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
            Assert.Equal(_earned.Level + 2, game.Data.GetLevel());

            bool answers = fault != "never answers";
            if (answers)
            {
                // The answer arrives in real time, outside the game's simulated frames, so the
                // test has to wait for it. The frames stepped afterwards let the game take in the
                // result before IsDone and the pending count are read.
                await first.Completion.WaitAsync(TimeSpan.FromSeconds(30));
                game.Host.StepFrames(2);
                Assert.True(first.IsDone);
                Assert.Equal(0, game.World.Http.PendingCount);
                // The session sent at the quit must land however busy the machine is; the short
                // grace is only held to by the server that never answers.
                game.World.Http.QuitGrace = TimeSpan.FromSeconds(30);
            }
            else
            {
                // Two levels have been won while the request was still open, which shows that play
                // does not wait for it.
                Assert.False(first.IsDone);
            }
            // Quitting sends the second session, so the log and the server's request list are
            // complete only after this call.
            game.World.Quit();

            // One line per session the server did not take, or one for all those abandoned at the quit.
            var lines = _earned.NewProblems(game).Select(e => e.Message).ToList();
            // The garbage comes with status 200, and the body's content causes no complaint. The
            // other answering cases fail both posts, giving two lines. Without an answer both
            // requests are still open at the quit and share one line.
            if (fault == "answers garbage")
                Assert.Empty(lines);
            else if (answers)
                Assert.Collection(lines, FailedPost, FailedPost);
            else
                Assert.Equal("http: 2 request(s) still in flight after the 2 s quit grace (first: POST to 127.0.0.1); abandoned", Assert.Single(lines));
            // Nothing is sent again: one post per session, the one at the pause and the one at the quit.
            int listening = fault is "refuses connections" or "answers no HTTP at all" ? 0 : 2;
            Assert.Equal(listening, server.Requests.Count);
            Assert.All(server.Requests, r => Assert.Equal("/v6/analytics/session", r.Path));
        }
        finally
        {
            // Completes the withheld answer even when an assertion has failed, before the servers
            // are disposed, so that no handler is left waiting.
            never.TrySetResult((200, ""));
        }
    }

    [Fact]
    public void A_stored_language_that_is_a_path_reads_as_English_with_one_line_and_reads_nothing_outside()
    {
        // A table and a flag where the code, taken as a path, would lead out of the resources root.
        using var outside = new TempDirectory();
        // The root lies two folders deep to give the path somewhere to lead. Taken from the root,
        // ../../x.json is the file in the outer directory; taken from a folder directly inside the
        // root, it is the one in assets. A decoy stands at both places.
        string root = Path.Combine(outside.Path, "assets", "Resources");
        CopyTree(GameAssembly.ResourcesRoot, root);
        const string Decoy = "DECOY";
        File.WriteAllText(Path.Combine(outside.Path, "assets", "x.json"), "{ \"PLAY\": \"" + Decoy + "\" }");
        File.WriteAllText(Path.Combine(outside.Path, "x.json"), "{ \"PLAY\": \"" + Decoy + "\" }");
        using var dir = new TempDirectory();
        _earned.CopyTo(dir.Path);
        string stored = Encoding.UTF8.GetString(_earned.SavedFile);
        // Only the value of the language entry changes and its type stays a string, so the file is
        // well formed and just the code is unusable.
        File.WriteAllBytes(dir[Preferences.FileName], Replace(stored, "\"LANGUAGE1\": {\n    \"t\": \"string\",\n    \"v\": \"EN\"", "\"LANGUAGE1\": {\n    \"t\": \"string\",\n    \"v\": \"../../x\""));

        using var game = EarnedProgress.Launch(dir.Path, resourcesRoot: root);
        // The language entry is excepted because the test itself changed it. The rest of the
        // progress must be intact.
        _earned.AssertKept(game.World.Preferences, except: "LANGUAGE1");
        Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
        var line = Assert.Single(_earned.NewProblems(game));
        Assert.Contains("preferences key LANGUAGE1", line.Message, StringComparison.Ordinal);
        // The line names the key but must not repeat the path stored under it.
        Assert.DoesNotContain("../", line.Message, StringComparison.Ordinal);
        Assert.Equal(0, game.Log.Count("refused"));
        Assert.Equal("EN", game.Services.i18nManager!.GetLanguage());
        // Inactive objects are included, so texts on screens not showing at the moment are checked
        // as well.
        var texts = game.World.Roots.SelectMany(r => r.GetComponentsInChildren<UiText>(includeInactive: true)).ToList();
        // Finding the English word proves that the search reached real labels. Without it, the
        // absence of the decoy could also mean that no texts were found.
        Assert.Contains(texts, t => t.Text == "PLAY");
        Assert.DoesNotContain(texts, t => t.Text.Contains(Decoy, StringComparison.Ordinal));
        // The stored text is left as it was: the player's choice is theirs to make again.
        Assert.Equal("../../x", game.World.Preferences.GetString("LANGUAGE1"));
    }

    /// <summary>
    /// Only the start of the line is compared, because the reason after it differs between a
    /// refused connection, a status of 500 and an answer that is no HTTP.
    /// </summary>
    private static void FailedPost(string line) => Assert.StartsWith("http: POST to 127.0.0.1 failed: ", line, StringComparison.Ordinal);

    /// <summary>
    /// Copies a folder with its whole content. The target must not hold any of the files yet, as
    /// File.Copy throws when the destination exists.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        // The folders are made first because File.Copy does not create missing ones.
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        // Needed when the source has no subfolders, since nothing has created the target then. For
        // an existing directory the call does nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>A server on the loopback that answers every connection with bytes that are no HTTP answer.</summary>
    private sealed class GarbageServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so tests running at the same time do not
        /// collide.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public GarbageServer()
        {
            // Listening has to start before BaseUrl is read, because the listener's endpoint shows
            // the assigned port only from then on.
            _listener.Start();
            // The task is not awaited. It runs until the listener is disposed, and Serve itself
            // catches the exceptions that this brings.
            _ = Task.Run(Serve);
        }

        public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

        /// <summary>
        /// Closing the listener makes the pending accept in Serve fail, which is how its endless
        /// loop ends.
        /// </summary>
        public void Dispose() => _listener.Dispose();

        /// <summary>
        /// Serves one connection at a time: it waits for the client to send something, writes the
        /// fixed bytes and closes the connection when the loop iteration ends.
        /// </summary>
        private async Task Serve()
        {
            try
            {
                while (true)
                {
                    using var client = await _listener.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    // Waits for at least one byte so that the answer follows the start of a
                    // request. A client that closes without sending anything does not raise an
                    // exception here.
                    _ = await stream.ReadAtLeastAsync(new byte[4096], 1, throwOnEndOfStream: false);
                    await stream.WriteAsync(new byte[] { 0x16, 0x03, 0x01, 0xFF, 0x00, 0x13, 0x37, 0x0D, 0x0A, 0x0D, 0x0A });
                }
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or IOException or InvalidOperationException)
            {
            }
        }
    }
}
