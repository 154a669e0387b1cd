using System.Numerics;
using Jitter2.Collision;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

/// <summary>
/// The trigger tracker's own sphere tests answer exactly what Jitter2's general test answers, for
/// shapes offset and turned on turned bodies (the hands on a fighter's arms, a tilted track tile).
/// </summary>
public class OverlapTests
{
    [Theory]
    [InlineData("sphere", "box")]
    [InlineData("box", "sphere")]
    [InlineData("sphere", "sphere")]
    public void The_exact_tests_agree_with_the_general_one_on_turned_and_offset_shapes(string first, string second)
    {
        using var world = NewWorld(out _);
        var a = Shape(world, "a", first);
        var b = Shape(world, "b", second);
        var random = new Random(7);
        int overlaps = 0, apart = 0;
        for (int i = 0; i < 600; i++)
        {
            Place(a.Body, random, 1.5f);
            Place(b.Body, random, 1.5f);
            world.Steps(1);
            var sa = a.Collider.Shape!;
            var sb = b.Collider.Shape!;
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            bool general = NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
            bool exact = PhysicsScene.Overlap(sa, ba, sb, bb);
            if (general != exact && NearlyTouching(sa, ba, sb, bb))
                continue;
            Assert.True(general == exact, $"pose {i}: general {general}, exact {exact}");
            if (exact)
                overlaps++;
            else
                apart++;
        }
        // Both answers came up often enough for the agreement to mean something.
        Assert.True(overlaps > 60 && apart > 60, $"{overlaps} overlapping, {apart} apart");
    }

    private static (Rigidbody Body, Collider Collider) Shape(World world, string name, string kind)
    {
        var root = new GameObject(world, name);
        var body = root.AddComponent(new Rigidbody { IsKinematic = true });
        // The collider sits on a child, moved and turned, so the shape has its own placement on the body.
        var child = new GameObject(world, name + "-part", root.Transform);
        child.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 0.4f);
        child.Transform.LocalRotation = EulerMath.FromEuler(20f, 35f, -10f);
        child.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1.5f);
        Collider collider = kind == "box"
            ? child.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 0.6f, 1f), Center = new Vector3(0.1f, 0.2f, -0.1f), IsTrigger = true })
            : child.AddComponent(new SphereCollider { Radius = 0.45f, Center = new Vector3(-0.1f, 0.1f, 0.2f), IsTrigger = true });
        return (body, collider);
    }

    private static void Place(Rigidbody body, Random random, float spread)
    {
        float R() => (float)(random.NextDouble() * 2 - 1);
        body.Transform.Position = new Vector3(R(), R(), R()) * spread;
        body.Transform.Rotation = EulerMath.FromEuler(R() * 180f, R() * 180f, R() * 180f);
    }

    // A hair either side of touching, the two tests may round differently.
    private static bool NearlyTouching(ColliderShape a, Jitter2.Dynamics.RigidBody ba, ColliderShape b, Jitter2.Dynamics.RigidBody bb)
    {
        if (NarrowPhase.Distance(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position, out _, out _, out _, out float distance))
            return distance < 1e-3f;
        NarrowPhase.Collision(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position, out _, out _, out _, out float depth);
        return depth < 1e-3f;
    }
}
