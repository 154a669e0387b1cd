/*
 * Checks when tweens start, what they read as their start value, on which frame they land and
 * which clock they follow. Each test sets up one tween in a TweenScene and steps an exact number
 * of 1/60 s frames, often stopping one frame short of an event and then taking that last frame.
 * Expected values follow from seconds × 60 frames and the ease, so changing the frame length would
 * invalidate the counts.
 */
using System.Numerics;
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Tweening;

public class TweenTimingTests
{
    [Theory]
    // duration, delay, frame (of 1/60 s) on which the end value lands
    [InlineData(1f, 0f, 60)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0.25f, 1f, 75)]
    [InlineData(2f, 0.1f, 126)]
    [InlineData(0.105f, 0.11f, 13)]
    [InlineData(0f, 0f, 1)]
    [InlineData(0f, 0.5f, 30)]
    public void LandsExactlyOnTheEndOnItsFrameAndCompletesOnce(float duration, float delay, int endFrame)
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        var start = new Vector3(1f, 2f, 3f);
        var end = new Vector3(3.7f, -1.3f, 12.1f);
        t.Position = start;
        int completions = 0;
        var tween = t.TweenPosition(end, duration).SetDelay(delay).OnComplete(() => completions++);

        // Stops one frame before the landing. For 0.105 s with a delay of 0.11 s the total is
        // 0.215 s, or 12.9 frames, so the end lands on frame 13. With no duration and no delay it
        // still takes one frame, and nothing is stepped here.
        scene.Frames(endFrame - 1);
        Assert.NotEqual(end, t.Position);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);

        scene.Frames(1);
        Assert.Equal(end, t.Position);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, scene.Tweens.Count);

        // Moved away from the end so that a completed tween that still wrote would be noticed.
        t.Position = start;
        scene.Frames(10);
        Assert.Equal(start, t.Position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void DefaultsToOutQuad()
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        var tween = t.TweenLocalMoveX(8f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        scene.Frames(30);
        // Halfway, OutQuad gives 1 - (1 - 0.5)² = 0.75 of the way, so 6 out of 8.
        Assert.Equal(8f * 0.75f, t.LocalPosition.X, 1e-3f);
    }

    [Theory]
    // relative?, value reached halfway through the run, end value
    [InlineData(false, 7f, 10f)]
    [InlineData(true, 9f, 14f)]
    public void CapturesTheStartWhenTheDelayEnds(bool relative, float halfway, float end)
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        t.TweenLocalMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).SetRelative(relative);

        scene.Frames(10);
        Assert.Equal(0f, t.LocalPosition.X);
        // Moved 10 frames into a delay of 30. The tween must start from this 4, not from the 0 it
        // was made at: absolute, it runs from 4 to 10 and passes 7 halfway; relative, it runs from
        // 4 to 14 and passes 9.
        t.LocalPosition = new Vector3(4f, 1f, 0f);
        scene.Frames(20);
        Assert.Equal(4f, t.LocalPosition.X, 1e-4f);

        scene.Frames(30);
        Assert.Equal(halfway, t.LocalPosition.X, 1e-3f);
        scene.Frames(30);
        Assert.Equal(end, t.LocalPosition.X);
        Assert.Equal(1f, t.LocalPosition.Y);
    }

    [Fact]
    public void FromIsAppliedAtOnceAndHeldThroughTheDelay()
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        t.LocalScale = new Vector3(2f);
        var tween = t.TweenScale(Vector3.One, 1f).From(Vector3.Zero).SetEase(Ease.Linear).SetDelay(0.5f);

        Assert.Equal(Vector3.Zero, t.LocalScale);
        scene.Frames(29);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        Assert.False(tween.HasStarted);

        // This makes 60 frames: 30 of delay and 30 of the 60-frame run, hence 0.5.
        scene.Frames(31);
        Assert.Equal(0.5f, t.LocalScale.X, 1e-3f);
        Assert.Equal(Vector3.Zero, tween.StartValue);
        scene.Frames(30);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Theory]
    // real clock?, time scale, progress after 30 frames
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(false, 0.5f, 0.25f)]
    [InlineData(true, 0.5f, 0.5f)]
    public void GameClockTweensFollowTheTimeScaleAndRealClockTweensDoNot(bool realTime, float timeScale, float progress)
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        int completions = 0;
        var tween = t.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(realTime).SetDelay(0.1f).OnComplete(() => completions++);
        // The 0.1 s delay takes these 6 frames at normal speed, so the time scale set next affects
        // only the run itself.
        scene.Frames(6);
        Assert.True(tween.HasStarted);

        scene.World.Time.TimeScale = timeScale;
        scene.Frames(30);
        Assert.Equal(progress, t.LocalPosition.X, 1e-3f);

        scene.World.Time.TimeScale = 1f;
        // Frames still needed at normal speed: 60 from progress 0, 45 from 0.25 and 30 from 0.5.
        // Stepping one fewer first pins the completion to its exact frame.
        int left = (int)MathF.Round((1f - progress) * 60f);
        scene.Frames(left - 1);
        Assert.Equal(0, completions);
        scene.Frames(1);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.Equal(1, completions);
    }

    [Theory]
    // Neither a delay nor an instant tween runs out while the game is frozen.
    [InlineData(0.1f, 6)]
    [InlineData(0f, 1)]
    public void NothingOfAGameClockTweenRunsWhileTheGameIsFrozen(float delay, int framesOnceResumed)
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        var tween = t.TweenLocalMoveX(1f, 0f).SetDelay(delay);
        scene.World.Time.TimeScale = 0f;
        scene.Frames(120);
        Assert.True(tween.IsActive);
        Assert.False(tween.HasStarted);
        Assert.Equal(0f, t.LocalPosition.X);

        scene.World.Time.TimeScale = 1f;
        // A delay of 0.1 s must still take all 6 frames after 2 s of frozen time, so nothing may
        // have moved after 5. Without a delay this steps zero frames and the next one lands it.
        scene.Frames(framesOnceResumed - 1);
        Assert.Equal(0f, t.LocalPosition.X);
        scene.Frames(1);
        Assert.Equal(1f, t.LocalPosition.X);
    }
}
