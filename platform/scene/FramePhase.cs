namespace Popbot.Platform.Scene;

/// <summary>Points in the frame where engine systems (physics, tweens, UI, audio, storage) run.</summary>
public enum FramePhase
{
    /// <summary>After the input source was polled: UI and gesture dispatch.</summary>
    Input,

    /// <summary>Once per physics step, after the behaviours' physics steps.</summary>
    Physics,

    /// <summary>After routines and delayed calls: tweens.</summary>
    Tweens,

    /// <summary>After the late frame steps: camera rig, audio bookkeeping.</summary>
    LateFrame,

    /// <summary>Drawing; only a windowed host hooks it.</summary>
    Render,

    /// <summary>After deferred destruction: autosave, resource release.</summary>
    EndOfFrame,
}
