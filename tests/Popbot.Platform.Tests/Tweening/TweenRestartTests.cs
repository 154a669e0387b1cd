/*
 * Checks that restarting a held tween gives the same motion as killing it and making a new one,
 * and that it does so without allocating. The main test drives two transforms side by side, one
 * with fresh tweens and one with a single restarted tween, and compares them after every frame.
 * The others cover restarting after an end or a kill, restarting from a completion inside the
 * running pass, and re-aiming on every frame.
 */
using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Tweening;

public class TweenRestartTests
{
    public enum Kind
    {
        LocalEuler,
        AdditiveEuler,
        WorldRotation,
        PositionWithDelayAndLoops,
        PunchScale,
    }

    /// <summary>
    /// Every enum value becomes a case of the theory by itself, so a new member is tested without
    /// touching this list.
    /// </summary>
    public static TheoryData<Kind> Kinds => new(Enum.GetValues<Kind>());

    /// <summary>
    /// PunchScale is served by the last arm, which also catches anything else: a new Kind without
    /// its own arm would be tested as a punch.
    /// </summary>
    private static Tween<Vector3> Make(Transform t, Kind kind, Vector3 end) => kind switch
    {
        Kind.LocalEuler => t.TweenLocalRotation(end, 0.5f),
        Kind.AdditiveEuler => t.TweenLocalRotation(end, 0.3f, RotateMode.LocalAxisAdd).SetEase(Ease.OutBack),
        Kind.WorldRotation => t.TweenRotation(end, 0.4f, RotateMode.FastBeyond360).SetEase(Ease.InOutSine),
        Kind.PositionWithDelayAndLoops => t.TweenPosition(end, 0.2f).SetDelay(0.05f).SetLoops(3, LoopType.Yoyo),
        _ => t.TweenPunchScale(end, 0.3f),
    };

    /// <summary>
    /// Depends on the frame number alone, so both transforms get the same targets and each run
    /// repeats. Frame 8 gives about (6.75, 25, -32); Y drops from 150 to 0 between frames 6 and 7,
    /// which tests a sudden jump.
    /// </summary>
    private static Vector3 Aim(int frame) => new(10f * MathF.Sin(frame * 0.3f), 25f * (frame % 7), -40f + frame);

    // A punch's value is the punch itself: a tenth of the aim keeps the scale sensible.
    private static Vector3 End(Kind kind, int frame) => kind == Kind.PunchScale ? Aim(frame) * 0.1f : Aim(frame);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RestartingIsKillingAndMakingAFreshTween(Kind kind)
    {
        using var scene = new TweenScene();
        var fresh = scene.Spawn("fresh").Transform;
        var restarted = scene.Spawn("restarted").Transform;
        foreach (var t in new[] { fresh, restarted })
        {
            t.LocalRotation = EulerMath.FromEuler(5f, 10f, 15f);
            t.Position = new Vector3(1f, 2f, 3f);
        }
        var reused = Make(restarted, kind, End(kind, 0));
        var made = Make(fresh, kind, End(kind, 0));
        // A tween made after the first one, on the same property: a re-aimed tween comes after it, as a new one would.
        fresh.TweenLocalRotation(new Vector3(0f, 90f, 0f), 2f);
        restarted.TweenLocalRotation(new Vector3(0f, 90f, 0f), 2f);
        for (int frame = 1; frame <= 40; frame++)
        {
            // Aimed afresh on most frames, left to run on some, as a finger on the joystick does.
            if (frame % 5 != 0)
            {
                // The old tween has to go first, or it would keep writing the same property beside
                // its replacement.
                made.Kill();
                made = Make(fresh, kind, End(kind, frame));
                reused.Restart(End(kind, frame));
            }
            scene.Frames(1);
            // Compared exactly, without a tolerance: a restart must reproduce the very same
            // values, not merely come close.
            Assert.Equal(fresh.LocalRotation, restarted.LocalRotation);
            Assert.Equal(fresh.Position, restarted.Position);
            Assert.Equal(fresh.LocalScale, restarted.LocalScale);
        }
        // With the 40 frames above this makes 130, enough for the 2 s rotation (120 frames) and
        // for the last aimed tween, at most 0.65 s, to end.
        scene.Frames(90);
        Assert.Equal(fresh.LocalRotation, restarted.LocalRotation);
        Assert.Equal(fresh.Position, restarted.Position);
        Assert.Equal(fresh.LocalScale, restarted.LocalScale);
        Assert.False(reused.IsActive);
    }

    [Fact]
    public void AFinishedOrKilledTweenRunsAgainWithItsCompletion()
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        int completions = 0;
        var tween = t.TweenLocalMoveX(4f, 0.5f).OnComplete(() => completions++);
        scene.Frames(30);
        Assert.Equal(1, completions);
        Assert.Equal(4f, t.LocalPosition.X);

        // Moved back so that reaching 4 again can only come from the second run.
        t.LocalPosition = Vector3.Zero;
        tween.Restart();
        Assert.True(tween.IsActive);
        Assert.False(tween.HasStarted);
        Assert.Equal(1, scene.Tweens.Count);
        scene.Frames(15);
        Assert.InRange(t.LocalPosition.X, 0.1f, 3.9f);
        // Killed halfway, this run doesn't count as a completion, which is why the total below is
        // 2 and not 3.
        tween.Kill();
        Assert.Equal(0, scene.Tweens.Count);

        tween.Restart();
        scene.Frames(30);
        Assert.Equal(2, completions);
        Assert.Equal(4f, t.LocalPosition.X);
    }

    [Fact]
    public void ARestartDuringTheTweenPassFirstMovesInTheNextPass()
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        // Made and killed first, so it isn't running when the pass starts; only the completion
        // below brings it back.
        var later = t.TweenLocalMoveY(10f, 1f);
        later.Kill();
        // The first tween in the pass completes and restarts the one behind it in that same pass.
        t.TweenLocalMoveX(1f, 1f / 60f).OnComplete(() => later.Restart());
        scene.Frames(1);
        Assert.True(later.IsActive);
        Assert.False(later.HasStarted);
        Assert.Equal(0f, t.LocalPosition.Y);
        scene.Frames(1);
        Assert.True(later.HasStarted);
        Assert.True(t.LocalPosition.Y > 0f);
    }

    [Fact]
    public void ReAimingEveryFrameAllocatesNothing()
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        var steer = t.TweenLocalRotation(Vector3.Zero, 0.5f);
        // Warms up whatever is built on first use. A restart comes every frame, so the 0.5 s never
        // runs out and the same tween stays active throughout.
        for (int frame = 0; frame < 30; frame++)
        {
            steer.Restart(Aim(frame));
            scene.Frames(1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++)
        {
            steer.Restart(Aim(frame));
            scene.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, scene.Tweens.Count);
    }
}
