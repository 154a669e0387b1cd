using System.Diagnostics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;

namespace Popbot.Bench;

/// <summary>
/// Times the fixed steps of a world: from the first behaviour's physics step to the end of the last
/// physics hook — the game's physics steps, the engine's physics layer with Jitter2, and the trigger
/// and collision messages it delivers. Made before the scene, so its behaviour steps first; hooked
/// after it, so its hook runs last.
/// </summary>
internal sealed class FixedStepClock
{
    private long _start;

    private FixedStepClock()
    {
    }

    /// <summary>Seconds of the last completed fixed step.</summary>
    public double LastStepSeconds { get; private set; }

    /// <summary>Fixed steps timed so far.</summary>
    public int Steps { get; private set; }

    /// <summary>Call before the scene is built: the behaviour that opens every step.</summary>
    public static FixedStepClock Open(World world)
    {
        var clock = new FixedStepClock();
        new GameObject(world, "BenchStepClock").AddComponent<StepStart>().Clock = clock;
        return clock;
    }

    /// <summary>Call after the scene is built: the hook that closes every step.</summary>
    public void Close(World world)
    {
        // The physics system hooks the phase when it is first asked for: make sure that came first.
        _ = world.Physics;
        world.Hook(FramePhase.Physics, () =>
        {
            LastStepSeconds = Stopwatch.GetElapsedTime(_start).TotalSeconds;
            Steps++;
        });
    }

    private sealed class StepStart : Behaviour
    {
        public FixedStepClock? Clock { get; set; }

        protected override void FixedUpdate()
        {
            if (Clock is not null)
                Clock._start = Stopwatch.GetTimestamp();
        }
    }
}
