using System.Diagnostics.CodeAnalysis;

namespace Popbot.Platform.Storage;

/// <summary>
/// Writes the bytes of the latest save on a worker thread: a save written through to the disk
/// took 5–20 ms, a whole frame or more, each time progress was stored. Saves queued while one is
/// being written collapse into the newest, which is all that needs to land. What happened is
/// collected on the main thread (<see cref="Collect"/>), which does the logging.
/// <para>
/// The bytes are copied into one of two buffers the worker keeps (one being written, one
/// waiting), so a save costs the main thread no allocation once the buffers have grown to the
/// size of the file; a queued save replaces the waiting one in its own buffer.
/// </para>
/// </summary>
internal sealed class FileSaveWorker : IDisposable, IThreadPoolWorkItem
{
    private readonly Action<ReadOnlyMemory<byte>> _write;
    private readonly object _gate = new();
    private Save? _next;
    private Save? _spare = new();
    private bool _running;
    private int _completed;
    private Exception? _failure;
    private bool _lastFailed;

    /// <param name="write">Writes one save; throws when it cannot (any exception is reported as the save's failure).</param>
    public FileSaveWorker(Action<ReadOnlyMemory<byte>> write)
    {
        _write = write;
        // The second buffer: the worker writes one while the next save waits in the other.
        _spare.Link = new Save();
    }

    /// <summary>Queues a copy of <paramref name="bytes"/> to be written; an older save still waiting is dropped.</summary>
    public void Enqueue(ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            // The waiting save is the worker's only once it has taken it, so it can be written over here.
            var save = _next ?? TakeSpare();
            save.Fill(bytes);
            _next = save;
            if (_running)
                return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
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

    void IThreadPoolWorkItem.Execute() => Drain();

    // Under the gate. Of the two buffers one may be out being written and one waiting in _next:
    // a save that is not waiting always finds one here.
    private Save TakeSpare()
    {
        var save = _spare!;
        _spare = save.Link;
        save.Link = null;
        return save;
    }

    // Under the gate.
    private void PutSpare(Save save)
    {
        save.Link = _spare;
        _spare = save;
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Any write failure is handed to the main thread; on the thread pool it would end the process")]
    private void Drain()
    {
        while (true)
        {
            Save save;
            lock (_gate)
            {
                if (_next is null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                save = _next;
                _next = null;
            }
            Exception? failure = null;
            try
            {
                _write(save.Bytes);
            }
            catch (Exception ex)
            {
                // Whatever the write threw: on the thread pool it would end the process and leave
                // _running set, so WaitIdle would never return. The main thread logs it; the last
                // good file stays.
                failure = ex;
            }
            lock (_gate)
            {
                PutSpare(save);
                _lastFailed = failure is not null;
                if (failure is null)
                    _completed++;
                else
                    _failure ??= failure;
            }
        }
    }

    /// <summary>One buffer of save bytes and how many of them are the save.</summary>
    private sealed class Save
    {
        private byte[] _buffer = [];
        private int _length;

        public Save? Link;

        public ReadOnlyMemory<byte> Bytes => _buffer.AsMemory(0, _length);

        public void Fill(ReadOnlySpan<byte> bytes)
        {
            // Room to spare, so a file that grows by a few bytes between saves needs no new buffer.
            if (_buffer.Length < bytes.Length)
                _buffer = new byte[Math.Max(bytes.Length + bytes.Length / 4, 2 * _buffer.Length)];
            bytes.CopyTo(_buffer);
            _length = bytes.Length;
        }
    }
}
