using System.Numerics;

namespace Popbot.Platform.Camera;

/// <summary>
/// The shape of a camera's noise: per-axis amplitudes (units for position, degrees for rotation,
/// in the camera's own frame) and frequencies (cycles per second).
/// </summary>
public sealed record NoiseProfile(Vector3 PositionAmplitude, Vector3 PositionFrequency, Vector3 RotationAmplitude, Vector3 RotationFrequency)
{
    /// <summary>A slow sway, as if held by hand.</summary>
    public static NoiseProfile Handheld { get; } = new(
        new Vector3(0.02f, 0.02f, 0.01f), new Vector3(0.3f, 0.35f, 0.25f),
        new Vector3(0.4f, 0.5f, 0.2f), new Vector3(0.25f, 0.3f, 0.2f));

    /// <summary>A quick rattle for impacts and bursts; drive its strength with the amplitude gain.</summary>
    public static NoiseProfile Shake { get; } = new(
        new Vector3(0.08f, 0.08f, 0.04f), new Vector3(11f, 13f, 9f),
        new Vector3(1.2f, 1.2f, 2f), new Vector3(10f, 12f, 8f));
}
