using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Popbot.Tests.Shared;

/// <summary>
/// A bare HTTP/1.1 server on a TCP socket of a chosen loopback address (127.0.0.1, or 127.0.0.2 to
/// stand for another host), one request per connection. It answers whatever a test writes — a
/// redirect to any address, a body that never ends — and records every connection it accepts, an
/// HTTP request or not (a TLS handshake sent to it counts too), so a test can say nothing arrived.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    private const int MaxHead = 64 * 1024;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();

    public RawHttpServer(string address = "127.0.0.1")
    {
        _listener = new TcpListener(IPAddress.Parse(address), 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Origin = $"http://{address}:{Port.ToString(CultureInfo.InvariantCulture)}";
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>"http://address:port", no slash after it.</summary>
    public string Origin { get; }

    /// <summary>Everything that connected, in order.</summary>
    public ConcurrentQueue<Arrival> Arrivals { get; } = new();

    /// <summary>
    /// Writes the whole answer to one HTTP request (status line, headers, body); the connection is
    /// closed after it. Runs on the server's thread; the token ends with the server.
    /// </summary>
    public Func<Arrival, Stream, CancellationToken, Task> Answer { get; set; } =
        (_, stream, token) => WriteAsync(stream, 200, [], "ok", token);

    /// <summary>An answer that sends every request to <paramref name="location"/>, taken as given.</summary>
    public static Func<Arrival, Stream, CancellationToken, Task> Redirect(int status, string location) =>
        (_, stream, token) => WriteAsync(stream, status, [new("Location", location)], "moved", token);

    /// <summary>Writes a complete answer with its length and "Connection: close".</summary>
    public static async Task WriteAsync(Stream stream, int status, IEnumerable<KeyValuePair<string, string>> headers, string body, CancellationToken token)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} Status {status}\r\n");
        foreach (var (name, value) in headers)
            head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token);
        await stream.WriteAsync(bytes, token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _listener.Dispose();
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(token);
            }
            catch (Exception) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client, token));
        }
    }

    private async Task Serve(TcpClient client, CancellationToken token)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var arrival = await ReadRequest(stream, token);
                Arrivals.Enqueue(arrival);
                if (arrival.IsHttp)
                    await Answer(arrival, stream, token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server stopped: nothing more to answer.
            }
        }
    }

    /// <summary>Reads the head and the body (by its Content-Length); what does not start like an HTTP request is an arrival of its own kind.</summary>
    private static async Task<Arrival> ReadRequest(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxHead];
        int filled = 0;
        int headEnd = -1;
        while (headEnd < 0)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled), token);
            if (n == 0 || (filled == 0 && buffer[0] is < (byte)'A' or > (byte)'Z'))
                return Arrival.NotHttp;
            filled += n;
            headEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
            if (headEnd < 0 && filled == buffer.Length)
                return Arrival.NotHttp;
        }

        var lines = Encoding.ASCII.GetString(buffer, 0, headEnd).Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var declared) ? int.Parse(declared, CultureInfo.InvariantCulture) : 0;
        var body = new MemoryStream();
        body.Write(buffer, headEnd + 4, filled - headEnd - 4);
        while (body.Length < length)
        {
            int n = await stream.ReadAsync(buffer, token);
            if (n == 0)
                break;
            body.Write(buffer, 0, n);
        }
        return new Arrival(true, start[0], start.Length > 1 ? start[1] : "", headers, Encoding.UTF8.GetString(body.ToArray()));
    }

    /// <summary>One accepted connection: an HTTP request (method, target as sent, headers, body) or something else.</summary>
    public sealed record Arrival(bool IsHttp, string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body)
    {
        /// <summary>A connection that sent no HTTP request: a TLS handshake, another protocol, nothing before closing.</summary>
        public static Arrival NotHttp { get; } = new(false, "", "", new Dictionary<string, string>(), "");
    }
}
