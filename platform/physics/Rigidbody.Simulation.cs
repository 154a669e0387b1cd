/*
 * Carries a rigidbody's state between its Transform and its Jitter2 body. TakeBody loads a body
 * with pose, settings and stored velocities, and ReleaseBody drops it. While Body is set, each
 * step runs PrepareStep, the Jitter2 step, then FinishStep. Forces and kinematic targets wait in
 * fields until those two methods use them up, and _writtenVersion tells the body's own writes to
 * the transform from moves made elsewhere.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Popbot.Platform.Time;
using static Popbot.Platform.Physics.PhysicsMath;

namespace Popbot.Platform.Physics;

// The body's side of each physics step: what goes into Jitter2 before it, what comes back after.
public sealed partial class Rigidbody
{
    /// <summary>
    /// Already divided by mass when it is a force: 10 N on 2 kg adds 5 m/s², which a 0.02 s step
    /// turns into 0.1 m/s.
    /// </summary>
    private Vector3 _pendingAcceleration;
    private Vector3 _pendingAngularAcceleration;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private bool _hasTargetPosition;
    private bool _hasTargetRotation;
    /// <summary>
    /// Transform.Version when body and transform last agreed; for a dynamic body, any other value
    /// in PrepareStep means a teleport.
    /// </summary>
    private int _writtenVersion;
    /// <summary>
    /// Not cleared once set, so a body that keeps blowing up logs one error instead of one per
    /// step.
    /// </summary>
    private bool _reportedBlowUp;

    /// <summary>Linear velocity going into the current step, for the relative velocity of collisions.</summary>
    internal Vector3 PreStepVelocity;

    /// <summary>Takes <paramref name="b"/> (new, or kept bare and static) as this rigidbody's body and sets all it uses.</summary>
    internal void TakeBody(RigidBody b)
    {
        b.Tag = this;
        b.Position = ToJ(Transform.Position);
        b.Orientation = ToJ(Transform.Rotation);
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToMotionAxes(_constraints);
        // Must precede the three calls below, which return at once while Body is null.
        Body = b;
        ApplyDamping();
        UpdateMassProperties();
        UpdateMaterial();
        // These are the velocities set before the body existed or saved by OnDisable. A kinematic
        // body gets its velocity from PrepareStep instead.
        if (!_isKinematic)
        {
            b.Velocity = ToJ(_velocity);
            b.AngularVelocity = ToJ(_angularVelocity);
        }
        _writtenVersion = Transform.Version;
        ClearTargets();
    }

    /// <summary>
    /// With Body null, the velocity getters answer from the stored fields, which OnDisable fills
    /// before the body is removed.
    /// </summary>
    internal void ReleaseBody()
    {
        Body = null;
        ClearTargets();
        // Forces not yet applied end here, so they cannot kick the object when it is enabled
        // again.
        _pendingAcceleration = Vector3.Zero;
        _pendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>Before the Jitter2 step: kinematic velocity toward the target, teleports, accumulated accelerations.</summary>
    internal void PrepareStep(float dt)
    {
        var b = Body!;
        if (_isKinematic)
        {
            var target = _hasTargetPosition ? _targetPosition : Transform.Position;
            var targetRotation = _hasTargetRotation ? _targetRotation : Transform.Rotation;
            // The velocity that covers the whole gap in one step: 0.1 m in 0.02 s gives 5 m/s,
            // which is also the speed contacts see.
            var v = (target - ToVector(b.Position)) / dt;
            b.Velocity = ToJ(v);
            b.AngularVelocity = ToJ(AngularVelocityBetween(ToQuaternion(b.Orientation), targetRotation, dt));
            PreStepVelocity = v;
            return;
        }

        var t = Transform;
        if (t.Version != _writtenVersion)
        {
            // The game moved the transform since our write-back: the body follows it at once.
            var p = t.Position;
            var q = t.Rotation;
            if (ToJ(p) != b.Position)
                b.Position = ToJ(p);
            var jq = ToJ(q);
            if (jq.X != b.Orientation.X || jq.Y != b.Orientation.Y || jq.Z != b.Orientation.Z || jq.W != b.Orientation.W)
                b.Orientation = jq;
            _writtenVersion = t.Version;
        }
        if (_pendingAcceleration != Vector3.Zero)
        {
            b.Velocity += ToJ(_pendingAcceleration * dt);
            _pendingAcceleration = Vector3.Zero;
        }
        if (_pendingAngularAcceleration != Vector3.Zero)
        {
            b.AngularVelocity += ToJ(_pendingAngularAcceleration * dt);
            _pendingAngularAcceleration = Vector3.Zero;
        }
        // Read after the accelerations are added but before the solver changes the velocity
        // through contacts.
        PreStepVelocity = ToVector(b.Velocity);
    }

    /// <summary>After the Jitter2 step: the dynamic pose goes back to the transform.</summary>
    internal void FinishStep()
    {
        var b = Body!;
        var t = Transform;
        if (_isKinematic)
        {
            // The transform takes the exact target, not the integrated pose. The next PrepareStep
            // measures from the body's real position, so a small remainder is made up then.
            if (_hasTargetPosition)
                t.Position = _targetPosition;
            if (_hasTargetRotation)
                t.Rotation = _targetRotation;
            ClearTargets();
            return;
        }

        // Checked before anything is written back, so the transform still holds a pose from before
        // the bad step and can restore the body.
        if (!IsFinite(b.Position) || !IsFinite(b.Orientation) || !IsFinite(b.Velocity) || !IsFinite(b.AngularVelocity))
        {
            if (!_reportedBlowUp)
            {
                Report("the simulation produced a non-finite pose; the body is put back and stopped");
                _reportedBlowUp = true;
            }
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.Position = ToJ(t.Position);
            b.Orientation = ToJ(t.Rotation);
            _writtenVersion = t.Version;
            return;
        }

        var p = ToVector(b.Position);
        var q = ToQuaternion(b.Orientation);
        if (p != t.Position)
            t.Position = p;
        if (q != t.Rotation)
            t.Rotation = q;
        // Recorded after the writes above, or the next PrepareStep would take them for a move by
        // the game.
        _writtenVersion = t.Version;
    }

    /// <summary>Mass as set, inertia from the solid shapes only: trigger shapes add nothing.</summary>
    internal void UpdateMassProperties()
    {
        var b = Body;
        if (b is null)
            return;
        var sum = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        float total = 0f;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.Shape is null)
                continue;
            c.Shape.CalculateMassInertia(out var inertia, out _, out float m);
            // One such shape would spoil the sum for all the others.
            if (!float.IsFinite(m) || m <= 0f)
                continue;
            sum = JSymmetricMatrix.Add(sum, inertia);
            total += m;
        }
        if (total > 1e-12f)
        {
            // Shape masses only set proportions; the tensor is scaled to the mass as set. Shapes
            // totalling 4 on a body of mass 2 have their summed inertia halved.
            var scaled = JSymmetricMatrix.Multiply(sum, _mass / total);
            try
            {
                b.SetMassInertia(scaled, _mass, false);
                return;
            }
            catch (ArgumentException)
            {
                // A degenerate tensor (flat shapes): fall through to a plain one.
            }
            catch (InvalidOperationException)
            {
            }
        }
        // No solid shape: the inertia of a half-metre ball of the same mass.
        float k = 0.1f * _mass;
        // A solid ball has inertia 2/5·m·r²; with r = 0.5 that is 0.1·m, so 0.2 for 2 kg.
        b.SetMassInertia(JSymmetricMatrix.CreateScale(k, k, k), _mass, false);
    }

    /// <summary>Friction and restitution of the body: the largest among its solid colliders.</summary>
    internal void UpdateMaterial()
    {
        var b = Body;
        if (b is null)
            return;
        float friction = 0f, restitution = 0f;
        bool any = false;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger)
                continue;
            friction = any ? MathF.Max(friction, c.Friction) : c.Friction;
            restitution = any ? MathF.Max(restitution, c.Bounciness) : c.Bounciness;
            any = true;
        }
        // Without a solid collider, friction falls back to 0.6 and restitution to 0.
        b.Friction = any ? friction : 0.6f;
        b.Restitution = restitution;
    }

    private void ApplyDamping()
    {
        if (Body is null)
            return;
        // Jitter2 multiplies velocity by (1 − d) each step; this d gives e^(−drag·t) per second.
        float linear = 1f - MathF.Exp(-_drag * Clock.FixedDeltaTime);
        // With drag 1 and 0.02 s steps, d is about 0.0198, and 50 steps leave e^(−1), about 37 %
        // of the speed.
        float angular = 1f - MathF.Exp(-_angularDrag * Clock.FixedDeltaTime);
        Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    /// <summary>
    /// A null argument leaves that part of the pose alone. Body and transform move together, so a
    /// kinematic body gains no velocity from the jump; velocities are not touched.
    /// </summary>
    private void Teleport(Vector3? position, Quaternion? rotation)
    {
        var t = Transform;
        if (position is { } p)
        {
            if (!Popbot.Platform.Scene.Transform.IsFinite(p))
            {
                Report($"non-finite position {p} ignored");
                return;
            }
            t.Position = p;
            if (Body is not null)
                Body.Position = ToJ(p);
        }
        if (rotation is { } r)
        {
            // A quaternion of almost no length describes no rotation and cannot be normalized.
            if (!Popbot.Platform.Scene.Transform.IsFinite(r) || r.LengthSquared() < 1e-12f)
            {
                Report($"invalid rotation {r} ignored");
                return;
            }
            t.Rotation = r;
            if (Body is not null)
                Body.Orientation = ToJ(t.Rotation);
        }
        _writtenVersion = t.Version;
        // An older MovePosition or MoveRotation target would otherwise pull a kinematic body away
        // again in the next step.
        ClearTargets();
    }

    private void ClearTargets()
    {
        _hasTargetPosition = false;
        _hasTargetRotation = false;
    }

    /// <summary>
    /// Zeroes the components along frozen axes, using the position flags when linear is true and
    /// the rotation flags otherwise. Freezing X and Z turns (3, 2, 1) into (0, 2, 0).
    /// </summary>
    private Vector3 Mask(Vector3 v, bool linear)
    {
        var c = _constraints;
        if (linear)
        {
            if ((c & RigidbodyConstraints.FreezePositionX) != 0)
                v.X = 0f;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0)
                v.Y = 0f;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
                v.Z = 0f;
        }
        else
        {
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
                v.X = 0f;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
                v.Y = 0f;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
                v.Z = 0f;
        }
        return v;
    }

    /// <summary>
    /// Gives angular acceleration for a torque, or change of spin for an angular impulse, in world
    /// axes. Body must not be null; AddTorque checks that first. With inertia 0.2, a torque of 1
    /// gives 5 rad/s².
    /// </summary>
    private Vector3 InverseInertiaWorld(Vector3 torque)
    {
        ref var data = ref Body!.Data;
        return ToVector(JVector.Transform(ToJ(torque), data.InverseInertiaWorld));
    }
}
