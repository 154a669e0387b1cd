/*
 * Serves HTTP on the loopback address for tests, storing each request and answering with what the
 * Respond delegate returns. The constructor binds a port and starts AcceptLoop in the background,
 * which hands each request to a Handle task of its own. Handle reads the whole body, queues a
 * Received record, awaits Respond and writes the answer. Tests and server tasks share Requests,
 * Respond and Chunked, so set the latter two before sending the request they are meant for.
 * Dispose cancels the stop token, which the background tasks read to tell a shutdown from a real
 * failure.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Popbot.Tests.Shared;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, recording what it receives.</summary>
internal sealed class LoopbackServer : IDisposable
{
    [SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "Dispose aborts it, which closes it for good")]
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        // Another process may take the port between the probe in FreePort and Start. Failures of
        // attempts 0 to 4 are caught; attempt 5 lets its exception out, so the loop cannot run
        // forever.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            // Drops the prefix of a failed attempt, so that only the newest port is registered.
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; private set; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>
    /// Filled before Respond runs, so a test can see a request whose answer is still pending.
    /// Requests handled at the same time are queued in the order their bodies finish arriving.
    /// </summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>Answers a request; runs on the server's thread and may wait before answering.</summary>
    public Func<Received, Task<(int Status, string Body)>> Respond { get; set; } = _ => Task.FromResult((200, "ok"));

    /// <summary>Sends answers chunked, without a length up front, as a streaming server would.</summary>
    public bool Chunked { get; set; }

    /// <summary>
    /// Port 0 lets the system choose. Nothing holds the port once the probe stops, so a caller must
    /// be ready to find it taken.
    /// </summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling comes before the abort because the abort makes pending calls throw, and the
        // exception filters recognise a shutdown by this token. The flag can still be read after
        // the source is disposed.
        _stop.Cancel();
        try
        {
            _listener.Abort();
        }
        catch (ObjectDisposedException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                return;
            }
            // Not awaited, so a Respond that waits holds up only its own request while the loop
            // accepts the next.
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            // Header names ignore case, as in HTTP, while query names below keep it. Null keys are
            // dropped: a query such as "?flag" has no name to file it under, but still shows in
            // RawQuery.
            var headers = context.Request.Headers.AllKeys.Where(k => k is not null)
                .ToDictionary(k => k!, k => context.Request.Headers[k!] ?? "", StringComparer.OrdinalIgnoreCase);
            var received = new Received(
                context.Request.HttpMethod,
                context.Request.Url!.AbsolutePath,
                context.Request.Url.Query,
                context.Request.QueryString.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => context.Request.QueryString[k!] ?? ""),
                headers,
                body);
            Requests.Enqueue(received);
            var (status, answer) = await Respond(received);
            var bytes = Encoding.UTF8.GetBytes(answer);
            context.Response.StatusCode = status;
            // The length counts encoded bytes, not characters: "é" is 2. It has to be set before
            // the first write, which sends the headers.
            if (Chunked)
                context.Response.SendChunked = true;
            else
                context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
        catch (HttpListenerException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Path keeps its percent escapes, and RawQuery includes the leading "?" or is empty when there
    /// is no query.
    /// </summary>
    public sealed record Received(
        string Method,
        string Path,
        string RawQuery,
        IReadOnlyDictionary<string, string> Query,
        IReadOnlyDictionary<string, string> Headers,
        string Body);
}
