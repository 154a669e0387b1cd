using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Camera;

/// <summary>
/// Smooth random motion (Perlin noise) added to a virtual camera on the same object, in the
/// camera's own frame, without moving the camera itself. The gains scale the profile: tween the
/// amplitude gain up and back to zero for a shake. Noise runs on the game clock and starts at zero
/// offset, so turning it on never makes the picture jump.
/// </summary>
public sealed class CameraNoise : Behaviour
{
    private double _time;
    private bool _seeded;
    private readonly double[] _phase = new double[6];

    /// <summary>Amplitudes and frequencies of the six channels (position and rotation per axis); read every frame.</summary>
    public NoiseProfile Profile { get; set; } = NoiseProfile.Handheld;

    /// <summary>Multiplies every amplitude; 0 turns the noise off.</summary>
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Multiplies every frequency; 0 freezes the noise where it is.</summary>
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Advances the noise by <paramref name="dt"/> game seconds and returns this frame's offsets.</summary>
    internal (Vector3 Position, Vector3 RotationDegrees) Advance(float dt)
    {
        if (!_seeded)
        {
            _seeded = true;
            // Whole-number phases: gradient noise is zero there, so the first offset is zero.
            for (int i = 0; i < _phase.Length; i++)
                _phase[i] = World.Random.Range(0, 1 << 20);
        }
        _time += dt * FrequencyGain;
        var p = Profile;
        float gain = AmplitudeGain;
        if (gain == 0f)
            return default;
        var position = new Vector3(
            Channel(0, p.PositionFrequency.X) * p.PositionAmplitude.X,
            Channel(1, p.PositionFrequency.Y) * p.PositionAmplitude.Y,
            Channel(2, p.PositionFrequency.Z) * p.PositionAmplitude.Z) * gain;
        var rotation = new Vector3(
            Channel(3, p.RotationFrequency.X) * p.RotationAmplitude.X,
            Channel(4, p.RotationFrequency.Y) * p.RotationAmplitude.Y,
            Channel(5, p.RotationFrequency.Z) * p.RotationAmplitude.Z) * gain;
        return (position, rotation);
    }

    private float Channel(int index, float frequency) => PerlinNoise.Sample(_phase[index] + _time * frequency);
}
