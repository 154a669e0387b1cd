using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Popbot.Platform.Physics;

/// <summary>
/// The Jitter2 shape of one collider: its inner shape placed at the collider's offset from the body.
/// Carries what the filters need so they never touch the scene objects during a step.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    // The placement's turn as a quaternion, kept with the placement: the library's box of a turned
    // or plain placement rebuilds it from the matrix on every call, for every moving shape every step.
    private JQuaternion _turn = JQuaternion.Identity;
    private Placement _placement;
    private bool _ready;

    public ColliderShape(Collider collider, JVector translation, JMatrix transformation)
        : base(collider.InnerShape, translation, transformation)
    {
        Collider = collider;
        Id = collider.PhysicsId;
        IsTrigger = collider.IsTrigger;
        Layer = collider.GameObject.Layer;
        Classify(translation, transformation);
        _ready = true;
    }

    /// <summary>
    /// Makes the shape, out of the simulation, new to it again for its collider's next entry: a new
    /// shape id (Jitter2 orders contacts by them, so the shape sorts where a newly made one would),
    /// the collider's current id, kind and layer, and its placement on the body.
    /// </summary>
    public void Renew(JVector translation, JMatrix transformation)
    {
        if (RigidBody is not null)
            throw new InvalidOperationException("a shape still on a body cannot be renewed");
        ShapeIdOf(this) = Jitter2.World.RequestId();
        Id = Collider.PhysicsId;
        IsTrigger = Collider.IsTrigger;
        Layer = Collider.GameObject.Layer;
        Translation = translation;
        Transformation = transformation;
    }

    // The library sets a shape's id once, when it is made.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    private enum Placement
    {
        // At the body's origin, unturned: the inner shape's own box.
        None,

        // Moved and turned, neither scaled nor sheared.
        Rigid,

        // Anything else: the library's own box from the support map.
        General,
    }

    public Collider Collider { get; }

    /// <summary>The collider's physics id, fixed while the shape is in the simulation.</summary>
    public int Id { get; private set; }

    /// <summary>The shape is a collider's own body (static, or gliding), not one of a rigidbody's shapes.</summary>
    public bool OnStaticBody;

    public bool IsTrigger;

    public int Layer;

    /// <summary>Where the inner shape sits on the body; the box follows at once.</summary>
    public new JVector Translation
    {
        get => base.Translation;
        set
        {
            // Classified before the library's setter, which refits the box through the override below.
            Classify(value, base.Transformation);
            base.Translation = value;
        }
    }

    /// <summary>How the inner shape is turned on the body; the box follows at once.</summary>
    public new JMatrix Transformation
    {
        get => base.Transformation;
        set
        {
            Classify(base.Translation, value);
            base.Transformation = value;
        }
    }

    /// <summary>
    /// The same box as the library's (the same arithmetic on the same numbers) without rebuilding
    /// the turn on each call, and the inner shape's box straight away for a plain placement.
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        switch (_ready ? _placement : Placement.General)
        {
            case Placement.None:
                OriginalShape.CalculateBoundingBox(orientation, position, out box);
                return;
            case Placement.Rigid:
                OriginalShape.CalculateBoundingBox(orientation * _turn, JVector.Transform(base.Translation, orientation) + position, out box);
                return;
            default:
                base.CalculateBoundingBox(orientation, position, out box);
                return;
        }
    }

    private void Classify(in JVector translation, in JMatrix transformation)
    {
        if (!MathHelper.IsRotationMatrix(transformation))
        {
            _placement = Placement.General;
            return;
        }
        _turn = JQuaternion.CreateFromMatrix(transformation);
        bool unturned = _turn.X == 0f && _turn.Y == 0f && _turn.Z == 0f && _turn.W == 1f;
        _placement = unturned && translation == JVector.Zero ? Placement.None : Placement.Rigid;
    }
}
