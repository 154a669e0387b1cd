namespace Popbot.Platform.Scene;

/// <summary>Which per-frame steps a behaviour type overrides; only those get it registered.</summary>
[Flags]
internal enum StepMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
