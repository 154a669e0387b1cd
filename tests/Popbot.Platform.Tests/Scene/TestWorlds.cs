/*
 * Shared helpers for the scene tests: seeded worlds, stepping by a fixed frame length, and
 * attaching recorders.
 */
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

internal static class TestWorlds
{
    public const double Frame = 1.0 / 60.0;

    public static World Create(ulong seed = 1) => new(new WorldOptions { RethrowExceptions = true, Seed = seed });

    public static void Frames(this World world, int count, double dt = Frame)
    {
        for (int i = 0; i < count; i++)
            world.RunFrame(dt);
    }

    public static Recorder AddRecorder(this GameObject go, List<string> journal, string label)
    {
        // Journal and label are set before the component is added, so entries written during
        // adding already reach the caller's list.
        var r = new Recorder { Journal = journal, Label = label };
        return go.AddComponent(r);
    }
}
