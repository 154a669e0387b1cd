namespace Korvane.Toolbelt;

/// <summary>The haptic feedback player; its presets come with the haptics stand-in.</summary>
public sealed class VibrationManager : BaseManager
{
}
