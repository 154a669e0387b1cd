/*
 * Checks when trigger enter and exit messages are sent, to whom and in what order. Objects log
 * what they hear through journals into one shared list, so a single comparison covers both the
 * messages and their order. The tests move, disable or destroy colliders between calls to Steps,
 * then compare the list and often TriggerPairCount as well, which shows whether a finished overlap
 * is still being tracked.
 */
using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>How the moving side is simulated.</summary>
    public enum Mover
    {
        /// <summary>No body: a static collider whose transform a tween moves every frame.</summary>
        StaticMovedByTransform,
        /// <summary>
        /// The frame-driven transform leads and the kinematic body has to follow it.
        /// </summary>
        KinematicMovedByTransform,
        /// <summary>
        /// Moved through the body, by one MovePosition call per physics step.
        /// </summary>
        KinematicMovedByMovePosition,
        /// <summary>
        /// Carried by its own velocity, with gravity and drag off so that it crosses in a straight
        /// line at constant speed.
        /// </summary>
        DynamicWithVelocity,
    }

    /// <summary>
    /// The flag says whether the mover is a trigger too. The gate is one in each case, so a solid
    /// mover must still produce trigger messages.
    /// </summary>
    public static TheoryData<Mover, bool> Pairings => new()
    {
        { Mover.StaticMovedByTransform, true },
        { Mover.StaticMovedByTransform, false },
        { Mover.KinematicMovedByTransform, true },
        { Mover.KinematicMovedByTransform, false },
        { Mover.KinematicMovedByMovePosition, true },
        { Mover.DynamicWithVelocity, true },
        { Mover.DynamicWithVelocity, false },
    };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void ACrossingReportsOneEnterAndOneExitOnBothSides(Mover mover, bool moverIsTrigger)
    {
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var gate = new GameObject(world, "gate");
        // Added before the mover's collider, so the gate hears each message of the pair first.
        gate.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 2), IsTrigger = true });
        gate.Journal(lines);
        var go = new GameObject(world, "mover");
        go.Transform.Position = new Vector3(-3, 0, 0);
        go.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = moverIsTrigger });
        go.Journal(lines);
        const float speed = 3f;
        switch (mover)
        {
            case Mover.StaticMovedByTransform:
                go.AddComponent(new FrameMover { Velocity = new Vector3(speed, 0, 0) });
                break;
            case Mover.KinematicMovedByTransform:
                go.AddComponent(new Rigidbody { IsKinematic = true });
                go.AddComponent(new FrameMover { Velocity = new Vector3(speed, 0, 0) });
                break;
            case Mover.KinematicMovedByMovePosition:
                var k = go.AddComponent(new Rigidbody { IsKinematic = true });
                // 3 m/s · 0.02 s = 0.06 m per step, the same speed as the other movers.
                go.AddComponent(new FixedStepHook { Act = () => k.MovePosition(k.Position + new Vector3(speed * 0.02f, 0, 0)) });
                break;
            default:
                go.AddComponent(new Rigidbody { UseGravity = false, Drag = 0f, Velocity = new Vector3(speed, 0, 0) });
                break;
        }

        // The mover travels 3 m in 50 steps, from x = -3 to the middle of the gate. It first
        // touched at x = -1, some 33 steps in, so the enter must not be repeated on the steps
        // since.
        world.Steps(50);
        Assert.Equal(new[] { "gate:TriggerEnter(mover)", "mover:TriggerEnter(gate)" }, lines);
        Assert.Equal(1, world.Physics.TriggerPairCount);

        // Brings the mover to about x = 6, well past x = 1, where the overlap ends.
        world.Steps(100);
        Assert.True(go.Transform.Position.X > 4f, $"the mover should have crossed, x = {go.Transform.Position.X}");
        Assert.Equal(new[] { "gate:TriggerEnter(mover)", "mover:TriggerEnter(gate)", "gate:TriggerExit(mover)", "mover:TriggerExit(gate)" }, lines);
        Assert.Equal(0, world.Physics.TriggerPairCount);
    }

    [Fact]
    public void TwoStaticTriggersMovedTowardEachOtherReport()
    {
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var a = new GameObject(world, "a");
        a.Transform.Position = new Vector3(-3, 0, 0);
        a.AddComponent(new SphereCollider { IsTrigger = true });
        a.Journal(lines);
        var b = new GameObject(world, "b");
        b.Transform.Position = new Vector3(3, 0, 0);
        b.AddComponent(new SphereCollider { IsTrigger = true });
        b.Journal(lines);
        world.Steps(5);
        Assert.Empty(lines);

        // Both jump into overlap between two steps, and neither has a Rigidbody, so the overlap
        // has to be found from the changed transforms alone.
        a.Transform.Position = new Vector3(-0.2f, 0, 0);
        b.Transform.Position = new Vector3(0.2f, 0, 0);
        world.Steps(5);
        // Only one side moves away, yet both must hear the exit.
        a.Transform.Position = new Vector3(-3, 0, 0);
        world.Steps(5);

        Assert.Equal(new[] { "a:TriggerEnter(b)", "b:TriggerEnter(a)", "a:TriggerExit(b)", "b:TriggerExit(a)" }, lines);
    }

    /// <summary>
    /// The ways a collider can drop out of the simulation while it is still inside a trigger.
    /// </summary>
    public enum Removal
    {
        DeactivateObject,
        DisableCollider,
        /// <summary>
        /// Leaves the pickup's own active flag alone; it goes inactive through its parent.
        /// </summary>
        DeactivateParent,
    }

    [Theory]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateParent)]
    public void LeavingTheSimulationInsideATriggerSendsNoExitAndComingBackSendsAFreshEnter(Removal removal)
    {
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var zone = new GameObject(world, "zone");
        zone.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
        zone.Journal(lines);
        var holder = new GameObject(world, "holder");
        var pickup = new GameObject(world, "pickup", holder.Transform);
        var collider = pickup.AddComponent(new SphereCollider { IsTrigger = true });
        pickup.AddComponent(new Rigidbody { IsKinematic = true });
        pickup.Journal(lines);
        world.Steps(2);
        Assert.Equal(new[] { "zone:TriggerEnter(pickup)", "pickup:TriggerEnter(zone)" }, lines);
        // Forgets the first enter, so the checks below see only what leaving and returning cause.
        lines.Clear();

        // Turns each kind of removal into one switch, so the same steps can take the pickup out
        // and bring it back.
        Action<bool> set = removal switch
        {
            Removal.DeactivateObject => on => pickup.SetActive(on),
            Removal.DisableCollider => on => collider.Enabled = on,
            _ => on => holder.SetActive(on),
        };
        set(false);
        world.Steps(5);
        Assert.Empty(lines);
        // The pair must be dropped even though no exit is sent. If it were kept, the return would
        // look like a continuing overlap and bring no fresh enter.
        Assert.Equal(0, world.Physics.TriggerPairCount);

        set(true);
        world.Steps(2);
        Assert.Equal(new[] { "zone:TriggerEnter(pickup)", "pickup:TriggerEnter(zone)" }, lines);
    }

    [Fact]
    public void ADestroyedTriggerLeavesNoPairAndNoMessageBehind()
    {
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var ball = Ball(world, "ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.GameObject.Journal(lines);
        var coin = new GameObject(world, "coin");
        coin.AddComponent(new SphereCollider { IsTrigger = true });
        // The coin destroys itself from inside its own enter handler, while messages are being
        // delivered.
        coin.AddComponent(new ContactJournal { Lines = lines, Label = "coin", OnEnter = _ => coin.World.Destroy(coin) });
        world.Steps(1);
        // Both sides still hear the enter, the ball first because its collider was added first.
        Assert.Equal(new[] { "ball:TriggerEnter(coin)", "coin:TriggerEnter(ball)" }, lines);

        world.Steps(10);

        Assert.False(coin.IsAlive());
        // Ten more steps add neither an exit nor another enter for the destroyed coin.
        Assert.Equal(2, lines.Count);
        Assert.Equal(0, world.Physics.TriggerPairCount);
        // The one collider left is the ball's.
        Assert.Equal(1, world.Physics.ColliderCount);
    }

    [Fact]
    public void MessagesReachTheBodysObjectAndOnlyEnabledBehaviours()
    {
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var robot = new GameObject(world, "robot");
        robot.AddComponent(new Rigidbody { IsKinematic = true });
        robot.Journal(lines, "robot");
        // A second journal on the same object, with its own label: if disabled behaviours were
        // told, its line would show up in the list.
        robot.Journal(lines, "robot-off").Enabled = false;
        var hand = new GameObject(world, "hand", robot.Transform);
        hand.Transform.LocalPosition = new Vector3(2, 0, 0);
        hand.AddComponent(new SphereCollider { IsTrigger = true });
        hand.Journal(lines, "hand");
        var balloon = new GameObject(world, "balloon");
        balloon.Transform.Position = new Vector3(2, 0, 0);
        // Sits exactly on the hand and has no journal, so its own side of the pair leaves no line.
        balloon.AddComponent(new SphereCollider { IsTrigger = true });

        world.Steps(1);

        // The collider's own object hears first, then the object holding the body that the
        // collider belongs to.
        Assert.Equal(new[] { "hand:TriggerEnter(balloon)", "robot:TriggerEnter(balloon)" }, lines);
    }

    [Fact]
    public void ATriggerOnABodyDoesNotReportTheBodysOwnShapes()
    {
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var ball = Ball(world, "ball", Vector3.Zero);
        ball.UseGravity = false;
        var sensor = new GameObject(world, "sensor", ball.Transform);
        // With a radius of 2 it fully encloses the ball's 0.5 m sphere, so they overlap from the
        // start. Only belonging to the same body keeps the pair silent.
        sensor.AddComponent(new SphereCollider { Radius = 2f, IsTrigger = true });
        sensor.Journal(lines);

        world.Steps(5);

        Assert.Empty(lines);
    }
}
