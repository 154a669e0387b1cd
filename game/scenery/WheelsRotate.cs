/*
 * Each frame compares the object's position with the previous frame's and, past a small threshold,
 * turns the wheels at a fixed rate signed by Direction.Along. Distance travelled decides whether
 * they turn, not how fast.
 */
using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Scenery;

/// <summary>Turns four wheels about their axles while the object moves, backwards when it reverses.</summary>
public sealed class WheelsRotate : Behaviour
{
    private const float MinimumMove = 0.01f;

    /// <summary>Degrees per second.</summary>
    public float SpeedRotate;
    public Vector3 OldPosition;
    public Vector3 NewPosition;
    public GameObject? Wheel_Front_L;
    public GameObject? Wheel_Front_R;
    public GameObject? Wheel_Back_L;
    public GameObject? Wheel_Back_R;
    public Transform? RotationBase;

    protected override void Update()
    {
        var position = Transform.Position;
        var d = position - OldPosition;
        NewPosition = position;
        if (d.Length() > MinimumMove)
        {
            // At 360 degrees per second, a 0.02 s frame gives 7.2 degrees, or -7.2 in reverse.
            float degrees = Direction.Along(RotationBase ?? Transform, d) * SpeedRotate * World.Time.DeltaTime;
            Turn(Wheel_Front_L, degrees);
            Turn(Wheel_Front_R, degrees);
            Turn(Wheel_Back_L, degrees);
            Turn(Wheel_Back_R, degrees);
        }
        // Stored even below the threshold, so slow drift never adds up to a turn.
        OldPosition = NewPosition;
    }

    private static void Turn(GameObject? wheel, float degrees)
    {
        if (wheel.IsAlive())
            wheel!.Transform.Rotate(Vector3.UnitX, degrees, Space.Self);
    }
}
