/*
 * Measures that logging a clean line allocates nothing on the calling thread. A sink that only
 * adds up numbers receives each entry, and its totals show that every line arrived at full length.
 */
using Popbot.Platform.Logging;

namespace Popbot.Platform.Tests.LogOutput;

[Collection(AllocationCollection.Name)]
public sealed class LogAllocationTests
{
    /// <summary>A sink that only counts, so whatever is allocated is the log's own doing.</summary>
    private sealed class Counter : ILogSink
    {
        public int Lines { get; private set; }

        public int Length { get; private set; }

        public void Write(in LogEntry entry)
        {
            Lines++;
            Length += entry.Message.Length + (entry.Context?.Length ?? 0);
        }
    }

    [Fact]
    public void A_line_free_of_control_characters_costs_the_log_nothing()
    {
        var log = new Log();
        var counter = new Counter();
        log.AddSink(counter);
        const string message = "non-finite value for position ignored; héllo 世界 \\n as typed";
        const string context = "Player";
        // This first line takes the one-time costs, such as compiling the methods, out of the
        // measurement. It also explains the totals: 1 + 3 × 100 = 301 lines, of which 1 + 2 × 100
        // = 201 have a context.
        log.Warning(message, context);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            log.Info(message, context);
            log.Error(message);
            log.Write(LogLevel.Warning, message, context);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(301, counter.Lines);
        Assert.Equal(301 * message.Length + 201 * context.Length, counter.Length);
    }
}
