using Popbot.Platform.Time;
using static Popbot.Platform.Physics.PhysicsMath;

namespace Popbot.Platform.Physics;

// One physics step: colliders and bodies in, Jitter2 step, poses out, then messages.
public sealed partial class PhysicsScene
{
    private void Step()
    {
        if (_disposed)
            return;
        const float dt = Clock.FixedDeltaTime;
        Flush();
        SyncColliders();
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].PrepareStep(dt);

        _jw.Step(dt, false);

        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].FinishStep();
        StepCount++;
        TrackTriggers();
        ReconcileContacts();
        DeliverMessages();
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
                int version = ChainVersion(t, null, out _);
                if (version != c.ChainVersion)
                {
                    c.ChainVersion = version;
                    if (FindOwner(c) is not null)
                    {
                        // Reparented under a body: it is one of the body's shapes from now on.
                        Attach(c);
                        continue;
                    }
                    var p = ToJ(t.Position);
                    var q = ToJ(t.Rotation);
                    if (p != sb.Position)
                        sb.Position = p;
                    if (q.X != sb.Orientation.X || q.Y != sb.Orientation.Y || q.Z != sb.Orientation.Z || q.W != sb.Orientation.W)
                        sb.Orientation = q;
                    geometry |= t.LossyScale != c.BuiltScale;
                }
                // Setting the shape's placement refits its bounds, which the step never does for static bodies.
                if (geometry)
                    RefreshGeometry(c, null);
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
