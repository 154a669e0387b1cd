using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tests.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

/// <summary>
/// Objects switched off and on again (a pool's, a barrier's) take back the Jitter2 body and shape they
/// had: the simulation must not tell them from objects made new at that moment, and taking them
/// back must cost no allocation.
/// </summary>
public class BodyReuseTests
{
    // A ball rolls into a crate on the floor past a post; crate and post leave and come back while
    // the ball is on its way, either switched off and on or destroyed and made again.
    private sealed class Course
    {
        public readonly World World = TestWorlds.Create();
        public readonly Rigidbody Ball;
        public GameObject Crate;
        public GameObject Post;
        public readonly List<string> Journal = new();

        public Course()
        {
            Floor(World);
            // The obstacles first: made again, they come after the ball, and their contacts with it
            // are solved in that order only if they come back as new.
            (Crate, Post) = Obstacles(new Vector3(0f, 0.5f, 0.2f), Quaternion.Identity, Vector3.Zero, Vector3.Zero);
            Ball = PhysicsTestKit.Ball(World, "ball", new Vector3(-4f, 0.5f, 0f));
            Ball.Velocity = new Vector3(3f, 0f, 0f);
            Ball.GameObject.Journal(Journal);
        }

        /// <summary>The crate (as it stood, moving as it did) and the post.</summary>
        public (GameObject Crate, GameObject Post) Obstacles(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 spin)
        {
            var crate = new GameObject(World, "crate");
            crate.Transform.Position = position;
            crate.Transform.Rotation = rotation;
            crate.AddComponent(new BoxCollider { Size = Vector3.One });
            crate.AddComponent(new Rigidbody { Mass = 2f, Velocity = velocity, AngularVelocity = spin });
            var post = StaticBox(World, "post", new Vector3(1.5f, 1f, -0.9f), new Vector3(0.4f, 2f, 0.4f));
            return (crate, post);
        }
    }

    [Fact]
    public void ObjectsSwitchedBackOnMoveExactlyAsObjectsMadeAnew()
    {
        var switched = new Course();
        var remade = new Course();
        switched.World.Steps(10);
        remade.World.Steps(10);

        switched.Crate.SetActive(false);
        switched.Post.SetActive(false);
        // Off at once as well (a destruction waits for the frame's end), and gone for good.
        foreach (var go in new[] { remade.Crate, remade.Post })
        {
            go.SetActive(false);
            remade.World.Destroy(go);
        }
        switched.World.Steps(15);
        remade.World.Steps(15);
        int bodies = switched.World.Physics.JitterWorld.RigidBodies.Count;
        Assert.True(switched.World.Physics.KeptBodies >= 2, "the two bodies should wait to be used again");

        switched.Crate.SetActive(true);
        switched.Post.SetActive(true);
        // The new crate takes up where the one switched off stopped (it had settled a little on the floor).
        var crate = switched.Crate.GetComponent<Rigidbody>()!;
        (remade.Crate, remade.Post) = remade.Obstacles(crate.Transform.Position, crate.Transform.Rotation, crate.Velocity, crate.AngularVelocity);
        switched.World.Steps(150);
        remade.World.Steps(150);

        Assert.Equal(bodies, switched.World.Physics.JitterWorld.RigidBodies.Count);
        Assert.Contains(switched.Journal, line => line.Contains("crate", StringComparison.Ordinal));
        Assert.Equal(remade.Journal, switched.Journal);
        Assert.Equal(remade.Ball.Transform.Position, switched.Ball.Transform.Position);
        Assert.Equal(remade.Ball.Transform.Rotation, switched.Ball.Transform.Rotation);
        Assert.Equal(remade.Crate.Transform.Position, switched.Crate.Transform.Position);
        Assert.Equal(remade.Crate.Transform.Rotation, switched.Crate.Transform.Rotation);
        Assert.True(switched.Crate.Transform.Position.X > 0.02f, $"the ball should have pushed the crate: {switched.Crate.Transform.Position}");
    }
}

[Collection(AllocationCollection.Name)]
public class BodyReuseAllocationTests
{
    [Fact]
    public void SwitchingObjectsOffAndOnInAPlayedSceneAllocatesNothing()
    {
        using var world = TestWorlds.Create();
        Floor(world);
        var ball = Ball(world, "ball", new Vector3(0f, 2f, 0f));
        var pickup = Ball(world, "pickup", new Vector3(0f, 0.5f, 0f), radius: 0.3f, trigger: true).GameObject;
        var wall = StaticBox(world, "wall", new Vector3(2f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        // A second collider on one object (a gate with its sensor): each listens to the object's layer.
        wall.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 4f), IsTrigger = true });

        void Cycle()
        {
            ball.GameObject.SetActive(false);
            pickup.SetActive(false);
            wall.SetActive(false);
            world.Steps(2);
            ball.GameObject.SetActive(true);
            pickup.SetActive(true);
            wall.SetActive(true);
            world.Steps(3);
        }

        // Long enough for the runtime to settle too: its first recompiles of the step allocate a little.
        for (int i = 0; i < 100; i++)
            Cycle();

        // The quietest of three windows: a one-off of the runtime shows in one at most.
        var windows = new List<long>();
        for (int w = 0; w < 3 && (windows.Count == 0 || windows.Min() > 0); w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
                Cycle();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows.Min() == 0, $"bytes allocated per 10 cycles: {string.Join(", ", windows)}");
    }
}
