/*
 * Measures the bytes the current thread allocates while parameters are set for the first time and
 * drive two transitions, and expects none. Setup and two frames come before the first reading, and
 * the asserts come after the second, so neither is counted.
 */
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tests.Scene;

namespace Popbot.Platform.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public class AnimatorAllocationTests
{
    [Fact]
    public void TheFirstSetOfEachParameterTheTransitionsTestAllocatesNothingAndStillDrivesThem()
    {
        using var world = TestWorlds.Create();
        var clip = new AnimationClip("pose", 1f, true, (_, _) => { });
        var animator = new GameObject(world, "walker").AddComponent<Animator>();
        animator.AddState("idle", clip);
        animator.AddState("walk", clip);
        animator.AddState("jump", clip);
        animator.AddTransition("idle", "walk", AnimatorCondition.If("moving"));
        animator.AddTransition("walk", "idle", AnimatorCondition.IfNot("moving"));
        animator.AddTransition(null, "jump", AnimatorCondition.Greater("lift", 0.5f), AnimatorCondition.If("grounded"));
        world.Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        animator.SetBool("moving", true);
        // Below the 0.5 threshold and with grounded unset, so only the idle to walk transition can
        // be taken.
        animator.SetFloat("lift", 0.2f);
        world.Frames(2);
        // Kept in a local because the jump below leaves this state before the asserts run.
        bool walking = animator.IsInState("walk");
        animator.SetBool("grounded", true);
        animator.SetFloat("lift", 0.8f);
        world.Frames(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(walking);
        Assert.True(animator.IsInState("jump"));
        Assert.True(animator.GetBool("moving"));
    }
}
