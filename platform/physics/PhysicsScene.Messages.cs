using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Popbot.Platform.Scene;
using static Popbot.Platform.Physics.PhysicsMath;

namespace Popbot.Platform.Physics;

// Trigger overlaps, solid contacts and the messages both produce.
public sealed partial class PhysicsScene
{
    // Room for several times the shapes of a level (some 70 at its first step): grown inside a step,
    // the sweep would allocate in a running level.
    private const int SweepRoom = 256;
    private readonly List<SweepEntry> _sweep = new(SweepRoom);
    private int[] _open = new int[SweepRoom];
    private int _sweepMembership = -1;
    private TriggerPairSet _triggerPairs = new();
    private TriggerPairSet _triggerPairsNext = new();
    private readonly HashSet<long> _contactPairs = new();
    private readonly List<long> _keyBuffer = new();
    // A level's first step meets all its pairs at once: room for them from the start, for the same reason.
    private const int EventRoom = 64;
    private readonly List<PairEvent> _triggerEnters = new(EventRoom);
    private readonly List<PairEvent> _triggerExits = new(EventRoom);
    private readonly List<PairEvent> _contactEnters = new(EventRoom);
    private readonly List<PairEvent> _contactExits = new(EventRoom);
    private readonly List<Behaviour> _receivers = new();

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    internal int TriggerPairCount => _triggerPairs.Count;

    /// <summary>Solid collider pairs in contact after the last step.</summary>
    internal int ContactPairCount => _contactPairs.Count;

    /// <summary>
    /// Jitter2's broad phase never pairs triggers (see <see cref="PhysicsFilter"/>), so overlaps are
    /// found here: a sweep along the world's Z (the track's length) over every shape's box, kept
    /// sorted from step to step, pairs whose boxes meet and that hold a trigger, an exact test, and
    /// the difference to last step. A pair of static colliders that neither moved nor changed since
    /// the last step keeps last step's answer without the exact test (pickups resting on the track).
    /// </summary>
    /// <remarks>
    /// The sweep costs about one pass over the shapes: the tree's enlarged boxes made each query walk
    /// most of the tree, and testing every trigger against every shape grows with their product.
    /// </remarks>
    private void TrackTriggers()
    {
        var next = _triggerPairsNext;
        next.Clear();
        _stillOverlapping = 0;
        if (_triggers.Count > 0)
            SweepForTriggerPairs(next);

        // Enters were queued as the sweep found them; when every pair of the last step was found
        // again there is no exit to look for.
        var last = _triggerPairs;
        if (_stillOverlapping != last.Count)
        {
            for (int i = 0; i < last.Count; i++)
            {
                long key = last.KeyAt(i);
                if (!next.Contains(key))
                    _triggerExits.Add(new PairEvent { Key = key, First = last.FirstAt(i), Second = last.SecondAt(i) });
            }
        }
        _triggerPairsNext = _triggerPairs;
        _triggerPairs = next;
    }

    // Pairs of the last step found overlapping again in this one.
    private int _stillOverlapping;

    private void SweepForTriggerPairs(TriggerPairSet next)
    {
        if (_sweepMembership != _membershipVersion)
        {
            _sweep.Clear();
            for (int i = 0; i < _colliders.Count; i++)
            {
                if (_colliders[i].Shape is { } shape)
                    _sweep.Add(new SweepEntry(shape));
            }
            _sweepMembership = _membershipVersion;
        }
        var sweep = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sweep);
        int n = sweep.Length;
        // Everything the pair tests ask is copied next to the box once per step, so the sweep reads
        // one array instead of three objects for each of the pairs it offers.
        for (int i = 0; i < n; i++)
        {
            ref var e = ref sweep[i];
            var shape = e.Shape;
            e.Box = shape.WorldBoundingBox;
            e.Trigger = shape.IsTrigger;
            e.Layer = shape.Layer;
            e.Body = shape.RigidBody;
            e.Static = shape.OnStaticBody;
        }
        if (_open.Length < n)
            _open = new int[Math.Max(n, _open.Length * 2)];
        // Insertion sort: the order barely changes between two steps, so this is close to one pass.
        for (int i = 1; i < n; i++)
        {
            if (sweep[i - 1].Box.Min.Z <= sweep[i].Box.Min.Z)
                continue;
            var e = sweep[i];
            int j = i - 1;
            while (j >= 0 && sweep[j].Box.Min.Z > e.Box.Min.Z)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }
            sweep[j + 1] = e;
        }

        // Pairs of static colliders were all tested afresh in a step whose layer rules changed.
        bool settled = _layersChangedStep != StepCount;
        var open = _open;
        int openCount = 0;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref sweep[i];
            float low = e.Box.Min.Z;
            bool trigger = e.Trigger;
            for (int k = openCount - 1; k >= 0; k--)
            {
                ref var o = ref sweep[open[k]];
                if (o.Box.Max.Z < low)
                {
                    open[k] = open[--openCount];
                    continue;
                }
                // The boxes first (they meet along Z here): most pairs the sweep offers are apart on another axis.
                if ((trigger || o.Trigger) &&
                    !(e.Box.Max.X < o.Box.Min.X || e.Box.Min.X > o.Box.Max.X || e.Box.Max.Y < o.Box.Min.Y || e.Box.Min.Y > o.Box.Max.Y))
                    Consider(e, o, settled, next);
            }
            open[openCount++] = i;
        }
    }

    private void Consider(in SweepEntry a, in SweepEntry b, bool settled, TriggerPairSet next)
    {
        if (ReferenceEquals(a.Body, b.Body) || !_layers.Collide(a.Layer, b.Layer))
            return;
        var shapeA = a.Shape;
        var shapeB = b.Shape;
        long key = PairKey(shapeA.Id, shapeB.Id);
        bool before = _triggerPairs.Contains(key);
        bool resting = settled && a.Static && b.Static && shapeA.Collider.PoseStep != StepCount && shapeB.Collider.PoseStep != StepCount;
        if (resting ? before : Overlap(shapeA, a.Body, shapeB, b.Body))
        {
            var ca = shapeA.Collider;
            var cb = shapeB.Collider;
            if (shapeA.Id > shapeB.Id)
                (ca, cb) = (cb, ca);
            if (!next.Add(key, ca, cb))
                return;
            if (before)
                _stillOverlapping++;
            else
                _triggerEnters.Add(new PairEvent { Key = key, First = ca, Second = cb });
        }
    }

    /// <summary>One shape in the trigger sweep, with its box as of this step.</summary>
    private struct SweepEntry
    {
        public SweepEntry(ColliderShape shape)
        {
            Shape = shape;
            Box = default;
            Body = shape.RigidBody;
        }

        public ColliderShape Shape;

        public JBoundingBox Box;

        public RigidBody Body;

        public int Layer;

        public bool Trigger;

        public bool Static;
    }

    internal static bool Overlap(ColliderShape a, RigidBody bodyA, ColliderShape b, RigidBody bodyB)
    {
        var posA = bodyA.Position;
        var posB = bodyB.Position;
        var oriA = bodyA.Orientation;
        var oriB = bodyB.Orientation;
        // Pickups, balloons and hands are spheres and the track is boxes: those tests are exact and
        // far cheaper than MPR, which the level would otherwise run dozens of times a step.
        if (a.OriginalShape is SphereShape sa)
        {
            if (b.OriginalShape is SphereShape sb)
            {
                var ca = posA + JVector.Transform(a.Translation, oriA);
                var cb = posB + JVector.Transform(b.Translation, oriB);
                float r = sa.Radius + sb.Radius;
                return (ca - cb).LengthSquared() < r * r;
            }
            if (b.OriginalShape is BoxShape box)
                return SphereBox(sa, a, posA, oriA, box, b, posB, oriB);
        }
        else if (a.OriginalShape is BoxShape box && b.OriginalShape is SphereShape sb)
        {
            return SphereBox(sb, b, posB, oriB, box, a, posA, oriA);
        }
        return NarrowPhase.Overlap(a, b, oriA, oriB, posA, posB);
    }

    /// <summary>
    /// Sphere against box: the sphere's centre brought into the box's frame (the body's turn, then
    /// the shape's placement on it, which is a pure rotation — scale lives in the box's size), and
    /// its distance to the box compared with the radius.
    /// </summary>
    private static bool SphereBox(SphereShape sphere, ColliderShape sphereShape, in JVector spherePosition, in JQuaternion sphereOrientation,
        BoxShape box, ColliderShape boxShape, in JVector boxPosition, in JQuaternion boxOrientation)
    {
        var centre = spherePosition + JVector.Transform(sphereShape.Translation, sphereOrientation);
        var local = JVector.ConjugatedTransform(centre - boxPosition, boxOrientation) - boxShape.Translation;
        local = JVector.TransposedTransform(local, boxShape.Transformation);
        var half = box.Size * 0.5f;
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        float r = sphere.Radius;
        return dx * dx + dy * dy + dz * dz < r * r;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShape.TryGetValue(data.Key.Key1, out var c1) || !_byShape.TryGetValue(data.Key.Key2, out var c2))
            return;
        long key = PairKey(c1.PhysicsId, c2.PhysicsId);
        if (!_contactPairs.Add(key))
            return;
        var body1 = arbiter.Body1;
        if (!ReferenceEquals(c1.Body, body1))
            (c1, c2) = (c2, c1);
        var contact = data.Contact0;
        var point = ToVector(body1.Position) + ToVector(contact.RelativePosition1);
        var normal = ToVector(contact.Normal);
        if (!(normal.LengthSquared() > 0.5f) || !Scene.Transform.IsFinite(point))
        {
            var between = ToVector(arbiter.Body2.Position) - ToVector(body1.Position);
            normal = between.LengthSquared() > 1e-12f ? Vector3.Normalize(between) : Vector3.UnitY;
            point = (ToVector(body1.Position) + ToVector(arbiter.Body2.Position)) * 0.5f;
        }
        _contactEnters.Add(new PairEvent
        {
            Key = key,
            First = c1,
            Second = c2,
            Point = point,
            Normal = normal,
            RelativeVelocity = IncomingVelocity(c1) - IncomingVelocity(c2),
        });
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShape.TryGetValue(data.Key.Key1, out var c1) || !_byShape.TryGetValue(data.Key.Key2, out var c2))
            return;
        long key = PairKey(c1.PhysicsId, c2.PhysicsId);
        if (_contactPairs.Remove(key))
            QueueContactExit(key, c1, c2);
    }

    /// <summary>
    /// Contacts dropped without an end event (a filter change, a teleport clearing the cache) end here.
    /// </summary>
    private void ReconcileContacts()
    {
        if (_contactPairs.Count == 0)
            return;
        _keyBuffer.Clear();
        foreach (long key in _contactPairs)
        {
            if (!_byId.TryGetValue(LowId(key), out var a) || !_byId.TryGetValue(HighId(key), out var b) ||
                a.Shape is not { } sa || b.Shape is not { } sb)
            {
                _keyBuffer.Add(key);
                continue;
            }
            if (!_jw.GetArbiter(sa.ShapeId, sb.ShapeId, out _) && !_jw.GetArbiter(sb.ShapeId, sa.ShapeId, out _))
                _keyBuffer.Add(key);
        }
        foreach (long key in _keyBuffer)
        {
            _contactPairs.Remove(key);
            if (_byId.TryGetValue(LowId(key), out var a) && _byId.TryGetValue(HighId(key), out var b))
                QueueContactExit(key, a, b);
        }
        _keyBuffer.Clear();
    }

    private void QueueContactExit(long key, Collider c1, Collider c2)
    {
        _contactExits.Add(new PairEvent
        {
            Key = key,
            First = c1,
            Second = c2,
            RelativeVelocity = CurrentVelocity(c1) - CurrentVelocity(c2),
        });
    }

    private static Vector3 IncomingVelocity(Collider c) =>
        c.AttachedRigidbody is { Body: not null } rb ? rb.PreStepVelocity : Vector3.Zero;

    private static Vector3 CurrentVelocity(Collider c) =>
        c.AttachedRigidbody is { Body: { } body } ? ToVector(body.Velocity) : Vector3.Zero;

    /// <summary>Forgets every pair of one collider, sending nothing to either side.</summary>
    private void Purge(int id)
    {
        PurgeTriggerPairs(id);
        PurgeFrom(_contactPairs, id);
    }

    private void PurgeTriggerPairs(int id)
    {
        var pairs = _triggerPairs;
        if (pairs.Count == 0)
            return;
        // Rare (a collider leaving): the pairs without it are copied into the spare set, which the next step clears anyway.
        var kept = _triggerPairsNext;
        kept.Clear();
        for (int i = 0; i < pairs.Count; i++)
        {
            long key = pairs.KeyAt(i);
            if (LowId(key) != id && HighId(key) != id)
                kept.Add(key, pairs.FirstAt(i), pairs.SecondAt(i));
        }
        if (kept.Count == pairs.Count)
            return;
        _triggerPairsNext = pairs;
        _triggerPairs = kept;
    }

    private void PurgeFrom(HashSet<long> pairs, int id)
    {
        if (pairs.Count == 0)
            return;
        _keyBuffer.Clear();
        foreach (long key in pairs)
        {
            if (LowId(key) == id || HighId(key) == id)
                _keyBuffer.Add(key);
        }
        foreach (long key in _keyBuffer)
            pairs.Remove(key);
        _keyBuffer.Clear();
    }

    private void DeliverMessages()
    {
        if (_triggerEnters.Count + _triggerExits.Count + _contactEnters.Count + _contactExits.Count == 0)
            return;
        Sort(_triggerEnters);
        Sort(_triggerExits);
        Sort(_contactEnters);
        Sort(_contactExits);
        try
        {
            for (int i = 0; i < _triggerEnters.Count; i++)
                DeliverTrigger(_triggerEnters[i], enter: true);
            for (int i = 0; i < _triggerExits.Count; i++)
                DeliverTrigger(_triggerExits[i], enter: false);
            for (int i = 0; i < _contactEnters.Count; i++)
                DeliverContact(_contactEnters[i], enter: true);
            for (int i = 0; i < _contactExits.Count; i++)
                DeliverContact(_contactExits[i], enter: false);
        }
        finally
        {
            _triggerEnters.Clear();
            _triggerExits.Clear();
            _contactEnters.Clear();
            _contactExits.Clear();
        }
    }

    // Sorting the span with a cached comparison: List.Sort with a comparer wraps it in a new delegate on every call.
    private static readonly Comparison<PairEvent> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    private static void Sort(List<PairEvent> list)
    {
        if (list.Count > 1)
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Sort(ByKey);
    }

    // A side whose collider has left the simulation since the pair was queued hears nothing more about it.
    private static bool InSimulation(Collider c) => c.Registered && c.Shape is not null;

    private void DeliverTrigger(in PairEvent e, bool enter)
    {
        if (!InSimulation(e.First) || !InSimulation(e.Second))
            return;
        Send(e.First, e.Second, enter ? MessageKind.TriggerEnter : MessageKind.TriggerExit, null);
        if (!InSimulation(e.First) || !InSimulation(e.Second))
            return;
        Send(e.Second, e.First, enter ? MessageKind.TriggerEnter : MessageKind.TriggerExit, null);
    }

    private void DeliverContact(in PairEvent e, bool enter)
    {
        if (!InSimulation(e.First) || !InSimulation(e.Second))
            return;
        var kind = enter ? MessageKind.CollisionEnter : MessageKind.CollisionExit;
        Send(e.First, e.Second, kind, new Collision(e.Second, e.Point, -e.Normal, e.RelativeVelocity));
        if (!InSimulation(e.First) || !InSimulation(e.Second))
            return;
        Send(e.Second, e.First, kind, new Collision(e.First, e.Point, e.Normal, -e.RelativeVelocity));
    }

    private void Send(Collider self, Collider other, MessageKind kind, in Collision? collision)
    {
        var go = self.GameObject;
        SendTo(go, other, kind, in collision);
        if (self.AttachedRigidbody is { } rb && !ReferenceEquals(rb.GameObject, go))
            SendTo(rb.GameObject, other, kind, in collision);
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A script's exception in a physics message is reported and the other receivers still get theirs")]
    private void SendTo(GameObject go, Collider other, MessageKind kind, in Collision? collision)
    {
        if (!go.ActiveInHierarchy)
            return;
        int start = _receivers.Count;
        go.GetComponents(_receivers);
        try
        {
            for (int i = start; i < _receivers.Count; i++)
            {
                var b = _receivers[i];
                if (b.State != LifecycleState.Enabled)
                    continue;
                bool trigger = kind is MessageKind.TriggerEnter or MessageKind.TriggerExit;
                if (trigger ? b is not ITriggerReceiver : b is not ICollisionReceiver)
                    continue;
                var probe = _world.Probe;
                long t0 = probe?.Timestamp() ?? 0;
                try
                {
                    switch (kind)
                    {
                        case MessageKind.TriggerEnter:
                            ((ITriggerReceiver)b).OnTriggerEnter(other);
                            break;
                        case MessageKind.TriggerExit:
                            ((ITriggerReceiver)b).OnTriggerExit(other);
                            break;
                        case MessageKind.CollisionEnter:
                            ((ICollisionReceiver)b).OnCollisionEnter(collision.GetValueOrDefault());
                            break;
                        default:
                            ((ICollisionReceiver)b).OnCollisionExit(collision.GetValueOrDefault());
                            break;
                    }
                }
                catch (Exception ex)
                {
                    _world.ReportException(ex, b, MessageNames[(int)kind]);
                }
                probe?.Record(MessageNames[(int)kind], b.GetType(), probe.Timestamp() - t0);
            }
        }
        finally
        {
            _receivers.RemoveRange(start, _receivers.Count - start);
        }
    }

    private static readonly string[] MessageNames = ["OnTriggerEnter", "OnTriggerExit", "OnCollisionEnter", "OnCollisionExit"];

    private enum MessageKind
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }
}
