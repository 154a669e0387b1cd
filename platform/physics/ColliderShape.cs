using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Popbot.Platform.Physics;

/// <summary>
/// The Jitter2 shape of one collider: its inner shape placed at the collider's offset from the body.
/// Carries what the filters need so they never touch the scene objects during a step.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, JVector translation, JMatrix transformation)
        : base(collider.InnerShape, translation, transformation)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
        Layer = collider.GameObject.Layer;
    }

    public Collider Collider { get; }

    public bool IsTrigger;

    public int Layer;
}
