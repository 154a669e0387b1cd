/*
 * Tests how request addresses are built and how answers come back, using a real HTTP server on the
 * loopback interface. The Start helper points the world's production address at that server and
 * gives no development address. Requests complete outside the frame loop but their callbacks run
 * inside it, so the tests first await Completion and then run frames. Tests of the request log
 * also need a developer build, because a store start clears the log categories.
 */
using Korvane.Toolbelt;
using Popbot.Platform.Device;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Gameplay.Tests.Services;

public sealed class RequestManagerTests : IDisposable
{
    /// <summary>
    /// Limits each wait, so a lost answer fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan NetworkWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// xUnit creates and disposes the class anew for each test case, so requests and answers never
    /// mix between cases.
    /// </summary>
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Addresses_are_the_base_the_api_version_and_the_path()
    {
        using var s = Start();
        var requests = s.Root.requestManager!;

        // The configured address ends in "v". The manager adds "6/" and then the path, which
        // together give "v6/analytics/session".
        Assert.Equal(_server.BaseUrl + "v6/analytics/session", requests.GetUrlEmpty("analytics/session"));
        Assert.False(requests.DEV_MODE);
        Assert.True(requests.HasServer());
    }

    [Fact]
    public void A_development_address_is_used_except_where_production_is_asked_for()
    {
        using var s = ServicesWorld.Start(before: w => ServerAddresses.Use(w, "https://prod.example/v", "http://127.0.0.1:9/v"));
        var requests = s.Root.requestManager!;

        Assert.True(requests.DEV_MODE);
        Assert.Equal("http://127.0.0.1:9/v6/a", requests.GetUrlEmpty("a"));
        // The second argument asks for production and wins even while a development address is in
        // use.
        Assert.Equal("https://prod.example/v6/a", requests.GetUrlEmptyStatic("a", true));
    }

    [Fact]
    public void Without_any_address_nothing_has_a_server()
    {
        // Starts without the helper so that no address is set. Only the version and the path are
        // then left, and HasServer is what tells a caller that the result leads nowhere.
        using var s = ServicesWorld.Start();
        Assert.False(s.Root.requestManager!.HasServer());
        Assert.Equal("6/x", s.Root.requestManager.GetUrlEmpty("x"));
    }

    [Fact]
    public void The_query_starts_with_a_question_mark_and_ampersand_and_ends_with_the_extra_text_unchanged()
    {
        // Planted so that the sample in the query is known and not drawn at the start.
        using var s = Start(before: w => w.Preferences.SetString(ABTestingManager.PLAYER_SAMPLE, "1-turn-body"));
        var requests = s.Root.requestManager!;
        string url = requests.GetUrl("games", "&page=2&sort=a b");

        string expected = _server.BaseUrl + "v6/games?&game_key=popbot-arena-desktop&game_version=1.0.0&game_ab_testing=1-turn-body"
            + "&device_platform=2&device_key=" + s.Config.deviceKey + "&device_advertising_id=&page=2&sort=a b";
        // The space in "a b" arrives unescaped: the extra text is added as it is, so a caller has
        // to escape its own values.
        Assert.Equal(expected, url);
    }

    [Fact]
    public async Task Identifiers_holding_query_characters_stay_one_value_each_at_the_server()
    {
        // Both values hold characters with a meaning in an address. Left unescaped, this one would
        // end at its "&" and add a second device_key, and the "#" in the game key would cut off
        // the rest of the query.
        const string advertising = "ad&device_key=evil=1 +%";
        const string gameKey = "game?key=#1";
        using var s = Start(configure: c => c.gameKvId = gameKey, before: w => w.Preferences.SetString("ADVERTISING_ID1", advertising));
        var requests = s.Root.requestManager!;

        // A null callback is allowed for a request whose answer nobody needs.
        var request = requests.SendGet(requests.GetUrl("ping", "&extra=1"), null);
        await request.Completion.WaitAsync(NetworkWait);
        Assert.True(_server.Requests.TryDequeue(out var got));

        Assert.Equal(advertising, got.Query["device_advertising_id"]);
        Assert.Equal(gameKey, got.Query["game_key"]);
        Assert.Equal(s.Config.deviceKey, got.Query["device_key"]);
        Assert.Equal("1", got.Query["extra"]);
        // Comparing the whole list of names also catches a value that has split into an extra
        // parameter.
        Assert.Equal(["game_key", "game_version", "game_ab_testing", "device_platform", "device_key", "device_advertising_id", "extra"], got.Query.Keys);
    }

    [Fact]
    public async Task Two_answers_arriving_together_reach_their_callbacks_one_frame_apart()
    {
        using var s = Start();
        var requests = s.Root.requestManager!;
        s.Frames(1);
        var answers = new List<(int Frame, string? Text)>();
        // The server answers with the path, so each text tells which request it belongs to.
        _server.Respond = r => Task.FromResult((200, r.Path));

        var a = requests.SendGet(_server.BaseUrl + "a", t => answers.Add((s.World.Time.FrameCount, t)));
        var b = requests.SendPost(_server.BaseUrl + "b", "{}", t => answers.Add((s.World.Time.FrameCount, t)));
        await Task.WhenAll(a.Completion, b.Completion).WaitAsync(NetworkWait);
        // No frame has run since the requests were sent, so both answers are waiting here. They
        // are handed out one a frame, the GET's in the first and the POST's in the second.
        int start = s.World.Time.FrameCount;
        s.Frames(3);

        Assert.Equal([(start + 1, (string?)"/a"), (start + 2, "/b")], answers);
        Assert.Equal(0, requests.PendingCount);
    }

    [Fact]
    public async Task A_failed_request_gets_no_text_and_is_logged_with_its_type_address_and_error_when_request_logs_are_on()
    {
        using var s = Start(mode: InstallMode.DeveloperBuild, configure: c => c.activeLogs = KVConfig.LogCategories.Requests);
        var requests = s.Root.requestManager!;
        _server.Respond = _ => Task.FromResult((500, "down"));
        // A value other than null, so that a callback given null can be told from one that never
        // ran.
        string? text = "unset";
        int calls = 0;
        string url = _server.BaseUrl + "fail";

        var request = requests.SendPost(url, "{\"a\":1}", t => { text = t; calls++; });
        await request.Completion.WaitAsync(NetworkWait);
        // More frames than one answer needs, so a repeated call would show in the count.
        s.Frames(3);

        Assert.Equal(1, calls);
        Assert.Null(text);
        Assert.Equal(1, s.Logged("[Toolbelt - Request][POST] " + url + " = {\"a\":1}"));
        Assert.Equal(1, s.Logged("[Toolbelt - Request][POST][ERROR] " + url + " HTTP 500"));
    }

    [Fact]
    public async Task Request_lines_are_written_only_with_the_server_request_category()
    {
        // Another category is switched on, which shows that request lines depend on their own flag
        // and not on logging in general.
        using var s = Start(mode: InstallMode.DeveloperBuild, configure: c => c.activeLogs = KVConfig.LogCategories.Resources);
        var request = s.Root.requestManager!.SendGet(_server.BaseUrl + "quiet", _ => { });
        await request.Completion.WaitAsync(NetworkWait);
        s.Frames(2);

        Assert.Equal(0, s.Logged("[Toolbelt - Request]"));
    }

    [Fact]
    public async Task A_callback_that_throws_is_not_called_again()
    {
        using var s = Start();
        int calls = 0;
        var request = s.Root.requestManager!.SendGet(_server.BaseUrl + "x", _ =>
        {
            calls++;
            throw new InvalidOperationException("caller fault");
        });
        await request.Completion.WaitAsync(NetworkWait);

        // The callback's exception comes out of the frame wrapped in a BehaviourException. The
        // answer must be gone from the queue all the same, or the following frames would call it
        // again.
        Assert.Throws<BehaviourException>(() => s.Frames(1));
        s.Frames(2);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("id&x=1", "id&x=1")]
    [InlineData("", "")]
    public void The_platforms_advertising_identifier_is_stored_when_it_answers_one(string answer, string stored)
    {
        // The source is put in place before the start, so that it is there when the game asks for
        // the identifier.
        using var s = Start(before: w => w.Slots.Set<IAdvertisingIdSource>(new FixedAdvertisingId(answer)));
        s.Frames(1);

        Assert.Equal(stored, s.Data.GetAdvertisingId());
        // An empty answer is not stored at all, so the entry stays absent instead of holding an
        // empty text.
        Assert.Equal(answer.Length > 0, s.World.Preferences.HasKey("ADVERTISING_ID1"));
    }

    private ServicesWorld Start(InstallMode mode = InstallMode.Store, Action<KVConfig>? configure = null, Action<World>? before = null) =>
        ServicesWorld.Start(mode: mode, configure: configure, before: w =>
        {
            // Set before the test's own hook runs, so a test can still replace the address.
            ServerAddresses.Use(w, _server.BaseUrl + "v", null);
            before?.Invoke(w);
        });

    private sealed class FixedAdvertisingId(string id) : IAdvertisingIdSource
    {
        /// <summary>
        /// Answers within the call itself, with no wait.
        /// </summary>
        public void RequestAdvertisingId(Action<string> answer) => answer(id);
    }
}
