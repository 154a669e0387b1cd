/*
 * Checks how the world's clock turns frame times into game time, real time and physics steps. Each
 * test makes its own world, sets the time scale, runs frames and reads the clock or a counting
 * behaviour. The numbers rest on a physics step of 0.02 s and a default test frame of 1/60 s.
 */
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

public class ClockTests
{
    /// <summary>
    /// Counts physics steps and keeps the delta time read inside the last one, where the clock must
    /// give the fixed step and not the frame's time.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int Fixed { get; private set; }

        public float SeenFixedDelta { get; private set; }

        protected internal override void FixedUpdate()
        {
            Fixed++;
            SeenFixedDelta = World.Time.DeltaTime;
        }
    }

    /// <summary>
    /// Expected steps are the scaled time over 0.02: 1 s gives 50, and half speed gives 25. In the
    /// stall case 0.333 / 0.02 is 16.65, of which 16 whole steps run.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60, 1.0, 50)]
    [InlineData(0.0, 60, 1.0, 0)]
    [InlineData(0.5, 60, 1.0, 25)]
    [InlineData(1.0, 1, 5.0, 16)] // a 5 s stall is clamped to 0.333 s
    public void PhysicsStepsFollowTheGameClock(double timeScale, int frames, double secondsTotal, int expectedSteps)
    {
        using var world = TestWorlds.Create();
        var counter = new GameObject(world, "c").AddComponent<StepCounter>();
        world.Time.TimeScale = (float)timeScale;
        world.Frames(frames, secondsTotal / frames);
        Assert.Equal(expectedSteps, counter.Fixed);
        // With no steps the field still holds its initial 0, so there is nothing to compare.
        if (expectedSteps > 0)
            Assert.Equal(0.02f, counter.SeenFixedDelta);
    }

    [Fact]
    public void GameTimeScalesAndRealTimeDoesNot()
    {
        using var world = TestWorlds.Create();
        world.Time.TimeScale = 0f;
        world.Frames(30);
        // Exact, since a scale of 0 adds nothing, while 30 frames of 1/60 s still add 0.5 s of
        // real time.
        Assert.Equal(0.0, world.Time.Time);
        Assert.Equal(0.5, world.Time.UnscaledTime, 5);
        world.Time.TimeScale = 2f;
        world.Frames(30);
        // Only the second 30 frames count, at double speed: 30 * 2 / 60 = 1.
        Assert.Equal(1.0, world.Time.Time, 5);
        Assert.Equal(2f / 60f, world.Time.DeltaTime, 5);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void ABadTimeScaleFreezesRatherThanCorruptingTime(float bad)
    {
        using var world = TestWorlds.Create();
        world.Time.TimeScale = bad;
        world.Frames(3);
        Assert.Equal(0f, world.Time.TimeScale);
        // A NaN or infinity added once to the running total would stay in it for good.
        Assert.True(double.IsFinite(world.Time.Time));
    }
}
