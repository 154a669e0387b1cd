/*
 * Checks that a Rigidbody and its Transform agree when either one is changed: kinematic bodies
 * moved by MovePosition or by transform, dynamic bodies teleported, mode switches, and colliders
 * on child objects. Each test builds its own world with the PhysicsTestKit helpers, changes the
 * scene, and advances it with Steps before comparing poses. The Steps call in between matters,
 * because a transform change is checked on the body only after a step has run. Raycasts confirm
 * that the collision shape turned as well, not just the reported rotation.
 */
using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

public class KinematicAndPoseTests
{
    [Fact]
    public void AKinematicBodyMovedByPositionPushesADynamicOne()
    {
        using var world = NewWorld(out _);
        Floor(world, friction: 0f);
        var pusher = new GameObject(world, "pusher");
        pusher.Transform.Position = new Vector3(0, 0.5f, 0);
        pusher.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 3), Friction = 0f });
        var kinematic = pusher.AddComponent(new Rigidbody { IsKinematic = true });
        var ball = Ball(world, "ball", new Vector3(1.5f, 0.5f, 0));
        ball.GetComponent<SphereCollider>()!.Friction = 0f;
        // Moves 0.04 m per physics step, which is 2 m/s at the 0.02 s step. The target is built
        // from the body's own position, so the steps add up to 4 m after 100.
        pusher.AddComponent(new FixedStepHook { Act = () => kinematic.MovePosition(kinematic.Position + new Vector3(2f * 0.02f, 0, 0)) });

        world.Steps(100);

        Assert.Equal(2f * 0.02f * 100, pusher.Transform.Position.X, 1e-3f);
        // The faces start 0.5 m apart, so contact comes after about 13 steps. With friction at
        // zero on floor, pusher and ball, nothing slows the ball below the pusher's 2 m/s.
        Assert.Equal(2f, ball.Velocity.X, 0.1f);
        // Touching centres are 0.5 + 0.5 = 1 m apart; 0.9 leaves room for slight penetration.
        Assert.True(ball.Transform.Position.X > pusher.Transform.Position.X + 0.9f, "the ball stays ahead of the pusher");
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformIncludingRotation()
    {
        using var world = NewWorld(out _);
        var go = new GameObject(world, "spinner");
        go.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 1) });
        var rb = go.AddComponent(new Rigidbody { IsKinematic = true });
        // Puts the body into the simulation at its old pose first, so the next step has to pick up
        // a change rather than a starting pose.
        world.Steps(1);

        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.EulerAngles = new Vector3(0, 40, 0);
        world.Steps(1);

        Assert.Equal(new Vector3(1, 2, 3), rb.Position, new Vector3Tolerance(1e-4f));
        Assert.True(EulerMath.Angle(go.Transform.Rotation, rb.Rotation) < 0.05f);
        // Its shape turned too: the long axis now points 40° off X.
        var along = Vector3.Transform(Vector3.UnitX, go.Transform.Rotation);
        // The ray starts 5 m out along the turned long axis and meets the end face 2 m from the
        // centre, hence 3. Had the shape stayed unturned, the ray would enter its side at 0.5 /
        // sin 40° = 0.78 m and report about 4.22.
        Assert.True(world.Physics.Raycast(new Vector3(1, 2, 3) + along * 5f, -along, 10f, out var hit));
        Assert.Equal(3f, hit.Distance, 0.01f);
    }

    [Fact]
    public void ABodyTurnedNinetyDegreesAboutYReportsTheTransformsRotation()
    {
        using var world = NewWorld(out _);
        var go = new GameObject(world, "turned");
        // Set before the collider and body are added, so the rotation has to reach the body as its
        // starting pose.
        go.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 1) });
        var rb = go.AddComponent(new Rigidbody { UseGravity = false });

        world.Steps(3);

        Assert.True(EulerMath.Angle(EulerMath.FromEuler(0, 90, 0), rb.Rotation) < 0.01f);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 0.01f);
        // +90° about Y takes local +X to world −Z in this frame: the box's length lies along Z.
        Assert.Equal(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, rb.Rotation), new Vector3Tolerance(1e-5f));
        // The end face is at z = -2, giving 8; an unturned box would be hit at 9.5.
        Assert.True(world.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 20f, out var alongLength));
        Assert.Equal(8f, alongLength.Distance, 0.01f);
        // Across its length the turned box reaches only x = 0.5, so x = 1 misses. Unturned, it
        // would reach x = 2 and be hit.
        Assert.False(world.Physics.Raycast(new Vector3(1f, 0, -10), Vector3.UnitZ, 20f, out _));
    }

    [Fact]
    public void MovingADynamicBodysTransformTeleportsItAndTheWriteBackDoesNotEcho()
    {
        using var world = NewWorld(out _);
        var ball = Ball(world, "ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(1, 0, 0);
        world.Steps(10);
        Assert.Equal(0.2f, ball.Transform.Position.X, 1e-4f);

        ball.Transform.Position = new Vector3(5, 5, 5);
        world.Steps(1);

        // One step at 1 m/s adds 0.02 m to the new position, so the teleport took effect before
        // the body moved on and its velocity survived.
        Assert.Equal(new Vector3(5.02f, 5, 5), ball.Transform.Position, new Vector3Tolerance(1e-4f));
        Assert.Equal(1f, ball.Velocity.X, 1e-4f);
    }

    [Fact]
    public void SwitchingToKinematicStopsTheBodyAndBackToDynamicLetsItFall()
    {
        using var world = NewWorld(out _);
        var ball = Ball(world, "ball", new Vector3(0, 10, 0));
        world.Steps(10);
        Assert.True(ball.Velocity.Y < -1f);

        ball.IsKinematic = true;
        float heightWhenCaught = ball.Transform.Position.Y;
        // Read without a step in between: the switch itself clears the velocity.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        // Must have no effect on a kinematic body; as a real velocity it would lift the ball 40 m
        // in the next 20 steps.
        ball.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        world.Steps(20);
        Assert.Equal(heightWhenCaught, ball.Transform.Position.Y, 1e-4f);

        ball.IsKinematic = false;
        world.Steps(20);
        // Free fall over 0.4 s is about 0.8 m. It also shows that the push given while kinematic
        // was not stored up for later.
        Assert.True(ball.Transform.Position.Y < heightWhenCaught - 0.5f);
        Assert.Equal(1f, ball.Mass);
    }

    [Fact]
    public void CollidersOnChildObjectsAreShapesOfTheParentsBody()
    {
        using var world = NewWorld(out _);
        Floor(world);
        var root = new GameObject(world, "robot");
        root.Transform.Position = new Vector3(0, 3, 0);
        var rb = root.AddComponent(new Rigidbody { Mass = 2f });
        var foot = new GameObject(world, "foot", root.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        var footCollider = foot.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 2) });
        var hand = new GameObject(world, "hand", root.Transform);
        hand.Transform.LocalPosition = new Vector3(3, 0, 0);
        var handTrigger = hand.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });

        // The 1.5 m drop takes about 28 steps; the rest of the three seconds lets the body settle.
        world.Steps(150);

        Assert.Same(rb, footCollider.AttachedRigidbody);
        Assert.Same(rb, handTrigger.AttachedRigidbody);
        // The colliders added on the children leave the mass at the value that was set.
        Assert.Equal(2f, rb.Mass);
        // The foot rests on the floor: the robot's origin sits one metre and a half up.
        Assert.Equal(1.5f, root.Transform.Position.Y, 0.02f);
        // The hand is 3 m out to the side, so a tilt of under half a degree would already break
        // this tolerance: the robot stands level.
        Assert.Equal(1.5f, hand.Transform.Position.Y, 0.02f);
    }
}
