/*
 * Runs 300 endless tweens of six kinds and requires that stepping them allocates no managed memory
 * on the test's thread. Creating the tweens and their closures does allocate, so that and a
 * warm-up come before the first reading of the counter. The tweens loop without end so that the
 * load stays the same throughout the measurement.
 */
using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Tweening;

[Collection(AllocationCollection.Name)]
public class TweenAllocationTests
{
    [Fact]
    public void ThreeHundredRunningTweensAllocateNothingPerFrame()
    {
        using var scene = new TweenScene();
        var eases = Enum.GetValues<Ease>();
        for (int i = 0; i < 300; i++)
        {
            var t = scene.Spawn($"t{i}").Transform;
            var ease = eases[i % eases.Length];
            switch (i % 6)
            {
                case 0:
                    t.TweenPosition(new Vector3(i, 1f, 2f), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(ease);
                    break;
                case 1:
                    t.TweenLocalMoveY(3f, 0.4f).SetLoops(-1, LoopType.Incremental).SetEase(ease);
                    break;
                case 2:
                    t.TweenLocalRotation(new Vector3(0f, 360f, 0f), 1.1f, RotateMode.LocalAxisAdd).SetLoops(-1).SetEase(ease);
                    break;
                case 3:
                    t.TweenRotation(EulerMath.FromEuler(40f, 10f, 0f), 0.9f).SetLoops(-1, LoopType.Yoyo).SetEase(ease);
                    break;
                case 4:
                    t.TweenPunchScale(new Vector3(0.3f), 0.8f).SetLoops(-1).SetUpdate(realTime: true);
                    break;
                default:
                    // Declared inside the loop body, so each tween's getter and setter capture a
                    // variable of their own.
                    float v = 0f;
                    scene.Tweens.To(() => v, x => v = x, 1f, 0.3f, t).SetLoops(-1, LoopType.Yoyo).SetDelay(0.2f).SetEase(ease);
                    break;
            }
        }
        // Half a second gets one-time costs out of the way and takes the delayed tweens past their
        // 0.2 s wait.
        scene.Frames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two seconds is longer than the longest cycle of 1.1 s, so the step from one loop to the
        // next is measured too.
        scene.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this, tweens that had dropped out would make the zero below meaningless.
        Assert.Equal(300, scene.Tweens.Count);
        Assert.Equal(0, allocated);
    }
}
