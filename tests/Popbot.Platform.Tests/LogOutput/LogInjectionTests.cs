/*
 * Feeds text with control characters into the log by several routes and checks what comes out at
 * the sinks. HostileText pairs each raw text with the spelled-out form expected of it, and
 * ConsoleTranscript captures the console output and checks that each entry keeps to its line. The
 * routes are direct calls to Log, an exception in a behaviour, the preferences file, the data
 * directory's name, an HTTP status line and the command line. For the HTTP case a small TCP server
 * sends bytes that a proper server would not.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Popbot.Platform.Hosting;
using Popbot.Platform.Logging;
using Popbot.Platform.Net;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;
using Popbot.Platform.Tests.Scene;

namespace Popbot.Platform.Tests.LogOutput;

/// <summary>
/// Outside text (a preferences key, a file name, a server's answer, the command line) that holds a
/// newline, an escape sequence or a text-reversing control reaches the terminal as one line per
/// entry, with the control spelled out, wherever in the engine it was logged from.
/// </summary>
public sealed class LogInjectionTests
{
    /// <summary>
    /// Bounds the wait for a request, so that an answer that never comes fails the test with a
    /// timeout instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan NetworkWait = TimeSpan.FromSeconds(10);

    public static TheoryData<string> Cases => HostileText.Names();

    // A file name cannot hold NUL; every other case can be a directory's name.
    public static TheoryData<string> FileNameCases => HostileText.Names(except: "nul");

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_message_and_its_context_are_one_line_whatever_they_hold(string name)
    {
        // The theory data carries only the name of a case; the raw text and its expected form are
        // looked up here.
        var (raw, shown) = HostileText.Cases[name];
        var log = new Log();
        using var console = new ConsoleTranscript();
        var memory = new MemoryLogSink();
        log.AddSink(console);
        log.AddSink(memory);

        // The raw text goes in twice, as part of the message and as the context, because the two
        // reach the sink as separate fields and both must be spelled out.
        log.Warning($"entry \"{raw}\" skipped", raw);
        log.Info("next");

        console.AssertOneLinePerEntry();
        Assert.Equal([$"[warning] entry \"{shown}\" skipped ({shown})", "[info] next"], console.Lines);
        // Every sink gets the safe text, not only the console.
        Assert.Equal($"entry \"{shown}\" skipped", memory.Entries[0].Message);
        Assert.Equal(shown, memory.Entries[0].Context);
    }

    [Fact]
    public void An_exception_is_one_entry_line_with_its_stack_trace_indented_under_it()
    {
        var log = new Log();
        using var console = new ConsoleTranscript();
        log.AddSink(console);

        log.Error("exception in Recorder.Update", Thrown(), "bad\nname");
        log.Info("next");

        console.AssertOneLinePerEntry();
        var lines = console.Lines;
        // In these verbatim strings \n and \x1b are literal characters, a backslash and what
        // follows. The message's line break is spelled out in the entry line, while the trace
        // below keeps real ones.
        Assert.Equal(@"[error] exception in Recorder.Update: System.InvalidOperationException: boom\n[error] forged\x1b[31m (bad\nname)", lines[0]);
        Assert.Equal("[info] next", lines[^1]);
        // What lies between the entry line and the next entry is the trace. The four-space indent
        // is what tells its lines from entries, even when one of them reads "[error] forged
        // inner".
        var trace = lines.Skip(1).SkipLast(1).ToList();
        Assert.All(trace, l => Assert.StartsWith("    ", l, StringComparison.Ordinal));
        Assert.Contains(trace, l => l.Contains(" at ", StringComparison.Ordinal) && l.Contains(nameof(ThrowWithInner), StringComparison.Ordinal));
        Assert.Contains(trace, l => l.Contains(@"---> System.FormatException: inner\x1b[0m", StringComparison.Ordinal));
        // The inner message's own line break stays a line of the trace, indented: it reads as part of it.
        Assert.Contains("    [error] forged inner", trace);
    }

    [Fact]
    public void A_behaviour_that_throws_hostile_text_logs_one_entry_with_its_trace_under_it()
    {
        // RethrowExceptions stays unset here, unlike in the other worlds of this class, so the
        // exception ends up in the log instead of leaving RunFrame.
        using var world = new World();
        using var console = new ConsoleTranscript();
        world.Log.AddSink(console);
        // The object's name becomes the context of the entry, so it holds an escape sequence as
        // well as the exception's message.
        new GameObject(world, "bad\u001b[31m").AddRecorder([], "bad").OnUpdate = _ => throw new InvalidOperationException("boom\n[error] forged");

        world.RunFrame(1 / 60.0);

        console.AssertOneLinePerEntry();
        Assert.Equal(1, console.Entries);
        var lines = console.Lines;
        Assert.StartsWith(@"[error] exception in Recorder.Update: System.InvalidOperationException: boom\n[error] forged", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(@"(bad\x1b[31m)", lines[0], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.StartsWith("    ", StringComparison.Ordinal) && l.Contains(" at ", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_preferences_key_and_tag_from_the_file_are_spelled_out(string name)
    {
        var (raw, shown) = HostileText.Cases[name];
        using var dir = new TempDirectory();
        // Serialising escapes the control characters, so the file is valid JSON and the raw text
        // returns only when it is parsed. The first entry has a type tag that is not known, the
        // second is a bare number without a tag, and LEVEL1 is sound: it must still read as 3
        // beside the two bad ones.
        dir.Write("prefs.json", JsonSerializer.Serialize(new Dictionary<string, object>
        {
            [raw] = new Dictionary<string, object> { ["t"] = raw, ["v"] = 1 },
            [raw + "2"] = 5,
            ["LEVEL1"] = new Dictionary<string, object> { ["t"] = "int", ["v"] = 3 },
        }));
        using var world = new World(new WorldOptions { RethrowExceptions = true, DataDirectory = dir.Path });
        using var console = new ConsoleTranscript();
        // The sink has to be attached before the first read of a preference, since that read is
        // what brings out the messages about the file.
        world.Log.AddSink(console);

        Assert.Equal(3, world.Preferences.GetInt("LEVEL1"));

        console.AssertOneLinePerEntry();
        Assert.NotEmpty(console.LinesWith($"\"{shown}\""));
        Assert.NotEmpty(console.LinesWith($"\"{shown}2\""));
    }

    [Theory]
    [MemberData(nameof(FileNameCases))]
    public void A_data_directory_name_is_spelled_out(string name)
    {
        var (raw, shown) = HostileText.Cases[name];
        using var root = new TempDirectory();
        string data = Path.Combine(root.Path, "data " + raw);
        Directory.CreateDirectory(data);
        // Content that does not parse forces a message that quotes the file's path, and with it
        // the directory's name. The preference then reads as 0.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "not json");
        using var world = new World(new WorldOptions { RethrowExceptions = true, DataDirectory = data });
        using var console = new ConsoleTranscript();
        world.Log.AddSink(console);

        Assert.Equal(0, world.Preferences.GetInt("LEVEL1"));

        console.AssertOneLinePerEntry();
        Assert.Single(console.LinesWith("could not be used"), l => l.Contains("data " + shown + "/prefs.json", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Oops\u001b[2J\u001b[31m", @"HTTP 500 Oops\x1b[2J\x1b[31m")]
    [InlineData("a\u007fb", @"HTTP 500 a\x7fb")]
    [InlineData("a\tb", @"HTTP 500 a\tb")]
    [InlineData("a\u009b31mb", @"HTTP 500 a\x9b31mb")]
    // The client refuses these in a status line, and its error quotes the phrase it refused.
    [InlineData("a\0b", @"'a\x00b'")]
    [InlineData("a\rb", @"'a\rb'")]
    public async Task A_servers_status_phrase_is_spelled_out_in_the_failure_line(string phrase, string shown)
    {
        using var server = new RawHttpServer(Encoding.Latin1.GetBytes($"HTTP/1.1 500 {phrase}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        using var console = new ConsoleTranscript();
        world.Log.AddSink(console);

        var request = world.Http.Get(server.BaseUrl + "config");
        await request.Completion.WaitAsync(NetworkWait);
        world.RunFrame(1 / 60.0);

        Assert.False(request.Succeeded);
        console.AssertOneLinePerEntry();
        var line = Assert.Single(console.Lines);
        // The line names the host alone: neither the port nor the path "config" appears in it.
        Assert.StartsWith("[warning] http: GET to 127.0.0.1 failed: ", line, StringComparison.Ordinal);
        Assert.Contains(shown, line, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_command_line_value_is_spelled_out_in_its_one_line(string name)
    {
        var (raw, shown) = HostileText.Cases[name];
        // The text is tried in the four places where the parser may quote it: a value after a
        // space, a value after an equals sign, an option's name and a bare argument. The arrays go
        // in directly, so spaces in the text do not split it.
        foreach (var args in new[] { new[] { "--levels", raw }, ["--window=" + raw], ["--" + raw], [raw] })
        {
            var result = CommandLine.Parse(args);
            Assert.False(result.IsValid);
            Assert.Contains(shown, result.Error, StringComparison.Ordinal);
            // No log is involved here, so the error text has to be spelled out already when Parse
            // returns it.
            Assert.True(LogText.IsSafe(result.Error), result.Error);
        }
    }

    /// <summary>
    /// Throws and catches the exception instead of just creating it, because the stack trace is
    /// filled in only by throwing. The last line is reached only if ThrowWithInner returns
    /// normally.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            ThrowWithInner();
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
        throw new InvalidOperationException("nothing was thrown");
    }

    private static void ThrowWithInner()
    {
        try
        {
            throw new FormatException("inner\u001b[0m\n[error] forged inner");
        }
        catch (FormatException inner)
        {
            throw new InvalidOperationException("boom\n[error] forged\u001b[31m", inner);
        }
    }

    /// <summary>
    /// A server on 127.0.0.1 that answers every request with the same bytes, as given: the
    /// listener the other tests use writes well-formed status lines only.
    /// </summary>
    private sealed class RawHttpServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so tests do not collide. The real number is
        /// known only after Start, which the constructor calls before anyone can read BaseUrl.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly byte[] _answer;

        public RawHttpServer(byte[] answer)
        {
            _answer = answer;
            _listener.Start();
            _ = Task.Run(AcceptLoop);
        }

        public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

        public void Dispose()
        {
            // Cancelling comes first: the accept loop takes any exception as its signal to end
            // once the token is cancelled, including those caused by disposing the listener and
            // the token source below.
            _stop.Cancel();
            _listener.Dispose();
            _stop.Dispose();
        }

        private async Task AcceptLoop()
        {
            while (!_stop.IsCancellationRequested)
            {
                try
                {
                    using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    var stream = client.GetStream();
                    // The request is read before answering, because closing a socket with unread
                    // data can reset the connection and lose the answer on its way.
                    await ReadHead(stream);
                    await stream.WriteAsync(_answer, _stop.Token);
                    // Tells the client that no more bytes follow, before the using closes the
                    // connection.
                    client.Client.Shutdown(SocketShutdown.Send);
                }
                catch (Exception) when (_stop.IsCancellationRequested)
                {
                    // Reached when Dispose interrupts a pending accept, read or write. The handler
                    // below covers a client that breaks off, after which the loop serves the next
                    // one.
                    return;
                }
                catch (Exception ex) when (ex is IOException or SocketException)
                {
                }
            }
        }

        /// <summary>
        /// Collects bytes until they end in an empty line, which closes the head of a request
        /// without a body. The check looks at everything gathered so far, so the four closing bytes
        /// may arrive split over two reads. It also returns when the client closes its side or once
        /// 65536 bytes are in, and the answer is sent all the same.
        /// </summary>
        private async Task ReadHead(NetworkStream stream)
        {
            var head = new List<byte>();
            var buffer = new byte[1024];
            while (head.Count < 65536)
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0)
                    return;
                head.AddRange(buffer.AsSpan(0, n));
                if (head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n')
                    return;
            }
        }
    }
}
