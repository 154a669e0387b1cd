namespace Popbot.Platform.Camera;

/// <summary>The easing of a blend between two virtual cameras.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the new camera takes over at once.</summary>
    Cut,
    /// <summary>Constant speed from start to end.</summary>
    Linear,
    /// <summary>Starts slow and speeds up (quadratic).</summary>
    EaseIn,
    /// <summary>Starts fast and slows into the new camera (quadratic).</summary>
    EaseOut,
    /// <summary>Slow at both ends (smoothstep); the default blend's style.</summary>
    EaseInOut,
}
