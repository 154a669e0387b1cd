using Popbot.Platform.Device;
using Popbot.Platform.Device.Services;

namespace Korvane.Toolbelt;

/// <summary>
/// The haptic feedback player: nine presets, each call keyed by its preset and the caller's key so
/// that one key vibrates at most once per <c>delta</c> game seconds. Nothing vibrates when the game
/// offers no vibration (<see cref="KVConfig.Vibration"/>) or the player has switched it off.
/// </summary>
public sealed class VibrationManager : BaseManager
{
    /// <summary>Impacts above this play heavy in <see cref="SmartImpact"/>.</summary>
    public const float HEAVY_THRESHOLD = 0.66f;

    /// <summary>Impacts above this (and up to the heavy threshold) play medium.</summary>
    public const float MEDIUM_THRESHOLD = 0.33f;

    private readonly Dictionary<string, double> _vibrations = new(StringComparer.Ordinal);

    public void SoftImpact(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.SoftImpact, delta, "SoftImpact-" + key);

    public void LightImpact(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.LightImpact, delta, "LightImpact-" + key);

    public void MediumImpact(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.MediumImpact, delta, "MediumImpact-" + key);

    public void HeavyImpact(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.HeavyImpact, delta, "HeavyImpact-" + key);

    public void RigidImpact(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.RigidImpact, delta, "RigidImpact-" + key);

    public void Failure(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.Failure, delta, "Failure-" + key);

    public void Selection(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.Selection, delta, "Selection-" + key);

    public void Success(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.Success, delta, "Success-" + key);

    public void Warning(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.Warning, delta, "Warning-" + key);

    /// <summary>An impact whose weight follows <paramref name="impact"/> (0–1): heavy above 0.66, medium above 0.33, light otherwise.</summary>
    public void SmartImpact(float impact, float delta = 0.03f, string key = "")
    {
        if (impact > HEAVY_THRESHOLD)
            HeavyImpact(delta, key);
        else if (impact > MEDIUM_THRESHOLD)
            MediumImpact(delta, key);
        else
            LightImpact(delta, key);
    }

    private void _VibrationCheck(HapticPreset preset, float delta, string key)
    {
        if (!Config.Vibration || !(KVMANAGER?.dataManager?.GetVibration() ?? true))
            return;
        double now = World.Time.Time;
        if (_vibrations.TryGetValue(key, out double until) && now < until)
            return;
        _vibrations[key] = now + delta;
        _Vibration(preset, key);
    }

    private void _Vibration(HapticPreset preset, string key)
    {
        if (Config.VibrationDebugLog)
            KVLog.Info(World, "[Vibration] " + key);
        World.DeviceServices.Haptics.Play(preset);
    }
}
