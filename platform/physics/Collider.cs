using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Physics;

/// <summary>
/// Base of the collider components; the physics scene turns each into a Jitter2 shape. A collider
/// on an object with a <see cref="Rigidbody"/> in itself or its parents is a shape of that body;
/// otherwise it is static and follows its transform every step. Tag and layer come from the object.
/// </summary>
/// <remarks>
/// Disabling the collider, deactivating or destroying its object ends its contacts silently: no exit
/// message reaches either side. Re-enabling it inside a trigger brings a fresh enter.
/// </remarks>
public abstract class Collider : Behaviour
{
    /// <summary>Smallest extent a shape is given when its size or scale is degenerate.</summary>
    public const float MinExtent = 1e-3f;

    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _bounciness;
    private Action<GameObject>? _onLayerChanged;
    private bool _attached;
    private List<string>? _deferredReports;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            Scene?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Transform.IsFinite(value))
            {
                ReportInput($"non-finite Center {value} ignored");
                return;
            }
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>Friction coefficient; a contact uses the larger of the two sides' values.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                ReportInput($"friction {value} must be zero or more; kept {_friction}");
                return;
            }
            _friction = value;
            Scene?.OnMaterialChanged(this);
        }
    }

    /// <summary>Restitution from 0 (no bounce) to 1; a contact uses the larger of the two sides' values.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f)
            {
                ReportInput($"bounciness {value} must be within 0-1; clamped");
                value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _bounciness;
            }
            _bounciness = value;
            Scene?.OnMaterialChanged(this);
        }
    }

    /// <summary>The body this collider is a shape of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The object's physics layer.</summary>
    public int Layer => GameObject.Layer;

    // Bookkeeping owned by the physics scene.
    internal PhysicsScene? Scene;
    // Given afresh each time the collider enters the simulation; the order of its messages.
    internal int PhysicsId;
    internal bool Registered;
    internal bool AttachPending;
    internal bool GeometryDirty;
    internal ColliderShape? Shape;

    /// <summary>The shape the collider had when it last left the simulation, taken again when it comes back.</summary>
    internal ColliderShape? RetiredShape;
    internal RigidBody? StaticBody;
    // A collider without a body: its transform's WorldVersion and the scene's HierarchyVersion when
    // the scene last placed it. A collider on a body's child: a hash of the chain up to the body.
    internal int ChainVersion;
    internal int SeenHierarchy;
    internal Vector3 BuiltScale;

    // For a static collider: the step (as StepCount reads after it) in which it was last placed,
    // moved, resized or changed kind or layer; pairs of two colliders unchanged since keep their answer.
    internal int PoseStep;

    // Steps a collider without a body that glides (see PhysicsScene.Follow) has stood still.
    internal int IdleSteps;
    internal int ReportedProblems;

    /// <summary>The Jitter2 body carrying this collider's shape, if it is in the simulation.</summary>
    internal RigidBody? Body => Shape?.RigidBody;

    /// <summary>
    /// Enters the simulation with a fresh physics id (ordered as a new collider); it is attached to its
    /// body, or to a static one, before the next step.
    /// </summary>
    protected internal sealed override void OnEnable()
    {
        Scene = World.Physics;
        Scene.Register(this);
    }

    /// <summary>Leaves the simulation; the pairs it was in end without exit messages.</summary>
    protected internal sealed override void OnDisable()
    {
        Scene?.Unregister(this);
    }

    /// <summary>The unscaled Jitter2 shape, created once and resized in place.</summary>
    internal abstract RigidBodyShape InnerShape { get; }

    /// <summary>Rotation of the inner shape inside the collider's local frame.</summary>
    internal virtual JMatrix InnerRotation => JMatrix.Identity;

    /// <summary>
    /// Resizes <see cref="InnerShape"/> for the object's absolute lossy scale. Degenerate values are
    /// clamped to <see cref="MinExtent"/> and noted in <paramref name="problems"/> as bits with a message.
    /// </summary>
    internal abstract void ResizeInnerShape(Vector3 absScale, ref ShapeProblems problems);

    private protected void GeometryChanged()
    {
        if (Registered)
            GeometryDirty = true;
    }

    private protected void ReportInput(string message)
    {
        if (!_attached)
        {
            // Set in an initializer before the component joined its object: logged once it does.
            (_deferredReports ??= new List<string>()).Add(message);
            return;
        }
        string name = Name;
        World.Log.Error($"{GetType().Name} on '{name}': {message}", name);
    }

    internal override void OnAttached()
    {
        _attached = true;
        // Listening for the whole life of the component, not per enable: a second collider's
        // subscription made a combined delegate each time its object was switched on in play.
        GameObject.LayerChanged += _onLayerChanged = OnLayerChanged;
        // Made with the object (with the level, or with a pool ahead of play), not when the collider
        // first enters the simulation, which may be in the middle of a fight.
        RetiredShape ??= new ColliderShape(this, Jitter2.LinearMath.JVector.Zero, Jitter2.LinearMath.JMatrix.Identity);
        if (_deferredReports is null)
            return;
        foreach (var message in _deferredReports)
            ReportInput(message);
        _deferredReports = null;
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        if (_onLayerChanged is not null)
            GameObject.LayerChanged -= _onLayerChanged;
    }

    private void OnLayerChanged(GameObject go)
    {
        if (Registered)
            Scene?.OnLayerChanged(this);
    }
}
