using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

[Collection(AllocationCollection.Name)]
public class LifecycleAllocationTests
{
    /// <summary>A behaviour with every step and nothing to do in them.</summary>
    private sealed class Idle : Behaviour
    {
        protected internal override void Start()
        {
        }

        protected internal override void Update()
        {
        }
    }

    [Fact]
    public void ActivatingStartingAndDestroyingAllocateNothingOnceWarm()
    {
        using var world = TestWorlds.Create();
        var kept = Tree(world, "kept");
        var doomed = new List<GameObject>();
        world.Frames(2);

        // One round: the kept tree goes off and on, starts again, and a batch of trees built before
        // the round is destroyed with it; the first rounds grow every list to its working size.
        void Round()
        {
            kept.SetActive(false);
            world.ResetStarts(kept);
            world.Frames(1);
            kept.SetActive(true);
            foreach (var go in doomed)
                world.Destroy(go);
            world.Frames(1);
        }
        long bytes = 0;
        for (int round = 0; round < 8; round++)
        {
            doomed.Clear();
            for (int i = 0; i < 5; i++)
                doomed.Add(Tree(world, "doomed"));
            world.Frames(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, bytes);
        Assert.All(doomed, go => Assert.False(go.IsAlive()));
        Assert.True(kept.GetComponentInChildren<Idle>()!.HasStarted);
    }

    // A root with two levels of children, each with a behaviour.
    private static GameObject Tree(World world, string name)
    {
        var root = new GameObject(world, name);
        root.AddComponent<Idle>();
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject(world, name + i, root.Transform);
            child.AddComponent<Idle>();
            new GameObject(world, name + i + "x", child.Transform).AddComponent<Idle>();
        }
        return root;
    }
}
