/*
 * Exercises HttpService against a loopback server, mostly through the world's own instance. A
 * request ends in two steps: Completion finishes when the network side is over, and the next
 * RunFrame hands the result to the main thread and sets IsDone. Most tests therefore await
 * Completion, run one frame and only then assert. Quit is the exception, as it waits for open
 * requests and hands over their answers itself.
 */
using System.Text;
using Popbot.Platform.Logging;
using Popbot.Platform.Net;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Net;

public sealed class HttpServiceTests : IDisposable
{
    private static readonly TimeSpan NetworkWait = TimeSpan.FromSeconds(10);

    private readonly LoopbackServer _server = new();
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly MemoryLogSink _log = new();

    public HttpServiceTests() => _world.Log.AddSink(_log);

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
    }

    [Fact]
    public async Task Get_carries_headers_and_its_answer_reaches_the_main_thread_only_at_the_next_frame()
    {
        _server.Respond = _ => Task.FromResult((200, "pong"));
        var request = _world.Http.Get(_server.BaseUrl + "ping?a=1", new Dictionary<string, string> { ["X-Test"] = "yes" });

        await request.Completion.WaitAsync(NetworkWait);
        // The answer is already in, yet the request must look unfinished and still count as
        // pending, so game code never sees it change in the middle of a frame.
        Assert.False(request.IsDone);
        Assert.Null(request.Text);
        Assert.Equal(1, _world.Http.PendingCount);

        _world.RunFrame(1 / 60.0);

        Assert.True(request.IsDone);
        Assert.True(request.Succeeded);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("pong", request.Text);
        Assert.Equal(0, _world.Http.PendingCount);
        Assert.True(_server.Requests.TryDequeue(out var got));
        Assert.Equal("GET", got.Method);
        // The recorded path leaves out the query, so "ping?a=1" is compared as "/ping".
        Assert.Equal("/ping", got.Path);
        Assert.Equal("yes", got.Headers["X-Test"]);
    }

    [Fact]
    public async Task Post_sends_the_utf8_bytes_with_exactly_the_content_type_given()
    {
        // Two characters lie outside ASCII, so characters and bytes differ: the body has 13
        // characters but 16 UTF-8 bytes, as é takes two and ✓ three. A Content-Length counted in
        // characters would fail below.
        const string body = "{\"name\":\"é✓\"}";
        var request = _world.Http.Post(_server.BaseUrl + "upload", body);
        await request.Completion.WaitAsync(NetworkWait);
        _world.RunFrame(1 / 60.0);

        Assert.True(request.Succeeded);
        Assert.True(_server.Requests.TryDequeue(out var got));
        Assert.Equal("POST", got.Method);
        // Equality rules out an added charset parameter, which StringContent would append by
        // default.
        Assert.Equal("application/json", got.Headers["Content-Type"]);
        Assert.Equal(body, got.Body);
        Assert.Equal(Encoding.UTF8.GetByteCount(body).ToString(System.Globalization.CultureInfo.InvariantCulture), got.Headers["Content-Length"]);
    }

    [Fact]
    public async Task An_error_status_is_a_failure_that_keeps_the_answer()
    {
        _server.Respond = _ => Task.FromResult((503, "busy"));
        var request = _world.Http.Get(_server.BaseUrl + "x");
        await request.Completion.WaitAsync(NetworkWait);
        _world.RunFrame(1 / 60.0);

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Equal(503, request.StatusCode);
        // The body stays readable on failure, so a caller can still see what the server said along
        // with the status.
        Assert.Equal("busy", request.Text);
        Assert.StartsWith("HTTP 503", request.Error);
    }

    [Fact]
    public async Task A_refused_connection_and_a_timeout_fail_with_a_reason()
    {
        var refused = _world.Http.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/");
        // Holds the server's answer back until both requests have ended, so only the 200 ms
        // timeout can finish the slow one.
        var gate = new TaskCompletionSource();
        _server.Respond = async _ =>
        {
            await gate.Task;
            return (200, "late");
        };
        var slow = _world.Http.Get(_server.BaseUrl + "slow", timeout: TimeSpan.FromMilliseconds(200));

        await refused.Completion.WaitAsync(NetworkWait);
        await slow.Completion.WaitAsync(NetworkWait);
        gate.SetResult();
        _world.RunFrame(1 / 60.0);

        Assert.False(refused.Succeeded);
        // Zero means that no HTTP answer ever came, unlike the 503 case, where the server's status
        // is kept.
        Assert.Equal(0, refused.StatusCode);
        Assert.False(string.IsNullOrEmpty(refused.Error));
        Assert.False(slow.Succeeded);
        Assert.Contains("timed out", slow.Error);
        Assert.Null(slow.Text);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("relative/path")]
    [InlineData("")]
    public void Anything_but_an_absolute_web_address_fails_without_reaching_the_network(string url)
    {
        var request = _world.Http.Post(url, "{}");
        // A bad address neither throws nor fails on the spot: the failure arrives with the next
        // frame, so callers handle it the same way as a network failure.
        Assert.False(request.IsDone);

        _world.RunFrame(1 / 60.0);

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Contains("http", request.Error);
        Assert.True(_server.Requests.IsEmpty);
    }

    [Fact]
    public void Quit_gives_a_request_in_flight_time_to_finish()
    {
        _server.Respond = async _ =>
        {
            // The delay keeps the request open when Quit is called, so Quit has something to wait
            // for.
            await Task.Delay(300);
            return (200, "stored");
        };
        var request = _world.Http.Post(_server.BaseUrl + "session", "{\"k\":1}");
        // The grace is what is tested, not its length: a busy machine can starve the local server's
        // threads for longer than the game's two seconds.
        _world.Http.QuitGrace = TimeSpan.FromSeconds(30);

        // Quit blocks until the answer is in and also delivers it: no frame is run here, yet
        // IsDone and Text are set afterwards.
        _world.Quit();

        Assert.True(request.Completion.IsCompleted);
        Assert.True(request.IsDone);
        Assert.Equal("stored", request.Text);
        Assert.Equal(0, _log.Count("quit grace"));
        Assert.True(_server.Requests.TryDequeue(out var got));
        Assert.Equal("{\"k\":1}", got.Body);
    }

    [Fact]
    public void Quit_gives_up_on_a_server_that_never_answers_after_the_grace_without_logging_the_query()
    {
        // Checks the default grace, which this test then waits out in full, as the server does not
        // answer before Quit returns.
        Assert.Equal(TimeSpan.FromSeconds(2), _world.Http.QuitGrace);
        var never = new TaskCompletionSource();
        _server.Respond = async _ =>
        {
            await never.Task;
            return (200, "");
        };
        var request = _world.Http.Get(_server.BaseUrl + "hang?device_key=SECRET-KEY-1");

        _world.Quit();

        Assert.False(request.Completion.IsCompleted);
        // A request given up at quit is left unfinished rather than marked as failed; the one log
        // line is the trace of it.
        Assert.False(request.IsDone);
        Assert.Equal(1, _log.Count("quit grace"));
        Assert.Equal(0, _log.Count("SECRET-KEY-1"));
        // Released only after the assertions, so that the server's pending response can end before
        // disposal.
        never.SetResult();
    }

    [Fact]
    public async Task Two_answers_of_one_frame_are_both_handed_over_in_that_frame()
    {
        var a = _world.Http.Get(_server.BaseUrl + "a");
        var b = _world.Http.Get(_server.BaseUrl + "b");
        // Both answers must be waiting before the frame runs; otherwise the test could not tell a
        // one-per-frame handover from a late answer.
        await Task.WhenAll(a.Completion, b.Completion).WaitAsync(NetworkWait);

        _world.RunFrame(1 / 60.0);

        Assert.True(a.IsDone && b.IsDone);
    }

    [Theory]
    [InlineData(false, HttpService.MaxAnswerBytes, true)]
    [InlineData(false, HttpService.MaxAnswerBytes + 1, false)]
    [InlineData(true, HttpService.MaxAnswerBytes, true)]
    [InlineData(true, HttpService.MaxAnswerBytes + 1, false)]
    public async Task An_answer_beyond_the_cap_fails_the_request_instead_of_filling_memory(bool chunked, int size, bool taken)
    {
        _server.Chunked = chunked;
        // Each 'x' is one byte in UTF-8, so size counts bytes and characters alike: exactly the
        // cap is taken, one byte more is refused. A chunked answer declares no length up front, so
        // there the limit has to hold on the bytes as they are read.
        _server.Respond = _ => Task.FromResult((200, new string('x', size)));
        var request = _world.Http.Get(_server.BaseUrl + "big");
        await request.Completion.WaitAsync(NetworkWait);
        _world.RunFrame(1 / 60.0);

        Assert.Equal(taken, request.Succeeded);
        if (taken)
        {
            Assert.Equal(size, request.Text!.Length);
            return;
        }
        Assert.Null(request.Text);
        // The failure must come from the cap, not from a slow transfer that ran out of time.
        Assert.DoesNotContain("timed out", request.Error, StringComparison.Ordinal);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("http: GET to 127.0.0.1 failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_fault_the_client_does_not_expect_still_ends_the_request_as_failed()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        // The service disposes its handler too; a second disposal does nothing.
        using var handler = new FaultyHandler();
        using var http = new HttpService(world, handler);
        var request = http.Get("http://127.0.0.1:9/never");
        await request.Completion.WaitAsync(NetworkWait);
        world.RunFrame(1 / 60.0);

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        // An exception without a message of its own in the service is reported as type name, colon
        // and message. Completion must still finish, or the await above would time out.
        Assert.Equal("FormatException: a handler's own fault", request.Error);
    }

    /// <summary>
    /// Throws directly from SendAsync instead of returning a faulted task, and so never opens a
    /// connection to the address requested.
    /// </summary>
    private sealed class FaultyHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            throw new FormatException("a handler's own fault");
    }
}
