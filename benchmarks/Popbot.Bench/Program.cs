namespace Popbot.Bench;

/// <summary>Runs every benchmark in one process so ratios compare like with like on a noisy machine.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == FreshProcess.Flag)
        {
            FreshProcess.Inside = true;
            foreach (var (name, run) in Benchmarks.All)
            {
                if (name == args[1])
                    run();
            }
            return 0;
        }
        var only = args.Length > 0 ? args[0] : null;
        foreach (var (name, run) in Benchmarks.All)
        {
            if (only is not null && !name.StartsWith(only, StringComparison.Ordinal))
                continue;
            run();
        }
        return 0;
    }
}
