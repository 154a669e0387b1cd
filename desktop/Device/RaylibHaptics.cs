using Popbot.Platform.Device;
using Raylib_cs;

namespace Popbot.Desktop.Device;

/// <summary>
/// Haptics on a desktop: each preset plays as a rumble of the first gamepad's two motors (see
/// <see cref="HapticPattern"/>); with no gamepad connected nothing moves. Every preset asked for is
/// kept too, so a window test can read what would have been felt.
/// </summary>
internal sealed class RaylibHaptics : IHaptics
{
    /// <summary>The gamepad that rumbles.</summary>
    public const int Gamepad = 0;

    private readonly List<HapticPreset> _played = new();

    public IReadOnlyList<HapticPreset> Played => _played;

    public void Play(HapticPreset preset)
    {
        _played.Add(preset);
        if (!Raylib.IsGamepadAvailable(Gamepad))
            return;
        var pattern = HapticPattern.For(preset);
        Raylib.SetGamepadVibration(Gamepad, pattern.LowMotor, pattern.HighMotor, pattern.Seconds);
    }
}
