using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Camera;

/// <summary>
/// A camera placement the brain can make live: it follows a target at an offset and aims at a
/// look-at target, each with damping, and adds the noise of a <see cref="CameraNoise"/> on the same
/// object. The enabled virtual camera with the highest <see cref="Priority"/> is live; the brain
/// blends to it and drives the render camera. Without a follow target the camera stays where its
/// transform is; without a look-at target it keeps the transform's rotation.
/// </summary>
public sealed class VirtualCamera : Behaviour, IRegistryEntry
{
    // Damping covers about 95% of a gap in the damping time: e^-3 ≈ 0.05.
    private const float DampingRate = 3f;

    // A follow target closer ahead than this gives no aim point: the direction to it means nothing.
    private const float NearAim = 1e-3f;

    private int _priority = 10;
    private bool _snap = true;
    private int _registryIndex = -1;

    /// <summary>Higher wins; among equals the camera enabled or raised most recently wins.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            bool raised = value > _priority;
            _priority = value;
            if (raised && IsActiveAndEnabled)
                World.CameraBrain.Stamp(this);
        }
    }

    /// <summary>The transform followed at <see cref="FollowOffset"/>; null (or destroyed) leaves the camera where it is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The transform aimed at (plus <see cref="LookAtOffset"/>); null (or destroyed) keeps the camera's rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Where the camera sits relative to the follow target, in <see cref="OffsetSpace"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 3f, -6f);

    /// <summary>Which axes <see cref="FollowOffset"/> is in: the world's, the target's, or the target's heading on the ground.</summary>
    public FollowOffsetSpace OffsetSpace { get; set; } = FollowOffsetSpace.TargetHeading;

    /// <summary>Added to the look-at target's position, in world axes (aim above the feet).</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds the position takes to close most (95%) of a gap to where it should be; 0 follows rigidly.</summary>
    public float PositionDamping { get; set; }

    /// <summary>Seconds the aim takes to close most (95%) of a turn; 0 aims rigidly.</summary>
    public float AimDamping { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The camera's output this frame, noise included.</summary>
    public CameraPose Pose { get; private set; }

    /// <summary>Whether the brain shows this camera now (blending towards it included).</summary>
    public bool IsLive => ReferenceEquals(World.CameraBrain.LiveCamera, this);

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    internal ulong Stamp { get; set; }

    /// <summary>Wins ties with cameras of the same priority, as if just enabled.</summary>
    public void Prioritize()
    {
        if (IsActiveAndEnabled)
            World.CameraBrain.Stamp(this);
    }

    /// <summary>Skips damping on the next update (after a teleport of the target).</summary>
    public void SnapToTargets() => _snap = true;

    /// <summary>Where the follow target wants the camera, before damping.</summary>
    public Vector3 DesiredPosition()
    {
        if (!Follow.IsAlive())
            return Transform.Position;
        var target = Follow!;
        var offset = OffsetSpace switch
        {
            FollowOffsetSpace.Target => Vector3.Transform(FollowOffset, target.Rotation),
            FollowOffsetSpace.TargetHeading => Vector3.Transform(FollowOffset, Heading(target.Rotation)),
            _ => FollowOffset,
        };
        return target.Position + offset;
    }

    /// <summary>Joins the brain's cameras (and wins ties as the newest) and snaps to its targets on its first update.</summary>
    protected internal override void OnEnable()
    {
        _snap = true;
        Pose = new CameraPose(Transform.Position, Transform.Rotation, FieldOfView);
        World.CameraBrain.Register(this);
    }

    /// <summary>Leaves the brain's cameras; if it was live, the brain blends to the next best.</summary>
    protected internal override void OnDisable() => World.CameraBrain.Unregister(this);

    internal void UpdateCamera(float dt)
    {
        bool snap = _snap;
        _snap = false;

        var position = Transform.Position;
        if (Follow.IsAlive())
        {
            var desired = DesiredPosition();
            position = snap || PositionDamping <= 0f ? desired : Vector3.Lerp(position, desired, Blend(dt, PositionDamping));
            Transform.Position = position;
        }

        var rotation = Transform.Rotation;
        Vector3? aim = null;
        if (LookAt.IsAlive())
        {
            aim = LookAt!.Position + LookAtOffset;
            var dir = aim.Value - position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var desired = EulerMath.LookRotation(dir, Vector3.UnitY);
                rotation = snap || AimDamping <= 0f ? desired : Quaternion.Slerp(rotation, desired, Blend(dt, AimDamping));
                Transform.Rotation = rotation;
            }
        }
        else if (Follow.IsAlive())
        {
            // A camera that rides along without turning to its target still has a subject: the point
            // straight ahead at the target's depth. Given as its aim, a blend to or from it swings
            // round that point and keeps the target in frame instead of crossing the scene beside it.
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            float depth = Vector3.Dot(Follow!.Position - position, forward);
            if (depth > NearAim)
                aim = position + forward * depth;
        }

        var noise = GetComponent<CameraNoise>();
        if (noise is not null && noise.IsActiveAndEnabled)
        {
            var (offset, euler) = noise.Advance(dt);
            position += Vector3.Transform(offset, rotation);
            rotation = Quaternion.Normalize(rotation * EulerMath.FromEuler(euler));
        }
        Pose = new CameraPose(position, rotation, FieldOfView, aim);
    }

    private static float Blend(float dt, float damping) => 1f - MathF.Exp(-DampingRate * dt / damping);

    /// <summary>The yaw part of a rotation: its forward flattened onto the ground.</summary>
    private static Quaternion Heading(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f)
            return Quaternion.Identity;
        return EulerMath.LookRotation(forward, Vector3.UnitY);
    }
}
