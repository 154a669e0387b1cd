using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

public class StaticPairTests
{
    [Fact]
    public void CollidersWithoutARigidbodyNeverPairButMeetABodyOnceTheyGetOne()
    {
        // A track of touching tiles: no contact can move any of them, so none of their pairs is kept.
        using var world = NewWorld(out _);
        Floor(world);
        var tiles = new List<GameObject>();
        for (int i = 0; i < 6; i++)
            tiles.Add(StaticBox(world, $"tile{i}", new Vector3(0f, 0.25f, i * 0.9f), new Vector3(1f, 0.5f, 1f)));
        var gliding = StaticBox(world, "gliding", new Vector3(0f, 0.75f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        world.Steps(2);
        var tree = world.Physics.JitterWorld.DynamicTree;
        Assert.Equal(0, tree.HashSetInfo.Count);

        // Moved every step it glides (a kinematic body of its own) and still pairs with none of them.
        for (int i = 0; i < 10; i++)
        {
            gliding.Transform.Position += new Vector3(0f, 0f, 0.05f);
            world.Steps(1);
        }
        Assert.Equal(0, tree.HashSetInfo.Count);

        // Given a rigidbody, the moved box falls onto the tile under it and meets it as any body would.
        var lines = new List<string>();
        gliding.Journal(lines);
        gliding.Transform.Position += new Vector3(0f, 0.3f, 0f);
        gliding.AddComponent(new Rigidbody());
        world.Steps(60);
        Assert.True(lines.Contains("gliding:CollisionEnter(tile0)"), string.Join(", ", lines));
        Assert.True(tree.HashSetInfo.Count > 0);
        Assert.Equal(0.75f, gliding.Transform.Position.Y, 0.03f);
    }
}
