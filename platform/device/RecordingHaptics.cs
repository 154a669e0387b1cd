namespace Popbot.Platform.Device;

/// <summary>Haptics with no motor behind them: every preset asked for is kept, in order, for tests and headless runs.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticPreset> _played = new();

    /// <summary>Every preset played so far, oldest first.</summary>
    public IReadOnlyList<HapticPreset> Played => _played;

    /// <summary>Appends <paramref name="preset"/> to <see cref="Played"/>; nothing vibrates.</summary>
    public void Play(HapticPreset preset) => _played.Add(preset);

    /// <summary>Forgets what was played.</summary>
    public void Clear() => _played.Clear();
}
