namespace Popbot.Platform.Device;

/// <summary>Plays haptic feedback; a device without a vibration motor plays nothing.</summary>
public interface IHaptics
{
    /// <summary>Plays one preset at once; a preset still playing is replaced.</summary>
    void Play(HapticPreset preset);
}
