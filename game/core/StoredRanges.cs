using System.Globalization;
using Popbot.Platform.Logging;

namespace Popbot.Gameplay.Core;

/// <summary>
/// Holds counters read from the preferences to the range the game can use. A value outside it (a
/// hand edit, a file from another build, a counter that ran past its end) would play negative
/// levels, wrap to int.MinValue after one more win, or index past a list; it is used as the nearest
/// end of the range instead. The first read of each such value writes one warning naming the entry
/// and the value found, so a counter read on every frame says it once. The stored value stays as
/// it is until the game next writes that counter.
/// </summary>
public sealed class StoredRanges
{
    /// <summary>The out-of-range value last reported, by entry.</summary>
    private readonly Dictionary<string, int> _reported = new(StringComparer.Ordinal);

    /// <summary>The out-of-range fraction last reported, by entry (NaN included, compared by its bits).</summary>
    private readonly Dictionary<string, int> _reportedFractions = new(StringComparer.Ordinal);

    /// <summary>
    /// <paramref name="stored"/>, the value read from <paramref name="entry"/>, held to
    /// [<paramref name="min"/>, <paramref name="max"/>]; an in-range read costs two comparisons.
    /// </summary>
    public int Hold(Log log, string entry, int stored, int min, int max, string? context)
    {
        if (stored >= min && stored <= max)
            return stored;
        int used = stored < min ? min : max;
        if (!_reported.TryGetValue(entry, out int last) || last != stored)
        {
            _reported[entry] = stored;
            log.Warning(
                string.Create(CultureInfo.InvariantCulture, $"stored \"{entry}\" is {stored}, outside its range {min} to {max}; the game uses {used}"),
                context);
        }
        return used;
    }

    /// <summary>
    /// <paramref name="stored"/>, a fraction read from <paramref name="entry"/>, held to
    /// [<paramref name="min"/>, <paramref name="max"/>]; NaN is used as <paramref name="min"/>, since a
    /// comparison with it is always false and a progress bar of NaN would count as full.
    /// </summary>
    public float Hold(Log log, string entry, float stored, float min, float max, string? context)
    {
        if (stored >= min && stored <= max)
            return stored;
        float used = float.IsNaN(stored) || stored < min ? min : max;
        int bits = BitConverter.SingleToInt32Bits(stored);
        if (!_reportedFractions.TryGetValue(entry, out int last) || last != bits)
        {
            _reportedFractions[entry] = bits;
            log.Warning(
                string.Create(CultureInfo.InvariantCulture, $"stored \"{entry}\" is {stored}, outside its range {min} to {max}; the game uses {used}"),
                context);
        }
        return used;
    }

    /// <summary>One more than <paramref name="value"/>, never past <paramref name="max"/>: a counter at its end stays there.</summary>
    public static int Increment(int value, int max) => value < max ? value + 1 : max;
}
