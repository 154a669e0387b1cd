/*
 * Measures frame time and managed allocation while the built-in player plays the real game. Run
 * builds the options, hooks a Recording to the host's FrameFinished callback and blocks in the
 * host until play ends. The recording doubles as a log sink, so a slow frame can be shown with the
 * message logged during it. It stores plain numbers while the game runs and leaves sorting and
 * text to Report, which runs after a zero exit code. An optional CollectionListener tallies the
 * runtime's garbage collection events alongside, and Report adds its summary when there is one.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Popbot.Gameplay.Core;
using Popbot.Platform.Hosting;
using Popbot.Platform.Logging;

namespace Popbot.Desktop.Bench;

/// <summary>
/// <c>--bench-window</c>: the real game in its window (<see cref="DesktopHost.ForGame"/>), paced as
/// the game is (VSync asked for, so 60 Hz on a display without a vertical blank), the built-in player
/// playing <c>--levels</c> levels (10 unless given) from a fresh data directory: Home rebuilds, saves,
/// first bursts and wins all fall in the measured frames. Every frame after the first (start-up has a
/// goal of its own) is timed as the host reports it, and the main thread's managed allocation and the
/// collector's counts are read between frames. The worst frames are named by what the game was doing.
/// </summary>
public static class WindowBench
{
    public const int DefaultLevels = 10;

    /// <summary>A frame's budget at 60 Hz.</summary>
    public const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>Room for about 25 minutes at 60 Hz; frames past it are still counted, not kept.</summary>
    private const int Capacity = 90_000;

    /// <summary>
    /// Overrides pacing, window size, autoplay and the frame limit whatever the caller gave, so
    /// that runs are comparable; seed, level count and data directory are kept when given. A
    /// non-zero exit code from the host is returned without a report.
    /// </summary>
    public static int Run(GameOptions given)
    {
        string data = given.DataDirectory ?? Path.Combine(Path.GetTempPath(), "popbot-bench-window-" + Guid.NewGuid().ToString("N"));
        // Remembered because only a directory named here may be deleted afterwards; one the caller
        // passed in is left as it is.
        bool ownData = given.DataDirectory is null;
        var options = given with
        {
            VSync = true,
            WindowWidth = GameOptions.DefaultWindowWidth,
            WindowHeight = GameOptions.DefaultWindowHeight,
            Seed = given.Seed ?? 1,
            DataDirectory = data,
            Autoplay = true,
            Levels = given.Levels ?? DefaultLevels,
            Frames = null,
        };
        var record = new Recording(Capacity);
        // Null unless asked for, which using accepts and Report checks. It is created before the
        // host so that collections during start-up are tallied too.
        using var collections = Environment.GetEnvironmentVariable("POPBOT_BENCH_GC_EVENTS") == "1" ? new CollectionListener() : null;
        var host = DesktopHost.ForGame(options);
        // Must be set before Run. The host itself is handed over because its World and RenderStats
        // are still null at this point and have to be looked up at each frame.
        host.FrameFinished = (frame, seconds) => record.Frame(host, frame, seconds);
        int code;
        try
        {
            code = host.Run();
        }
        finally
        {
            if (ownData)
                TryDelete(data);
        }
        if (code != 0)
            return code;
        record.Report(collections);
        FrameTimes.Print("window.peak_mb", FrameTimes.PeakWorkingSetMb(), "MB", "reference: the whole run's peak resident memory");
        return 0;
    }

    /// <summary>
    /// Best effort: a file still held or protected leaves the directory behind without changing the
    /// benchmark's result.
    /// </summary>
    private static void TryDelete(string directory)
    {
        try
        {
            if (Directory.Exists(directory))
                Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// What each frame cost and what the game was doing in it, in arrays made before the first frame
    /// so that keeping the record allocates nothing on the thread it measures.
    /// </summary>
    private sealed class Recording : ILogSink
    {
        /// <summary>
        /// The arrays run in parallel: index i is the same frame in each, and only indexes below
        /// _count are filled. The host counts frames from 1 and the first is skipped, so index 0 is
        /// host frame 2.
        /// </summary>
        private readonly double[] _ms;
        private readonly long[] _bytes;
        private readonly Game.States[] _state;
        private readonly bool[] _runner;
        private readonly int[] _level;
        private readonly int[] _framesInState;
        private readonly int[] _particles;
        /// <summary>
        /// Running totals for the process, not counts per frame: a collection in frame i shows as a
        /// difference from entry i - 1.
        /// </summary>
        private readonly int[] _gen0;
        private readonly int[] _gen2;
        private readonly string?[] _log;
        private int _count;
        /// <summary>
        /// The host's latest frame number, which goes on rising when the arrays are full. With
        /// 90,005 seen and 90,000 kept, Report gives 90,005 - 1 - 90,000 = 4 frames past the room.
        /// </summary>
        private int _framesSeen;
        private long _lastBytes;
        private Game.States _lastState;
        private int _stateFrames;
        private int _levelsEntered;
        private string? _pendingLog;
        private bool _listening;
        /// <summary>
        /// Field initialisers run before the constructor's body, so these baselines are read before
        /// the arrays are allocated, and a collection the arrays cause is counted in the run's
        /// totals.
        /// </summary>
        private readonly int _gen0AtStart = GC.CollectionCount(0);
        private readonly int _gen1AtStart = GC.CollectionCount(1);
        private readonly int _gen2AtStart = GC.CollectionCount(2);

        public Recording(int capacity)
        {
            _ms = new double[capacity];
            _bytes = new long[capacity];
            _state = new Game.States[capacity];
            _runner = new bool[capacity];
            _level = new int[capacity];
            _framesInState = new int[capacity];
            _particles = new int[capacity];
            _gen0 = new int[capacity];
            _gen2 = new int[capacity];
            _log = new string?[capacity];
        }

        /// <summary>
        /// Keeps a reference to the latest message only; when a frame logs several, the last one
        /// stands for it.
        /// </summary>
        public void Write(in LogEntry entry) => _pendingLog = entry.Message;

        /// <summary>
        /// Has to run on the thread that runs the frames, as the host's callback does, because the
        /// allocation counter read here is per thread.
        /// </summary>
        public void Frame(DesktopHost host, int frame, double seconds)
        {
            // Read before anything else so that this method's own work stays out of the frame's
            // figure. The span starts where the previous call ended, so it includes what the host
            // did between frames.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var world = host.World;
            if (!_listening && world is not null)
            {
                world.Log.AddSink(this);
                _listening = true;
            }
            _framesSeen = frame;
            if (frame == 1)
            {
                // Start-up: not a frame of play, and timed by start.first_frame_s.
                _lastBytes = GC.GetAllocatedBytesForCurrentThread();
                _pendingLog = null;
                return;
            }
            var game = world is null ? null : Game.InstanceOf(world);
            var state = game?.state ?? Game.States.None;
            // A level is counted on each change into Playing, not for each frame in it. This stays
            // outside the capacity check below, so the level count covers the whole run even when
            // the arrays are full.
            if (state != _lastState)
            {
                _lastState = state;
                _stateFrames = 0;
                if (state == Game.States.Playing)
                    _levelsEntered++;
            }
            _stateFrames++;
            if (_count < _ms.Length)
            {
                int i = _count++;
                _ms[i] = seconds * 1000.0;
                _bytes[i] = bytes - _lastBytes;
                _state[i] = state;
                // False as well when there is no game, map or character yet.
                _runner[i] = game?.map?.playerCharacter is { RunnerMode: true };
                _level[i] = _levelsEntered;
                _framesInState[i] = _stateFrames;
                _particles[i] = host.RenderStats?.Particles ?? 0;
                _gen0[i] = GC.CollectionCount(0);
                _gen2[i] = GC.CollectionCount(2);
                _log[i] = _pendingLog;
            }
            _pendingLog = null;
            // Read again so that what this record costs is not charged to the next frame.
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        public void Report(CollectionListener? collections)
        {
            int n = _count;
            int over = 0;
            double worst = 0;
            long total = 0;
            long most = 0;
            int allocating = 0;
            for (int i = 0; i < n; i++)
            {
                if (_ms[i] > FrameBudgetMs)
                    over++;
                worst = Math.Max(worst, _ms[i]);
                total += _bytes[i];
                most = Math.Max(most, _bytes[i]);
                if (_bytes[i] > 0)
                    allocating++;
            }
            // A collection counts as in a level when it happened in a frame the level was being played.
            int inLevels = 0;
            // Starts at 1 because the first entry has no predecessor to compare with. Gen0 totals
            // of 4, 4, 6 with the third frame in Playing add 2.
            for (int i = 1; i < n; i++)
            {
                if (_state[i] == Game.States.Playing && _gen0[i] != _gen0[i - 1])
                    inLevels += _gen0[i] - _gen0[i - 1];
            }
            // Read before the report builds its strings and lists, so collections those cause are
            // not counted.
            int gen0 = GC.CollectionCount(0) - _gen0AtStart;
            int gen1 = GC.CollectionCount(1) - _gen1AtStart;
            int gen2 = GC.CollectionCount(2) - _gen2AtStart;

            Console.WriteLine(Inv($"# window: {n} frames timed after the first, {_levelsEntered} levels entered, {_framesSeen - 1 - n} frames past the record's room"));
            FrameTimes.Print("window.frames_over_16ms", over, "frames", "0");
            FrameTimes.Print("window.worst_frame_ms", worst, "ms", "<=16.7");
            FrameTimes.Print("window.alloc_bytes_per_frame", n == 0 ? 0 : (double)total / n, "B", "0");
            Console.WriteLine(Inv($"# window: {allocating} of {n} frames allocated, the most {most} B in one frame, {total} B in all"));
            FrameTimes.Print("window.collections_in_levels", inLevels, "collections", "0");
            Console.WriteLine(Inv($"# window: collections over the run gen0 {gen0} gen1 {gen1} gen2 {gen2} (each count includes the older generations'), {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms paused in all, {(_count > 0 ? _gen0[0] - _gen0AtStart : 0)} of them by the end of the second frame"));
            if (collections is not null)
                Console.WriteLine("# window: collections by generation and reason: " + collections.Summary());

            var order = new int[n];
            for (int i = 0; i < n; i++)
                order[i] = i;
            // Sorts indexes, not times, so that Describe can still find the same frame in the
            // other arrays.
            Array.Sort(order, (a, b) => _ms[b].CompareTo(_ms[a]));
            var worstFrames = order.Take(5).Select(Describe);
            Console.WriteLine("# window: worst frames " + string.Join("; ", worstFrames));
            // Enumerable.Range throws on a negative count, which n - 1 would be when no frame was
            // timed.
            var collected = Enumerable.Range(1, Math.Max(0, n - 1)).Where(i => _gen0[i] != _gen0[i - 1]).Select(Describe);
            Console.WriteLine("# window: frames with a collection " + string.Join("; ", collected));
            // Takes five first and then drops those that allocated nothing, so the list may be
            // shorter or empty.
            var biggest = Enumerable.Range(0, n).OrderByDescending(i => _bytes[i]).Take(5).Where(i => _bytes[i] > 0).Select(Describe);
            Console.WriteLine("# window: most allocating frames " + string.Join("; ", biggest));
        }

        private string Describe(int i)
        {
            string view = _state[i] == Game.States.Playing ? (_runner[i] ? " runner" : " arena") : "";
            // A gen2 collection raises the gen0 total too, so the gen0 check finds either kind and
            // gen2 only picks the wording.
            string collected = i > 0 && _gen0[i] != _gen0[i - 1]
                ? (_gen2[i] != _gen2[i - 1] ? ", full collection" : ", collection")
                : "";
            string log = _log[i] is { } line ? $", log \"{(line.Length > 60 ? line[..60] + "…" : line)}\"" : "";
            return Inv($"{_ms[i]:0.0} ms {_bytes[i]} B: level {_level[i]} {_state[i]}{view} frame {_framesInState[i]}, {_particles[i]} particles{collected}{log}");
        }
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is set; a plain string
    /// would already carry the machine's own decimal sign, such as 16,7 for 16.7.
    /// </summary>
    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>The runtime's own account of each collection: its generation and why it ran.</summary>
    private sealed class CollectionListener : EventListener
    {
        private const long GcKeyword = 0x1;
        private readonly Dictionary<string, int> _counts = new();
        /// <summary>
        /// Events can arrive on a different thread from the one that asks for the summary.
        /// </summary>
        private readonly Lock _gate = new();

        /// <summary>
        /// The base constructor already calls this for sources that exist, so events may come
        /// before a constructor body here would run. The fields above are ready by then only
        /// because they are set by initialisers.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            // Verbose is needed for the allocation samples; collection starts come at a lower
            // level.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not { } name || e.Payload is null || e.PayloadNames is null)
                return;
            // Matched by prefix because the runtime adds a version suffix to event names; payload
            // fields are likewise looked up by name, not by position.
            if (name.StartsWith("GCAllocationTick", StringComparison.Ordinal))
            {
                // A sample about every 100 KB; of the large object heap's, the type shows what fills it.
                int kind = e.PayloadNames.IndexOf("AllocationKind");
                int type = e.PayloadNames.IndexOf("TypeName");
                if (kind >= 0 && type >= 0 && Convert.ToInt32(e.Payload[kind], CultureInfo.InvariantCulture) == 1)
                {
                    string large = $"large {e.Payload[type]}";
                    lock (_gate)
                        _counts[large] = _counts.GetValueOrDefault(large) + 1;
                }
                return;
            }
            if (!name.StartsWith("GCStart", StringComparison.Ordinal))
                return;
            int depth = e.PayloadNames.IndexOf("Depth");
            int reason = e.PayloadNames.IndexOf("Reason");
            // Depth 2 with reason 1 becomes "gen2 reason induced"; a field the event lacks becomes
            // "?".
            string key = $"gen{(depth >= 0 ? e.Payload[depth] : "?")} reason {(reason >= 0 ? ReasonName(Convert.ToInt32(e.Payload[reason], CultureInfo.InvariantCulture)) : "?")}";
            lock (_gate)
                _counts[key] = _counts.GetValueOrDefault(key) + 1;
        }

        private static string ReasonName(int reason) => reason switch
        {
            0 => "small-alloc",
            1 => "induced",
            2 => "low-memory",
            3 => "empty",
            4 => "large-alloc",
            5 => "out-of-space-soh",
            6 => "out-of-space-loh",
            7 => "induced-not-forced",
            8 => "stress",
            9 => "induced-low-memory",
            _ => reason.ToString(CultureInfo.InvariantCulture),
        };

        /// <summary>
        /// Holds the lock through the whole enumeration, since the listener is still enabled and a
        /// late event would otherwise change the dictionary under it. Ordinal order puts the gen
        /// keys before the large ones.
        /// </summary>
        public string Summary()
        {
            lock (_gate)
                return string.Join(", ", _counts.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}: {kv.Value}"));
        }
    }
}
