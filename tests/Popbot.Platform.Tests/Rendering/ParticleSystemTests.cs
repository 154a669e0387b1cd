/*
 * Runs particle systems in small test worlds, frame by frame, and checks emission, lifetime,
 * motion, colour and size, repeatability and memory use. Make builds a system on a new object and
 * applies a test's settings before any frame runs; the test then advances the world and reads the
 * particles. Expected counts rest on a frame lasting a sixtieth of a second. The last two tests
 * also measure the bytes allocated on the current thread while a frame runs.
 */
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tests.Scene;

namespace Popbot.Platform.Tests.Rendering;

/// <summary>
/// xUnit runs classes that share a collection name one after another, so the allocation
/// measurements here do not overlap with those of other classes in the collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public class ParticleSystemTests
{
    /// <summary>
    /// The long lifetime and high cap keep particles from dying or being refused, so a count equals
    /// what was emitted. The setup runs last and can override both.
    /// </summary>
    private static ParticleSystem Make(World world, Action<ParticleSystem> setup)
    {
        var go = new GameObject(world, "fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartLifetime = 100f;
        ps.MaxParticles = 1000;
        setup(ps);
        return ps;
    }

    /// <summary>
    /// The expected count is rate × frames / 60: 10 a second over 30 frames gives 5, and 25 over
    /// 120 gives 50. A single frame at 10 a second earns only a sixth of a particle and must emit
    /// none.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, 0)]
    [InlineData(10f, 30, 5)]
    [InlineData(10f, 60, 10)]
    [InlineData(10f, 90, 15)]
    [InlineData(60f, 7, 7)]
    [InlineData(25f, 120, 50)]
    public void RateOverTimeEmitsExactlyItsShareOfTheFrames(float rate, int frames, int expected)
    {
        using var world = TestWorlds.Create();
        var ps = Make(world, p => p.RateOverTime = rate);
        world.Frames(frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    /// <summary>
    /// A cycle of one second emits 5 at its start and 3 at its half. Looping for 62 frames gives 5
    /// + 3 + 5 = 13, and 121 frames give two full cycles and a new start, 8 + 8 + 5 = 21. Without
    /// looping the count stays at 8.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 5)]
    [InlineData(true, 29, 5)]
    [InlineData(true, 31, 8)]
    [InlineData(true, 59, 8)]
    [InlineData(true, 62, 13)]
    [InlineData(true, 121, 21)]
    [InlineData(false, 61, 8)]
    [InlineData(false, 240, 8)]
    public void BurstsFireOncePerCycle(bool looping, int frames, int expected)
    {
        using var world = TestWorlds.Create();
        var ps = Make(world, p =>
        {
            p.RateOverTime = 0f;
            p.Looping = looping;
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            p.Bursts.Add(new ParticleBurst(0.5f, 3));
        });
        world.Frames(frames);
        Assert.Equal(expected, ps.ParticleCount);
        // A system that does not loop stops emitting once its duration of 60 frames is over,
        // though its particles live on.
        Assert.Equal(looping || frames < 60, ps.IsEmitting);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetimeAndAFinishedOneShotCanDestroyItsObject()
    {
        using var world = TestWorlds.Create();
        var ps = Make(world, p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = 0.5f;
            p.DestroyOnFinish = true;
        });
        // DestroyOnFinish must not act on a system that has yet to emit anything, so the object
        // survives these idle frames.
        world.Frames(3);
        Assert.False(ps.IsAlive());
        Assert.True(ps.GameObject.IsAlive(), "an unused system is not finished");

        ps.Emit(10);
        Assert.Equal(10, ps.ParticleCount);
        // A lifetime of 0.5 s is 30 frames: after 29 all ten still live, and two more take them
        // past it. The object goes with the last of them.
        world.Frames(29);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        world.Frames(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.GameObject.IsAlive());
    }

    [Fact]
    public void MaxParticlesCapsEmissionAndStopKeepsLiveParticles()
    {
        using var world = TestWorlds.Create();
        var ps = Make(world, p =>
        {
            p.MaxParticles = 12;
            p.RateOverTime = 600f;
        });
        // 600 a second is 10 a frame, so the cap of 12 is reached in the second frame and must
        // hold for the rest.
        world.Frames(10);
        Assert.Equal(12, ps.ParticleCount);
        ps.Stop();
        world.Frames(5);
        Assert.Equal(12, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        // Clearing takes effect at once, with no frame in between.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void NothingEmitsOrMovesWhileGameTimeIsFrozen()
    {
        using var world = TestWorlds.Create();
        var ps = Make(world, p => p.RateOverTime = 60f);
        world.Frames(10);
        // A copy, compared element by element afterwards, so the particles themselves must stand
        // still and not just their number. At normal speed the 30 frames would have added 30 more.
        var before = ps.Particles.ToArray();
        world.Time.TimeScale = 0f;
        world.Frames(30);
        Assert.Equal(before, ps.Particles.ToArray());
    }

    [Fact]
    public void OneSeedReplaysTheSameParticlesAndAnotherDoesNot()
    {
        // Each run has its own world, so the seed is the only thing that differs between runs.
        Particle[] Run(ulong seed)
        {
            using var world = TestWorlds.Create(seed);
            var ps = Make(world, p =>
            {
                p.Shape = ParticleShape.Sphere;
                p.ShapeRadius = 0.5f;
                p.StartSpeed = new FloatRange(1f, 4f);
                p.StartSize = new FloatRange(0.1f, 0.3f);
                p.StartColor = Color.Red;
                p.StartColorMax = Color.Blue;
                p.RateOverTime = 30f;
            });
            world.Frames(40);
            return ps.Particles.ToArray();
        }

        var a = Run(7);
        // 30 a second over 40 frames is 20, which also ensures that the comparisons below are not
        // between empty arrays.
        Assert.Equal(20, a.Length);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void ColourAndSizeFollowTheirLifetimeCurvesTimesTheStartValues()
    {
        using var world = TestWorlds.Create();
        var ps = Make(world, p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = 1f;
            p.StartSpeed = 0f;
            p.StartSize = 2f;
            p.StartColor = new Color(1f, 0.5f, 1f, 1f);
            p.ColorOverLifetime = new Gradient((0f, Color.White), (1f, new Color(1f, 0f, 0f, 0f)));
            p.SizeOverLifetime = new Curve((0f, 1f), (0.5f, 0.5f), (1f, 0f));
        });
        ps.Emit(1);
        // The curves apply from the moment of emission: at age 0 the size is the start size 2
        // times 1.
        Assert.Equal(2f, ps.Particles[0].Size);
        world.Frames(15); // a quarter of the way
        var q = ps.Particles[0];
        Assert.Equal(0.25f, q.NormalizedAge, 3);
        // A quarter of the way, the size curve is halfway from 1 to 0.5, so 0.75. The gradient
        // gives (1, 0.75, 0.75, 0.75), and the start colour's green of 0.5 turns its green into
        // 0.375.
        Assert.Equal(2f * 0.75f, q.Size, 3);
        Assert.Equal(new Color(1f, 0.5f * 0.75f, 0.75f, 0.75f), Round(q.Color));
        world.Frames(15);
        var h = ps.Particles[0];
        Assert.Equal(1f, h.Size, 3);
        Assert.Equal(new Color(1f, 0.25f, 0.5f, 0.5f), Round(h.Color));
    }

    [Fact]
    public void ConeParticlesFlyAlongTheSystemsForwardWithinTheAngle()
    {
        using var world = TestWorlds.Create();
        var ps = Make(world, p =>
        {
            // World space keeps velocities in world axes, so they can be compared with the world's
            // up directly. In local space they would be relative to the turned system.
            p.SimulationSpace = SimulationSpace.World;
            p.ShapeAngle = 20f;
            p.ShapeRadius = 0f;
            p.RateOverTime = 120f;
        });
        // Must come before the first frame, because particles already flying in world space would
        // not turn with the system.
        ps.Transform.Rotation = EulerMath.FromEuler(-90f, 0f, 0f); // forward turned up
        world.Frames(30);
        Assert.Equal(60, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // The dot product of two unit vectors is the cosine of the angle between them. The
            // extra 0.01° in the range allows for rounding in the arc cosine.
            float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY)) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, 20.01f);
        }
    }

    [Fact]
    public void LocalParticlesRideWithTheirSystemAndWorldParticlesStayBehind()
    {
        using var world = TestWorlds.Create();
        // No speed and no radius put each particle exactly on its system's origin, so the
        // positions below can be compared without a tolerance.
        ParticleSystem Still(SimulationSpace space) => Make(world, p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.SimulationSpace = space;
        });
        var local = Still(SimulationSpace.Local);
        var worldSpace = Still(SimulationSpace.World);
        local.Emit(1);
        worldSpace.Emit(1);
        // Moved only after emitting. The local particle keeps its stored position and is carried
        // to (5, 0, 0) by the transform, while the world particle stays at zero.
        local.Transform.Position = new Vector3(5, 0, 0);
        worldSpace.Transform.Position = new Vector3(5, 0, 0);
        world.Frames(2);
        Assert.Equal(new Vector3(5, 0, 0), local.Transform.TransformPoint(local.Particles[0].Position));
        Assert.Equal(Vector3.Zero, worldSpace.Particles[0].Position);
    }

    [Fact]
    public void GradientsAndCurvesHoldTheirEndsAndBlendBetweenKeys()
    {
        // The keys are given out of order on purpose: white at 0.25 must still come before black
        // at 0.75, which makes 0.5 an even grey.
        var g = new Gradient((0.75f, Color.Black), (0.25f, Color.White));
        Assert.Equal(Color.White, g.Evaluate(-1f));
        Assert.Equal(Color.White, g.Evaluate(0.25f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), g.Evaluate(0.5f));
        Assert.Equal(Color.Black, g.Evaluate(2f));
        var c = new Curve((0f, 0f), (0.5f, 10f), (1f, 0f));
        Assert.Equal(5f, c.Evaluate(0.25f));
        Assert.Equal(5f, c.Evaluate(0.75f));
        Assert.Equal(0f, c.Evaluate(3f));
        Assert.Throws<ArgumentException>(() => new Gradient());
    }

    [Fact]
    public void ARewoundSystemPlaysAgainAsANewOneWithoutAllocating()
    {
        using var world = TestWorlds.Create();
        void Effect(ParticleSystem p)
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.RateOverTime = 20f;
            p.Bursts.Add(new ParticleBurst(0.1f, 6));
            // A fixed lifetime: how many live then depends only on emission, not on the draws.
            p.StartLifetime = 0.3f;
            p.StartSpeed = new FloatRange(1f, 3f);
            p.StartColorMax = Color.Red;
        }
        var used = Make(world, Effect);
        // 90 frames are 1.5 s, well past the 0.5 s of emission and the 0.3 s the last particles
        // live.
        world.Frames(90);
        Assert.False(used.IsAlive());

        // Rewound just before the fresh system is made, with no frame between, so both begin on
        // the same frame and can be compared step by step.
        used.Rewind();
        var fresh = Make(world, Effect);
        Assert.Equal(0, used.ParticleCount);
        for (int frame = 0; frame < 60; frame++)
        {
            // Only the frame itself is measured; the assertions lie outside, as they may allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(TestWorlds.Frame);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Counts, emitting state and time are compared but not the particles, whose random
            // speeds and colours may differ between two systems in one world.
            Assert.Equal((fresh.ParticleCount, fresh.IsEmitting, fresh.Time), (used.ParticleCount, used.IsEmitting, used.Time));
            // The new one grows its storage as it fills; the rewound one already has it.
            if (frame > 30)
                Assert.Equal(0, allocated);
        }
        Assert.False(used.IsAlive());
    }

    [Fact]
    public void ASystemWithItsRoomReservedPlaysItsFirstCycleWithoutAllocatingAndEmitsTheSameParticles()
    {
        // The same effect in two worlds of the same seed, one made ahead of need with its room.
        using var plainWorld = TestWorlds.Create(seed: 7);
        using var readyWorld = TestWorlds.Create(seed: 7);
        static void Burst(ParticleSystem p)
        {
            // The cap is never reached: the burst of 12 and half a second at 30 a second make 27
            // particles in all.
            p.MaxParticles = 40;
            p.Looping = false;
            p.Duration = 0.5f;
            p.RateOverTime = 30f;
            p.Bursts.Add(new ParticleBurst(0f, 12));
            p.StartLifetime = 0.4f;
            p.StartSpeed = new FloatRange(1f, 3f);
            p.PlayOnAwake = false;
        }
        var plain = Make(plainWorld, Burst);
        var ready = Make(readyWorld, Burst);
        // Only this system reserves its storage. The plain one grows as it fills and serves as the
        // reference for what should be emitted.
        ready.ReserveParticles();
        // A frame of each world first, so that what a world makes on its first frame is not counted.
        plainWorld.RunFrame(TestWorlds.Frame);
        readyWorld.RunFrame(TestWorlds.Frame);
        Assert.Equal(0, ready.ParticleCount);
        plain.Play();
        ready.Play();

        long allocated = 0;
        int peak = 0;
        for (int frame = 0; frame < 50; frame++)
        {
            plainWorld.RunFrame(TestWorlds.Frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            readyWorld.RunFrame(TestWorlds.Frame);
            // Adds up the ready world's frames only, so growth in the plain world does not count.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(plain.ParticleCount, ready.ParticleCount);
            Assert.True(plain.Particles.SequenceEqual(ready.Particles), $"frame {frame}");
            peak = Math.Max(peak, ready.ParticleCount);
        }
        // A peak above the burst's 12 shows that particles emitted over time were alive beside it,
        // so the zero below covers a store that really filled up.
        Assert.True(peak > 12, $"peak {peak}");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Color equality is exact, so blended channels are rounded to three decimals before they are
    /// compared.
    /// </summary>
    private static Color Round(Color c) =>
        new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));
}
