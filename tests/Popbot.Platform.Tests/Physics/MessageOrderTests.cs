using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

/// <summary>
/// The messages of one step go out ordered by when each collider last entered the simulation, so a
/// collider that leaves and comes back (an object a pool hands out again) is told its contacts
/// exactly where a newly made one would be.
/// </summary>
public class MessageOrderTests
{
    /// <summary>How the pickup named "p1" leaves the simulation and comes back before the sensor arrives.</summary>
    public enum Return
    {
        ColliderSwitchedOffAndOn,
        ObjectDeactivatedAndActivated,
        ReplacedByANewObject,
    }

    [Theory]
    [InlineData(Return.ColliderSwitchedOffAndOn)]
    [InlineData(Return.ObjectDeactivatedAndActivated)]
    [InlineData(Return.ReplacedByANewObject)]
    public void AColliderBackInTheSimulationHearsItsContactsAsANewOneWould(Return how)
    {
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var sensor = new GameObject(world, "sensor");
        sensor.Transform.Position = new Vector3(-10, 0, 0);
        sensor.AddComponent(new SphereCollider { Radius = 1f });
        sensor.Journal(lines);
        var p1 = Pickup(world, lines, "p1", -0.8f);
        Pickup(world, lines, "p2", 0f);
        Pickup(world, lines, "p3", 0.8f);
        world.Steps(2);

        switch (how)
        {
            case Return.ColliderSwitchedOffAndOn:
                var collider = p1.GetComponent<SphereCollider>()!;
                collider.Enabled = false;
                world.Steps(1);
                collider.Enabled = true;
                break;
            case Return.ObjectDeactivatedAndActivated:
                p1.SetActive(false);
                world.Steps(1);
                p1.SetActive(true);
                break;
            default:
                world.Destroy(p1);
                world.Steps(1);
                Pickup(world, lines, "p1", -0.8f);
                break;
        }
        world.Steps(1);
        Assert.Empty(lines);

        sensor.Transform.Position = Vector3.Zero;
        world.Steps(1);

        // The sensor entered first, so it hears each pair first; p1 entered last of the pickups.
        Assert.Equal(new[]
        {
            "sensor:TriggerEnter(p2)", "p2:TriggerEnter(sensor)",
            "sensor:TriggerEnter(p3)", "p3:TriggerEnter(sensor)",
            "sensor:TriggerEnter(p1)", "p1:TriggerEnter(sensor)",
        }, lines);
    }

    [Fact]
    public void ASideThatEnteredLaterHearsAPairSecond()
    {
        using var world = NewWorld(out _);
        var lines = new List<string>();
        var sensor = new GameObject(world, "sensor");
        sensor.Transform.Position = new Vector3(-10, 0, 0);
        var sensorCollider = sensor.AddComponent(new SphereCollider { Radius = 1f });
        sensor.Journal(lines);
        Pickup(world, lines, "p1", 0f);
        world.Steps(2);

        sensorCollider.Enabled = false;
        world.Steps(1);
        sensorCollider.Enabled = true;
        sensor.Transform.Position = Vector3.Zero;
        world.Steps(1);

        Assert.Equal(new[] { "p1:TriggerEnter(sensor)", "sensor:TriggerEnter(p1)" }, lines);
    }

    // Apart from each other along z, all within reach of the sensor at the origin.
    private static GameObject Pickup(World world, List<string> lines, string name, float z)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = new Vector3(0, 0, z);
        go.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        go.Journal(lines);
        return go;
    }
}
