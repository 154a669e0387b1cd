using System.Diagnostics;

namespace Popbot.Bench;

/// <summary>
/// Runs a benchmark in a process of its own, started afresh with the same arguments' program, so
/// what ran before it in this one (how far the shared code is compiled, what the heap holds) cannot
/// move its figures: run alone or in the full list, it starts from the same state. Its lines go
/// straight to this process's output.
/// </summary>
internal static class FreshProcess
{
    /// <summary>The first argument of a child: the next one names the single benchmark it runs.</summary>
    public const string Flag = "--fresh-process";

    /// <summary>True in the child, where the benchmark runs itself.</summary>
    public static bool Inside { get; set; }

    public static Action Of(string name, Action run) => () =>
    {
        if (Inside)
            run();
        else
            Start(name);
    };

    private static void Start(string name)
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Under the dotnet host the program is its argument; an apphost is the program itself.
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(FreshProcess).Assembly.Location);
        start.ArgumentList.Add(Flag);
        start.ArgumentList.Add(name);
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"could not start {host}");
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"benchmark {name} failed in its own process (exit code {child.ExitCode})");
    }
}
