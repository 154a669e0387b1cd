namespace Popbot.Platform.Storage;

/// <summary>
/// Writes the bytes of the latest save on a worker thread: a save written through to the disk
/// took 5–20 ms, a whole frame or more, each time progress was stored. Saves queued while one is
/// being written collapse into the newest, which is all that needs to land. What happened is
/// collected on the main thread (<see cref="Collect"/>), which does the logging.
/// </summary>
internal sealed class FileSaveWorker : IDisposable
{
    private readonly Action<byte[]> _write;
    private readonly object _gate = new();
    private byte[]? _next;
    private bool _running;
    private int _completed;
    private Exception? _failure;
    private bool _lastFailed;

    /// <param name="write">Writes one save; throws IOException or UnauthorizedAccessException when it cannot.</param>
    public FileSaveWorker(Action<byte[]> write) => _write = write;

    /// <summary>Queues <paramref name="bytes"/> to be written; an older save still waiting is dropped.</summary>
    public void Enqueue(byte[] bytes)
    {
        lock (_gate)
        {
            _next = bytes;
            if (_running)
                return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
    }

    /// <summary>Blocks until every queued save is on disk (or failed).</summary>
    public void WaitIdle()
    {
        lock (_gate)
        {
            while (_running)
                Monitor.Wait(_gate);
        }
    }

    /// <summary>
    /// Saves finished since the last call, the first failure among them (null when none) and
    /// whether the newest attempt failed (then what is on disk is older than what was queued).
    /// </summary>
    public (int Completed, Exception? Failure, bool LastFailed) Collect()
    {
        lock (_gate)
        {
            var outcome = (_completed, _failure, _lastFailed);
            _completed = 0;
            _failure = null;
            return outcome;
        }
    }

    public void Dispose() => WaitIdle();

    private void Drain()
    {
        while (true)
        {
            byte[] bytes;
            lock (_gate)
            {
                if (_next is null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                bytes = _next;
                _next = null;
            }
            Exception? failure = null;
            try
            {
                _write(bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex;
            }
            lock (_gate)
            {
                _lastFailed = failure is not null;
                if (failure is null)
                    _completed++;
                else
                    _failure ??= failure;
            }
        }
    }
}
