using System.Diagnostics;
using Popbot.Platform.Scene;

namespace Popbot.Bench;

/// <summary>
/// Where a frame's time goes, by stage and owner (a system's hook, a behaviour's step, a part of
/// the physics step), summed over the frames it watched. Parts nest: the physics step's parts are
/// inside the Physics hook's time.
/// </summary>
internal sealed class FrameProfile : IFrameProbe
{
    // Sized ahead: a table growing as parts are first met would count its own growth in bytes mode.
    private readonly Dictionary<(string Stage, Type Owner), long> _ticks = new(1024);
    private readonly bool _bytes;

    /// <param name="bytes">Count the bytes each part allocates instead of its time.</param>
    public FrameProfile(bool bytes = false) => _bytes = bytes;

    public long Timestamp() => _bytes ? GC.GetAllocatedBytesForCurrentThread() : Stopwatch.GetTimestamp();

    public void Record(string stage, Type owner, long ticks)
    {
        var key = (stage, owner);
        _ticks[key] = _ticks.GetValueOrDefault(key) + ticks;
        if (_bytes && ticks > 0 && _eventCount < _events.Length)
            _events[_eventCount++] = (Frame, stage, owner, ticks);
    }

    // Each allocating call in bytes mode, kept in a table sized ahead so that keeping it allocates
    // nothing inside the calls it watches.
    private readonly (int Frame, string Stage, Type Owner, long Bytes)[] _events = new (int, string, Type, long)[4096];
    private int _eventCount;

    /// <summary>Adds a line of the watcher's own to the calls recorded (a frame's whole count, say; 0 bytes for a plain mark).</summary>
    public void Note(string what, long bytes)
    {
        if (_eventCount < _events.Length)
            _events[_eventCount++] = (Frame, what, typeof(FrameProfile), bytes);
    }

    /// <summary>The frame number stamped on the calls recorded from now on.</summary>
    public int Frame { get; set; }

    /// <summary>The allocating calls recorded in bytes mode, in order, a line each.</summary>
    public IEnumerable<string> Events() =>
        _events.Take(_eventCount).Select(e => e.Bytes == 0 && e.Owner == typeof(FrameProfile)
            ? $"{e.Frame} {e.Stage}"
            : $"{e.Frame} {Describe(e.Stage, e.Owner)} {e.Bytes} B");

    /// <summary>The costliest parts, in microseconds per frame over <paramref name="frames"/> frames.</summary>
    public IEnumerable<string> Top(int count, long frames) =>
        _ticks.Where(kv => kv.Value > 0)
            .OrderByDescending(kv => kv.Value)
            .Take(count)
            .Select(kv => _bytes
                ? $"{kv.Value / (double)Math.Max(1, frames):0.0} B {Describe(kv.Key.Stage, kv.Key.Owner)}"
                : $"{kv.Value * 1e6 / Stopwatch.Frequency / Math.Max(1, frames):0.0} us {Describe(kv.Key.Stage, kv.Key.Owner)}");

    private static string Describe(string stage, Type owner) =>
        stage.Contains(':', StringComparison.Ordinal) || owner == typeof(FrameProfile) ? stage : $"{stage} {owner.Name}";
}
