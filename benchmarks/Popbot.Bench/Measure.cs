/*
 * Runs a step repeatedly on the calling thread, and reduces and prints the figures that benchmarks
 * collect.
 */
using System.Diagnostics;

namespace Popbot.Bench;

/// <summary>Stopwatch timing and allocation counting for one measured loop.</summary>
internal static class Measure
{
    /// <summary>Runs <paramref name="warmup"/> untimed iterations, then returns per-iteration times (ms) and bytes.</summary>
    public static (double[] Ms, double BytesPerIteration, int Collections) Run(int warmup, int iterations, Action step)
    {
        for (int i = 0; i < warmup; i++)
            step();
        // Allocated before the byte count starts, so the array is not charged to the step.
        var times = new double[iterations];
        int gcBefore = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (times, bytes / (double)iterations, GC.CollectionCount(0) - gcBefore);
    }

    public static double Percentile(double[] values, double p)
    {
        // Sorting a copy leaves the caller's values in the order they were measured.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // Nearest rank without interpolation: 8 values at p = 50 give index 3, the lower of the
        // two middle ones. An empty array makes the Clamp below throw, since its upper bound
        // becomes -1.
        int index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public static double Median(double[] values) => Percentile(values, 50);

    public static void Report(string name, double value, string unit, string goal) =>
        Console.WriteLine($"bench {name} {value:0.###} {unit} (goal {goal})");
}
