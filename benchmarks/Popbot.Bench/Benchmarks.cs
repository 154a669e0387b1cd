namespace Popbot.Bench;

/// <summary>The list of benchmarks, in the order they run.</summary>
internal static class Benchmarks
{
    public static readonly (string Name, Action Run)[] All =
    {
        ("scene", IdleSceneBench.Run),
        ("physics", PhysicsBench.Run),
        ("sim", GameSimBench.Run),
        ("sim.step", LevelPhysicsBench.Run),
        ("net", NetBench.Run),
        ("balance", BalanceReport.Run),
        ("ads", AdsReport.Run),
        ("view", ViewBench.Run),
    };
}
