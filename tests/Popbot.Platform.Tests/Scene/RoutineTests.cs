using Popbot.Platform.Routines;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

public class RoutineTests
{
    [Fact]
    public void AZeroWaitStillDefersToALaterFrame()
    {
        var (world, host) = RoutineHost.Make();
        using var _ = world;
        int firedAt = -1;
        host.StartRoutine(RoutineHost.After(Wait.Seconds(0), () => firedAt = world.Time.FrameCount));
        host.StartRoutine(RoutineHost.After(Wait.Frame, () => { }));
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
        while (!fired && frames < 1000)
        {
            world.RunFrame(TestWorlds.Frame);
            frames++;
        }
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
        world.Frames(120);
        Assert.False(fired);
        world.Time.TimeScale = 1f;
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
        host.StartRoutine(RoutineHost.After(Wait.For(first), () => afterOther = true));
        world.Frames(5);
        Assert.False(afterUntil);
        open = true;
        world.Frames(1);
        Assert.True(afterUntil);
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
        var r = host.StartRoutine(RoutineHost.After(Wait.Frame, () => ran = true));
        world.Frames(2);
        Assert.False(r.IsRunning);
        Assert.False(ran);
    }
}
