/*
 * Runs GET and POST requests against loopback servers that answer with redirects, and judges the
 * outcome by the request's state, the arrivals recorded at the servers and the warnings in the
 * log. A test sets its server's Answer before sending. The client's Completion is then awaited and
 * a frame run, because the result is handed over on the main thread. xUnit builds a new instance
 * for each test case, so servers, world and log start out empty.
 */
using System.Globalization;
using Popbot.Platform.Logging;
using Popbot.Platform.Net;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Net;

/// <summary>
/// A server the game talks to answers with redirects to wherever it likes. What the game sent
/// (a device key, a session) must reach no other scheme, host or port, and what it is told must
/// come from where it asked. 127.0.0.2 stands for another host: loopback, yet another address.
/// </summary>
public sealed class HttpRedirectTests : IDisposable
{
    /// <summary>
    /// Bounds the wait for a completion, so a request that hangs ends the test with a
    /// TimeoutException instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan NetworkWait = TimeSpan.FromSeconds(20);

    // What follows the host in a redirect target; none of it may reach the log.
    private const string Secret = "/collect/DEVICE-KEY-7?advertising_id=AD-ID-9";

    private readonly RawHttpServer _server = new();
    /// <summary>
    /// Both extra servers really listen, so a redirect wrongly followed would leave an arrival
    /// here; without a listener the empty lists asserted below would prove nothing.
    /// </summary>
    private readonly RawHttpServer _otherHost = new("127.0.0.2");
    private readonly RawHttpServer _otherPort = new();
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The sink is attached before any request goes out, so the tests can count warnings exactly.
    /// </summary>
    public HttpRedirectTests() => _world.Log.AddSink(_log);

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
        _otherHost.Dispose();
        _otherPort.Dispose();
    }

    [Theory]
    [InlineData(301, "GET")]
    [InlineData(302, "GET")]
    [InlineData(303, "GET")]
    [InlineData(307, "GET")]
    [InlineData(308, "GET")]
    [InlineData(301, "POST")]
    [InlineData(302, "POST")]
    [InlineData(303, "POST")]
    [InlineData(307, "POST")]
    [InlineData(308, "POST")]
    public async Task A_redirect_to_another_host_fails_the_request_and_nothing_reaches_that_host(int status, string method)
    {
        // The statuses differ in whether a client that follows them keeps the method and body (307
        // and 308 do), yet the outcome must be the same for all five.
        _server.Answer = RawHttpServer.Redirect(status, _otherHost.Origin + Secret);

        var request = await Send(method, _server.Origin + "/v6/analytics/session");

        Assert.False(request.Succeeded);
        Assert.Contains("refused", request.Error, StringComparison.Ordinal);
        Assert.Null(request.Text);
        Assert.Single(_server.Arrivals);
        Assert.Empty(_otherHost.Arrivals);
        AssertOneRefusalLine(method, _otherHost.Origin);
    }

    public static TheoryData<int, string> OtherOrigins => new()
    {
        { 302, "ftp" },
        { 307, "ftp" },
        { 302, "file" },
        { 308, "file" },
        { 302, "https on the same host and port" },
        { 307, "https on the same host and port" },
        { 302, "http on another port" },
        { 301, "http on another port" },
    };

    [Theory]
    [MemberData(nameof(OtherOrigins))]
    public async Task A_redirect_to_another_scheme_or_port_fails_the_request_without_a_connection(int status, string where)
    {
        // The targets point at ports where a listener would notice an attempt: ftp carries the
        // other host's port, and https carries the port of the server that sent the redirect. The
        // last case differs from the request's origin in its port alone.
        string target = where switch
        {
            "ftp" => $"ftp://127.0.0.2:{_otherHost.Port.ToString(CultureInfo.InvariantCulture)}{Secret}",
            "file" => "file:///etc/hostname?device_key=DEVICE-KEY-7",
            "https on the same host and port" => $"https://127.0.0.1:{_server.Port.ToString(CultureInfo.InvariantCulture)}{Secret}",
            _ => _otherPort.Origin + Secret,
        };
        _server.Answer = RawHttpServer.Redirect(status, target);

        var request = await Send("GET", _server.Origin + "/config");

        Assert.False(request.Succeeded);
        Assert.Contains("refused", request.Error, StringComparison.Ordinal);
        // One arrival at the server, the request itself: an https attempt would come back as a second, a TLS handshake.
        Assert.True(Assert.Single(_server.Arrivals).IsHttp);
        Assert.Empty(_otherHost.Arrivals);
        Assert.Empty(_otherPort.Arrivals);
        AssertOneRefusalLine("GET", where == "file" ? "file://" : new Uri(target).GetLeftPart(UriPartial.Authority));
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_post_is_not_redirected_even_within_its_own_origin_so_its_body_goes_out_once(int status)
    {
        // The second address would answer 200, so a client that followed the redirect would
        // succeed and leave two arrivals. Both the failure and the single arrival below depend on
        // this.
        _server.Answer = (arrival, stream, token) => arrival.Target == "/v6/analytics/session"
            ? RawHttpServer.WriteAsync(stream, status, [new("Location", "/v6/analytics/session-again")], "", token)
            : RawHttpServer.WriteAsync(stream, 200, [], "taken twice", token);

        var request = await Send("POST", _server.Origin + "/v6/analytics/session");

        Assert.False(request.Succeeded);
        Assert.Contains("refused", request.Error, StringComparison.Ordinal);
        var only = Assert.Single(_server.Arrivals);
        Assert.Equal("POST", only.Method);
        Assert.Equal("{\"session\":1}", only.Body);
        // The refused target lies in the server's own origin here, so the helper's check for "/v6"
        // covers the redirect's path as well as the request's.
        AssertOneRefusalLine("POST", _server.Origin);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(HttpService.MaxRedirects, true)]
    [InlineData(HttpService.MaxRedirects + 1, false)]
    public async Task A_get_follows_redirects_within_its_origin_with_its_headers_up_to_the_hop_limit(int hops, bool answered)
    {
        // /hop/0 → /hop/1 → … → /hop/{hops}, alternating relative and absolute targets and the statuses.
        int[] statuses = [301, 302, 303, 307, 308];
        _server.Answer = (arrival, stream, token) =>
        {
            int n = int.Parse(arrival.Target["/hop/".Length..], CultureInfo.InvariantCulture);
            if (n == hops)
                return RawHttpServer.WriteAsync(stream, 200, [], "arrived", token);
            // Even hops redirect with a bare path, odd ones with a full address: hop 0 sends 301
            // to "/hop/1", hop 1 sends 302 to the origin plus "/hop/2", and hop 5 wraps round to
            // 301 again.
            string next = (n % 2 == 0 ? "" : _server.Origin) + "/hop/" + (n + 1).ToString(CultureInfo.InvariantCulture);
            return RawHttpServer.WriteAsync(stream, statuses[n % statuses.Length], [new("Location", next)], "", token);
        };

        var request = await Send("GET", _server.Origin + "/hop/0", new Dictionary<string, string> { ["X-Game-Key"] = "popbot" });

        // One arrival for the first request plus one for each redirect followed. With hops at 1
        // that is 2; with one hop beyond the limit it is MaxRedirects + 1, since the last redirect
        // is received but not followed.
        int expectedArrivals = Math.Min(hops, HttpService.MaxRedirects) + 1;
        Assert.Equal(expectedArrivals, _server.Arrivals.Count);
        // Each hop must repeat the caller's header and stay a GET, whichever of the five statuses
        // led to it.
        Assert.All(_server.Arrivals, a => Assert.Equal(("GET", "popbot"), (a.Method, a.Headers["X-Game-Key"])));
        Assert.Equal(answered, request.Succeeded);
        if (answered)
        {
            Assert.Equal("arrived", request.Text);
            Assert.Empty(_log.At(LogLevel.Warning));
            return;
        }
        Assert.Contains("redirects", request.Error, StringComparison.Ordinal);
        Assert.Single(_log.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task With_a_handler_of_its_own_the_service_still_takes_no_answer_from_another_host(bool handlerFollowsRedirects)
    {
        // The service disposes its handler too; a second disposal does nothing.
        using var handler = new HttpClientHandler { AllowAutoRedirect = handlerFollowsRedirects };
        // This service is separate from the world's own but is tied to the same world, so running
        // that world's frame delivers its result and its warning lands in the same log.
        using var service = new HttpService(_world, handler);
        _server.Answer = RawHttpServer.Redirect(307, _otherHost.Origin + Secret);
        // The other host gives a good answer on purpose: when the handler follows the redirect
        // itself, a valid 200 comes back, and the service must still fail the request and withhold
        // the text.
        _otherHost.Answer = (_, stream, token) => RawHttpServer.WriteAsync(stream, 200, [], "from elsewhere", token);

        var request = service.Get(_server.Origin + "/config");
        await request.Completion.WaitAsync(NetworkWait);
        _world.RunFrame(1 / 60.0);

        Assert.False(request.Succeeded);
        Assert.Null(request.Text);
        Assert.Contains("refused", request.Error, StringComparison.Ordinal);
        // A handler that follows redirects itself has already been there: the service sees only
        // where the answer came from, too late to keep the request in, in time to drop the answer.
        Assert.Equal(handlerFollowsRedirects ? 1 : 0, _otherHost.Arrivals.Count);
        AssertOneRefusalLine("GET", _otherHost.Origin);
    }

    /// <summary>
    /// Sends one request and returns it after its result has been handed over. Any method other
    /// than "GET" is posted, with the body that the single-delivery test compares against.
    /// </summary>
    private async Task<WebRequest> Send(string method, string url, IReadOnlyDictionary<string, string>? headers = null)
    {
        var request = method == "GET" ? _world.Http.Get(url, headers) : _world.Http.Post(url, "{\"session\":1}", headers: headers);
        await request.Completion.WaitAsync(NetworkWait);
        // Completion only says that the network side has ended; the frame is what sets the
        // request's outcome, so assertions made before it would see an unfinished request.
        _world.RunFrame(1 / 60.0);
        Assert.True(request.IsDone);
        return request;
    }

    /// <summary>One warning, naming the request's host and the refused target's scheme, host and port, and nothing after them.</summary>
    private void AssertOneRefusalLine(string method, string target)
    {
        var line = Assert.Single(_log.At(LogLevel.Warning)).Message;
        Assert.StartsWith($"http: {method} to 127.0.0.1 failed: ", line, StringComparison.Ordinal);
        Assert.Contains(target, line, StringComparison.Ordinal);
        Assert.Contains("refused", line, StringComparison.Ordinal);
        // Each forbidden piece catches a different leak: the key and the id come from the target's
        // query or path, "collect" from its path, "/v6" from the session address and "/etc" from
        // the file target.
        Assert.DoesNotContain("DEVICE-KEY-7", line, StringComparison.Ordinal);
        Assert.DoesNotContain("AD-ID-9", line, StringComparison.Ordinal);
        Assert.DoesNotContain("collect", line, StringComparison.Ordinal);
        Assert.DoesNotContain("/v6", line, StringComparison.Ordinal);
        Assert.DoesNotContain("/etc", line, StringComparison.Ordinal);
    }
}
