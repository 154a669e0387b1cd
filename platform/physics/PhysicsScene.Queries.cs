using System.Numerics;
using Jitter2.Collision;
using static Popbot.Platform.Physics.PhysicsMath;

namespace Popbot.Platform.Physics;

// Raycasts and the layer-pair switches.
public sealed partial class PhysicsScene
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayLayerMask;
    private bool _rayHitsTriggers;

    /// <summary>
    /// The nearest collider along a world-space ray within <paramref name="maxDistance"/> metres, among
    /// the layers in <paramref name="layerMask"/>. A collider that contains the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = true)
    {
        hit = default;
        if (_disposed || !Scene.Transform.IsFinite(origin) || !Scene.Transform.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        float length = direction.Length();
        if (length < 1e-12f)
            return false;
        var dir = direction / length;
        Flush();
        _rayLayerMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        var tree = _jw.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(ToJ(origin), ToJ(dir), _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(ToJ(origin), ToJ(dir), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape)
            return false;
        hit = new RaycastHit(shape.Collider, origin + dir * lambda, ToVector(normal), lambda);
        return true;
    }

    /// <inheritdoc cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, bool)"/>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = true) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, out hit, layerMask, hitTriggers);

    /// <summary>
    /// Stops (or restores) contacts and trigger overlaps between two layers, from the next step on.
    /// Contacts already made between them end with an exit message.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (!ValidLayer(layerA) || !ValidLayer(layerB))
            return;
        if (_layers.Collide(layerA, layerB) == !ignore)
            return;
        _layers.Set(layerA, layerB, !ignore);
        _layersChangedStep = StepCount + 1;
        _pairsStale = true;

        // Jitter2 keeps an existing contact through a filter change until the cache is cleared.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var shape = _colliders[i].Shape;
            if (shape is not null && (shape.Layer == layerA || shape.Layer == layerB))
                shape.RigidBody.ClearContactCache();
        }
    }

    /// <summary>Whether contacts and overlaps between the two layers are switched off.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        ValidLayer(layerA) && ValidLayer(layerB) && !_layers.Collide(layerA, layerB);

    private bool ValidLayer(int layer)
    {
        if (layer is >= 0 and <= 31)
            return true;
        _world.Log.Error($"layer {layer} out of range 0-31");
        return false;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (_rayHitsTriggers || !s.IsTrigger) && (_rayLayerMask & (1 << s.Layer)) != 0;

    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
