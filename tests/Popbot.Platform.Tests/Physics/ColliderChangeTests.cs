/*
 * Changes colliders and bodies in a world that has already stepped and checks that the simulation
 * takes the change up. Each test builds a scene, steps it, makes its change and steps again before
 * looking at the result. What it looks at depends on the change: journal lines for a new overlap,
 * a resting height for a solid floor, and AttachedRigidbody with a raycast where a collider gains
 * or loses its body.
 */
using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

public class ColliderChangeTests
{
    /// <summary>
    /// The flag says which of the two is the trigger: the growing sphere when true, the crate when
    /// false.
    /// </summary>
    public static TheoryData<string, bool> Growths => new()
    {
        { "object scale", true },
        { "object scale", false },
        { "parent scale", true },
        { "parent scale", false },
        { "radius", true },
        { "radius", false },
        { "center", true },
    };

    [Theory]
    [MemberData(nameof(Growths))]
    public void AStaticColliderThatGrowsReachesItsNeighbour(string what, bool growerIsTrigger)
    {
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var holder = new GameObject(world, "holder");
        var grower = new GameObject(world, "grower", holder.Transform);
        var sphere = grower.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = growerIsTrigger });
        grower.Journal(lines);
        // The crate's near face is at x = 1.5 and the sphere ends at 0.5, so they start apart.
        // Scale 4 or radius 2 brings the sphere to x = 2, and the shifted center brings it to 1.2
        // + 0.5 = 1.7.
        var crate = StaticBox(world, "crate", new Vector3(2, 0, 0), Vector3.One);
        // Exactly one side is a trigger, so the meeting must come as a trigger message whichever
        // side grew.
        crate.GetComponent<BoxCollider>()!.IsTrigger = !growerIsTrigger;
        world.Steps(3);
        Assert.Empty(lines);

        switch (what)
        {
            case "object scale":
                grower.Transform.LocalScale = new Vector3(4, 4, 4);
                break;
            case "parent scale":
                holder.Transform.LocalScale = new Vector3(4, 4, 4);
                break;
            case "radius":
                sphere.Radius = 2f;
                break;
            default:
                sphere.Center = new Vector3(1.2f, 0, 0);
                break;
        }
        // A single step has to be enough for the new size to be noticed, although neither object
        // has a body that moves.
        world.Steps(1);

        Assert.Equal(new[] { "grower:TriggerEnter(crate)" }, lines);
    }

    [Fact]
    public void TurningATriggerSolidMakesItCollide()
    {
        using var world = NewWorld(out _);
        var floor = Floor(world);
        floor.IsTrigger = true;
        var ball = Ball(world, "ball", new Vector3(0, 0.5f, 0));
        world.Steps(10);
        Assert.True(ball.Transform.Position.Y < 0.4f, "the ball sinks into a trigger floor");

        floor.IsTrigger = false;
        // The ball has sunk into the floor and is still falling, so it is lifted clear and stopped
        // first. It then has to land from above and rest with its center at its radius, 0.5.
        ball.MovePosition(new Vector3(0, 2, 0));
        ball.Velocity = Vector3.Zero;
        world.Steps(100);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void DisablingTheBodyLeavesItsColliderStaticWhereItIs()
    {
        using var world = NewWorld(out _);
        var ball = Ball(world, "ball", new Vector3(0, 5, 0));
        world.Steps(10);
        float y = ball.Transform.Position.Y;

        ball.Enabled = false;
        world.Steps(10);

        var collider = ball.GetComponent<SphereCollider>()!;
        Assert.Null(collider.AttachedRigidbody);
        // The height is compared without a tolerance: with its body disabled the ball may not move
        // at all. The ray at that height shows that the collider can still be hit there.
        Assert.Equal(y, ball.Transform.Position.Y);
        Assert.True(world.Physics.Raycast(new Vector3(-5, y, 0), Vector3.UnitX, 10f, out var hit));
        Assert.Same(collider, hit.Collider);

        ball.Enabled = true;
        world.Steps(10);
        Assert.Same(ball, collider.AttachedRigidbody);
        Assert.True(ball.Transform.Position.Y < y - 0.1f, "enabled again, it falls on");
    }

    [Fact]
    public void ReparentingMovesAColliderBetweenStaticAndABody()
    {
        using var world = NewWorld(out _);
        var robot = new GameObject(world, "robot");
        var rb = robot.AddComponent(new Rigidbody { UseGravity = false });
        var shield = new GameObject(world, "shield");
        shield.Transform.Position = new Vector3(3, 0, 0);
        var collider = shield.AddComponent(new BoxCollider());
        world.Steps(1);
        Assert.Null(collider.AttachedRigidbody);

        shield.Transform.SetParent(robot.Transform);
        world.Steps(1);
        Assert.Same(rb, collider.AttachedRigidbody);
        rb.Velocity = new Vector3(0, 0, 2);
        // At 0.02 s a step, 25 steps at speed 2 carry the robot 1 along Z. The ray straight down
        // at x = 3, z = 1 therefore finds the shield only if it rode along.
        world.Steps(25);
        Assert.True(world.Physics.Raycast(new Vector3(3, 5, 1), -Vector3.UnitY, 10f, out var carried));
        Assert.Same(collider, carried.Collider);

        // Taking the parent away must undo the attachment as well, so the collider has no body
        // again after one step.
        shield.Transform.SetParent(null);
        world.Steps(1);
        Assert.Null(collider.AttachedRigidbody);
    }
}
