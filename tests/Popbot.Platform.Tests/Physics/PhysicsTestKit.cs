/*
 * Builds the worlds, boxes, floors and balls that the physics tests share, and advances them by an
 * exact number of physics steps. A test takes a world from NewWorld, fills it with the builders,
 * attaches journals where messages matter, then calls Steps.
 */
using System.Numerics;
using Popbot.Platform.Logging;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tests.Scene;

namespace Popbot.Platform.Tests.Physics;

/// <summary>Small scene builders for the physics tests; every world steps at the usual 60 Hz frame.</summary>
internal static class PhysicsTestKit
{
    public static World NewWorld(out MemoryLogSink log)
    {
        var world = TestWorlds.Create();
        log = new MemoryLogSink();
        world.Log.AddSink(log);
        return world;
    }

    /// <summary>Runs 60 Hz frames until exactly <paramref name="steps"/> more physics steps have run.</summary>
    public static void Steps(this World world, int steps)
    {
        int target = world.Physics.StepCount + steps;
        // A 1/60 s frame is shorter than the 0.02 s step, so about 1.2 frames are needed per step:
        // 100 steps take some 120 frames against a guard of 303. The guard turns a stalled
        // simulation into an exception instead of an endless loop.
        int guard = steps * 3 + 3;
        while (world.Physics.StepCount < target)
        {
            world.RunFrame(TestWorlds.Frame);
            if (--guard < 0)
                throw new InvalidOperationException("physics did not step");
        }
    }

    /// <summary>
    /// Gets no Rigidbody, which is what makes it static.
    /// </summary>
    public static GameObject StaticBox(World world, string name, Vector3 position, Vector3 size, string tag = GameObject.Untagged, int layer = 0)
    {
        var go = new GameObject(world, name) { Tag = tag };
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent(new BoxCollider { Size = size });
        return go;
    }

    /// <summary>A floor whose top face is at y = 0.</summary>
    public static BoxCollider Floor(World world, float friction = 0.6f, string tag = "Ground")
    {
        var go = StaticBox(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), tag);
        var box = go.GetComponent<BoxCollider>()!;
        box.Friction = friction;
        return box;
    }

    /// <summary>
    /// Dynamic and under gravity unless the caller changes the returned body.
    /// </summary>
    public static Rigidbody Ball(World world, string name, Vector3 position, float radius = 0.5f, float mass = 1f, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(world, name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        var rb = go.AddComponent(new Rigidbody { Mass = mass });
        return rb;
    }

    /// <summary>
    /// The label starts each logged line, so a label of its own tells two journals on one object
    /// apart.
    /// </summary>
    public static ContactJournal Journal(this GameObject go, List<string> lines, string? label = null) =>
        go.AddComponent(new ContactJournal { Lines = lines, Label = label ?? go.Name });
}
