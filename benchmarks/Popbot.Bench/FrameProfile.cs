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
    private readonly Dictionary<(string Stage, Type Owner), long> _ticks = new();

    public long Timestamp() => Stopwatch.GetTimestamp();

    public void Record(string stage, Type owner, long ticks)
    {
        var key = (stage, owner);
        _ticks[key] = _ticks.GetValueOrDefault(key) + ticks;
    }

    /// <summary>The costliest parts, in microseconds per frame over <paramref name="frames"/> frames.</summary>
    public IEnumerable<string> Top(int count, long frames) =>
        _ticks.OrderByDescending(kv => kv.Value)
            .Take(count)
            .Select(kv => $"{kv.Value * 1e6 / Stopwatch.Frequency / Math.Max(1, frames):0.0} us {Describe(kv.Key.Stage, kv.Key.Owner)}");

    private static string Describe(string stage, Type owner) =>
        stage.Contains(':', StringComparison.Ordinal) ? stage : $"{stage} {owner.Name}";
}
