/*
 * Checks animator playback, clip events and state transitions by running a test world frame by
 * frame. The playback tests share Fixture, which plays one clip and logs its samples and fired
 * events, while the transition tests build their own animator with several states. Expected values
 * come from counting frames of about 1/60 s, so many checks allow a frame or a small rounding
 * margin.
 */
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tests.Scene;

namespace Popbot.Platform.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>An animator with one looping 1 s clip and a log of (event, frame, pass time) it fired.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// With the default duration of 1 s, normalized time equals seconds played at speed 1,
        /// which keeps the frame arithmetic in the tests simple.
        /// </summary>
        public Fixture(float duration = 1f, bool loop = true, params (float At, string Name)[] events)
        {
            World = TestWorlds.Create();
            Clip = new AnimationClip("walk", duration, loop, (a, t) => Samples.Add(t));
            foreach (var (at, name) in events)
                Clip.AddEvent(at, name);
            Animator = new GameObject(World, "robot").AddComponent<Animator>();
            Animator.AddState("walk", Clip);
            // The frame and time are read inside the listener, so they are those of the moment of
            // firing.
            Animator.Events.AddListener(name => Fired.Add((name, World.Time.FrameCount, Animator.NormalizedTime)));
        }

        public World World { get; }

        public AnimationClip Clip { get; }

        public Animator Animator { get; }

        public List<float> Samples { get; } = new();

        public List<(string Name, int Frame, float Time)> Fired { get; } = new();

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The expected frames are the event time times 60, plus 60 for each further pass: 0.25 gives
    /// 15, 75 and 135. An event at 0 fires on the first frame and again at each wrap, so it fires
    /// four times in 180 frames.
    /// </summary>
    [Theory]
    [InlineData(0.25f, new[] { 15, 75, 135 })]
    [InlineData(0.5f, new[] { 30, 90, 150 })]
    [InlineData(0f, new[] { 1, 60, 120, 180 })]
    [InlineData(1f, new[] { 60, 120, 180 })]
    public void ALoopingClipFiresEachEventOncePerPassWhenPlaybackReachesIt(float at, int[] frames)
    {
        using var f = new Fixture(events: (at, "step"));
        f.World.Frames(180);
        // Frame numbers rather than exact times: a frame of 1/60 s is a float, so a pass ends a hair early or late.
        Assert.Equal(frames.Length, f.Fired.Count);
        for (int i = 0; i < frames.Length; i++)
            Assert.InRange(f.Fired[i].Frame, frames[i], frames[i] + 1);
        foreach (var (_, _, time) in f.Fired)
        {
            float pass = time - MathF.Floor(time);
            // An event at 1 is seen just after the wrap: a time of 2.01 leaves 0.01 of a pass,
            // which is moved up to 1.01 so that it compares with 1.
            float reached = at == 1f && pass < 0.5f ? pass + 1f : pass;
            // The upper bound allows one frame of overshoot plus a little float rounding.
            Assert.InRange(reached, at == 0f ? 0f : at, at + 1f / 60f + 1e-4f);
        }
    }

    [Fact]
    public void EventsInOnePassFireInTimeOrderEvenWithinOneLongFrame()
    {
        using var f = new Fixture(events: [(0.6f, "b"), (0.2f, "a"), (0.9f, "c")]);
        f.World.RunFrame(0.3); // one clamped frame crosses 0.2 only
        f.World.RunFrame(0.3);
        f.World.RunFrame(0.3);
        f.World.RunFrame(0.3); // 1.2: past c, into the second pass
        // The events were added as b, a, c, so this order shows that firing follows their times.
        // The second a comes from crossing 0.2 again in the second pass.
        Assert.Equal(new[] { "a", "b", "c", "a" }, f.Fired.Select(e => e.Name));
    }

    /// <summary>
    /// 179 frames are about 2.98 s. Speed 2 plays 5.97 passes and crosses the middle six times;
    /// speed 0.5 plays 1.49 passes and crosses it once. One more frame would put half speed right
    /// at 1.5, where rounding would decide the count.
    /// </summary>
    [Theory]
    [InlineData(2f, 6)]
    [InlineData(0.5f, 1)]
    [InlineData(0f, 0)]
    public void SpeedScalesPlayback(float speed, int expected)
    {
        using var f = new Fixture(events: (0.5f, "step"));
        f.Animator.Speed = speed;
        f.World.Frames(179);
        Assert.Equal(expected, f.Fired.Count);
    }

    [Fact]
    public void AOneShotClipStopsAtItsEndAndFiresItsLastEventOnce()
    {
        using var f = new Fixture(0.5f, false, (1f, "done"));
        // The clip ends after about 30 frames; the other 90 would show a repeated event or a time
        // running past 1.
        f.World.Frames(120);
        Assert.Single(f.Fired);
        Assert.Equal(1f, f.Animator.NormalizedTime);
        Assert.Equal(1f, f.Samples[^1]);
        Assert.All(f.Samples, t => Assert.InRange(t, 0f, 1f));
    }

    [Fact]
    public void SamplesSeeTheTimeWithinThePass()
    {
        using var f = new Fixture();
        f.World.Frames(90);
        Assert.Equal(90, f.Samples.Count);
        Assert.All(f.Samples, t => Assert.InRange(t, 0f, 1f));
        // 90 frames are one and a half passes, so the last sample is back at the middle, compared
        // to three decimals.
        Assert.Equal(0.5f, f.Samples[^1], 3);
    }

    [Fact]
    public void TransitionsFollowBoolsTriggersAndExitTimes()
    {
        using var world = TestWorlds.Create();
        var animator = new GameObject(world, "robot").AddComponent<Animator>();
        animator.AddState("idle", new AnimationClip("idle", 1f, true));
        animator.AddState("drive", new AnimationClip("drive", 1f, true));
        animator.AddState("hit", new AnimationClip("hit", 0.25f, false));
        animator.AddTransition("idle", "drive", AnimatorCondition.If("moving"));
        animator.AddTransition("drive", "idle", AnimatorCondition.IfNot("moving"));
        // A null source lets the transition start from whichever state is current, here drive.
        animator.AddTransition(null, "hit", AnimatorCondition.If("hurt"));
        animator.AddTransition("hit", "idle").WithExitTime(1f);

        world.Frames(2);
        Assert.True(animator.IsInState("idle"));
        animator.SetBool("moving", true);
        world.Frames(1);
        Assert.True(animator.IsInState("drive"));

        animator.SetTrigger("hurt");
        world.Frames(1);
        Assert.True(animator.IsInState("hit"));
        // Taking the transition uses up the trigger, unlike a bool, which stays set.
        Assert.False(animator.IsTriggerSet("hurt"));
        // The hit clip lasts 0.25 s, about 15 frames. These 10 end before that, and the 10 further
        // down run past it.
        world.Frames(10);
        Assert.True(animator.IsInState("hit"), "waits for the clip to end");
        // Cleared before hit ends; otherwise idle would lead straight on to drive and the idle
        // check would fail.
        animator.SetBool("moving", false);
        world.Frames(10);
        Assert.True(animator.IsInState("idle"));
        animator.SetBool("moving", true);
        world.Frames(1);
        Assert.True(animator.IsInState("drive"));
    }

    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.4f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Equals, 0.5f, true)]
    [InlineData(AnimatorConditionMode.Equals, 0.4f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 0.5f, false)]
    public void NumericConditionsCompareWithTheirThreshold(AnimatorConditionMode mode, float value, bool moves)
    {
        using var world = TestWorlds.Create();
        var animator = new GameObject(world, "robot").AddComponent<Animator>();
        animator.AddState("a", new AnimationClip("a", 1f, true));
        animator.AddState("b", new AnimationClip("b", 1f, true));
        // The threshold is 0.5, which a float holds exactly, so the Equals and NotEqual rows do
        // not depend on rounding.
        animator.AddTransition("a", "b", new AnimatorCondition("speed", mode, 0.5f));
        animator.SetFloat("speed", value);
        world.Frames(1);
        Assert.Equal(moves, animator.IsInState("b"));
    }

    [Fact]
    public void PlayJumpsToAStateAndAMissingStateIsLogged()
    {
        using var f = new Fixture(events: (0.5f, "mid"));
        f.Animator.AddState("spin", new AnimationClip("spin", 1f, true));
        // Ten frames reach only about 0.17, short of the event at 0.5, so the single firing below
        // must come from the jump.
        f.World.Frames(10);
        // Starting exactly on an event still fires it on the next frame.
        f.Animator.Play("walk", 0.5f);
        f.World.Frames(1);
        Assert.Equal("mid", Assert.Single(f.Fired).Name);
        var sink = new Logging.MemoryLogSink();
        f.World.Log.AddSink(sink);
        f.Animator.Play("nope");
        // Asking for an unknown state leaves the current one playing and does not throw.
        Assert.True(f.Animator.IsInState("walk"));
        Assert.Contains(sink.Entries, e => e.Message.Contains("nope", StringComparison.Ordinal));
    }
}
