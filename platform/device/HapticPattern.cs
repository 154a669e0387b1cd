namespace Popbot.Platform.Device;

/// <summary>
/// How a preset feels on a gamepad's two rumble motors: the low-frequency (left, heavy) and the
/// high-frequency (right, light) motor strengths in 0–1 and how long the pulse lasts. Impacts are
/// short and scale with their weight; the notification presets last longer so they read as messages.
/// </summary>
public readonly record struct HapticPattern(float LowMotor, float HighMotor, float Seconds)
{
    /// <summary>The rumble of <paramref name="preset"/>.</summary>
    public static HapticPattern For(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => new(0f, 0.25f, 0.03f),
        HapticPreset.SoftImpact => new(0.15f, 0.05f, 0.05f),
        HapticPreset.LightImpact => new(0.25f, 0.15f, 0.05f),
        HapticPreset.MediumImpact => new(0.5f, 0.3f, 0.07f),
        HapticPreset.HeavyImpact => new(0.9f, 0.5f, 0.09f),
        HapticPreset.RigidImpact => new(0.2f, 0.9f, 0.04f),
        HapticPreset.Success => new(0.3f, 0.6f, 0.15f),
        HapticPreset.Warning => new(0.6f, 0.4f, 0.2f),
        HapticPreset.Failure => new(1f, 0.8f, 0.3f),
        _ => new(0f, 0f, 0f),
    };
}
