using System.Globalization;
using System.Text;
using Popbot.Platform.Logging;
using Popbot.Platform.Net;
using Popbot.Platform.Scene;
using Xunit.Abstractions;

namespace Popbot.Platform.Tests.Net;

/// <summary>
/// A server that answers with a gigabyte, sent in chunks for as long as the client reads them, so
/// neither side ever builds the gigabyte. The request must fail at the answer cap, having taken in
/// about the cap and no more. It runs alone: its bound is on the bytes the whole process allocates.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class HttpAnswerSizeTests : IDisposable
{
    private const long Gigabyte = 1L << 30;

    // Far above the cap and what the sockets buffer between the two ends, far below the gigabyte.
    private const long Bound = 64L << 20;

    private static readonly TimeSpan NetworkWait = TimeSpan.FromSeconds(60);

    private readonly RawHttpServer _server = new();
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly MemoryLogSink _log = new();
    private readonly ITestOutputHelper _output;

    public HttpAnswerSizeTests(ITestOutputHelper output)
    {
        _output = output;
        _world.Log.AddSink(_log);
    }

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData("declared length")]
    [InlineData("chunked")]
    [InlineData("until the connection closes")]
    public async Task A_gigabyte_answer_fails_at_the_cap_without_being_read_to_its_end_or_held(string framing)
    {
        long sent = 0;
        var serverDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _server.Answer = async (_, stream, token) =>
        {
            try
            {
                await StreamGigabyte(stream, framing, n => Interlocked.Add(ref sent, n), token);
            }
            finally
            {
                serverDone.TrySetResult();
            }
        };
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        // The request's own timeout is far beyond the wait: only the cap can end it in time.
        var request = _world.Http.Get(_server.Origin + "/config", timeout: TimeSpan.FromMinutes(10));
        await request.Completion.WaitAsync(NetworkWait);
        _world.RunFrame(1 / 60.0);
        await serverDone.Task.WaitAsync(NetworkWait);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        long served = Interlocked.Read(ref sent);
        _output.WriteLine($"{framing}: the server sent {served} bytes, the process allocated {allocated} bytes; {request.Error}");

        Assert.False(request.Succeeded);
        Assert.Null(request.Text);
        Assert.DoesNotContain("timed out", request.Error, StringComparison.Ordinal);
        Assert.Single(_log.At(LogLevel.Warning), e => e.Message.StartsWith("http: GET to 127.0.0.1 failed", StringComparison.Ordinal));
        // The client hung up early: the server got no further than the cap and the socket buffers.
        Assert.True(served < Bound, $"the server sent {served >> 20} MiB before the client hung up");
        Assert.True(allocated < Bound, $"{allocated >> 20} MiB were allocated while the answer came in");
    }

    /// <summary>Writes the head, then one 64 KiB block after another until a gigabyte is out or the client is gone.</summary>
    private static async Task StreamGigabyte(Stream stream, string framing, Action<int> count, CancellationToken token)
    {
        string head = framing switch
        {
            "declared length" => $"HTTP/1.1 200 OK\r\nContent-Length: {Gigabyte.ToString(CultureInfo.InvariantCulture)}\r\n\r\n",
            "chunked" => "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n",
            _ => "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n",
        };
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        var block = new byte[64 * 1024];
        block.AsSpan().Fill((byte)'x');
        var chunkHead = Encoding.ASCII.GetBytes(block.Length.ToString("x", CultureInfo.InvariantCulture) + "\r\n");
        var lineEnd = "\r\n"u8.ToArray();
        for (long written = 0; written < Gigabyte; written += block.Length)
        {
            if (framing == "chunked")
                await stream.WriteAsync(chunkHead, token);
            await stream.WriteAsync(block, token);
            if (framing == "chunked")
                await stream.WriteAsync(lineEnd, token);
            count(block.Length);
        }
        if (framing == "chunked")
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token);
    }
}
