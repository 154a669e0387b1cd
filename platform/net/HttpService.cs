using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Net.Http.Headers;
using System.Text;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Net;

/// <summary>
/// The world's HTTP client. Requests run on the thread pool; their completions are queued and
/// handed to the main thread at the start of the next frame (<see cref="FramePhase.Input"/>), so
/// every reader of a <see cref="WebRequest"/> runs on the main thread like the rest of the game.
/// At application quit, requests still in flight get <see cref="QuitGrace"/> to finish before
/// the process goes on to exit.
/// <para>
/// Redirects stay where the request went: a GET follows those within its own origin (scheme,
/// host and port) for at most <see cref="MaxRedirects"/> hops; any other redirect — elsewhere, or
/// of a POST, whose body is never sent twice — fails the request with one line that names the
/// refused target's scheme, host and port. A server could otherwise send what the game posts (a
/// device key, a session) on to any host, or have the client fetch an ftp: or file: address.
/// </para>
/// </summary>
public sealed class HttpService : IDisposable
{
    /// <summary>How long a request may take, connection and whole answer included, unless the caller says otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The largest answer a request takes in, in bytes. The game's answers (configuration, test
    /// samples, acknowledgements) are a few kilobytes; without a cap a garbage answer was buffered up
    /// to the client's 2 GB default until the timeout. A larger answer fails the request.
    /// </summary>
    public const int MaxAnswerBytes = 1 << 20;

    /// <summary>
    /// Redirects a GET follows within its origin before it fails: enough for a moved resource
    /// behind a trailing slash or a version step, and a loop ends at once.
    /// </summary>
    public const int MaxRedirects = 5;

    /// <summary>How long the quit waits for requests still in flight (a session report sent at quit).</summary>
    public static readonly TimeSpan DefaultQuitGrace = TimeSpan.FromSeconds(2);

    private readonly World _world;
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly ConcurrentQueue<WebRequest> _finished = new();
    private readonly List<WebRequest> _inFlight = new();
    private bool _disposed;

    /// <param name="world">The world whose frames receive the completions.</param>
    /// <param name="handler">
    /// A message handler to send through instead of the default sockets one (which follows no
    /// redirect itself). The service applies its redirect rule to the redirect answers the handler
    /// hands back; a handler that follows redirects on its own has already sent the request on
    /// before the service sees it, so the service can only drop an answer that came from another
    /// origin (the request fails as refused). Give one with its automatic redirects off.
    /// </param>
    public HttpService(World world, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        // Redirects are followed here, not by the handler: it would follow them anywhere. The client
        // owns the handler and disposes it with itself.
#pragma warning disable CA2000
        _client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: true);
#pragma warning restore CA2000
        // Each request carries its own timeout; the client-wide one would cap them all.
        _client.Timeout = Timeout.InfiniteTimeSpan;
        _client.MaxResponseContentBufferSize = MaxAnswerBytes;
        world.Hook(FramePhase.Input, Publish);
        world.ApplicationQuitting += WaitAtQuit;
    }

    /// <summary>How long <see cref="World.Quit"/> waits for requests still in flight.</summary>
    public TimeSpan QuitGrace { get; set; } = DefaultQuitGrace;

    /// <summary>Requests sent and not yet handed to the main thread.</summary>
    public int PendingCount => _inFlight.Count;

    /// <summary>Sends a GET. An address that is not absolute http or https fails without touching the network.</summary>
    public WebRequest Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) =>
        Send(HttpMethod.Get, url, null, null, headers, timeout);

    /// <summary>Sends a POST whose body is <paramref name="body"/> in UTF-8, with exactly the given content type.</summary>
    public WebRequest Post(
        string url,
        string body,
        string contentType = "application/json",
        IEnumerable<KeyValuePair<string, string>>? headers = null,
        TimeSpan? timeout = null) =>
        Send(HttpMethod.Post, url, Encoding.UTF8.GetBytes(body ?? ""), contentType, headers, timeout);

    /// <summary>Sends a POST of raw bytes.</summary>
    public WebRequest Post(
        string url,
        byte[] body,
        string contentType,
        IEnumerable<KeyValuePair<string, string>>? headers = null,
        TimeSpan? timeout = null) =>
        Send(HttpMethod.Post, url, body, contentType, headers, timeout);

    /// <summary>
    /// Blocks until every request in flight has finished on the network or <paramref name="limit"/>
    /// has passed; true when none is left. Only for shutdown: the frame loop never waits on the network.
    /// </summary>
    public bool WaitForPending(TimeSpan limit)
    {
        var waiting = _inFlight.Where(r => !r.IsFinishedOnNetwork).Select(r => r.Completion).ToArray();
        if (waiting.Length == 0)
            return true;
        try
        {
            return Task.WaitAll(waiting, limit);
        }
        catch (AggregateException)
        {
            return waiting.All(t => t.IsCompleted);
        }
    }

    /// <summary>
    /// Cancels the requests in flight (their completions are never handed over) and frees the client;
    /// a later send fails at once. The world disposes it; main thread only.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.Unhook(FramePhase.Input, Publish);
        _world.ApplicationQuitting -= WaitAtQuit;
        _shutdown.Cancel();
        _client.Dispose();
        _shutdown.Dispose();
    }

    private WebRequest Send(
        HttpMethod method,
        string url,
        byte[]? body,
        string? contentType,
        IEnumerable<KeyValuePair<string, string>>? headers,
        TimeSpan? timeout)
    {
        var request = new WebRequest(method.Method, url ?? "");
        _inFlight.Add(request);
        if (_disposed)
        {
            Fail(request, "the HTTP service is shut down");
            return request;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Never hand the network anything but a web address (no file:, no relative paths).
            Fail(request, "not an absolute http or https address");
            return request;
        }

        // RunAsync disposes the message (and its content) once sent; a header that will not parse disposes it below.
#pragma warning disable CA2000
        var message = new HttpRequestMessage(method, uri);
#pragma warning restore CA2000
        try
        {
            if (body is not null)
            {
                message.Content = new ByteArrayContent(body);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "application/octet-stream");
            }
            if (headers is not null)
            {
                foreach (var (name, value) in headers)
                {
                    if (message.Content is not null && name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                        message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                    else if (!message.Headers.TryAddWithoutValidation(name, value) && message.Content is not null)
                        message.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }
        }
        catch (FormatException ex)
        {
            message.Dispose();
            Fail(request, "bad header: " + ex.Message);
            return request;
        }

        var limit = timeout ?? DefaultTimeout;
        _ = Task.Run(() => RunAsync(request, message, limit));
        return request;
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Every request ends, failed if need be; the fault is its error text on the main thread")]
    private async Task RunAsync(WebRequest request, HttpRequestMessage message, TimeSpan limit)
    {
        int status = 0;
        string? text = null;
        string? error = null;
        CancellationTokenSource? cts = null;
        var origin = message.RequestUri!;
        try
        {
            // Inside the try: a service disposed before this task started must still finish the request.
            cts = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
            if (limit > TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan)
                cts.CancelAfter(limit);
            for (int redirects = 0; ; redirects++)
            {
                using var sent = message;
                using var response = await _client.SendAsync(sent, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (response.RequestMessage?.RequestUri is { } answeredBy && !SameOrigin(answeredBy, origin))
                {
                    // Only a handler given by the caller follows redirects itself; its answer from elsewhere is not taken.
                    error = $"redirect to {Describe(answeredBy)} refused: the handler followed it to another origin";
                    break;
                }
                if (RedirectTarget(response, sent.RequestUri!) is not { } target)
                {
                    text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                    if (!response.IsSuccessStatusCode)
                        error = $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
                    break;
                }
                if (RefuseRedirect(sent, target, redirects) is { } refusal)
                {
                    error = $"redirect {status} to {Describe(target)} refused: {refusal}";
                    break;
                }
                // The next turn of the loop sends and disposes it, as it did the first.
#pragma warning disable CA2000
                message = FollowUp(sent, target);
#pragma warning restore CA2000
            }
        }
        catch (OperationCanceledException)
        {
            error = _shutdown.IsCancellationRequested ? "cancelled at shutdown" : $"timed out after {limit.TotalSeconds:0.###} s";
        }
        catch (HttpRequestException ex)
        {
            error = ex.Message;
        }
        catch (ObjectDisposedException)
        {
            error = "cancelled at shutdown";
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or NotSupportedException)
        {
            error = ex.Message;
        }
        catch (Exception ex)
        {
            // Anything else (a handler's own fault, an answer too large for a string) still ends the
            // request as failed: a faulted task would leave it pending until quit.
            error = ex.GetType().Name + ": " + ex.Message;
        }
        finally
        {
            cts?.Dispose();
        }
        request.Finish(status, text, error);
        _finished.Enqueue(request);
        request.Complete();
    }

    /// <summary>Where a redirect answer points, made absolute against the address it answered; null for any other answer.</summary>
    private static Uri? RedirectTarget(HttpResponseMessage response, Uri answered)
    {
        int status = (int)response.StatusCode;
        if (status is not (300 or 301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location)
            return null;
        return location.IsAbsoluteUri ? location : new Uri(answered, location);
    }

    /// <summary>Why a redirect is not followed, or null to follow it.</summary>
    private static string? RefuseRedirect(HttpRequestMessage sent, Uri target, int redirectsSoFar)
    {
        if (!SameOrigin(target, sent.RequestUri!))
            return "it leaves the request's scheme, host and port";
        if (sent.Method != HttpMethod.Get)
            return $"a {sent.Method.Method} is never redirected, so its body goes out once";
        if (redirectsSoFar >= MaxRedirects)
            return $"more than {MaxRedirects} redirects";
        return null;
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        a.IsAbsoluteUri && b.IsAbsoluteUri
        && Uri.Compare(a, b, UriComponents.SchemeAndServer, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) == 0;

    /// <summary>
    /// Scheme, host and port only, escaped: the path and the query a server redirects to may carry
    /// the identifiers it was sent, and its text must not reach the log raw.
    /// </summary>
    private static string Describe(Uri target) => target.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped);

    /// <summary>The GET again at <paramref name="target"/>, with the same headers: it stays within their origin.</summary>
    private static HttpRequestMessage FollowUp(HttpRequestMessage sent, Uri target)
    {
        var next = new HttpRequestMessage(HttpMethod.Get, target);
        foreach (var (name, values) in sent.Headers)
            next.Headers.TryAddWithoutValidation(name, values);
        return next;
    }

    private void Fail(WebRequest request, string error)
    {
        request.Finish(0, null, error);
        _finished.Enqueue(request);
        request.Complete();
    }

    private void Publish()
    {
        while (_finished.TryDequeue(out var request))
        {
            request.Publish();
            _inFlight.Remove(request);
            if (request.Error is { } error)
                ReportFailure(request, error);
        }
    }

    /// <summary>
    /// One line per failed request, whoever sent it and whether or not it listens for the answer:
    /// a server that is down or answers errors shows in the log. Method and host only — a path or
    /// a query may carry identifiers that never go to the log.
    /// </summary>
    private void ReportFailure(WebRequest request, string error)
    {
        string where = Uri.TryCreate(request.Url, UriKind.Absolute, out var u) && u.Host.Length > 0 ? u.Host : "(not a web address)";
        if (request.Url.Length > 0)
            error = error.Replace(request.Url, where, StringComparison.Ordinal);
        _world.Log.Warning($"http: {request.Method} to {where} failed: {error}");
    }

    private void WaitAtQuit()
    {
        if (_inFlight.Count == 0)
            return;
        if (!WaitForPending(QuitGrace))
        {
            int left = _inFlight.Count(r => !r.IsFinishedOnNetwork);
            // Method and host only: a query may carry identifiers that never go to the log.
            var first = _inFlight.First(r => !r.IsFinishedOnNetwork);
            string where = Uri.TryCreate(first.Url, UriKind.Absolute, out var u) ? u.Host : "?";
            _world.Log.Warning($"http: {left} request(s) still in flight after the {QuitGrace.TotalSeconds:0.###} s quit grace (first: {first.Method} to {where}); abandoned");
        }
        Publish();
    }
}
