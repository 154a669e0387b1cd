namespace Popbot.Bench;

/// <summary>The list of benchmarks, in the order they run.</summary>
internal static class Benchmarks
{
    public static readonly (string Name, Action Run)[] All =
    {
        ("scene", IdleSceneBench.Run),
        ("physics", PhysicsBench.Run),
        ("sim", GameSimBench.Run),
        // Its ratio moved with what ran before it (how far the JIT had compiled the shared code): a
        // process of its own starts it from the same state whether it runs alone or after the rest.
        ("sim.step", FreshProcess.Of("sim.step", LevelPhysicsBench.Run)),
        ("net", NetBench.Run),
        ("balance", BalanceReport.Run),
        ("ads", AdsReport.Run),
        ("view", ViewBench.Run),
    };
}
