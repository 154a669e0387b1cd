/*
 * Drives the background save worker through a failing write and then a good one. The write
 * delegate runs on the worker's side, while the test enqueues bytes, waits for idle and then
 * collects the outcome, in that order, since a result is complete only once the worker is idle.
 */
using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

public sealed class FileSaveWorkerTests
{
    /// <summary>
    /// The list mixes file errors with plain programming errors, so a worker that caught only
    /// IOException would fail here.
    /// </summary>
    public static TheoryData<Exception> Failures => new()
    {
        new IOException("disk full"),
        new UnauthorizedAccessException("read-only"),
        new InvalidOperationException("a bug in the writer"),
        new ArgumentException("a bad path"),
        new FormatException("a bad number"),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Any_failed_write_is_reported_and_the_worker_stays_usable(Exception thrown)
    {
        var written = new List<byte[]>();
        bool fail = true;
        using var worker = new FileSaveWorker(bytes =>
        {
            if (fail)
                throw thrown;
            written.Add(bytes.ToArray());
        });

        worker.Enqueue([1, 2, 3]);
        // A hang guard, not a timing: the worker must end its run whatever the write threw.
        await Task.Run(worker.WaitIdle).WaitAsync(TimeSpan.FromMinutes(1));
        var (completed, failure, lastFailed) = worker.Collect();
        Assert.Equal(0, completed);
        Assert.Same(thrown, failure);
        Assert.True(lastFailed);

        // The flag is switched only while the worker is idle, so no running write sees it change.
        fail = false;
        worker.Enqueue([4, 5]);
        worker.WaitIdle();
        (completed, failure, lastFailed) = worker.Collect();
        // The earlier exception must be gone from this second result: one completed write, no
        // failure.
        Assert.Equal((1, (Exception?)null, false), (completed, failure, lastFailed));
        Assert.Equal([4, 5], Assert.Single(written));
    }
}
