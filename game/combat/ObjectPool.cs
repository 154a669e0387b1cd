namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Popbot.Platform.Scene;

/// <summary>
/// A pool per template of the objects a level makes during play — the balloons won on the track,
/// the weapons taken into a hand, the stun zones of the vehicles' abilities — made ahead of need
/// and handed out in level after level instead of being built each time. Everything out goes back
/// when its level is taken down; an object that ends during play goes back then only if its owner
/// hands it back (<see cref="Release"/>: a burst balloon, which nothing holds on to; a stun zone at
/// the end of its life). Any other end is a destruction, as before (a broken weapon
/// stays in its hand's records and must be found gone), and between levels the pool makes new ones
/// in place of those, so what it owns stays the same from level to level. When every object of a
/// template is out, the caller builds a plain one.
/// <para>
/// A handed-out object is what its template built (see <see cref="PooledObject"/>), placed as an
/// instantiation places a new one and woken after that; its behaviours start in the pass a new
/// object's would, and its colliders get fresh physics ids as they enter the simulation. Play
/// therefore goes exactly as with new objects.
/// </para>
/// </summary>
public sealed class ObjectPool
{
    private readonly World _world;
    private readonly Transform _container;
    private readonly Dictionary<Template, Slot> _slots = new();
    private readonly Dictionary<GameObject, PooledObject> _byObject = new();
    private readonly List<PooledObject> _returning = new();
    private bool _levelEnded;

    /// <param name="world">The world the objects live in.</param>
    /// <param name="container">An inactive object outside every level, where resting objects wait.</param>
    public ObjectPool(World world, Transform container)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _container = container ?? throw new ArgumentNullException(nameof(container));
        if (container.GameObject.ActiveInHierarchy)
            throw new ArgumentException("the container must be inactive", nameof(container));
    }

    /// <summary>Where resting objects wait.</summary>
    public Transform Container => _container;

    /// <summary>Objects of <paramref name="template"/> the pool owns, resting and out.</summary>
    public int OwnedCount(Template template) => _slots.TryGetValue(template, out var slot) ? slot.Owned : 0;

    /// <summary>Objects of <paramref name="template"/> resting in the pool.</summary>
    public int IdleCount(Template template) => _slots.TryGetValue(template, out var slot) ? slot.Idle.Count : 0;

    /// <summary>Most objects of <paramref name="template"/> out at once during a level (handed out or built plain), to size a reserve by.</summary>
    public int PeakDemand(Template template) => _slots.TryGetValue(template, out var slot) ? slot.PeakDemand : 0;

    /// <summary>The pool keeps objects of <paramref name="template"/>.</summary>
    public bool Pools(Template template) => _slots.ContainsKey(template);

    /// <summary>Has the pool keep <paramref name="capacity"/> objects of <paramref name="template"/> (or more, if asked before), building the missing ones now.</summary>
    public void Reserve(Template template, int capacity)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_slots.TryGetValue(template, out var slot))
            _slots[template] = slot = new Slot();
        slot.Capacity = Math.Max(slot.Capacity, capacity);
        // Room for all of them out at once: handing one out in play must not grow the list.
        slot.Out.EnsureCapacity(slot.Capacity);
        TopUp(template, slot);
    }

    /// <summary>
    /// A resting object of <paramref name="template"/>, placed as <see cref="World.Instantiate(Template, Vector3, Quaternion, Transform?)"/>
    /// places a new one and woken; null when the template is not pooled or all its objects are out.
    /// </summary>
    public GameObject? Take(Template template, Transform? parent, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_slots.TryGetValue(template, out var slot))
            return null;
        PooledObject? item = null;
        while (slot.Idle.Count > 0 && item is null)
        {
            var candidate = slot.Idle.Pop();
            if (candidate.GameObject.IsAlive())
                item = candidate;
            else
                Forget(candidate, slot);
        }
        slot.Demand++;
        slot.PeakDemand = Math.Max(slot.PeakDemand, slot.Demand);
        if (item is null)
            return null;
        item.InUse = true;
        item.Generation++;
        slot.Out.Add(item);
        var go = item.GameObject;
        item.Restore();
        _world.ResetStarts(go);
        var t = go.Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.Position = position;
        t.Rotation = rotation;
        go.SetActive(true);
        return go;
    }

    /// <summary>The pool's record of <paramref name="go"/> when the pool owns it, else null.</summary>
    public PooledObject? Find(GameObject? go) => go is not null && _byObject.TryGetValue(go, out var item) ? item : null;

    /// <summary>
    /// Takes <paramref name="go"/> back at the end of this frame, when a destruction would take it
    /// away; until then it plays on as one waiting for its destruction does. False when it is not
    /// an object the pool handed out: the caller destroys it.
    /// </summary>
    public bool Release(GameObject? go)
    {
        if (go is null || !_byObject.TryGetValue(go, out var item) || !item.InUse || go.IsDestroyPending)
            return false;
        if (!item.ReleasePending)
        {
            item.ReleasePending = true;
            _returning.Add(item);
        }
        return true;
    }

    /// <summary>
    /// Asks back every object that is out: the level they are in is being taken down. They go back
    /// at the end of the frame, when a destruction would have taken them.
    /// </summary>
    public void ReleaseAll()
    {
        _levelEnded = true;
        foreach (var slot in _slots.Values)
        {
            for (int i = 0; i < slot.Out.Count; i++)
            {
                var item = slot.Out[i];
                if (item.ReleasePending)
                    continue;
                item.ReleasePending = true;
                _returning.Add(item);
            }
        }
    }

    /// <summary>
    /// Puts back the objects asked back this frame and, after a level was taken down, makes new
    /// objects for those that ended during it. Runs after everything that could still see them this
    /// frame and before the frame's destructions, which would otherwise take them with the level.
    /// </summary>
    public void PutBack()
    {
        if (_returning.Count == 0 && !_levelEnded)
            return;
        for (int i = 0; i < _returning.Count; i++)
        {
            var item = _returning[i];
            item.ReleasePending = false;
            item.InUse = false;
            var slot = _slots[item.Template];
            slot.Out.Remove(item);
            slot.Demand--;
            // One destroyed during play is gone; one already asked to go (a weapon broken in this frame) goes too.
            if (!item.GameObject.IsAlive() || item.GameObject.IsDestroyPending)
            {
                Forget(item, slot);
                continue;
            }
            Park(item);
            slot.Idle.Push(item);
        }
        _returning.Clear();
        if (!_levelEnded)
            return;
        _levelEnded = false;
        foreach (var (template, slot) in _slots)
        {
            for (int i = slot.Out.Count - 1; i >= 0; i--)
            {
                if (!slot.Out[i].GameObject.IsAlive())
                {
                    Forget(slot.Out[i], slot);
                    slot.Out.RemoveAt(i);
                }
            }
            slot.Demand = slot.Out.Count;
            TopUp(template, slot);
        }
    }

    private void Forget(PooledObject item, Slot slot)
    {
        _byObject.Remove(item.GameObject);
        slot.Owned--;
    }

    private void Park(PooledObject item)
    {
        var go = item.GameObject;
        item.EndTweens(_world);
        go.SetActive(false);
        go.Transform.SetParent(_container, worldPositionStays: false);
        // The scripts' own fields go back at once, not only when handed out again: a resting balloon
        // kept its last owner, and with it that owner's whole level, for as long as the pool did not need it.
        item.RestoreStates();
    }

    private void TopUp(Template template, Slot slot)
    {
        while (slot.Owned < slot.Capacity)
        {
            // Built under the inactive container: nothing of it wakes, registers or starts until it is handed out.
            var go = _world.Instantiate(template, _container);
            var item = new PooledObject(template, go);
            go.SetActive(false);
            _byObject[go] = item;
            slot.Idle.Push(item);
            slot.Owned++;
        }
    }

    private sealed class Slot
    {
        public int Capacity;
        public int Owned;
        public int Demand;
        public int PeakDemand;
        public readonly Stack<PooledObject> Idle = new();
        public readonly List<PooledObject> Out = new();
    }
}
