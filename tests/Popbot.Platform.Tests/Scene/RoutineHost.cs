using Popbot.Platform.Routines;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

/// <summary>A started behaviour to run routines and delayed calls on, and a routine that waits once then acts.</summary>
internal sealed class RoutineHost : Behaviour
{
    public static (World World, RoutineHost Host) Make()
    {
        var world = TestWorlds.Create();
        var host = new GameObject(world, "host").AddComponent<RoutineHost>();
        world.RunFrame(TestWorlds.Frame);
        return (world, host);
    }

    public static IEnumerator<Wait> After(Wait wait, Action then)
    {
        yield return wait;
        then();
    }
}
