using Jitter2.Collision;

namespace Popbot.Platform.Physics;

/// <summary>
/// Broad-phase filter: triggers never make contacts (the scene's overlap tracker reports them) and
/// ignored layer pairs never meet. Read-only during a step.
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
}
