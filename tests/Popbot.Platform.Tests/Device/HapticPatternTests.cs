/*
 * Walks the haptic preset enum, so a newly added preset is checked too, and requires motor
 * strengths from 0 to 1, a positive length and some rumble.
 */
using Popbot.Platform.Device;

namespace Popbot.Platform.Tests.Device;

public sealed class HapticPatternTests
{
    [Fact]
    public void Every_haptic_preset_has_a_rumble_within_the_motors_range()
    {
        foreach (var preset in Enum.GetValues<HapticPreset>())
        {
            var p = HapticPattern.For(preset);
            Assert.InRange(p.LowMotor, 0f, 1f);
            Assert.InRange(p.HighMotor, 0f, 1f);
            Assert.True(p.Seconds > 0f && p.LowMotor + p.HighMotor > 0f, preset + " does not rumble");
        }
    }
}
