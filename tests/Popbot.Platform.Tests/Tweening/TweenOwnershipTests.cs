/*
 * Checks who may end a tween and what else that affects: a kill by target or of all tweens, the
 * destruction of the target, a completion callback, or a setter that throws. The usual pattern is
 * to run some frames, end the tween, then run well past its natural end to show that no write or
 * completion follows. Callbacks only bump counters or add to lists, which the assertions read
 * afterwards. Two tests also depend on tweens being updated in the order they were created.
 */
using System.Numerics;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Tweening;

public class TweenOwnershipTests
{
    /// <summary>
    /// A target of its own kind: a component can be destroyed while its object lives on.
    /// </summary>
    private sealed class Gauge : Behaviour
    {
        public float Fill { get; set; }
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweensAndSkipsTheirCompletions()
    {
        using var scene = new TweenScene();
        var a = scene.Spawn("a").Transform;
        var b = scene.Spawn("b").Transform;
        var completed = new List<string>();
        a.TweenLocalMoveX(10f, 1f).OnComplete(() => completed.Add("a.move"));
        a.TweenScale(3f, 1f).OnComplete(() => completed.Add("a.scale"));
        b.TweenLocalMoveX(10f, 1f).OnComplete(() => completed.Add("b.move"));
        scene.Frames(20);
        var frozen = (a.LocalPosition, a.LocalScale);

        // Kill returns how many tweens it ended, here the move and the scale of a.
        Assert.Equal(2, scene.Tweens.Kill(a));

        Assert.False(scene.Tweens.IsTweening(a));
        Assert.True(scene.Tweens.IsTweening(b));
        Assert.Equal(1, scene.Tweens.Count);
        // Frame 80 in all, past the one second the tweens needed, so b finishes and a would have
        // done so too.
        scene.Frames(60);
        Assert.Equal(frozen, (a.LocalPosition, a.LocalScale));
        Assert.Equal(10f, b.LocalPosition.X);
        Assert.Equal(new[] { "b.move" }, completed);
    }

    [Fact]
    public void KillingWithCompletionJumpsToTheEndAndCompletesOnce()
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        int moved = 0, spun = 0, waiting = 0;
        t.TweenLocalMoveX(10f, 1f).SetLoops(3, LoopType.Incremental).OnComplete(() => moved++);
        var forever = t.TweenLocalMoveY(4f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => spun++);
        // Still in its delay: it captures its start before jumping to the end.
        t.TweenLocalMoveZ(5f, 1f).SetDelay(3f).SetRelative().OnComplete(() => waiting++);
        // After 80 frames X is in the second of its three cycles, Y is on its way back, and Z is
        // still waiting out its delay.
        scene.Frames(80);
        Assert.Equal(1, forever.CompletedLoops);

        // The endless and the delayed tween count as well. X jumps over its remaining cycles to 3
        // × 10 = 30, and Z, being relative, to 0 + 5 = 5.
        Assert.Equal(3, t.KillTweens(complete: true));

        // The infinite yoyo finishes the leg it was on: its second, back to the start.
        Assert.Equal(new Vector3(30f, 0f, 5f), t.LocalPosition);
        Assert.Equal((1, 1, 1), (moved, spun, waiting));
        // A tween completed by the kill must not complete again when updates go on.
        scene.Frames(60);
        Assert.Equal((1, 1, 1), (moved, spun, waiting));
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void KillAllEndsEveryTweenSilently()
    {
        using var scene = new TweenScene();
        int completions = 0;
        for (int i = 0; i < 5; i++)
            scene.Spawn().Transform.TweenLocalMoveX(1f, 0.5f).OnComplete(() => completions++);
        scene.Frames(5);

        // Called without asking for completion, so the five tweens end and their callbacks stay
        // unrun.
        Assert.Equal(5, scene.Tweens.KillAll());

        scene.Frames(60);
        Assert.Equal(0, completions);
        Assert.Equal(0, scene.Tweens.Count);
    }

    /// <summary>
    /// The ways a target can go: with its object, as a single component, or through the destruction
    /// of a parent above it.
    /// </summary>
    public static TheoryData<string> Owners => new() { "transform", "object", "behaviour", "removed behaviour", "child of destroyed parent" };

    [Theory]
    [MemberData(nameof(Owners))]
    public void ATweenDiesSilentlyWithItsTarget(string owner)
    {
        using var scene = new TweenScene();
        var parent = scene.Spawn("parent");
        var go = scene.Spawn("victim");
        go.Transform.SetParent(parent.Transform, false);
        var gauge = go.AddComponent<Gauge>();
        int writes = 0, completions = 0;
        // Both behaviour cases target the gauge. They differ below in whether its whole object or
        // only the component is destroyed.
        object target = owner switch
        {
            "transform" or "child of destroyed parent" => go.Transform,
            "object" => go,
            _ => gauge,
        };
        // The setter writes to the gauge whatever the target is, so the target argument alone ties
        // the tween to the thing destroyed.
        scene.Tweens.To(() => gauge.Fill, v => { gauge.Fill = v; writes++; }, 1f, 1f, target).OnComplete(() => completions++);
        scene.Frames(20);

        switch (owner)
        {
            case "removed behaviour":
                scene.World.Destroy(gauge);
                break;
            case "child of destroyed parent":
                scene.World.Destroy(parent);
                break;
            default:
                scene.World.Destroy(go);
                break;
        }
        scene.Frames(1);
        // Counted one frame after the destruction, so the test sets no rule for writes during that
        // frame, only that none come later.
        int writesWhenGone = writes;
        Assert.False(scene.Tweens.IsTweening(target));

        scene.Frames(60);
        Assert.Equal(writesWhenGone, writes);
        Assert.Equal(0, completions);
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void ACompletionMayStartOneTweenAndKillAnotherInTheSameUpdate()
    {
        using var scene = new TweenScene();
        var owner = scene.Spawn().Transform;
        var journal = new List<string>();
        float a = 0f, b = 0f, c = 0f, d = 0f;
        int cCompletions = 0;
        // Declared ahead of its tween because the first tween's completion captures it. It is
        // assigned before any frame runs, so the callback finds it set.
        Tween<float>? third = null;
        Tween<float>? started = null;
        scene.Tweens.To(() => a, v => { a = v; journal.Add("a"); }, 1f, 0.5f, owner)
            .OnComplete(() =>
            {
                // Runs in the middle of the update on frame 30, when the first tween ends, so
                // tweens are added and removed while the others are being stepped.
                started = scene.Tweens.To(() => d, v => { d = v; journal.Add("d"); }, 1f, 1f, owner).SetEase(Ease.Linear);
                third!.Kill();
            });
        scene.Tweens.To(() => b, v => { b = v; journal.Add("b"); }, 1f, 2f, owner);
        third = scene.Tweens.To(() => c, v => { c = v; journal.Add("c"); }, 1f, 1f, owner).OnComplete(() => cCompletions++);

        // Stops one frame before the first tween completes. The last three journal entries confirm
        // the order a, b, c that the next checks need.
        scene.Frames(29);
        Assert.Equal(new[] { "a", "b", "c" }, journal.TakeLast(3));
        float cBefore = c;

        journal.Clear();
        scene.Frames(1);
        // The third tween was killed before its turn came, so it no longer writes in this frame,
        // and the new one does not take a step in the frame that created it.
        Assert.Equal(new[] { "a", "b" }, journal);
        Assert.Equal(1f, a);
        Assert.Equal(cBefore, c);
        Assert.False(third.IsActive);
        Assert.NotNull(started);
        Assert.Equal(0f, d);
        Assert.Equal(2, scene.Tweens.Count);

        journal.Clear();
        scene.Frames(1);
        // The new tween goes to the back of the order and takes a first step of 1/60, with no
        // catching up for the frame before.
        Assert.Equal(new[] { "b", "d" }, journal);
        Assert.Equal(1f / 60f, d, 1e-4f);
        // Long enough for the killed tween to have completed, had it still been alive.
        scene.Frames(120);
        Assert.Equal(0, cCompletions);
    }

    [Fact]
    public void AThrowingSetterEndsOnlyItsOwnTweenAndIsLogged()
    {
        // Rethrowing is off so that the exception ends up in the log and not in the test itself.
        using var scene = new TweenScene(rethrowExceptions: false);
        var log = new MemoryLogSink();
        scene.World.Log.AddSink(log);
        var owner = scene.Spawn().Transform;
        float ok = 0f;
        var bad = scene.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f, owner);
        // Created after the failing tween, so its progress in the first frame shows that the
        // update carries on past the exception.
        var good = scene.Tweens.To(() => ok, v => ok = v, 1f, 1f, owner).SetEase(Ease.Linear);

        scene.Frames(1);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.Equal(1f / 60f, ok, 1e-4f);

        scene.Frames(59);
        Assert.Equal(1f, ok);
        // One entry after 60 frames: the failing setter was called once and its tween was not
        // tried again.
        Assert.Equal(1, log.Count("boom"));
    }
}
