using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Popbot.Platform.Scene;
using static Popbot.Platform.Physics.PhysicsMath;

namespace Popbot.Platform.Physics;

/// <summary>
/// Puts its object under the physics simulation as one Jitter2 body; colliders on the object and on
/// its children are the body's shapes. The body exists while the component is enabled on an active
/// object (the Jitter2 body's <c>Tag</c> is this component). Bodies never sleep.
/// </summary>
/// <remarks>
/// Dynamic bodies are moved by the solver and written back to the transform after every step; a
/// transform moved by the game since the last write-back teleports the body. Kinematic bodies follow
/// their transform (or <see cref="MovePosition"/>/<see cref="MoveRotation"/>) by velocity, so they push
/// what they meet. Switching <see cref="IsKinematic"/> keeps position, rotation and mass; going
/// kinematic zeroes the velocities, going dynamic starts from the kinematic motion's last velocity.
/// </remarks>
public sealed partial class Rigidbody : Behaviour
{
    /// <summary>Mass given to a body whose mass was set to zero, a negative or a non-finite value.</summary>
    public const float MinMass = 1e-3f;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _attached;
    private List<string>? _deferredReports;

    // Room made with the body: its colliders may first come in during play (a pickup switched on).
    internal readonly List<Collider> Colliders = new(4);
    internal PhysicsScene? Scene;
    internal RigidBody? Body;

    /// <summary>Mass in kilograms; zero, negative or non-finite values are logged and clamped to <see cref="MinMass"/>.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Report($"mass {value} must be positive; using {MinMass}");
                value = MinMass;
            }
            _mass = value;
            UpdateMassProperties();
        }
    }

    /// <summary>Linear drag per second: without other forces speed decays as e^(−drag·t).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Report($"drag {value} must be zero or more; kept {_drag}");
                return;
            }
            _drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second: spin decays as e^(−angularDrag·t).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Report($"angular drag {value} must be zero or more; kept {_angularDrag}");
                return;
            }
            _angularDrag = value;
            ApplyDamping();
        }
    }

    /// <summary>Whether the world's gravity pulls this body (dynamic bodies only).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
                Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body ignores forces and gravity and follows its transform, pushing dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            ClearTargets();
            _pendingAcceleration = Vector3.Zero;
            _pendingAngularAcceleration = Vector3.Zero;
            if (Body is null)
                return;
            if (value)
            {
                Body.MotionType = MotionType.Kinematic;
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            else
            {
                Body.MotionType = MotionType.Dynamic;
                Body.AffectedByGravity = _useGravity;
                _writtenVersion = Transform.Version;
            }
        }
    }

    /// <summary>World-space linear velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : ToVector(Body.Velocity);
        set
        {
            if (!Transform.IsFinite(value))
            {
                Report($"non-finite velocity {value} ignored");
                return;
            }
            _velocity = Mask(value, linear: true);
            if (Body is not null)
                Body.Velocity = ToJ(_velocity);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : ToVector(Body.AngularVelocity);
        set
        {
            if (!Transform.IsFinite(value))
            {
                Report($"non-finite angular velocity {value} ignored");
                return;
            }
            _angularVelocity = Mask(value, linear: false);
            if (Body is not null)
                Body.AngularVelocity = ToJ(_angularVelocity);
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null)
                Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>The body's world position (the transform's until the body exists). Setting it teleports.</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : ToVector(Body.Position);
        set => Teleport(value, null);
    }

    /// <summary>The body's world rotation (the transform's until the body exists). Setting it teleports.</summary>
    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : ToQuaternion(Body.Orientation);
        set => Teleport(null, value);
    }

    /// <summary>Whether the body is in the simulation (enabled on an active object).</summary>
    public bool IsInSimulation => Body is not null;

    /// <summary>
    /// Kinematic: the position the body moves to during the next step, pushing what is in the way.
    /// Dynamic: teleports the body there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Transform.IsFinite(position))
        {
            Report($"non-finite position {position} ignored");
            return;
        }
        if (_isKinematic && Body is not null)
        {
            _targetPosition = position;
            _hasTargetPosition = true;
        }
        else
        {
            Teleport(position, null);
        }
    }

    /// <summary>Kinematic: the rotation reached during the next step. Dynamic: rotates the body at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Transform.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Report($"invalid rotation {rotation} ignored");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (_isKinematic && Body is not null)
        {
            _targetRotation = rotation;
            _hasTargetRotation = true;
        }
        else
        {
            Teleport(null, rotation);
        }
    }

    /// <summary>Pushes the body; see <see cref="ForceMode"/>. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Transform.IsFinite(force))
        {
            Report($"non-finite force {force} ignored");
            return;
        }
        if (_isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            default:
                Velocity += force;
                break;
        }
    }

    /// <summary>Turns the body; see <see cref="ForceMode"/>. Kinematic bodies and bodies not in the simulation ignore torques.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Transform.IsFinite(torque))
        {
            Report($"non-finite torque {torque} ignored");
            return;
        }
        if (_isKinematic || Body is null)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingAngularAcceleration += InverseInertiaWorld(torque);
                break;
            case ForceMode.Acceleration:
                _pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocity += InverseInertiaWorld(torque);
                break;
            default:
                AngularVelocity += torque;
                break;
        }
    }

    /// <summary>Bodies never sleep here; kept so game code that wakes bodies reads naturally.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Takes a Jitter2 body (a kept one when there is one) and claims the colliders on its object and below, unless a nearer body holds them.</summary>
    protected internal override void OnEnable()
    {
        Scene = World.Physics;
        Scene.AddBody(this);
    }

    /// <summary>Keeps its velocities for the next enable and leaves the simulation; its colliders go to a nearer body above or stand as static ones.</summary>
    protected internal override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = ToVector(Body.Velocity);
            _angularVelocity = ToVector(Body.AngularVelocity);
        }
        Scene?.RemoveBody(this);
    }

    private void Report(string message)
    {
        if (!_attached)
        {
            // Set in an initializer before the component joined its object: logged once it does.
            (_deferredReports ??= new List<string>()).Add(message);
            return;
        }
        string name = Name;
        World.Log.Error($"Rigidbody on '{name}': {message}", name);
    }

    internal override void OnAttached()
    {
        _attached = true;
        if (_deferredReports is null)
            return;
        foreach (var message in _deferredReports)
            Report(message);
        _deferredReports = null;
    }
}
