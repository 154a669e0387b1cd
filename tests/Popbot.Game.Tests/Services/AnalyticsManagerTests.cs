/*
 * Checks what the analytics manager records during a run and what it sends to its server. Most
 * tests start a ServicesWorld pointed at a local HTTP server, advance frames, report games or
 * events, and then pause the world, which ends the session and posts it as one JSON document.
 * ReceiveSession waits for that post and returns the body the server got; the remaining tests read
 * the live session or the counters from the manager. Times are compared with the world's own
 * clock, so results do not depend on how fast the test runs.
 */
using System.Text.Json;
using Korvane.Toolbelt;
using Popbot.Platform.Net;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Gameplay.Tests.Services;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// The order matters as well as the names: these lists are compared with the members as they
    /// stand in the posted document, so adding, removing or moving a field in the session data
    /// means changing them too.
    /// </summary>
    private static readonly string[] AppMembers =
    [
        "device_key", "device_platform", "device_advertising_id", "device_model", "device_os_version",
        "device_memory_size", "device_processor_count", "device_processor_frequency", "device_processor_type",
        "game_key", "game_version", "game_ab_testing", "sdk_version", "session",
    ];

    private static readonly string[] SessionMembers =
    [
        "key", "is_first", "is_consent_flow_shown", "consent_flow_status", "nb_start", "nb_win", "nb_lose",
        "playtime", "time_load", "time_no_ads", "time_ads", "fps", "fps_no_ads", "fps_ads",
        "app_tracking_status", "push_notif_status", "beacon", "bundleID", "mmp", "mediation", "installerName",
        "events", "games", "inApps", "ads_interstitial", "ads_rewarded", "ads_banner",
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own server
    /// and an empty request queue.
    /// </summary>
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_won_game_then_the_background_posts_one_session_document_with_every_member_in_order()
    {
        using var s = Start(before: w => w.Preferences.SetString(ABTestingManager.PLAYER_SAMPLE, "1-keep-body"));
        s.Frames(1);
        // Read after the first frame because the session's playtime is counted from there and not
        // from the creation of the world.
        double sessionStart = s.World.Time.Time;
        s.Frames(29);
        s.Root.OnGameStarted(4);
        double gameStart = s.World.Time.Time;
        s.Frames(90);
        s.Root.OnGameFinished(true);
        double gameEnd = s.World.Time.Time;
        s.Frames(30);
        double sessionEnd = s.World.Time.Time;

        s.World.SetPaused(true);
        var body = ReceiveSession(s);

        Assert.Equal(AppMembers, Names(body));
        Assert.Equal(s.Config.deviceKey, body.GetProperty("device_key").GetString());
        Assert.Equal(2, body.GetProperty("device_platform").GetInt32());
        Assert.Equal("popbot-arena-desktop", body.GetProperty("game_key").GetString());
        Assert.Equal("1.0.0", body.GetProperty("game_version").GetString());
        Assert.Equal("1-keep-body", body.GetProperty("game_ab_testing").GetString());
        Assert.Equal("1.35.0", body.GetProperty("sdk_version").GetString());
        Assert.True(body.GetProperty("device_processor_count").GetInt32() > 0);

        var session = body.GetProperty("session");
        Assert.Equal(SessionMembers, Names(session));
        Assert.True(Guid.TryParseExact(session.GetProperty("key").GetString(), "D", out var key));
        Assert.Equal(4, key.Version);
        Assert.True(session.GetProperty("is_first").GetBoolean());
        // The counters go by each game's present state: the won game has left the started count
        // and appears only under nb_win. A game that is cut off, as in the next test, stays in
        // nb_start.
        Assert.Equal(0, session.GetProperty("nb_start").GetInt32());
        Assert.Equal(1, session.GetProperty("nb_win").GetInt32());
        Assert.Equal(0, session.GetProperty("nb_lose").GetInt32());
        // The session covers 29 + 90 + 30 = 149 frames. The cast drops the fraction of a
        // millisecond, as the posted value does.
        Assert.Equal((int)((sessionEnd - sessionStart) * 1000), session.GetProperty("playtime").GetInt32());
        Assert.Equal("TALLY", session.GetProperty("mmp").GetString());
        Assert.Equal(AdsManager.MEDIATION_NAME, session.GetProperty("mediation").GetString());
        Assert.Equal(KVConfig.APPLICATION_ID, session.GetProperty("bundleID").GetString());
        Assert.Equal("", session.GetProperty("push_notif_status").GetString());
        Assert.Equal("Organic", session.GetProperty("beacon").GetProperty("network").GetString());
        Assert.Equal(JsonValueKind.Array, session.GetProperty("inApps").ValueKind);
        Assert.Equal(0, session.GetProperty("ads_interstitial").GetArrayLength());

        var game = Assert.Single(session.GetProperty("games").EnumerateArray().ToList());
        Assert.Equal(["level", "score", "status", "playtime"], Names(game));
        Assert.Equal(4, game.GetProperty("level").GetInt32());
        Assert.Equal(0f, game.GetProperty("score").GetSingle());
        Assert.Equal("WIN", game.GetProperty("status").GetString());
        // Finished, yet its playtime runs on to the session's end, as the server reads it.
        Assert.True(sessionEnd > gameEnd);
        // The game's playtime spans 120 frames: the 90 played and the 30 after it was won.
        Assert.Equal((int)((sessionEnd - gameStart) * 1000), game.GetProperty("playtime").GetInt32());
    }

    [Fact]
    public void A_game_cut_by_the_pause_stays_started_with_its_playtime_up_to_the_pause()
    {
        using var s = Start();
        s.Frames(5);
        s.Root.OnGameStarted(2);
        double started = s.World.Time.Time;
        s.Frames(120);
        // Worked out before the pause, so time counted after that moment would make the posted
        // value too large.
        int expected = (int)((s.World.Time.Time - started) * 1000);

        s.World.SetPaused(true);
        var session = ReceiveSession(s).GetProperty("session");

        Assert.Equal(1, session.GetProperty("nb_start").GetInt32());
        var game = Assert.Single(session.GetProperty("games").EnumerateArray().ToList());
        Assert.Equal("START", game.GetProperty("status").GetString());
        Assert.Equal(expected, game.GetProperty("playtime").GetInt32());
    }

    [Fact]
    public void Returning_to_the_foreground_opens_a_fresh_session()
    {
        using var s = Start();
        s.Frames(2);
        // Gives the first session an event, so that the empty event list at the end shows a new
        // session and not merely an unused one.
        s.Root.analyticsManager!.AddCustomEvent(0, 1);
        string firstKey = s.Root.analyticsManager.GetSession().key;
        s.World.SetPaused(true);
        // Takes the first post off the server's queue. Without this call the one below would read
        // the first session again.
        ReceiveSession(s);

        s.World.SetPaused(false);
        s.Frames(2);
        s.World.SetPaused(true);
        var session = ReceiveSession(s).GetProperty("session");

        Assert.NotEqual(firstKey, session.GetProperty("key").GetString());
        Assert.Empty(session.GetProperty("events").EnumerateObject());
    }

    [Fact]
    public void A_game_started_before_the_first_frame_is_kept_in_the_session()
    {
        using var s = Start();
        // Reported before any frame has run. Opening the session on the first frame must not throw
        // away what was recorded earlier.
        s.Root.OnGameStarted(9);
        s.Root.analyticsManager!.AddCustomEvent(3, 1);
        s.Frames(2);

        var session = s.Root.analyticsManager.GetSession();
        Assert.Equal(9, Assert.Single(session.games).level);
        Assert.Equal(1, session.events["custom_event_3"]);
        Assert.Equal(s.Config.deviceKey, s.Root.analyticsManager.appData.device_key);
    }

    [Fact]
    public void Custom_events_count_keys_zero_to_fifteen_only()
    {
        using var s = Start();
        s.Frames(1);
        var analytics = s.Root.analyticsManager!;
        // Twenty keys are tried, from -2 to 17. The four outside 0 to 15 are dropped without an
        // error and leave no entry.
        for (int key = -2; key <= 17; key++)
            analytics.AddCustomEvent(key, 1);
        analytics.AddCustomEvent(0, 2);
        analytics.AddCustomEvent(0, 2);

        s.World.SetPaused(true);
        var events = ReceiveSession(s).GetProperty("session").GetProperty("events");

        var expected = Enumerable.Range(0, 16).Select(k => "custom_event_" + k).ToArray();
        Assert.Equal(expected, Names(events));
        // The value is added to the counter: 1 from the loop and twice 2 after it make 5.
        Assert.Equal(5, events.GetProperty("custom_event_0").GetInt32());
        Assert.Equal(1, events.GetProperty("custom_event_15").GetInt32());
    }

    [Fact]
    public void The_first_ten_frames_make_the_loading_time_and_only_the_later_ones_the_frame_rates()
    {
        using var s = Start();
        var analytics = s.Root.analyticsManager!;
        Assert.Equal(0, analytics.GetFps());

        // Ten frames of 0.25 seconds are 2.5 seconds of loading, reported as 2. They are slow on
        // purpose: counted in the frame rate, they would pull it far below 50.
        s.Frames(10, 0.25);
        Assert.Equal(0, analytics.GetFps());
        // A hundred frames in 2 seconds give the 50 frames a second expected below.
        s.Frames(100, 0.02);

        Assert.Equal(50, analytics.GetFps());
        Assert.Equal(50, analytics.GetFpsNoAds());
        Assert.Equal(0, analytics.GetFpsAds());
        s.World.SetPaused(true);
        var session = ReceiveSession(s).GetProperty("session");
        Assert.Equal(2, session.GetProperty("time_load").GetInt32());
        Assert.Equal(2, session.GetProperty("time_no_ads").GetInt32());
        Assert.Equal(0, session.GetProperty("time_ads").GetInt32());
        Assert.Equal(50, session.GetProperty("fps").GetInt32());
        Assert.Equal(50, session.GetProperty("fps_no_ads").GetInt32());
        Assert.Equal(0, session.GetProperty("fps_ads").GetInt32());
    }

    [Fact]
    public void Frames_with_an_advertisement_on_screen_count_apart_in_real_time()
    {
        using var s = Start();
        var analytics = s.Root.analyticsManager!;
        s.Frames(10, 0.02);
        // Sixty frames of 0.02 seconds take 1.2 seconds, giving 50 frames a second and a reported
        // time of 1. The ten frames before them count as loading.
        s.Frames(60, 0.02);
        s.Root.adsManager!.interstitialVisible = true;
        s.World.Time.TimeScale = 0f;
        // Twenty frames of 0.1 seconds are 2 seconds at 10 frames a second. Game time is stopped,
        // so only real time can measure them. Overall, 80 frames in 3.2 seconds give 25, not the
        // average of 50 and 10.
        s.Frames(20, 0.1);
        s.Root.adsManager.interstitialVisible = false;
        s.World.Time.TimeScale = 1f;

        Assert.Equal(50, analytics.GetFpsNoAds());
        Assert.Equal(10, analytics.GetFpsAds());
        Assert.Equal(25, analytics.GetFps());
        s.World.SetPaused(true);
        var session = ReceiveSession(s).GetProperty("session");
        Assert.Equal(1, session.GetProperty("time_no_ads").GetInt32());
        Assert.Equal(2, session.GetProperty("time_ads").GetInt32());
        Assert.Equal(10, session.GetProperty("fps_ads").GetInt32());
    }

    [Fact]
    public void A_player_who_refused_analytics_consent_is_not_reported()
    {
        using var s = Start();
        s.Frames(2);
        // Consent is withdrawn after the session has begun, so it has to be checked when sending
        // and not only at the start.
        s.Data.SetGdprAnalytics(false);
        s.Root.OnGameStarted(1);

        // Both the pause and the quit could send the session, and neither may do so.
        s.World.SetPaused(true);
        s.World.Quit();

        Assert.Null(s.Root.analyticsManager!.lastSessionRequest);
        Assert.True(_server.Requests.IsEmpty);
    }

    [Fact]
    public void With_no_server_configured_nothing_is_sent()
    {
        // Starts the world directly and not through the Start helper below, which would set a
        // server address.
        using var s = ServicesWorld.Start();
        s.Frames(2);
        s.World.SetPaused(true);

        Assert.Null(s.Root.analyticsManager!.lastSessionRequest);
        Assert.Equal(0, s.World.Http.PendingCount);
    }

    [Fact]
    public void At_quit_the_pending_session_post_is_given_time_to_reach_the_server()
    {
        var answered = new TaskCompletionSource();
        _server.Respond = async _ =>
        {
            // The answer is held back so that the post is still open when the world closes.
            // Without a wait at quit, the assertions after Dispose would find it unfinished.
            await Task.Delay(400);
            answered.SetResult();
            return (200, "ok");
        };
        // There is no using here because disposing the world is the quit being tested, and the
        // results are read after it.
        var s = Start();
        s.Frames(3);
        s.Root.OnGameStarted(7);
        s.Frames(3);
        var analytics = s.Root.analyticsManager!;
        // The grace is what is tested, not its length: a full parallel test run can starve the local
        // server's threads for longer than the game's two seconds.
        s.World.Http.QuitGrace = TimeSpan.FromSeconds(30);

        s.Dispose();

        Assert.True(answered.Task.IsCompleted);
        Assert.True(analytics.lastSessionRequest!.Completion.IsCompleted);
        Assert.True(_server.Requests.TryDequeue(out var got));
        Assert.Equal("/v6/analytics/session", got.Path);
        Assert.Equal("application/json", got.Headers["Content-Type"]);
        using var doc = JsonDocument.Parse(got.Body);
        Assert.Equal(7, doc.RootElement.GetProperty("session").GetProperty("games")[0].GetProperty("level").GetInt32());
    }

    /// <summary>
    /// A client that follows redirects commonly turns 301, 302 and 303 into a GET, while 307 and
    /// 308 repeat the POST with its body and would hand the session to the other host. All five
    /// have to be refused.
    /// </summary>
    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_session_post_redirected_to_another_host_never_reaches_it(int status)
    {
        using var analytics = new RawHttpServer();
        // A second loopback address makes this a different host from the first server while
        // everything stays on the local machine.
        using var elsewhere = new RawHttpServer("127.0.0.2");
        analytics.Answer = RawHttpServer.Redirect(status, elsewhere.Origin + "/v6/analytics/session");
        using var s = ServicesWorld.Start(before: w => ServerAddresses.Use(w, analytics.Origin + "/v", null));
        s.Frames(3);
        s.Root.OnGameStarted(7);
        s.Frames(3);

        s.World.SetPaused(true);
        var post = s.Root.analyticsManager!.lastSessionRequest!;
        await post.Completion.WaitAsync(TimeSpan.FromSeconds(20));
        s.Frames(1);

        Assert.False(post.Succeeded);
        // Exactly one arrival: the refused redirect must not make the client post the session
        // again.
        var sent = Assert.Single(analytics.Arrivals);
        Assert.Equal(("POST", "/v6/analytics/session"), (sent.Method, sent.Target));
        Assert.Contains(s.Config.deviceKey, sent.Body, StringComparison.Ordinal);
        Assert.Empty(elsewhere.Arrivals);
        Assert.Equal(1, s.Logged($"http: POST to 127.0.0.1 failed: redirect {status} to {elsewhere.Origin} refused"));
        // The device key was in the posted body, as checked above, but the message about the
        // failure must not carry it into the log.
        Assert.Equal(0, s.Logged(s.Config.deviceKey));
    }

    [Fact]
    public void Interstitial_rewarded_and_banner_counters_are_named_events()
    {
        using var s = Start();
        s.Frames(1);
        var analytics = s.Root.analyticsManager!;
        analytics.InterstitialShow();
        analytics.InterstitialShow();
        analytics.InterstitialClick();
        analytics.RewardedShow();
        analytics.RewardedClick();
        analytics.BannerShow();
        analytics.BannerClick();

        var events = analytics.GetSession().events;
        Assert.Equal(2, events["interstitial_show"]);
        // Each counter appears when its event first happens, so the keys stand in the order of the
        // calls and the repeated interstitial adds no second entry.
        Assert.Equal(["interstitial_show", "interstitial_click", "rewarded_show", "rewarded_click", "banner_show", "banner_click"], events.Keys);
    }

    private ServicesWorld Start(Action<World>? before = null) =>
        ServicesWorld.Start(before: w =>
        {
            // The address ends in "v" and the client adds the rest, which gives the path
            // /v6/analytics/session. It is set before the caller's own step, so a test can still
            // change it.
            ServerAddresses.Use(w, _server.BaseUrl + "v", null);
            before?.Invoke(w);
        });

    /// <summary>
    /// The session the last post sent. The post's own end says the server has it (the server keeps
    /// a request before it answers), and the client's timeout ends a post that never gets through.
    /// </summary>
    private JsonElement ReceiveSession(ServicesWorld s)
    {
        // Read anew on each call, so it belongs to the latest pause. A null here means that the
        // pause sent nothing.
        var post = s.Root.analyticsManager!.lastSessionRequest;
        Assert.NotNull(post);
        post.Completion.Wait();
        // Each call removes one request, so a test that posts twice has to call this once after
        // each post.
        Assert.True(_server.Requests.TryDequeue(out var got), "no session reached the server");
        Assert.Equal("POST", got.Method);
        Assert.Equal("/v6/analytics/session", got.Path);
        // Clone copies the element out of the parsed document, so the result does not depend on
        // the document's lifetime.
        return JsonDocument.Parse(got.Body).RootElement.Clone();
    }

    /// <summary>
    /// EnumerateObject gives the members in the order they have in the text, which is what lets the
    /// tests check the order too.
    /// </summary>
    private static string[] Names(JsonElement element) => element.EnumerateObject().Select(p => p.Name).ToArray();
}
