using Popbot.Platform.Physics;
using Popbot.Platform.Tests.Scene;

namespace Popbot.Platform.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void SteadyStateArenaSteppingAllocatesNothing()
    {
        using var world = TestWorlds.Create();
        var arena = ArenaScene.Build(world);
        // One physics step per 0.02 s frame; the warm-up grows every list and set to its working size.
        for (int i = 0; i < 300; i++)
            world.RunFrame(0.02);
        int entersBefore = arena.SphereTriggerEnters;

        // A per-step allocation shows in every window; a one-off of the runtime (a method tiering up
        // under a loaded machine) shows in one at most, so the quietest of three windows is the figure.
        var windows = new List<long>();
        for (int w = 0; w < 3 && (windows.Count == 0 || windows.Min() > 0); w++)
        {
            int steps = world.Physics.StepCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
                world.RunFrame(0.02);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(steps + 100, world.Physics.StepCount);
        }

        Assert.True(arena.SphereTriggerEnters > entersBefore, "the measured steps should include trigger traffic");
        Assert.True(windows.Min() == 0, $"bytes allocated per 100 steps: {string.Join(", ", windows)}");
    }
}
