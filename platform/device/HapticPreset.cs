namespace Popbot.Platform.Device;

/// <summary>The haptic presets a device can play; the vibration manager names one per call.</summary>
public enum HapticPreset
{
    /// <summary>A short tick on the light motor (30 ms), for picking something.</summary>
    Selection = 0,
    /// <summary>A longer pulse, light motor leading (150 ms): something went right.</summary>
    Success = 1,
    /// <summary>A longer pulse, heavy motor leading (200 ms).</summary>
    Warning = 2,
    /// <summary>The strongest and longest pulse (300 ms): something went wrong.</summary>
    Failure = 3,
    /// <summary>A light knock (50 ms).</summary>
    LightImpact = 4,
    /// <summary>A medium knock (70 ms).</summary>
    MediumImpact = 5,
    /// <summary>A heavy knock, mostly the heavy motor (90 ms).</summary>
    HeavyImpact = 6,
    /// <summary>A sharp knock, mostly the light motor (40 ms).</summary>
    RigidImpact = 7,
    /// <summary>The faintest knock (50 ms).</summary>
    SoftImpact = 8,
}
