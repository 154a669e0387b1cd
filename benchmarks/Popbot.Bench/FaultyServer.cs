using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Popbot.Bench;

/// <summary>
/// A game-services server on 127.0.0.1 that misbehaves on demand, switched while the game runs:
/// it answers well, refuses connections (its port closed), takes requests and never answers, answers
/// 500, answers 200 with a body that is not JSON, or answers bytes that are not HTTP at all.
/// </summary>
internal sealed class FaultyServer : IDisposable
{
    /// <summary>
    /// Guards _behaviour, _listener and _held; _requests is kept with Interlocked and Volatile
    /// instead.
    /// </summary>
    private readonly object _gate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = new();
    private TcpListener? _listener;
    private Behaviour _behaviour = Behaviour.Answers;
    private int _requests;

    public FaultyServer()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Listen();
    }

    public enum Behaviour
    {
        Answers,
        Refuses,
        Hangs,
        Answers500,
        AnswersGarbage,
        AnswersNotHttp,
    }

    public int Port { get; }

    /// <summary>The base address the game is given: its request manager appends the API version and the path.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/v";

    /// <summary>Requests received so far (in any behaviour but refusing).</summary>
    public int Requests => Volatile.Read(ref _requests);

    public Behaviour Current
    {
        get
        {
            lock (_gate)
                return _behaviour;
        }
        set
        {
            lock (_gate)
            {
                if (_behaviour == value)
                    return;
                _behaviour = value;
                if (value == Behaviour.Refuses)
                {
                    _listener?.Dispose();
                    _listener = null;
                }
                else if (_listener is null)
                {
                    Listen();
                }
                if (value != Behaviour.Hangs)
                    ReleaseHeld();
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        lock (_gate)
        {
            _listener?.Dispose();
            _listener = null;
            ReleaseHeld();
        }
        // The loops read only its flag from here on, and a token asked of it fails the way a stopped listener does.
        _stop.Dispose();
    }

    /// <summary>
    /// Called under _gate, except from the constructor, where no other thread has the object yet.
    /// The loop gets its own listener as an argument, so one started for a closed port ends with it
    /// and never accepts on the next.
    /// </summary>
    private void Listen()
    {
        var listener = new TcpListener(IPAddress.Loopback, Port);
        // Set before Start, which binds, so the same port can be bound again while old connections
        // on it are still winding down.
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        _listener = listener;
        _ = Task.Run(() => AcceptLoop(listener));
    }

    private void ReleaseHeld()
    {
        foreach (var client in _held)
            client.Dispose();
        _held.Clear();
    }

    private async Task AcceptLoop(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Stopping the listener or cancelling _stop makes this throw, which is the normal
                // way out of the loop.
                client = await listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a slow or unfinished request does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            await ReadRequest(stream);
            // Counted before the behaviour is looked up, so requests left hanging count too.
            Interlocked.Increment(ref _requests);
            Behaviour behaviour;
            // Reading the behaviour and parking the client happen under one lock; otherwise a
            // switch away from Hangs could release the list just before this client joined it,
            // leaving it open.
            lock (_gate)
            {
                behaviour = _behaviour;
                if (behaviour == Behaviour.Hangs)
                {
                    // Kept open without a word until the behaviour changes or the server stops.
                    _held.Add(client);
                    return;
                }
            }
            // Refuses falls to the default: a connection accepted just before the port closed
            // still gets the 200 answer.
            byte[] answer = behaviour switch
            {
                Behaviour.Answers500 => Http("500 Internal Server Error", "{\"error\":\"internal\"}"),
                Behaviour.AnswersGarbage => Http("200 OK", "\u0001<html>{{{ not json ]]]\u00ff"),
                Behaviour.AnswersNotHttp => Encoding.ASCII.GetBytes("\u0000\u0013\u00ffGARBAGE\r\n\u0007\u0007 no status line at all\r\n\r\n"),
                _ => Http("200 OK", "{\"ok\":true}"),
            };
            await stream.WriteAsync(answer, _stop.Token);
            client.Dispose();
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            client.Dispose();
        }
    }

    // Headers up to the blank line, then as many body bytes as Content-Length says.
    private async Task ReadRequest(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var text = new StringBuilder();
        int headerEnd = -1;
        int total = 0;
        while (headerEnd < 0)
        {
            int n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0)
                return;
            // ASCII decoding gives one character per byte, so headerEnd, an index into the text,
            // is also a byte offset.
            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
            total += n;
            headerEnd = text.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal);
        }
        int length = 0;
        foreach (var line in text.ToString(0, headerEnd).Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(line.AsSpan("Content-Length:".Length).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        // The last header read may already hold part of the body. With headerEnd 120, a length of
        // 50 and 150 bytes read, 120 + 4 + 50 - 150 leaves 24. The rest is drained because closing
        // a socket with unread data can reset the connection and lose the answer.
        int remaining = headerEnd + 4 + length - total;
        while (remaining > 0)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(0, Math.Min(buffer.Length, remaining)), _stop.Token);
            if (n == 0)
                return;
            remaining -= n;
        }
    }

    private static byte[] Http(string status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }
}
