using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

/// <summary>
/// The trigger tracker's shortcuts: two static colliders at rest keep last step's answer, which
/// must give way the moment either moves, changes size or kind, or the layer rules change; and a
/// scene too big to sweep goes through the tree with the same messages.
/// </summary>
public class TriggerTrackingTests
{
    public enum Change
    {
        MovedAway,
        Shrunk,
        LayersSwitchedOff,
        LayerChanged,
        TurnedSolid,
    }

    [Theory]
    [InlineData(Change.MovedAway)]
    [InlineData(Change.Shrunk)]
    [InlineData(Change.LayersSwitchedOff)]
    [InlineData(Change.LayerChanged)]
    [InlineData(Change.TurnedSolid)]
    public void A_pickup_resting_on_the_track_reports_once_and_ends_when_anything_changes(Change change)
    {
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var track = StaticBox(world, "track", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var pickup = new GameObject(world, "pickup");
        pickup.Transform.Position = new Vector3(0, 0.3f, 0);
        var sphere = pickup.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        pickup.Journal(lines);

        world.Steps(30);
        Assert.Equal(new[] { "pickup:TriggerEnter(track)" }, lines);

        switch (change)
        {
            case Change.MovedAway:
                pickup.Transform.Position = new Vector3(0, 3f, 0);
                break;
            case Change.Shrunk:
                track.Transform.LocalScale = new Vector3(1, 0.1f, 1);
                break;
            case Change.LayersSwitchedOff:
                world.Physics.IgnoreLayerCollision(0, 0);
                break;
            case Change.LayerChanged:
                world.Physics.IgnoreLayerCollision(0, 5);
                pickup.Layer = 5;
                break;
            default:
                sphere.IsTrigger = false;
                break;
        }
        world.Steps(5);
        if (change == Change.TurnedSolid)
        {
            // Switching kinds ends the pair silently.
            Assert.Equal(new[] { "pickup:TriggerEnter(track)" }, lines);
            Assert.Equal(0, world.Physics.TriggerPairCount);
            return;
        }
        Assert.Equal(new[] { "pickup:TriggerEnter(track)", "pickup:TriggerExit(track)" }, lines);

        // And back again: the pair is tested afresh, not taken from the steps it was apart.
        switch (change)
        {
            case Change.MovedAway:
                pickup.Transform.Position = new Vector3(0, 0.3f, 0);
                break;
            case Change.Shrunk:
                track.Transform.LocalScale = Vector3.One;
                break;
            case Change.LayersSwitchedOff:
                world.Physics.IgnoreLayerCollision(0, 0, ignore: false);
                break;
            default:
                pickup.Layer = 0;
                break;
        }
        world.Steps(30);
        Assert.Equal(new[] { "pickup:TriggerEnter(track)", "pickup:TriggerExit(track)", "pickup:TriggerEnter(track)" }, lines);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(120)]
    public void A_ball_rolling_through_a_row_of_pickups_enters_and_leaves_each_in_turn(int pickups)
    {
        // 120 pickups over 120 track tiles is past what the tracker sweeps: the tree answers instead.
        using var world = NewWorld(out _);
        var lines = new List<string>();
        for (int i = 0; i < pickups; i++)
        {
            StaticBox(world, $"tile{i}", new Vector3(0, -0.5f, i * 2f), new Vector3(4, 1, 2));
            var pickup = new GameObject(world, $"p{i}");
            pickup.Transform.Position = new Vector3(0, 1.5f, i * 2f);
            pickup.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        }
        // Above the tiles, so only the pickups touch it.
        var ball = Ball(world, "ball", new Vector3(0, 1.5f, -2f));
        ball.UseGravity = false;
        ball.Drag = 0f;
        ball.Constraints = RigidbodyConstraints.FreezePositionY;
        ball.Velocity = new Vector3(0, 0, 10f);
        ball.GameObject.Journal(lines);

        world.Steps(20 + pickups * 10);

        var expected = Enumerable.Range(0, pickups).SelectMany(i => new[] { $"ball:TriggerEnter(p{i})", $"ball:TriggerExit(p{i})" });
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void A_crowd_of_triggers_reports_every_pair_once_and_a_collider_leaving_it_ends_only_its_own()
    {
        // 14 triggers in one spot overlap in 91 pairs, more than the tracker's pair table starts with.
        const int Count = 14;
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var members = new List<GameObject>();
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject(world, $"t{i}");
            go.Transform.Position = new Vector3(i * 0.01f, 2f, 0f);
            go.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
            go.Journal(lines);
            members.Add(go);
        }
        world.Steps(3);
        Assert.Equal(Count * (Count - 1), lines.Count);
        Assert.Equal(Count * (Count - 1) / 2, world.Physics.TriggerPairCount);

        // One leaves the world: its pairs end silently, the others' stand.
        lines.Clear();
        world.Destroy(members[5]);
        world.Steps(3);
        Assert.Empty(lines);
        Assert.Equal((Count - 1) * (Count - 2) / 2, world.Physics.TriggerPairCount);

        // Scattered, every remaining pair exits once on both sides.
        for (int i = 0; i < Count; i++)
        {
            if (i != 5)
                members[i].Transform.Position = new Vector3(i * 3f, 2f, 0f);
        }
        world.Steps(2);
        Assert.Equal((Count - 1) * (Count - 2), lines.Count(l => l.Contains(":TriggerExit(", StringComparison.Ordinal)));
        Assert.Equal(lines.Count, lines.Distinct().Count());
        Assert.Equal(0, world.Physics.TriggerPairCount);
    }
}
