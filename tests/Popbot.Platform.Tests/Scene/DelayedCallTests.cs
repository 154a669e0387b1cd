/*
 * Checks delayed calls made with world.Routines.Delay against the routines they stand in for: same
 * frame and order, same end when the owner goes, no effect on other calls when one throws. Each
 * test queues calls on an owning behaviour, runs frames by hand and then reads what fired. The
 * scheduler's Count must fall back to zero once calls end, and PooledCount shows the ended objects
 * kept for reuse. The allocation tests rely on that pool, so they warm it before they measure.
 */
using Popbot.Platform.Routines;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class DelayedCallTests
{

    /// <summary>
    /// The seconds of a "frame" row are ignored by WaitOf. The zero "game" row covers a wait that
    /// is over as soon as it begins.
    /// </summary>
    public static TheoryData<string, float> Waits => new()
    {
        { "frame", 0f },
        { "game", 0f },
        { "game", 0.5f },
        { "game", 1f },
        { "real", 0.25f },
    };

    private static Wait WaitOf(string kind, float seconds) => kind switch
    {
        "frame" => Wait.Frame,
        "real" => Wait.RealSeconds(seconds),
        _ => Wait.Seconds(seconds),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_delayed_call_fires_in_the_frame_and_order_of_a_routine_that_waits_then_calls(string kind, float seconds)
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        // At half speed, game time and real time part ways, so the "game" and "real" rows are
        // truly different waits.
        world.Time.TimeScale = 0.5f;
        var fired = new List<(string Who, int Frame)>();
        var wait = WaitOf(kind, seconds);
        // One routine is started before the delayed calls and one after, so the order below shows
        // that calls and routines share a single queue in order of starting.
        host.StartRoutine(RoutineHost.After(wait, () => fired.Add(("routine before", world.Time.FrameCount))));
        world.Routines.Delay(host, wait, () => fired.Add(("delayed", world.Time.FrameCount)));
        world.Routines.Delay(host, wait, s => fired.Add((s, world.Time.FrameCount)), "delayed with state");
        host.StartRoutine(RoutineHost.After(wait, () => fired.Add(("routine after", world.Time.FrameCount))));
        // Not even a zero wait may run its callback inside Delay.
        Assert.Empty(fired);

        world.Frames(200);

        Assert.Equal(new[] { "routine before", "delayed", "delayed with state", "routine after" }, fired.Select(f => f.Who));
        Assert.Single(fired.Select(f => f.Frame).Distinct());
        Assert.True(fired[0].Frame > 1);
    }

    [Fact]
    public void A_delayed_call_is_dropped_with_its_owner_deactivated_or_destroyed_and_not_made_for_an_inactive_one()
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        var other = new GameObject(world, "other").AddComponent<RoutineHost>();
        int fired = 0;
        world.Routines.Delay(host, Wait.Seconds(0.1f), () => fired++);
        world.Routines.Delay(other, Wait.Seconds(0.1f), () => fired++);
        // The two owners go in different ways, one deactivated and one destroyed, and both calls
        // must be dropped.
        host.GameObject.SetActive(false);
        world.Destroy(other.GameObject);
        world.Frames(30);
        Assert.Equal(0, fired);
        Assert.Equal(0, world.Routines.Count);

        // One asked for while its owner is inactive is never made (the scheduler logs it), as a routine's start.
        world.Routines.Delay(host, Wait.Frame, () => fired++);
        // Waking the owner must not bring back the dropped call or the refused one.
        host.GameObject.SetActive(true);
        world.Frames(3);
        Assert.Equal(0, fired);
        // The two dropped calls went back to the pool; the refused one added nothing.
        Assert.Equal(2, world.Routines.PooledCount);
    }

    [Fact]
    public void A_callback_that_throws_ends_its_call_alone_and_the_objects_are_used_again()
    {
        // Built by hand because this world must swallow the exception; otherwise it would leave
        // the frame and end the test.
        var world = new World(new WorldOptions { RethrowExceptions = false });
        using var _ = world;
        var host = new GameObject(world, "host").AddComponent<RoutineHost>();
        world.RunFrame(TestWorlds.Frame);
        int fired = 0;
        // Queued first, so the second call fires only if the scheduler carries on after the throw.
        world.Routines.Delay(host, Wait.Frame, () => throw new InvalidOperationException("boom"));
        world.Routines.Delay(host, Wait.Frame, () => fired++);
        world.Frames(2);
        Assert.Equal(1, fired);
        Assert.Equal(0, world.Routines.Count);
        Assert.Equal(2, world.Routines.PooledCount);
    }

    [Fact]
    public void A_steady_stream_of_delayed_calls_allocates_nothing_once_warm()
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        int fired = 0;
        // This lambda captures a local, so it is created once, outside the measured rounds. The
        // other two callbacks are static and get their state as an argument, which needs no
        // closure.
        Action plain = () => fired++;
        var counts = new int[1];
        void Round()
        {
            for (int i = 0; i < 10; i++)
            {
                world.Routines.Delay(host, Wait.Seconds(0.05f * i), plain);
                world.Routines.Delay(host, Wait.Frame, static h => h.Enabled = true, host);
                world.Routines.Delay(host, Wait.RealSeconds(0.02f), static c => c[0]++, counts);
            }
            // The longest wait is 0.05 * 9 = 0.45 s. The frames must outlast it, so that each
            // round finds its objects back in the pool.
            world.Frames(40);
        }
        // The warm-up round fills the pool, so it is left out of the measurement but counts in the
        // totals: 11 rounds of 10 calls make 110.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 10; round++)
            Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(110, fired);
        Assert.Equal(110, counts[0]);
        Assert.Equal(0, world.Routines.Count);
    }

    /// <summary>A routine body that waits a frame <paramref name="frames"/> times; rewound by <see cref="Reset"/>.</summary>
    private sealed class FrameCount : IEnumerator<Wait>
    {
        private readonly int _frames;
        private int _left;

        public FrameCount(int frames) => _left = _frames = frames;

        /// <summary>
        /// Not cleared by Reset, so it adds up over all runs of the body.
        /// </summary>
        public int Steps { get; private set; }

        public Wait Current => Wait.Frame;

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            Steps++;
            // Made with 3 frames, this answers true three times and false on the fourth step. The
            // counter is then at -1, so the body needs a Reset before it can run again.
            return _left-- > 0;
        }

        public void Reset() => _left = _frames;

        public void Dispose()
        {
        }
    }

    [Fact]
    public void A_new_behaviours_first_delayed_call_and_its_routine_started_again_on_a_kept_handle_allocate_nothing()
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        int fired = 0;
        Action plain = () => fired++;
        // Warm: a call has run and ended, so the scheduler has a body and a handle to lend.
        world.Routines.Delay(host, Wait.Frame, plain);
        world.Frames(2);
        // A behaviour that has never owned a routine, with its handle made ahead (as a level's object is built).
        var late = new GameObject(world, "late").AddComponent<RoutineHost>();
        var handle = late.MakeRoutineHandle();
        using var body = new FrameCount(3);
        // Runs a frame before measuring, so the new object's first frame is not counted.
        world.RunFrame(TestWorlds.Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Routines.Delay(late, Wait.Frame, plain);
        for (int round = 0; round < 3; round++)
        {
            body.Reset();
            Assert.Same(handle, late.StartRoutine(body, handle));
            world.Frames(5);
            Assert.False(handle.IsRunning);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One from the warm-up and one from the new behaviour.
        Assert.Equal(2, fired);
        // Three rounds of four steps: three waits and the step that ends the body.
        Assert.Equal(3 * 4, body.Steps);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void The_pool_keeps_at_most_its_limit_of_ended_calls()
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        // All the calls are pending at once and end together, so 30 more come back than the pool
        // may keep.
        for (int i = 0; i < RoutineScheduler.PoolLimit + 30; i++)
            world.Routines.Delay(host, Wait.Frame, static _ => { }, i);
        world.Frames(2);
        Assert.Equal(0, world.Routines.Count);
        Assert.Equal(RoutineScheduler.PoolLimit, world.Routines.PooledCount);
    }
}
