namespace Popbot.Gameplay.Tests.Reliability;

using System.Globalization;
using Popbot.Gameplay.Core;
using Xunit.Abstractions;

/// <summary>
/// Many autoplayed levels in one process: no exception, and what outlives a level — objects,
/// colliders, tweens, routines, requests, destroyed objects still reachable, the managed heap — no
/// bigger over the last levels than over the first. A short run belongs to every test run; the long
/// one (2,000 levels) runs with POPBOT_SOAK=1, or any count with POPBOT_SOAK_LEVELS=N.
/// </summary>
[Collection(SoakCollection.Name)]
public sealed class SoakTests
{
    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Level_after_level_in_one_process_leaves_nothing_behind()
    {
        int levels = Levels();
        // Windows compared: the first and the last hundred levels, or a third each of a short run.
        int window = Math.Min(100, Math.Max(5, levels / 3));
        using var run = new SoakRun(seed: 11);
        var samples = new List<SoakRun.Sample>(levels);
        for (int i = 0; i < levels; i++)
            samples.Add(run.PlayLevel());

        var first = samples.Take(window).ToArray();
        var last = samples.Skip(levels - window).ToArray();
        Report(run, samples, first, last);

        Assert.Equal(0, run.Log.Exceptions);
        // Compared by their medians: a Home screen sometimes still shows the last win's confetti,
        // a burst that is gone a moment later; what leaks raises every sample after it. What
        // outlives the levels must not grow at all; the rest depends on the level built behind Home.
        AssertFlat("objects outside the level", first, last, s => s.LastingObjects, slack: 0);
        AssertFlat("colliders outside the level", first, last, s => s.Colliders, slack: 0);
        AssertFlat("tweens outside the level", first, last, s => s.Tweens, slack: 0.1, extra: 2);
        AssertFlat("routines", first, last, s => s.Routines, slack: 0.1, extra: 2);
        AssertFlat("requests in flight", first, last, s => s.Requests, slack: 0);
        // A destroyed level stays reachable while a field still points into it (the camera's last
        // blend, the built-in player's last level, a listener dropped at the next subscription) and
        // goes when that is replaced; one kept for good adds its level on every level after it.
        AssertFlat("levels whose destroyed objects are still held", first, last, s => s.HeldLevels, slack: 0, extra: 3);
        AssertFlat("destroyed objects still held", first, last, s => s.HeldObjects, slack: 1, extra: 0);
        // One source per pool entry or spare made ahead, and entries bounded by the clips (each at most
        // once unkeyed and once per fighter's key): a source left behind by a replaced entry would break the first.
        Assert.All(samples, s => Assert.True(s.SoundSources <= s.SoundEntries + s.SpareSources,
            $"level {s.Level}: {s.SoundSources} sound sources for {s.SoundEntries} pool entries and {s.SpareSources} spares"));
        Assert.True(last.Max(s => s.SoundEntries) <= 3 * EffectClips(),
            $"the sound manager holds {last.Max(s => s.SoundEntries)} pool entries for {EffectClips()} effect clips");
        double firstHeap = Median(first.Select(s => (double)s.HeapBytes));
        double lastHeap = Median(last.Select(s => (double)s.HeapBytes));
        Assert.True(lastHeap <= firstHeap * 1.15 + 4 * 1024 * 1024,
            $"the heap grew from {Mb(firstHeap)} to {Mb(lastHeap)} (medians of {window} levels)");
    }

    private static void AssertFlat(string what, SoakRun.Sample[] first, SoakRun.Sample[] last, Func<SoakRun.Sample, int> pick, double slack, int extra = 0)
    {
        double before = Median(first.Select(s => (double)pick(s)));
        double after = Median(last.Select(s => (double)pick(s)));
        Assert.True(after <= before * (1 + slack) + extra,
            $"{what} grew: median {before} over the first {first.Length} levels ({Range(first, pick)}), {after} over the last ({Range(last, pick)})");
    }

    private static int EffectClips() =>
        Directory.GetFiles(Path.Combine(GameAssembly.ResourcesRoot, "Sounds", "Effects"), "*.wav").Length;

    private static int Levels()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("POPBOT_SOAK_LEVELS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 3)
            return n;
        return Environment.GetEnvironmentVariable("POPBOT_SOAK") == "1" ? 2000 : 30;
    }

    private void Report(SoakRun run, List<SoakRun.Sample> all, SoakRun.Sample[] first, SoakRun.Sample[] last)
    {
        _output.WriteLine($"soak: {all.Count} levels, {run.Host.FramesRun} frames ({run.Host.FramesRun / 60.0 / 3600.0:0.##} h of game time); " +
            $"{run.Player.Lines.Count(l => l.Contains(" WIN ", StringComparison.Ordinal))} won, {run.Player.Lines.Count(l => l.Contains(" LOSE ", StringComparison.Ordinal))} lost; " +
            $"log: {run.Log.Errors} errors, {run.Log.Warnings} warnings, {run.Log.Exceptions} exceptions");
        foreach (var (name, pick) in Columns)
            _output.WriteLine($"  {name,-18} first {first.Length}: {Range(first, pick),-16} last {last.Length}: {Range(last, pick)}");
        _output.WriteLine($"  heap (median)      first: {Mb(Median(first.Select(s => (double)s.HeapBytes)))}  last: {Mb(Median(last.Select(s => (double)s.HeapBytes)))}");
        _output.WriteLine($"  longest held       {all[^1].OldestHeld}");
        foreach (var line in run.Log.FirstProblems)
            _output.WriteLine("  " + line);
    }

    private static readonly (string, Func<SoakRun.Sample, long>)[] Columns =
    [
        ("objects", s => s.Objects),
        ("lasting objects", s => s.LastingObjects),
        ("sound sources", s => s.SoundSources),
        ("sound entries", s => s.SoundEntries),
        ("lasting colliders", s => s.Colliders),
        ("lasting tweens", s => s.Tweens),
        ("routines", s => s.Routines),
        ("requests", s => s.Requests),
        ("session games", s => s.SessionGames),
        ("held objects", s => s.HeldObjects),
        ("held levels", s => s.HeldLevels),
    ];

    private static string Range(SoakRun.Sample[] samples, Func<SoakRun.Sample, long> pick) => $"{samples.Min(pick)}-{samples.Max(pick)}";

    private static string Range(SoakRun.Sample[] samples, Func<SoakRun.Sample, int> pick) => $"{samples.Min(pick)}-{samples.Max(pick)}";

    private static double Median(IEnumerable<double> values)
    {
        var a = values.Order().ToArray();
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }

    private static string Mb(double bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
}
