/*
 * Checks how each LoopType shapes a tween's value over its cycles, when the tween completes and
 * what it leaves behind. Finite loops are sampled at chosen frames and then run past their end.
 * Infinite loops are sampled once in their sixth cycle, run on for a long time and then killed.
 * Both tests animate a captured local from 0 to 10, so the value can be read directly after each
 * step.
 */
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Tweening;

public class TweenLoopTests
{
    // A cycle of 0.5 s is 30 frames; the tween runs 0 → 10.
    public static TheoryData<LoopType, Ease, int, (int Frame, float Value)[], int> Cases => new()
    {
        { LoopType.Restart, Ease.Linear, 3, new[] { (15, 5f), (29, 29f / 3f), (30, 0f), (31, 1f / 3f), (45, 5f), (75, 5f) }, 90 },
        { LoopType.Yoyo, Ease.Linear, 2, new[] { (15, 5f), (30, 10f), (45, 5f), (59, 1f / 3f) }, 60 },
        // The way back eases on its own: OutQuad decelerates into the start as well.
        { LoopType.Yoyo, Ease.OutQuad, 2, new[] { (15, 7.5f), (45, 2.5f) }, 60 },
        { LoopType.Incremental, Ease.Linear, 3, new[] { (15, 5f), (30, 10f), (45, 15f), (75, 25f) }, 90 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachLoopTypeShapesItsCyclesAndCompletesOnceAfterTheLast(
        LoopType type, Ease ease, int loops, (int Frame, float Value)[] samples, int endFrame)
    {
        using var scene = new TweenScene();
        var owner = scene.Spawn().Transform;
        float value = 0f;
        // Stores the frame number of each completion, so one comparison proves both the moment and
        // that it happened once.
        var completedOn = new List<int>();
        var tween = scene.Tweens.To(() => value, v => value = v, 10f, 0.5f, owner)
            .SetLoops(loops, type).SetEase(ease).OnComplete(() => completedOn.Add(scene.World.Time.FrameCount));

        int frame = 0;
        foreach (var (at, expected) in samples)
        {
            // Sample frames are counted from the start while Frames takes a number of steps, so
            // only the difference is run. Samples must therefore be in ascending order.
            scene.Frames(at - frame);
            frame = at;
            Assert.Equal(expected, value, 1e-3f);
        }
        // Runs 30 frames beyond the end so that a late or second completion would be recorded.
        scene.Frames(endFrame - frame + 30);

        Assert.Equal(new[] { endFrame }, completedOn);
        // An even number of Yoyo legs ends back at 0, and three Incremental cycles end at 30.
        // Restart reads 0 at the frame 30 boundary between cycles, yet its last cycle stays on 10.
        float final = type switch
        {
            LoopType.Yoyo => loops % 2 == 0 ? 0f : 10f,
            LoopType.Incremental => 10f * loops,
            _ => 10f,
        };
        Assert.Equal(final, value);
        Assert.Equal(loops, tween.CompletedLoops);
    }

    [Theory]
    // After 5 cycles and a fifth of the sixth: Restart begins again, Yoyo's sixth leg runs back, Incremental keeps adding.
    [InlineData(LoopType.Restart, 2f)]
    [InlineData(LoopType.Yoyo, 8f)]
    [InlineData(LoopType.Incremental, 52f)]
    public void InfiniteLoopsNeverCompleteUntilKilled(LoopType type, float expected)
    {
        using var scene = new TweenScene();
        var owner = scene.Spawn().Transform;
        float value = 0f;
        int completions = 0;
        var tween = scene.Tweens.To(() => value, v => value = v, 10f, 0.5f, owner)
            .SetLoops(-1, type).SetEase(Ease.Linear).OnComplete(() => completions++);

        // 156 frames are five cycles and 6/30 = 0.2 of the next: 10 × 0.2 = 2 for Restart, 10 - 2
        // = 8 for Yoyo and 50 + 2 = 52 for Incremental.
        scene.Frames(5 * 30 + 6);
        Assert.Equal(expected, value, 1e-3f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(5, tween.CompletedLoops);

        scene.Frames(3000);
        Assert.True(tween.IsActive);
        tween.Kill();
        // Read after the kill, so the frames that follow show that nothing writes the value any
        // more.
        float killedAt = value;
        scene.Frames(10);
        Assert.Equal(killedAt, value);
        Assert.Equal(0, completions);
        Assert.Equal(0, scene.Tweens.Count);
    }
}
