/*
 * Checks how a world reports an exception that recurs frame after frame. Faulty throws from a
 * chosen place, the world's log feeds a MemoryLogSink, and the tests read the entries back: a
 * first line with the stack trace, then count lines whose numbers must add up to the exceptions
 * thrown. Time is driven by running frames, so long spells pass without waiting. A separate class
 * measures that counting a repeat allocates no memory.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Popbot.Platform.Logging;
using Popbot.Platform.Routines;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Scene;

/// <summary>
/// A step that throws on every frame gives its stack trace once and then one count line every
/// few seconds, wherever it throws from; another fault still gets its own first line, and a
/// world that rethrows still throws every time.
/// </summary>
public partial class RepeatedExceptionTests
{
    /// <summary>
    /// Other throws at half this number, so its one fault falls at frame 5000, in the midst of the
    /// repeats.
    /// </summary>
    private const int FrameCount = 10_000;

    /// <summary>Throws from the place it is told, on every frame.</summary>
    private sealed class Faulty : Behaviour
    {
        public string Where { get; set; } = "Update";

        protected internal override void Update()
        {
            switch (Where)
            {
                case "Update":
                    throw new InvalidOperationException("boom");
                case "routine":
                    // A new routine starts each frame and throws one frame later, so the one
                    // started in the last frame never gets to throw.
                    StartRoutine(Throwing());
                    break;
                case "tween":
                    // The exception comes from the setter, so it is raised when the tween applies
                    // a value and not by this call. A new tween is made on each frame to keep the
                    // fault recurring.
                    World.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f, this);
                    break;
            }
        }

        protected internal override void LateUpdate()
        {
            if (Where == "LateUpdate")
                throw new InvalidOperationException("boom");
        }

        private static IEnumerator<Wait> Throwing()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>Another behaviour, whose single fault comes while the first one's are being counted.</summary>
    private sealed class Other : Behaviour
    {
        protected internal override void Update()
        {
            if (World.Time.FrameCount == FrameCount / 2)
                throw new ArgumentException("other fault");
        }
    }

    /// <summary>
    /// Anchored at both ends so that a first line, which goes on with the exception's message,
    /// cannot pass for a count line. The groups give the source, the number of repeats and the
    /// seconds covered.
    /// </summary>
    [GeneratedRegex(@"^exception in (?<where>\S+): System\.InvalidOperationException repeated (?<n>\d+) more times? in the last (?<s>\d+\.\d) s$")]
    private static partial Regex CountLine();

    [Theory]
    [InlineData("Update", "Faulty.Update")]
    [InlineData("LateUpdate", "Faulty.LateUpdate")]
    [InlineData("routine", "Faulty.routine")]
    [InlineData("tween", "Faulty.tween")]
    [InlineData("hook", "RepeatedExceptionTests.LateFrame")]
    public void A_fault_on_every_frame_writes_its_stack_once_then_a_count_every_few_seconds(string where, string source)
    {
        var sink = new MemoryLogSink();
        // The block closes before the entries are read, because the repeats still being counted
        // are written out only when the world shuts down.
        using (var world = new World())
        {
            world.Log.AddSink(sink);
            var go = new GameObject(world, "faulty");
            go.AddComponent<Faulty>().Where = where;
            go.AddComponent<Other>();
            // The hook belongs to no behaviour, so its source is named after the class declaring
            // the method and the phase it runs in.
            if (where == "hook")
                world.Hook(FramePhase.LateFrame, ThrowingHook);
            world.Frames(FrameCount);
        }

        var lines = sink.Entries.Where(e => e.Message.Contains(source, StringComparison.Ordinal)).ToList();
        var first = lines[0];
        Assert.StartsWith($"exception in {source}: System.InvalidOperationException: boom", first.Message, StringComparison.Ordinal);
        Assert.Contains("   at ", first.Detail, StringComparison.Ordinal);

        // The rest are count lines, each covering the interval (the one written at quit less), and
        // together they account for every exception after the first.
        var counts = lines.Skip(1).Select(e => CountLine().Match(e.Message)).ToList();
        Assert.All(counts, m => Assert.True(m.Success && m.Groups["where"].Value == source, m.Value));
        int thrown = where == "routine" ? FrameCount - 1 : FrameCount;
        // The first line stands for one exception and the count lines for the rest: with 10,000
        // thrown, the counts must sum to 9,999.
        Assert.Equal(thrown, 1 + counts.Sum(m => int.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture)));
        double seconds = FrameCount * TestWorlds.Frame;
        // One line for each full interval, plus possibly one for the unfinished interval at
        // shutdown.
        Assert.InRange(counts.Count, (int)(seconds / ExceptionReports.Interval), (int)(seconds / ExceptionReports.Interval) + 1);
        // The last line is left out because shutdown may cut its interval short.
        Assert.All(counts.SkipLast(1), m => Assert.Equal("5.0", m.Groups["s"].Value));

        // The other behaviour's fault is its own: first line, stack trace and all.
        var other = Assert.Single(sink.Entries, e => e.Message.Contains("Other", StringComparison.Ordinal));
        Assert.StartsWith("exception in Other.Update: System.ArgumentException: other fault", other.Message, StringComparison.Ordinal);
        Assert.Contains("   at ", other.Detail, StringComparison.Ordinal);
        // Nothing else may be logged: the repeating fault's lines plus the single one from Other
        // make up the whole sink.
        Assert.Equal(lines.Count + 1, sink.Entries.Count);
    }

    private static void ThrowingHook() => throw new InvalidOperationException("boom");

    [Fact]
    public void A_fault_that_stops_has_its_count_written_once_its_interval_is_over()
    {
        using var world = new World();
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink);
        var faulty = new GameObject(world, "faulty").AddComponent<Faulty>();
        // Three exceptions: the first is written in full and the other two are held as the count
        // of 2 expected below.
        world.Frames(3);
        // Matches no case in Faulty, so the behaviour keeps running without throwing.
        faulty.Where = "nowhere";
        // Takes off the three frames already run, bringing the total to about one interval, just
        // short of the count line being due.
        world.Frames((int)(ExceptionReports.Interval / TestWorlds.Frame) - 3);
        Assert.Single(sink.Entries);
        world.Frames(3);
        Assert.Equal(2, sink.Entries.Count);
        Assert.Equal("exception in Faulty.Update: System.InvalidOperationException repeated 2 more times in the last 5.0 s", sink.Entries[1].Message);
        Assert.Equal("faulty", sink.Entries[1].Context);
        // With no repeats waiting, later intervals must pass without a line.
        world.Frames(1000);
        Assert.Equal(2, sink.Entries.Count);

        // Back after a quiet spell: counted from its return, not from the first line.
        faulty.Where = "Update";
        world.Frames(2);
        // Quitting writes the pending count at once. Both new exceptions are in it, and the time
        // reads 0.0 s because it runs from the fault's return.
        world.Quit();
        Assert.Equal(3, sink.Entries.Count);
        Assert.Equal("exception in Faulty.Update: System.InvalidOperationException repeated 2 more times in the last 0.0 s", sink.Entries[2].Message);
    }

    [Fact]
    public void A_world_that_rethrows_throws_for_every_repeat()
    {
        using var world = TestWorlds.Create();
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink);
        new GameObject(world, "faulty").AddComponent<Faulty>();
        for (int i = 0; i < 1000; i++)
        {
            // The exception reaches the caller wrapped, with the one the behaviour threw as its
            // inner exception.
            var thrown = Assert.Throws<BehaviourException>(() => world.RunFrame(TestWorlds.Frame));
            Assert.Equal("boom", thrown.InnerException!.Message);
        }
        // Rethrowing does not turn off logging: one first line, plus a count line for each full
        // interval. The world has not quit yet, so no closing count is included.
        Assert.Equal(1 + (int)(1000 * TestWorlds.Frame / ExceptionReports.Interval), sink.Entries.Count);
    }

}

[Collection(AllocationCollection.Name)]
public class RepeatedExceptionAllocationTests
{
    private sealed class Quiet : Behaviour
    {
    }

    [Fact]
    public void Counting_a_repeat_allocates_nothing()
    {
        using var world = new World();
        var where = new GameObject(world, "faulty").AddComponent<Quiet>();
        Exception ex;
        // Throwing and catching gives the exception a real stack trace, and reusing the one object
        // keeps the cost of creating exceptions out of the measurement.
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException caught)
        {
            ex = caught;
        }
        // The first report writes the full line and the second makes the first count, so any
        // memory either needs is taken before measuring starts. No frame runs during the loop, so
        // no count line falls due in it.
        world.ReportException(ex, where, "Update");
        world.ReportException(ex, where, "Update");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
            world.ReportException(ex, where, "Update");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
