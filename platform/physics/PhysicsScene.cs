using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Popbot.Platform.Scene;
using static Popbot.Platform.Physics.PhysicsMath;
using JitterWorld = Jitter2.World;
using World = Popbot.Platform.Scene.World;

namespace Popbot.Platform.Physics;

/// <summary>
/// The world's physics: one Jitter2 world stepped once per fixed 0.02 s step after the behaviours'
/// physics steps, single-threaded and deterministic, with sleeping off. Owns the bodies of the enabled
/// <see cref="Rigidbody"/> components and of the static colliders, tracks trigger overlaps itself and
/// delivers trigger and collision enter/exit messages after each step.
/// </summary>
/// <remarks>
/// Messages go to the enabled behaviours of the collider's object and, when different, of the object
/// carrying the collider's <see cref="Rigidbody"/>. Each step delivers, each list ordered by when the
/// pair's colliders last entered the simulation (a collider enabled again, or an object a pool hands
/// out again, counts as new): trigger enters, trigger exits, collision enters, collision exits.
/// A pair that ends because a collider was disabled, deactivated or destroyed ends silently for both sides.
/// </remarks>
public sealed partial class PhysicsScene : IDisposable
{
    private readonly World _world;
    private readonly JitterWorld _jw;
    private readonly JitterBodies _jitterBodies;
    private readonly LayerMatrix _layers = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _pendingAttach = new();
    private readonly Dictionary<int, Collider> _byId = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<Collider> _colliderBuffer = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private readonly Action _stepHook;
    private int _nextId;
    private bool _disposed;

    // The step (counted as StepCount will read after it) in which the layer rules last changed.
    private int _layersChangedStep = -1;

    private readonly PhysicsFilter _filter;

    // A trigger flag, a layer or the layer rules changed: the tree's pairs are rebuilt before the next step.
    private bool _pairsStale;

    // Counts every shape added to or taken out of the simulation, so the trigger sweep knows to rebuild its list.
    private int _membershipVersion;

    internal PhysicsScene(World world)
    {
        _world = world;
        _jw = new JitterWorld
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
        };
        _jitterBodies = new JitterBodies(_jw);
        _filter = new PhysicsFilter(_layers);
        _jw.BroadPhaseFilter = _filter;
        _jw.DynamicTree.Filter = _filter.Pairs;
        PairTable.Fit(_jw.DynamicTree);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _stepHook = Step;
        world.Hook(FramePhase.Physics, _stepHook);
    }

    /// <summary>World gravity in m/s², (0, −9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => ToVector(_jw.Gravity);
        set
        {
            if (!Scene.Transform.IsFinite(value))
            {
                _world.Log.Error($"non-finite gravity {value} ignored");
                return;
            }
            _jw.Gravity = ToJ(value);
        }
    }

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Colliders currently in the simulation.</summary>
    public int ColliderCount => _byShape.Count;

    internal JitterWorld JitterWorld => _jw;

    /// <summary>Jitter2 bodies kept bare for colliders and rigidbodies to come.</summary>
    internal int KeptBodies => _jitterBodies.Kept;

    /// <summary>Stops stepping and frees the Jitter2 world; the world disposes it. Colliders and bodies then do nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.Unhook(FramePhase.Physics, _stepHook);
        _jw.Dispose();
    }

    internal void Register(Collider c)
    {
        if (_disposed)
            return;
        // A fresh id on every entry: a collider enabled again, or an object of a pool used again,
        // is ordered among the others exactly as a newly made one would be.
        c.PhysicsId = ++_nextId;
        c.Registered = true;
        InsertById(_colliders, c);
        _byId[c.PhysicsId] = c;
        MarkAttach(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
            return;
        c.Registered = false;
        c.GeometryDirty = false;
        if (c.AttachPending)
        {
            c.AttachPending = false;
            _pendingAttach.Remove(c);
        }
        if (!_disposed)
            Detach(c);
        _colliders.Remove(c);
        _byId.Remove(c.PhysicsId);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null)
            return;
        rb.TakeBody(_jitterBodies.ForRigidbody());
        rb.Body!.BeginCollide += _onBeginCollide;
        rb.Body.EndCollide += _onEndCollide;
        _bodies.Add(rb);

        // Colliders below now belong to this body (unless a nearer body holds them).
        _colliderBuffer.Clear();
        rb.GameObject.GetComponentsInChildren(_colliderBuffer);
        foreach (var c in _colliderBuffer)
        {
            if (c.Registered)
                MarkAttach(c);
        }
        _colliderBuffer.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
            return;
        _colliderBuffer.Clear();
        _colliderBuffer.AddRange(rb.Colliders);
        foreach (var c in _colliderBuffer)
        {
            if (_disposed)
                break;
            Detach(c);
            // Still enabled: it becomes static, or a shape of a body further up.
            if (c.Registered)
                MarkAttach(c);
        }
        _colliderBuffer.Clear();
        rb.Colliders.Clear();
        body.BeginCollide -= _onBeginCollide;
        body.EndCollide -= _onEndCollide;
        if (!_disposed)
            _jitterBodies.ReturnRigidbody(body);
        rb.ReleaseBody();
        _bodies.Remove(rb);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        var shape = c.Shape;
        if (shape is null)
            return;
        // Switching kinds ends the collider's current pairs silently; the next step finds them afresh.
        Purge(c.PhysicsId);
        shape.IsTrigger = c.IsTrigger;
        _pairsStale = true;
        c.PoseStep = StepCount + 1;
        _triggers.Remove(c);
        if (c.IsTrigger)
            InsertById(_triggers, c);
        shape.RigidBody.ClearContactCache();
        if (c.AttachedRigidbody is { } rb)
        {
            rb.UpdateMassProperties();
            rb.UpdateMaterial();
        }
        else if (c.StaticBody is { } sb)
        {
            ApplyStaticMaterial(c, sb);
        }
    }

    internal void OnMaterialChanged(Collider c)
    {
        if (c.AttachedRigidbody is { } rb)
            rb.UpdateMaterial();
        else if (c.StaticBody is { } sb)
            ApplyStaticMaterial(c, sb);
    }

    internal void OnLayerChanged(Collider c)
    {
        var shape = c.Shape;
        if (shape is null)
            return;
        shape.Layer = c.GameObject.Layer;
        _pairsStale = true;
        shape.RigidBody.ClearContactCache();
        c.PoseStep = StepCount + 1;
    }

    /// <summary>Attaches colliders enabled (or re-homed) since the last step.</summary>
    internal void Flush()
    {
        if (_pairsStale)
        {
            // Setting the filter makes the tree pair its shapes afresh under the current rules.
            _pairsStale = false;
            _jw.DynamicTree.Filter = _filter.Pairs;
        }
        if (_pendingAttach.Count == 0)
            return;
        for (int i = 0; i < _pendingAttach.Count; i++)
        {
            var c = _pendingAttach[i];
            c.AttachPending = false;
            if (c.Registered)
                Attach(c);
        }
        _pendingAttach.Clear();
    }

    private void MarkAttach(Collider c)
    {
        if (c.AttachPending)
            return;
        c.AttachPending = true;
        _pendingAttach.Add(c);
    }

    private void Attach(Collider c)
    {
        Detach(c);
        var rb = FindOwner(c);
        var t = c.Transform;
        var lossy = t.LossyScale;
        ResizeShape(c, lossy);
        ComputeOffset(c, rb, lossy, out var translation, out var transformation);
        // The collider's own shape, made with it; a fresh id makes it new to the simulation.
        var shape = c.RetiredShape;
        if (shape is null)
        {
            shape = new ColliderShape(c, translation, transformation);
        }
        else
        {
            c.RetiredShape = null;
            shape.Renew(translation, transformation);
        }
        // Known before the shape enters the broad phase, whose pair rule asks it.
        shape.OnStaticBody = rb is null;

        if (rb is not null)
        {
            var body = rb.Body!;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            c.AttachedRigidbody = rb;
            rb.Colliders.Add(c);
            rb.UpdateMassProperties();
            rb.UpdateMaterial();
            c.ChainVersion = ReferenceEquals(rb.GameObject, c.GameObject) ? 0 : ChainVersion(t, rb.Transform, out _);
        }
        else
        {
            var body = _jitterBodies.ForCollider();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Static;
            body.Position = ToJ(t.Position);
            body.Orientation = ToJ(t.Rotation);
            body.Tag = c;
            body.BeginCollide += _onBeginCollide;
            body.EndCollide += _onEndCollide;
            c.Shape = shape;
            c.StaticBody = body;
            ApplyStaticMaterial(c, body);
            _jitterBodies.Settle(body);
            c.ChainVersion = t.WorldVersion;
            c.SeenHierarchy = _world.HierarchyVersion;
        }
        c.PoseStep = StepCount + 1;
        _membershipVersion++;
        _byShape[shape.ShapeId] = c;
        if (c.IsTrigger)
            InsertById(_triggers, c);
    }

    /// <summary>Takes the collider's shape out of the simulation, ending its pairs without messages.</summary>
    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape is null)
            return;
        Purge(c.PhysicsId);
        if (c.StaticBody is { } sb)
        {
            sb.BeginCollide -= _onBeginCollide;
            sb.EndCollide -= _onEndCollide;
            sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _jitterBodies.ReturnCollider(sb);
            c.StaticBody = null;
        }
        else if (c.AttachedRigidbody is { } rb)
        {
            if (rb.Body is { } body)
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.UpdateMassProperties();
            rb.UpdateMaterial();
        }
        _byShape.Remove(shape.ShapeId);
        _membershipVersion++;
        _triggers.Remove(c);
        c.Shape = null;
        c.RetiredShape = shape;
        c.AttachedRigidbody = null;
    }

    /// <summary>The nearest body in the collider's object or its parents, if any.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Body: not null } rb && !rb.IsDestroyed)
                    return rb;
            }
        }
        return null;
    }

    private void ResizeShape(Collider c, Vector3 lossy)
    {
        var problems = new ShapeProblems();
        c.ResizeInnerShape(Abs(lossy), ref problems);
        c.BuiltScale = lossy;
        if ((problems.Bits & ~c.ReportedProblems) != 0)
        {
            string name = c.Name;
            _world.Log.Error($"{c.GetType().Name} on '{name}': {problems.Message}", name);
        }
        c.ReportedProblems = problems.Bits;
    }

    /// <summary>Where the collider's inner shape sits in its body's frame.</summary>
    private static void ComputeOffset(Collider c, Rigidbody? rb, Vector3 lossy, out JVector translation, out JMatrix transformation)
    {
        var t = c.Transform;
        if (rb is null || ReferenceEquals(rb.GameObject, c.GameObject))
        {
            translation = ToJ(c.Center * lossy);
            transformation = c.InnerRotation;
            return;
        }
        var bodyTransform = rb.Transform;
        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        var worldCenter = t.TransformPoint(c.Center);
        translation = ToJ(Vector3.Transform(worldCenter - bodyTransform.Position, inverse));
        var relative = Quaternion.Normalize(inverse * t.Rotation);
        transformation = JMatrix.Multiply(ToMatrix(relative), c.InnerRotation);
    }

    private static void ApplyStaticMaterial(Collider c, RigidBody body)
    {
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
    }

    /// <summary>
    /// A stamp of the versions of <paramref name="t"/> and its parents up to (not including)
    /// <paramref name="stop"/>; it changes whenever any of them moves or is reparented.
    /// </summary>
    private static int ChainVersion(Scene.Transform t, Scene.Transform? stop, out bool reachedStop)
    {
        unchecked
        {
            int h = 17;
            for (var x = t; x is not null; x = x.Parent)
            {
                if (ReferenceEquals(x, stop))
                {
                    reachedStop = true;
                    return h;
                }
                h = (h * 31 + x.Version) * 31 + RuntimeHelpers.GetHashCode(x);
            }
            reachedStop = stop is null;
            return h;
        }
    }

    private static void InsertById(List<Collider> list, Collider c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].PhysicsId < c.PhysicsId)
                lo = mid + 1;
            else
                hi = mid;
        }
        list.Insert(lo, c);
    }
}
