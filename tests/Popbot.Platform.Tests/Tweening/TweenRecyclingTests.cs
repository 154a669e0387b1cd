/*
 * Checks the tween engine's object pool: which ended tweens go back to it, how an object taken out
 * of it is wiped, and that a filled pool serves new tweens without allocating. Each test builds
 * its own TweenScene, makes tweens through a Transform or the engine, steps 1/60 s frames and then
 * compares object identity, PooledCount, Count and the values written. The allocation tests first
 * run or reserve enough tweens to fill the pool, and only then read the thread's allocated bytes
 * before and after a burst.
 */
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Tweening;

/// <summary>
/// xUnit doesn't run classes of the same collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class TweenRecyclingTests
{
    [Fact]
    public void A_recyclable_tween_is_made_again_from_its_ended_object_and_runs_as_a_new_one()
    {
        using var scene = new TweenScene();
        var first = scene.Spawn("first").Transform;
        var second = scene.Spawn("second").Transform;
        int oldCompletions = 0;
        // Every setting here differs from its default, so anything left over shows in the second
        // life. A delay of 0.1 s and three loops of 0.2 s make 0.7 s, or 42 frames, so the 60
        // frames below surely end it.
        var used = first.TweenLocalMoveX(5f, 0.2f)
            .SetEase(Ease.InBack).SetDelay(0.1f).SetLoops(3, LoopType.Yoyo).SetRelative().SetUpdate(true)
            .OnComplete(() => oldCompletions++)
            .SetRecyclable();
        scene.Frames(60);
        Assert.Equal(1, oldCompletions);
        Assert.Equal(1, scene.Tweens.PooledCount);

        // This call isn't marked recyclable, yet it is served from the pool: the mark decides
        // whether an object goes back, not whether it may be taken out.
        var again = second.TweenLocalMoveX(2f, 0.5f);

        // The same object, with nothing of its last life: target, settings, progress, completion.
        Assert.Same(used, again);
        Assert.Same(second, again.Target);
        Assert.Equal(0.5f, again.Duration);
        Assert.Equal((Ease.OutQuad, 0f, 1, false, false), (again.Ease, again.Delay, again.Loops, again.IsRelative, again.IsRealTime));
        Assert.True(again.IsActive);
        Assert.False(again.HasStarted);
        Assert.Equal(0, scene.Tweens.PooledCount);
        int frames = 0;
        // A delay or loop count left from the first life would make this run longer than 0.5 s ×
        // 60 = 30 frames. The bound of 100 keeps a tween that never ends from hanging the test.
        while (again.IsActive && frames < 100)
        {
            scene.Frames(1);
            frames++;
        }
        Assert.Equal(30, frames);
        Assert.Equal(2f, second.LocalPosition.X);
        Assert.Equal(1, oldCompletions);
        // Relative to 0, the yoyo went to 5, back, and to 5 again. The value still stands, so the
        // second life wrote nothing to the old target.
        Assert.Equal(5f, first.LocalPosition.X);
    }

    [Fact]
    public void A_tween_not_marked_recyclable_is_never_handed_out_again()
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        var kept = t.TweenScale(2f, 0.1f);
        scene.Frames(10);
        Assert.False(kept.IsActive);

        // The first twenty fill the pool when they end and the next twenty draw from it, so the
        // kept object would turn up in this list if it had been pooled. Holding all of them lets
        // the identity check cover both rounds.
        var later = new List<Tween>();
        for (int i = 0; i < 20; i++)
            later.Add(t.TweenScale(1f + i, 0.05f).SetRecyclable());
        scene.Frames(10);
        for (int i = 0; i < 20; i++)
            later.Add(t.TweenScale(1f, 0.05f));

        Assert.DoesNotContain(later, x => ReferenceEquals(x, kept));
        Assert.False(kept.IsActive);
        Assert.Same(t, kept.Target);
        // A kept tween can still be restarted as before.
        kept.Restart();
        Assert.True(kept.IsActive);
    }

    [Fact]
    public void Room_reserved_ahead_serves_a_burst_that_comes_while_others_of_the_kind_run_and_leaves_the_target_alone()
    {
        using var scene = new TweenScene();
        var own = scene.Spawn("own").Transform;
        own.LocalPosition = new Vector3(3f, 4f, 5f);
        var others = scene.Spawn("others").Transform;
        const int Burst = 40;
        // Each tween lasts 0.2 s, or 12 frames, so the 20 frames stepped later end the whole
        // burst.
        void Shower(Transform t)
        {
            for (int i = 0; i < Burst; i++)
                t.TweenLocalMoveX(i, 0.2f).SetRecyclable();
        }
        // Room made while a first burst is out comes on top of it; the burst alone would leave
        // exactly its own size resting.
        Shower(others);
        // The callback's tween aims at x = -1, but the target must stay at (3, 4, 5): reserved
        // tweens rest in the pool without ever writing. Count stays at 40 because they don't run
        // either.
        scene.Tweens.Reserve(8, () => own.TweenLocalMoveX(-1f, 1f));
        Assert.Equal((8, Burst), (scene.Tweens.PooledCount, scene.Tweens.Count));
        scene.Frames(20);

        Assert.Equal(Burst + 8, scene.Tweens.PooledCount);
        Assert.Equal(new Vector3(3f, 4f, 5f), own.LocalPosition);
        // Others of the kind running (fewer than the room made) when the burst comes: nothing new.
        for (int i = 0; i < 8; i++)
            own.TweenLocalMoveY(i, 1f).SetRecyclable();
        // The eight running tweens have taken 48 - 8 = 40 objects' room, exactly one burst. That
        // is why the pool must end at 0 with no bytes allocated; a smaller reserve would force new
        // objects.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Shower(others);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, scene.Tweens.PooledCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kept_tween_let_go_ends_as_it_would_have_and_its_object_is_made_again(bool running)
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        int completions = 0;
        var kept = t.TweenLocalMoveX(2f, 0.5f).OnComplete(() => completions++);
        // The tween needs 30 frames, so 40 end it before it is let go. In the running case LetGo
        // comes before the first frame, and the 40 frames further down bring it to its end.
        if (!running)
            scene.Frames(40);

        kept.LetGo();

        // Running, it goes on untouched to its end and completion; ended, it rests at once.
        Assert.Equal(running ? 0 : 1, scene.Tweens.PooledCount);
        scene.Frames(40);
        Assert.Equal((2f, 1), (t.LocalPosition.X, completions));
        Assert.Equal(1, scene.Tweens.PooledCount);
        Assert.Same(kept, t.TweenLocalMoveX(0f, 0.1f).SetRecyclable());
    }

    [Fact]
    public void Recyclable_tweens_of_every_kind_are_made_and_ended_without_allocating_once_warm()
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        var sprite = scene.Spawn("sprite").AddComponent<SpriteRenderer>();
        int done = 0;
        // Made once, outside the wave, because a lambda that captures done would allocate on each
        // call. The tween gets its state as a separate argument for the same reason.
        Action<object> count = _ => done++;
        void Wave()
        {
            t.TweenPosition(new Vector3(1f, 2f, 3f), 0.1f).SetRecyclable();
            t.TweenLocalPosition(Vector3.One, 0.1f).SetEase(Ease.OutBack).SetRecyclable();
            t.TweenScale(2f, 0.1f).From(Vector3.Zero).SetRecyclable();
            // Two loops of 0.1 s make this the longest tween of the wave: 0.2 s, or 12 frames. The
            // loops below step 12 frames so that the pool has every object back before the next
            // wave asks for it.
            t.TweenLocalMoveY(1f, 0.1f).SetLoops(2, LoopType.Yoyo).SetRecyclable();
            t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 0.1f, RotateMode.LocalAxisAdd).SetRecyclable();
            t.TweenRotation(Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), 0.1f).SetRecyclable();
            t.TweenPunchScale(new Vector3(0.3f), 0.1f).OnComplete(count, t).SetRecyclable();
            scene.Tweens.To(sprite, static s => s.Color.A, static (s, a) => s.Color = s.Color.WithAlpha(a), 0f, 0.1f, sprite).SetRecyclable();
        }
        // These waves fill the pool with each kind, so the measured ones find an object for every
        // tween.
        for (int i = 0; i < 3; i++)
        {
            Wave();
            scene.Frames(12);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Wave();
            scene.Frames(12);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One punch completes per wave: 3 while warming up and 20 measured.
        Assert.Equal(23, done);
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void A_tween_made_during_a_pass_from_an_object_recycled_in_that_pass_first_moves_in_the_next()
    {
        using var scene = new TweenScene();
        var a = scene.Spawn("a").Transform;
        var b = scene.Spawn("b").Transform;
        var c = scene.Spawn("c").Transform;
        Tween? made = null;
        // The first tween ends in the first pass; its completion kills the second, which goes back to
        // the pool, and makes a third from it, which still sits later in the pass's snapshot.
        a.TweenLocalMoveX(1f, 0.01f).OnComplete(() =>
        {
            b.KillTweens();
            made = c.TweenLocalMoveX(6f, 0.1f).SetEase(Ease.Linear);
        }).SetRecyclable();
        var later = b.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetRecyclable();

        // The first tween's 0.01 s is shorter than a frame of about 0.0167 s, so its completion
        // runs within this pass.
        scene.Frames(1);

        Assert.Same(later, made);
        Assert.Equal(0f, c.LocalPosition.X);
        Assert.Equal(0f, b.LocalPosition.X);
        scene.Frames(1);
        // Six units in 0.1 s is one unit per frame, so x near 1 means exactly one step. A value
        // near 2 would mean it had also moved in the pass that made it.
        Assert.InRange(c.LocalPosition.X, 0.9f, 1.1f);
    }

    [Fact]
    public void Completing_by_target_leaves_alone_a_tween_recycled_into_another_meanwhile()
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        var other = scene.Spawn("other").Transform;
        int secondCompletions = 0, reusedCompletions = 0;
        t.TweenLocalMoveX(1f, 1f).OnComplete(() =>
        {
            // Ends the second tween of the same target and makes one on another object from it.
            t.KillTweens();
            other.TweenLocalMoveY(3f, 1f).OnComplete(() => reusedCompletions++);
        }).SetRecyclable();
        t.TweenLocalMoveZ(1f, 1f).OnComplete(() => secondCompletions++).SetRecyclable();

        // Completing the first tween runs its callback while the engine is still working through
        // this target's tweens. The second object belongs to another target by then, so completing
        // it would wrongly raise reusedCompletions.
        t.KillTweens(complete: true);

        Assert.Equal(0, secondCompletions);
        Assert.Equal(0, reusedCompletions);
        Assert.Equal(1, scene.Tweens.Count);
        Assert.True(other.IsTweening());
    }

    [Fact]
    public void The_pool_keeps_at_most_its_limit_of_one_kind()
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        // All of these run at once and end after 3 frames, which offers the pool 40 objects more
        // than it may hold; the surplus isn't kept.
        for (int i = 0; i < TweenEngine.PoolLimit + 40; i++)
            t.TweenLocalMoveY(i, 0.05f).SetRecyclable();
        scene.Frames(5);

        Assert.Equal(0, scene.Tweens.Count);
        Assert.Equal(TweenEngine.PoolLimit, scene.Tweens.PooledCount);
    }

    [Fact]
    public void A_completion_with_a_state_gets_its_state_and_replaces_an_earlier_completion()
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        var seen = new List<object>();
        int plain = 0;
        // The two tweens register both forms of completion in opposite orders. Only the last one
        // of each may run, so t is seen once, "state" never, and plain counts 1.
        t.TweenScale(2f, 0.05f).OnComplete(() => plain++).OnComplete(s => seen.Add(s), t);
        t.TweenScale(3f, 0.05f).OnComplete(s => seen.Add(s), "state").OnComplete(() => plain++);
        scene.Frames(5);

        Assert.Equal(new object[] { t }, seen);
        Assert.Equal(1, plain);
    }
}
