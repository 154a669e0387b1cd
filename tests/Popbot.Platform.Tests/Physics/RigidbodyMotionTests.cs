/*
 * Checks the motion of dynamic bodies against worked-out figures: forces, impulses, torque,
 * gravity, drag and frozen axes. Each test sets up a ball, runs a known number of 0.02 s steps, so
 * that 50 make one second, and compares velocity or position. Tolerances are chosen around
 * stepwise integration, which differs slightly from the continuous formulas. Where a result must
 * hold exactly, the comparison has no tolerance.
 */
using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

public class RigidbodyMotionTests
{
    [Theory]
    [InlineData(0.05f, ForceMode.Acceleration)]
    [InlineData(1f, ForceMode.Acceleration)]
    [InlineData(80f, ForceMode.Acceleration)]
    [InlineData(0.05f, ForceMode.Force)]
    [InlineData(80f, ForceMode.Force)]
    public void OneSecondOfTenMetresPerSecondSquaredReachesTenMetresPerSecond(float mass, ForceMode mode)
    {
        using var world = NewWorld(out _);
        Floor(world, friction: 0f);
        var ball = Ball(world, "ball", new Vector3(0, 0.5f, 0), mass: mass);
        ball.GetComponent<SphereCollider>()!.Friction = 0f;
        // Force is divided by mass and Acceleration is not, so the force is scaled up to match: 80
        // kg needs 800 N for the same 10 m/s².
        var push = mode == ForceMode.Force ? new Vector3(10f * mass, 0, 0) : new Vector3(10f, 0, 0);
        ball.GameObject.AddComponent(new FixedStepHook { Act = () => ball.AddForce(push, mode) });

        // Velocity is raised before position in each step, so the ball covers 5.1 m here, where
        // the continuous formula gives 5.
        world.Steps(50);

        Assert.Equal(10f, ball.Velocity.X, 0.01f);
        Assert.Equal(0f, ball.Velocity.Z, 0.001f);
        // Distance of uniform acceleration sampled per step: a·dt²·n(n+1)/2.
        Assert.Equal(10f * 0.0004f * 50 * 51 / 2, ball.Transform.Position.X, 0.02f);
    }

    /// <summary>
    /// VelocityChange ignores mass while Impulse divides by it: 1000 / 20 and 25 / 0.5 both give 50
    /// m/s.
    /// </summary>
    [Theory]
    [InlineData(1f, ForceMode.VelocityChange, 50f)]
    [InlineData(20f, ForceMode.VelocityChange, 50f)]
    [InlineData(20f, ForceMode.Impulse, 1000f)]
    [InlineData(0.5f, ForceMode.Impulse, 25f)]
    public void VelocityChangesAndImpulsesAreInstant(float mass, ForceMode mode, float amount)
    {
        using var world = NewWorld(out _);
        var ball = Ball(world, "ball", Vector3.Zero, mass: mass);
        ball.UseGravity = false;
        world.Steps(1);

        ball.AddForce(new Vector3(amount, 0, 0), mode);

        // Read before another step runs, so AddForce must change the velocity at once in these
        // modes. The step after it then moves the ball 50 · 0.02 = 1 m.
        Assert.Equal(50f, ball.Velocity.X, 1e-4f);
        world.Steps(1);
        Assert.Equal(1f, ball.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void TorqueVelocityChangeSpinsAtOnceAndTheTransformTurns()
    {
        using var world = NewWorld(out _);
        var ball = Ball(world, "ball", Vector3.Zero);
        ball.UseGravity = false;
        // Any angular drag would slow the spin and leave the turn short of 90°.
        ball.AngularDrag = 0f;
        ball.AddTorque(new Vector3(0, MathF.PI, 0), ForceMode.VelocityChange);
        Assert.Equal(MathF.PI, ball.AngularVelocity.Y, 1e-4f);

        world.Steps(25);

        // Half a second at π rad/s: a quarter turn about +Y.
        Assert.Equal(90f, ball.Transform.EulerAngles.Y, 0.5f);
    }

    [Theory]
    [InlineData(true, -4.9f)]
    [InlineData(false, 0f)]
    public void GravityPullsOnlyBodiesThatUseIt(bool useGravity, float expectedDrop)
    {
        using var world = NewWorld(out _);
        var ball = Ball(world, "ball", new Vector3(0, 100, 0));
        ball.UseGravity = useGravity;

        world.Steps(50);

        // The continuous formula gives a drop of 4.905 m; summing per step shifts that by about
        // 0.1 m, which the tolerance allows for.
        Assert.Equal(100f + expectedDrop, ball.Transform.Position.Y, 0.15f);
        // Exact on purpose: a body without gravity must not drift at all.
        if (!useGravity)
            Assert.Equal(100f, ball.Transform.Position.Y);
    }

    [Fact]
    public void WorldGravityIsSettable()
    {
        using var world = NewWorld(out _);
        Assert.Equal(new Vector3(0, -9.81f, 0), world.Physics.Gravity);
        world.Physics.Gravity = new Vector3(2, 0, 0);
        var ball = Ball(world, "ball", Vector3.Zero);

        world.Steps(51);

        // Jitter2 applies gravity from a body's second step on: 50 steps of 2 m/s² after the first.
        Assert.Equal(2f, ball.Velocity.X, 0.001f);
        // Gravity was replaced as a whole, so nothing of the default downward pull may remain.
        Assert.Equal(0f, ball.Velocity.Y);
    }

    /// <summary>
    /// The remaining share after one second is e^-drag, for example e^-1 = 0.3679. Multiplying by 1
    /// - 0.02 in each of the 50 steps would leave 0.364, which is outside the tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.3679f)]
    [InlineData(3f, 0.0498f)]
    public void DragIsPerSecond(float drag, float remaining)
    {
        using var world = NewWorld(out _);
        var ball = Ball(world, "ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Drag = drag;
        ball.Velocity = new Vector3(10, 0, 0);

        world.Steps(50);

        Assert.Equal(10f * remaining, ball.Velocity.X, 0.01f);
    }

    [Fact]
    public void AFrozenWorldAxisStaysExactThroughAWallBounce()
    {
        using var world = NewWorld(out _);
        Floor(world, friction: 0f);
        // A wall turned 30° about Y: a free ball would leave it with sideways speed.
        var wall = StaticBox(world, "wall", new Vector3(0, 1, 6), new Vector3(10, 2, 1));
        wall.Transform.EulerAngles = new Vector3(0, 30, 0);
        wall.GetComponent<BoxCollider>()!.Bounciness = 1f;
        var frozen = Ball(world, "frozen", new Vector3(0, 0.5f, 0), layer: 4);
        frozen.Constraints = RigidbodyConstraints.FreezePositionX;
        frozen.Velocity = new Vector3(0, 0, 6);
        var free = Ball(world, "free", new Vector3(0, 0.5f, 0), layer: 3);
        free.Velocity = new Vector3(0, 0, 6);
        // Both balls start at the same spot, so without this they would push each other apart. It
        // has to come before the first step.
        world.Physics.IgnoreLayerCollision(3, 4);

        float minZVelocity = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            world.Steps(1);
            // Checked after each step and without tolerance, so that even a tiny sideways
            // correction from the turned wall is caught, not only the final position.
            Assert.Equal(0f, frozen.Transform.Position.X);
            Assert.Equal(0f, frozen.Velocity.X);
            minZVelocity = MathF.Min(minZVelocity, frozen.Velocity.Z);
        }

        Assert.True(minZVelocity < -1f, $"the frozen ball should bounce back, slowest z velocity {minZVelocity}");
        // The ball touches the wall with its centre at z = 6 - 1 / cos 30°, about 4.85, so below 4
        // it has clearly left it.
        Assert.True(frozen.Transform.Position.Z < 4f, $"the frozen ball should be on its way back, z = {frozen.Transform.Position.Z}");
        Assert.True(MathF.Abs(free.Transform.Position.X) > 0.5f, "the wall deflects a free ball sideways");
    }
}
