using Jitter2.Collision;

namespace Popbot.Platform.Physics;

/// <summary>
/// Which shapes meet: triggers never make contacts (the scene's overlap tracker reports them) and
/// ignored layer pairs never meet. Used twice: as the broad-phase tree's pair filter, so such pairs
/// never enter the table of potential pairs the narrow phase walks every step (in a level, 108 of
/// 125 pairs were triggers or ignored layers, each offered to the narrow phase and refused every
/// step), and as the step's own filter, which still refuses a pair made before a rule changed.
/// Read-only during a step.
/// </summary>
internal sealed class PhysicsFilter : IBroadPhaseFilter
{
    private readonly LayerMatrix _layers;

    public PhysicsFilter(LayerMatrix layers) => _layers = layers;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            return true;
        if (a.IsTrigger || b.IsTrigger)
            return false;
        return _layers.Collide(a.Layer, b.Layer);
    }

    /// <summary>
    /// The tree's rule: the library's own (two shapes of one body never pair), then ours, and two
    /// colliders without a rigidbody never pair either: neither can ever be moved by a contact, the
    /// library makes no contact or message for them, and the track's tiles, rails and walls touching
    /// each other were most of the pairs the narrow phase walked every step.
    /// </summary>
    public bool Pairs(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB) && Filter(proxyA, proxyB) &&
        !(proxyA is ColliderShape { OnStaticBody: true } && proxyB is ColliderShape { OnStaticBody: true });
}
