namespace Popbot.Platform.Camera;

/// <summary>How the brain moves from one live camera to the next: an easing and a duration in game seconds.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Duration)
{
    /// <summary>The new camera takes over in the same frame.</summary>
    public static CameraBlend Cut => new(CameraBlendStyle.Cut, 0f);

    /// <summary>Whether this blend takes over at once.</summary>
    public bool IsCut => Style == CameraBlendStyle.Cut || Duration <= 0f;

    /// <summary>Weight of the incoming camera at linear progress <paramref name="t"/> (0 to 1), exactly 0 and 1 at the ends.</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}
