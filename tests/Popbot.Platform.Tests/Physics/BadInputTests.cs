/*
 * Feeds invalid numbers and a zero scale to bodies and colliders, then checks both the log and the
 * state of the simulation. Two theories draw their cases from tables that pair a label with a
 * delegate: one delegate spoils a ball that is already in a stepped world, the other adds a
 * collider that is wrong from the start. The fact between them marks the border, since a scale of
 * zero has to be accepted in silence. Each test reads the log that NewWorld hands out together
 * with the world.
 */
using System.Numerics;
using Popbot.Platform.Logging;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

public class BadInputTests
{
    /// <summary>
    /// The label goes into the assertion messages, so a failing row can be told from the others.
    /// The delegate gets the body and reaches its transform or its sphere collider from there.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> BodyInputs => new()
    {
        { "mass 0", rb => rb.Mass = 0f },
        { "mass -3", rb => rb.Mass = -3f },
        { "NaN position", rb => rb.Transform.Position = new Vector3(float.NaN, 0, 0) },
        { "NaN move", rb => rb.MovePosition(new Vector3(0, float.PositiveInfinity, 0)) },
        { "NaN velocity", rb => rb.Velocity = new Vector3(0, float.NaN, 0) },
        { "NaN force", rb => rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Acceleration) },
        { "radius -1", rb => rb.GetComponent<SphereCollider>()!.Radius = -1f },
        { "radius NaN", rb => rb.GetComponent<SphereCollider>()!.Radius = float.NaN },
    };

    [Theory]
    [MemberData(nameof(BodyInputs))]
    public void BadInputLogsOneLineNamingTheObjectAndTheWorldStepsOn(string what, Action<Rigidbody> input)
    {
        using var world = NewWorld(out var log);
        Floor(world);
        var ball = Ball(world, "faulty-bot", new Vector3(0, 2, 0));
        world.Steps(2);

        input(ball);
        // A hundred steps give a fault that is reported per step the chance to show up as more
        // than one line. With the two steps before the input they make the 102 expected of
        // StepCount.
        world.Steps(100);

        var lines = log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        Assert.True(lines.Count == 1, $"{what}: expected one line, got [{string.Join(" | ", lines.Select(l => l.Message))}]");
        Assert.Contains("faulty-bot", lines[0].Message + lines[0].Context, StringComparison.Ordinal);
        Assert.Equal(102, world.Physics.StepCount);
        Assert.True(Transform.IsFinite(ball.Transform.Position));
        // The ball starts at y = 2 above a floor whose top is near 0, so the range rules out both
        // falling through and being thrown upwards.
        Assert.True(ball.Transform.Position.Y is > -0.1f and < 2.1f, $"{what}: the ball stays on the floor, y = {ball.Transform.Position.Y}");
        Assert.True(ball.Mass > 0f);
    }

    [Fact]
    public void A_zero_scale_collapses_a_shape_without_a_word_and_it_grows_back()
    {
        // Grow-in and shrink-out animations start or end at scale zero; that is no fault.
        using var world = NewWorld(out var log);
        var go = new GameObject(world, "growing-crate");
        go.AddComponent(new BoxCollider { Size = Vector3.One });
        go.Transform.LocalScale = Vector3.Zero;
        world.Steps(5);
        // The ray runs along Z at x = 0.2, inside the half width of 0.5 that the crate has at
        // scale one, so the same ray must miss now and hit later.
        Assert.False(world.Physics.Raycast(new Vector3(0.2f, 0, -5), Vector3.UnitZ, 10f, out _));

        go.Transform.LocalScale = Vector3.One;
        world.Steps(5);
        Assert.True(world.Physics.Raycast(new Vector3(0.2f, 0, -5), Vector3.UnitZ, 10f, out var hit));
        Assert.Equal(go, hit.Collider!.GameObject);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The bad value is set in the initializer, before the collider belongs to an object, yet the
    /// log line must name that object. The collider is returned so that the raycast can be matched
    /// against it.
    /// </summary>
    public static TheoryData<string, Func<GameObject, Collider>> ColliderInputs => new()
    {
        { "box size", go => go.AddComponent(new BoxCollider { Size = new Vector3(1, -2, 1) }) },
        { "capsule height", go => go.AddComponent(new CapsuleCollider { Height = 0f }) },
        { "capsule direction", go => go.AddComponent(new CapsuleCollider { Direction = 5 }) },
        { "sphere radius", go => go.AddComponent(new SphereCollider { Radius = -1f }) },
        { "friction", go => go.AddComponent(new SphereCollider { Friction = -1f }) },
    };

    [Theory]
    [MemberData(nameof(ColliderInputs))]
    public void BadColliderSettingsLogOnceAndKeepAValidShape(string what, Func<GameObject, Collider> add)
    {
        using var world = NewWorld(out var log);
        var go = new GameObject(world, "odd-crate");
        var collider = add(go);
        world.Steps(20);
        // Moving the object must not bring a second log line, and the ray at y = 1 below shows
        // that the shape followed.
        go.Transform.Position = new Vector3(0, 1, 0);
        world.Steps(20);

        Assert.True(log.Entries.Count == 1, $"{what}: [{string.Join(" | ", log.Entries.Select(l => l.Message))}]");
        Assert.Contains("odd-crate", log.Entries[0].Message, StringComparison.Ordinal);
        Assert.True(world.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 10f, out var hit));
        Assert.Same(collider, hit.Collider);
    }
}
