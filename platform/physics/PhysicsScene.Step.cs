using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Popbot.Platform.Time;
using static Popbot.Platform.Physics.PhysicsMath;

namespace Popbot.Platform.Physics;

// One physics step: colliders and bodies in, Jitter2 step, poses out, then messages.
public sealed partial class PhysicsScene
{
    /// <summary>Longest move, in metres per step, a collider without a body glides; a longer one is put in place.</summary>
    private const float GlideLimit = 1f;

    /// <summary>Steps a gliding collider stands still before it turns static again.</summary>
    private const int SettleSteps = 50;

    private void Step()
    {
        if (_disposed)
            return;
        const float dt = Clock.FixedDeltaTime;
        var probe = _world.Probe;
        long t = probe?.Timestamp() ?? 0;
        Flush();
        Mark(probe, "Physics: attach", ref t);
        SyncColliders();
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].PrepareStep(dt);
        Mark(probe, "Physics: in", ref t);

        _jw.Step(dt, false);
        if (PairTable.IsGrown(_jw.DynamicTree))
            PairTable.Fit(_jw.DynamicTree);
        Mark(probe, "Physics: Jitter2 step", ref t);

        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].FinishStep();
        Mark(probe, "Physics: out", ref t);
        StepCount++;
        TrackTriggers();
        Mark(probe, "Physics: triggers", ref t);
        ReconcileContacts();
        DeliverMessages();
        Mark(probe, "Physics: messages", ref t);
    }

    private static void Mark(Scene.IFrameProbe? probe, string part, ref long since)
    {
        if (probe is null)
            return;
        long now = probe.Timestamp();
        probe.Record(part, typeof(PhysicsScene), now - since);
        since = now;
    }

    /// <summary>
    /// Static colliders follow their transforms by pose; shapes of bodies follow their objects' scale
    /// and, for colliders on child objects, their placement under the body.
    /// </summary>
    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape is null)
                continue;
            var t = c.Transform;
            bool geometry = c.GeometryDirty;
            if (c.StaticBody is { } sb)
            {
                int version = t.WorldVersion;
                if (version != c.ChainVersion)
                {
                    c.ChainVersion = version;
                    int hierarchy = _world.HierarchyVersion;
                    if (hierarchy != c.SeenHierarchy)
                    {
                        c.SeenHierarchy = hierarchy;
                        if (FindOwner(c) is not null)
                        {
                            // Reparented under a body: it is one of the body's shapes from now on.
                            Attach(c);
                            continue;
                        }
                    }
                    Follow(c, sb, ToJ(t.Position), ToJ(t.Rotation));
                    geometry |= t.LossyScale != c.BuiltScale;
                }
                else if (sb.MotionType == MotionType.Kinematic)
                {
                    Rest(c, sb);
                }
                // Setting the shape's placement refits its bounds, which the step never does for static bodies.
                if (geometry)
                {
                    RefreshGeometry(c, null);
                    c.PoseStep = StepCount + 1;
                }
                continue;
            }

            var rb = c.AttachedRigidbody!;
            if (!ReferenceEquals(rb.GameObject, c.GameObject))
            {
                int version = ChainVersion(t, rb.Transform, out bool underBody);
                if (!underBody)
                {
                    Attach(c);
                    continue;
                }
                if (version != c.ChainVersion)
                {
                    c.ChainVersion = version;
                    geometry = true;
                }
            }
            if (geometry || t.LossyScale != c.BuiltScale)
            {
                RefreshGeometry(c, rb);
                rb.UpdateMassProperties();
            }
        }
    }

    /// <summary>
    /// Brings a collider without a body to its object's pose. A first move puts it there; one that
    /// goes on moving (a fighter's hands and balloons, a swinging prop) glides there instead, as a
    /// kinematic body moved by velocity within the step: putting a static body in place costs Jitter2
    /// a fresh pass through its broad phase every time, which became the largest part of a step. A
    /// jump too long for one step is still put in place, so nothing is flung.
    /// </summary>
    private void Follow(Collider c, RigidBody sb, in JVector p, in JQuaternion q)
    {
        bool turned = q.X != sb.Orientation.X || q.Y != sb.Orientation.Y || q.Z != sb.Orientation.Z || q.W != sb.Orientation.W;
        if (p == sb.Position && !turned)
            return;
        bool movedLastStep = c.PoseStep == StepCount;
        c.PoseStep = StepCount + 1;
        c.IdleSteps = 0;
        const float dt = Clock.FixedDeltaTime;
        if ((movedLastStep || sb.MotionType == MotionType.Kinematic) && (p - sb.Position).LengthSquared() <= GlideLimit * GlideLimit)
        {
            if (sb.MotionType != MotionType.Kinematic)
                sb.MotionType = MotionType.Kinematic;
            sb.Velocity = (p - sb.Position) * (1f / dt);
            // Most gliders only slide; the turn's arithmetic (an arctangent) is for those that turn.
            var spin = turned ? ToJ(AngularVelocityBetween(ToQuaternion(sb.Orientation), ToQuaternion(q), dt)) : JVector.Zero;
            if (spin != sb.AngularVelocity)
                sb.AngularVelocity = spin;
            return;
        }
        if (sb.MotionType == MotionType.Kinematic)
        {
            sb.Velocity = JVector.Zero;
            sb.AngularVelocity = JVector.Zero;
        }
        if (p != sb.Position)
            sb.Position = p;
        if (turned)
            sb.Orientation = q;
    }

    /// <summary>A gliding collider whose object stood still this step: it stops, and after a while it is static again.</summary>
    private static void Rest(Collider c, RigidBody sb)
    {
        if (sb.Velocity != JVector.Zero || sb.AngularVelocity != JVector.Zero)
        {
            sb.Velocity = JVector.Zero;
            sb.AngularVelocity = JVector.Zero;
        }
        if (++c.IdleSteps > SettleSteps)
            sb.MotionType = MotionType.Static;
    }

    private void RefreshGeometry(Collider c, Rigidbody? rb)
    {
        c.GeometryDirty = false;
        var shape = c.Shape!;
        var lossy = c.Transform.LossyScale;
        ResizeShape(c, lossy);
        ComputeOffset(c, rb, lossy, out var translation, out var transformation);
        shape.Translation = translation;
        shape.Transformation = transformation;
    }
}
