namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Popbot.Platform.Scene;

/// <summary>Spins the drone's rotors and lets its frame and cockpit bob, so it reads as hovering.</summary>
public sealed class DroneHover : Behaviour
{
    /// <summary>Rotor turns per second.</summary>
    public float rotorSpeed = 6f;

    /// <summary>Height of the bob and its rate (cycles per second).</summary>
    public float bobHeight = 0.06f;

    public float bobRate = 1.3f;

    public Transform[] rotors = Array.Empty<Transform>();

    /// <summary>Models that bob together (the frame and the cockpit that carries the upper body).</summary>
    public Transform[] bobbing = Array.Empty<Transform>();

    private float[] _baseHeights = Array.Empty<float>();
    private double _time;

    protected override void Start()
    {
        _baseHeights = new float[bobbing.Length];
        for (int i = 0; i < bobbing.Length; i++)
            _baseHeights[i] = bobbing[i].LocalPosition.Y;
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        _time += dt;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotorSpeed * 2f * MathF.PI * dt);
        for (int i = 0; i < rotors.Length; i++)
            rotors[i].LocalRotation = spin * rotors[i].LocalRotation;
        float bob = bobHeight * MathF.Sin((float)(_time * bobRate * 2.0 * Math.PI));
        for (int i = 0; i < bobbing.Length; i++)
        {
            var p = bobbing[i].LocalPosition;
            p.Y = _baseHeights[i] + bob;
            bobbing[i].LocalPosition = p;
        }
    }
}
