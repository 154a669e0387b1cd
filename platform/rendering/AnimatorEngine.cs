/*
 * Runs from the world's Tweens phase, passing the frame's delta time to the animators that joined
 * through their OnEnable.
 */
using System.Diagnostics.CodeAnalysis;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Rendering;

/// <summary>Steps every enabled animator once a frame, after routines and before the late frame steps.</summary>
internal sealed class AnimatorEngine
{
    private readonly World _world;

    public AnimatorEngine(World world)
    {
        _world = world;
        world.Hook(FramePhase.Tweens, Step);
    }

    public Registry<Animator> Animators { get; } = new();

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "An animator's exception is reported and the other animators still step")]
    private void Step()
    {
        float dt = _world.Time.DeltaTime;
        // Stepping runs clip callbacks and event handlers, which may enable or disable animators
        // during this loop.
        foreach (var animator in Animators.Snapshot())
        {
            // Checked at its turn, since an animator stepped earlier may have disabled this one.
            if (!animator.IsActiveAndEnabled)
                continue;
            try
            {
                animator.Step(dt);
            }
            catch (Exception ex)
            {
                // Animator.Step advances its time before firing events, so a throwing handler's
                // event is not repeated next frame.
                _world.ReportException(ex, animator, "Animator");
            }
        }
    }
}
