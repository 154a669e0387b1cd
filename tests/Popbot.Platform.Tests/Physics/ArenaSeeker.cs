/*
 * Steers a sphere in FixedUpdate towards a point computed from the world's fixed time, so the
 * chase depends on physics steps and not on frame rate, and counts the triggers it enters.
 */
using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Physics;

/// <summary>Rolls its sphere after a target circling the arena, the way a fighter chases: acceleration toward it, damped.</summary>
public sealed class ArenaSeeker : Behaviour, ITriggerReceiver
{
    private Rigidbody? _body;

    public float Orbit { get; set; }

    public float AngularSpeed { get; set; }

    public int TriggerEnters { get; private set; }

    protected internal override void Start() => _body = GetComponent<Rigidbody>();

    protected internal override void FixedUpdate()
    {
        if (_body is null)
            return;
        var target = ArenaOrbit.At(Orbit, AngularSpeed * (float)World.Time.FixedTime, 0.5f);
        var toTarget = target - _body.Position;
        // A pull of 6 per unit of distance less 3 per unit of speed: one unit away at rest gives
        // 6, while closing in at speed 2 gives 0.
        var accel = toTarget * 6f - _body.Velocity * 3f;
        _body.AddForce(new Vector3(accel.X, 0, accel.Z), ForceMode.Acceleration);
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other) => TriggerEnters++;
}
