/*
 * Checks when routines resume, which clock their waits count on and what ends them. Most tests
 * take a world with a started RoutineHost and pass StartRoutine an iterator from
 * RoutineHost.After, which yields one wait and then runs a callback. They step the world by frames
 * of 1/60 s and look at what the callback left in captured locals. Handles returned by
 * StartRoutine, and the count in world.Routines, show whether a routine is still held.
 */
using Popbot.Platform.Routines;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

public class RoutineTests
{
    [Fact]
    public void AZeroWaitStillDefersToALaterFrame()
    {
        var (world, host) = RoutineHost.Make();
        // Here _ is a real variable and not a discard, so the world is disposed when the test
        // method ends.
        using var _ = world;
        int firedAt = -1;
        host.StartRoutine(RoutineHost.After(Wait.Seconds(0), () => firedAt = world.Time.FrameCount));
        host.StartRoutine(RoutineHost.After(Wait.Frame, () => { }));
        // Starting alone must not reach the callback, even though the wait is zero seconds long.
        Assert.Equal(-1, firedAt);
        int startFrame = world.Time.FrameCount;
        world.RunFrame(TestWorlds.Frame);
        Assert.Equal(startFrame + 1, firedAt);
    }

    [Fact]
    public void ARoutineStartedDuringTheRoutinePhaseDoesNotContinueInThatFrame()
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        var order = new List<int>();
        IEnumerator<Wait> Outer()
        {
            // Outer resumes inside the routine phase of some frame N and starts the inner routine
            // there. The inner Wait.Frame must then count from N, so the list ends as N, N + 1 and
            // not N, N.
            yield return Wait.Frame;
            order.Add(world.Time.FrameCount);
            host.StartRoutine(RoutineHost.After(Wait.Frame, () => order.Add(world.Time.FrameCount)));
        }
        host.StartRoutine(Outer());
        world.Frames(3);
        Assert.Equal(2, order.Count);
        Assert.Equal(order[0] + 1, order[1]);
    }

    public static TheoryData<bool, float, int> ClockCases => new()
    {
        // real clock?, time scale, frames of 1/60 s until one second has passed
        { false, 1f, 60 },
        { false, 2f, 30 },
        { true, 0f, 60 },
        { true, 2f, 60 },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void WaitsCountOnTheirOwnClock(bool realTime, float timeScale, int expectedFrames)
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        world.Time.TimeScale = timeScale;
        bool fired = false;
        host.StartRoutine(RoutineHost.After(realTime ? Wait.RealSeconds(1f) : Wait.Seconds(1f), () => fired = true));
        int frames = 0;
        // The cap makes a wait that never ends fail the assertion below instead of hanging the
        // test run.
        while (!fired && frames < 1000)
        {
            world.RunFrame(TestWorlds.Frame);
            frames++;
        }
        // At time scale 2 each frame adds 2/60 s of game time, so one second takes 30 frames. The
        // real clock adds 1/60 s whatever the scale, hence 60 even at scale 0.
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void AGameClockWaitHoldsWhileTheTimeScaleIsZero()
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        bool fired = false;
        host.StartRoutine(RoutineHost.After(Wait.Seconds(0.5f), () => fired = true));
        world.Time.TimeScale = 0f;
        // These 120 frames are two seconds of real time, four times the wait, so a wait counting
        // on the real clock would have fired.
        world.Frames(120);
        Assert.False(fired);
        world.Time.TimeScale = 1f;
        // Half a second is 30 frames; the extra one leaves room for rounding in the summed frame
        // times.
        world.Frames(31);
        Assert.True(fired);
    }

    public static TheoryData<string> StopCases => new() { "deactivate", "deactivate-parent", "destroy", "handle" };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void ARoutineStopsSilentlyWithItsObjectOrItsHandle(string how)
    {
        using var world = TestWorlds.Create();
        var parent = new GameObject(world, "p");
        var host = new GameObject(world, "h", parent.Transform).AddComponent<RoutineHost>();
        world.RunFrame(TestWorlds.Frame);
        bool fired = false;
        var routine = host.StartRoutine(RoutineHost.After(Wait.Seconds(0.1f), () => fired = true));
        switch (how)
        {
            case "deactivate":
                // Switching the object straight back on shows that deactivation ends the routine
                // for good: it must not resume in the frames below.
                host.GameObject.SetActive(false);
                host.GameObject.SetActive(true);
                break;
            case "deactivate-parent":
                parent.SetActive(false);
                break;
            case "destroy":
                world.Destroy(host.GameObject);
                break;
            case "handle":
                routine.Stop();
                break;
        }
        // The wait of 0.1 s would be over after about six frames, so 20 are enough to expose a
        // routine that survived.
        world.Frames(20);
        Assert.False(fired);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void DisablingTheBehaviourAloneKeepsItsRoutinesRunning()
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        bool fired = false;
        host.StartRoutine(RoutineHost.After(Wait.Frame, () => fired = true));
        // Only the component is disabled and its object stays active, which is the difference from
        // the "deactivate" case above.
        host.Enabled = false;
        world.RunFrame(TestWorlds.Frame);
        Assert.True(fired);
    }

    [Fact]
    public void UntilAndForWaitOnConditionsAndOtherRoutines()
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        bool open = false, afterUntil = false, afterOther = false;
        var first = host.StartRoutine(RoutineHost.After(Wait.Until(() => open), () => afterUntil = true));
        // Wait.For takes the handle of the first routine, so this one can go on only once that one
        // has ended.
        host.StartRoutine(RoutineHost.After(Wait.For(first), () => afterOther = true));
        world.Frames(5);
        Assert.False(afterUntil);
        open = true;
        world.Frames(1);
        Assert.True(afterUntil);
        // The second routine gets one more frame after the first has ended, so the test does not
        // demand that both finish in the same frame.
        world.Frames(1);
        Assert.True(afterOther);
    }

    [Fact]
    public void StartingOnAnInactiveObjectDoesNothing()
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        host.GameObject.SetActive(false);
        bool ran = false;
        // A handle comes back even when nothing is started, so callers can read IsRunning without
        // a null check.
        var r = host.StartRoutine(RoutineHost.After(Wait.Frame, () => ran = true));
        world.Frames(2);
        Assert.False(r.IsRunning);
        Assert.False(ran);
    }

    // Which of an owner's four routines (started 0 to 3) are stopped by their handles before the
    // owner is deactivated; -1 alone: none is, the newest ends on its own instead.
    public static TheoryData<int[]> EndedFirst => new()
    {
        Array.Empty<int>(),
        new[] { 0 },
        new[] { 1, 2 },
        new[] { 3 },
        new[] { 3, 0, 2 },
        new[] { -1 },
    };

    [Theory]
    [MemberData(nameof(EndedFirst))]
    public void AnOwnersRoutinesStopTogetherWhicheverEndedFirstAndOtherOwnersRunOn(int[] stopped)
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        var other = new GameObject(world, "other").AddComponent<RoutineHost>();
        world.RunFrame(TestWorlds.Frame);
        var fired = new List<string>();
        var mine = new List<Routine>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one i shared by all its closures; without this copy, each callback
            // would report the final value 3.
            int n = i;
            mine.Add(host.StartRoutine(RoutineHost.After(Wait.Seconds(1f), () => fired.Add($"mine {n}"))));
        }
        // The newest waits a frame only, so that it can end on its own before the deactivation.
        mine.Add(host.StartRoutine(RoutineHost.After(stopped is [-1] ? Wait.Frame : Wait.Seconds(1f), () => fired.Add("mine 3"))));
        var theirs = other.StartRoutine(RoutineHost.After(Wait.Seconds(1f), () => fired.Add("theirs")));
        foreach (int i in stopped)
        {
            // The marker -1 is no index. It only selects the shorter wait for the newest routine,
            // so nothing is stopped here.
            if (i >= 0)
                mine[i].Stop();
        }
        // Two frames let a routine waiting on Wait.Frame finish, while those waiting a full second
        // are still far from done.
        world.Frames(2);

        host.GameObject.SetActive(false);
        Assert.All(mine, r => Assert.False(r.IsRunning));
        Assert.True(theirs.IsRunning);
        // With the two frames before, this makes about 1.5 s, past the one-second waits. A routine
        // of the deactivated owner that was still held would therefore show up in the list.
        world.Frames(90);
        // In the -1 case "mine 3" comes first, since it fired before the deactivation and "theirs"
        // only after a second.
        string[] expected = stopped is [-1] ? ["mine 3", "theirs"] : ["theirs"];
        Assert.Equal(expected, fired);

        // What the owner starts afterwards is stopped with it again, and nothing ended before comes back.
        host.GameObject.SetActive(true);
        var later = host.StartRoutine(RoutineHost.After(Wait.Seconds(1f), () => fired.Add("later")));
        host.GameObject.SetActive(false);
        Assert.False(later.IsRunning);
        // The other owner's routine has run out by now, so a count above zero would mean that a
        // stopped routine was left behind.
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void ARoutineStartedOnAnEndedHandleOfItsOwnerRunsOnThatHandleAndABusyOrForeignOneIsLeftAlone()
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        var other = new GameObject(world, "other").AddComponent<RoutineHost>();
        world.RunFrame(TestWorlds.Frame);
        var fired = new List<string>();

        // A handle made ahead runs nothing and stops as an ended one.
        var kept = host.MakeRoutineHandle();
        Assert.False(kept.IsRunning);
        Assert.Same(host, kept.Owner);
        // Stopping a handle that has never run a routine must be harmless and must leave it usable
        // for the start below.
        kept.Stop();
        world.Frames(2);
        Assert.Equal(0, world.Routines.Count);

        // Passing the handle as second argument asks for its reuse, and getting the same object
        // back shows that no new handle was made.
        Assert.Same(kept, host.StartRoutine(RoutineHost.After(Wait.Frame, () => fired.Add("first")), kept));
        Assert.True(kept.IsRunning);
        // Busy: the new routine gets a handle of its own and both run.
        var busy = host.StartRoutine(RoutineHost.After(Wait.Frame, () => fired.Add("beside")), kept);
        Assert.NotSame(kept, busy);
        world.Frames(2);
        // Both waited one frame, so the list also fixes that they resume in the order they were
        // started.
        Assert.Equal(["first", "beside"], fired);

        // Ended, it runs the next one, body from its first step, and stops with its owner as any routine.
        Assert.False(kept.IsRunning);
        Assert.Same(kept, host.StartRoutine(RoutineHost.After(Wait.Seconds(0.5f), () => fired.Add("second")), kept));
        host.GameObject.SetActive(false);
        Assert.False(kept.IsRunning);
        host.GameObject.SetActive(true);
        // A handle whose routine was ended by the deactivation is as free for reuse as one whose
        // routine ran out.
        Assert.Same(kept, host.StartRoutine(RoutineHost.After(Wait.Frame, () => fired.Add("third")), kept));
        // Another behaviour's handle is never taken over.
        var foreign = other.StartRoutine(RoutineHost.After(Wait.Frame, () => fired.Add("other's")), kept);
        Assert.NotSame(kept, foreign);
        Assert.Same(other, foreign.Owner);
        world.Frames(40);
        // "second" must be missing: the 40 frames last about 0.67 s, longer than its wait of 0.5
        // s, so it would have fired had it outlived the deactivation.
        Assert.Equal(["first", "beside", "third", "other's"], fired);
        Assert.Equal(0, world.Routines.Count);
    }
}
