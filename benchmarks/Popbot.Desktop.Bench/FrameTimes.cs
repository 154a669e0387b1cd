using System.Diagnostics;
using System.Globalization;

namespace Popbot.Desktop.Bench;

/// <summary>Frame times of a benchmark run and the figures printed from them.</summary>
public sealed class FrameTimes
{
    private readonly List<double> _seconds;

    /// <param name="capacity">The frames to be timed: growing the list while timing would count its own allocations.</param>
    public FrameTimes(int capacity = 0) => _seconds = new List<double>(capacity);

    public int Count => _seconds.Count;

    public void Add(double seconds) => _seconds.Add(seconds);

    /// <summary>The value below which <paramref name="percent"/>% of the frames fall (nearest rank), in milliseconds.</summary>
    public double PercentileMs(double percent)
    {
        if (_seconds.Count == 0)
            return double.NaN;
        var sorted = _seconds.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)] * 1000.0;
    }

    /// <summary>The <paramref name="count"/> slowest frames as "index:ms", slowest first, to tell one-off spikes from a steady cost.</summary>
    public string Worst(int count) => string.Join(" ", _seconds
        .Select((s, i) => (s, i))
        .OrderByDescending(x => x.s)
        .Take(count)
        .Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.i}:{x.s * 1000:0.0}")));

    /// <summary>Seconds from the process start (as the system records it) to now.</summary>
    public static double SecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    public static double PeakWorkingSetMb()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    public static void Print(string name, double value, string unit, string goal) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench {name} {value:0.00} {unit} (goal {goal})"));
}
