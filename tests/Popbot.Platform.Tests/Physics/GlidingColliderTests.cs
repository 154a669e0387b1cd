using System.Numerics;
using Jitter2.Dynamics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

/// <summary>
/// A collider without a body that keeps moving (a fighter's hands and balloons) glides by velocity
/// inside the step instead of being put in place: after every step it stands exactly where its
/// object is, a long jump still puts it there at once, and once it stops it turns static again.
/// </summary>
public class GlidingColliderTests
{
    [Fact]
    public void A_moving_collider_without_a_body_is_where_its_object_is_after_every_step()
    {
        using var world = NewWorld(out _);
        var go = new GameObject(world, "hand");
        var box = go.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f), IsTrigger = true });
        world.Steps(2);
        var body = box.Shape!.RigidBody;
        Assert.Equal(MotionType.Static, body.MotionType);

        for (int step = 0; step < 120; step++)
        {
            float t = step * 0.02f;
            go.Transform.Position = new Vector3(MathF.Sin(t * 3f), 0.5f + 0.2f * MathF.Cos(t * 5f), t * 4f);
            go.Transform.Rotation = EulerMath.FromEuler(0f, t * 90f, 10f * MathF.Sin(t));
            if (step == 60)
                go.Transform.Position += new Vector3(0f, 0f, 6f);
            world.Steps(1);
            AssertAt(go.Transform, body, step);
            if (step > 1)
                Assert.Equal(MotionType.Kinematic, body.MotionType);
        }

        // Standing still: it stops at once and, after a while, it is static again, still in place.
        world.Steps(5);
        Assert.Equal(Jitter2.LinearMath.JVector.Zero, body.Velocity);
        world.Steps(60);
        Assert.Equal(MotionType.Static, body.MotionType);
        AssertAt(go.Transform, body, -1);
    }

    [Fact]
    public void A_gliding_paddle_still_reports_its_trigger_pairs_once()
    {
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var paddle = new GameObject(world, "paddle");
        paddle.Transform.Position = new Vector3(-3, 0, 0);
        paddle.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1f, 1f), IsTrigger = true });
        paddle.AddComponent(new FrameMover { Velocity = new Vector3(2f, 0, 0) });
        paddle.Journal(lines);
        StaticBox(world, "post", Vector3.Zero, new Vector3(0.5f, 1f, 1f));

        world.Steps(200);
        Assert.Equal(new[] { "paddle:TriggerEnter(post)", "paddle:TriggerExit(post)" }, lines);
    }

    private static void AssertAt(Transform t, RigidBody body, int step)
    {
        var p = body.Position;
        Assert.True(Vector3.Distance(t.Position, new Vector3(p.X, p.Y, p.Z)) < 1e-3f, $"step {step}: body at {p}, object at {t.Position}");
        var q = body.Orientation;
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(t.Rotation), Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W))));
        Assert.True(dot > 0.99999f, $"step {step}: turned {dot}");
    }
}
