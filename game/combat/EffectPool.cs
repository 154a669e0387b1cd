namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;

/// <summary>
/// A pool per effect template: the bursts, stars and puffs that a level spawns and ends over and
/// over are used again instead of being built and destroyed each time. Each template owns at most
/// <see cref="Capacity"/> effects, all made ahead of need, so what the pool holds never grows while
/// levels are played; when all are out, a spawn builds a plain effect that is destroyed as before.
/// Effects go back at the end of the frame their life ends in (a destruction would have taken them
/// then), and every effect still out when a level is taken down goes back with it.
/// <para>
/// Templates with physics (a stun zone's trigger) are never pooled here: a reused effect plays again
/// at its first frame step rather than at a start of its own, which keeps its looks exact but would
/// move a stun zone's window against the fight's physics steps, and the fights would not replay the
/// same. Those come from the game's <see cref="ObjectPool"/> during play, whose objects start again
/// as new ones do.
/// </para>
/// </summary>
public sealed class EffectPool
{
    private readonly World _world;
    private readonly Transform _container;
    private readonly Transform _staging;
    private readonly Dictionary<Template, Slot> _slots = new();
    private readonly List<PooledEffect> _returning = new();

    /// <param name="world">The world the effects live in.</param>
    /// <param name="container">An active object outside every level, where resting effects wait.</param>
    /// <param name="staging">An inactive object where a new effect is built and looked over before it
    /// wakes, so that one with physics never takes part in a step.</param>
    /// <param name="capacity">Most effects of one template.</param>
    public EffectPool(World world, Transform container, Transform staging, int capacity)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _container = container ?? throw new ArgumentNullException(nameof(container));
        _staging = staging ?? throw new ArgumentNullException(nameof(staging));
        if (staging.GameObject.ActiveInHierarchy)
            throw new ArgumentException("the staging object must be inactive", nameof(staging));
        Capacity = Math.Max(1, capacity);
    }

    /// <summary>Most effects one template owns, out and resting together.</summary>
    public int Capacity { get; }

    /// <summary>Where resting effects wait: outside every level, so taking a level down leaves them be.</summary>
    public Transform Container => _container;

    /// <summary>Effects of <paramref name="template"/> the pool owns (resting and out), or 0 when it does not pool it.</summary>
    public int OwnedCount(Template template) => _slots.TryGetValue(template, out var slot) ? slot.Owned : 0;

    /// <summary>Effects of <paramref name="template"/> resting in the pool.</summary>
    public int IdleCount(Template template) => _slots.TryGetValue(template, out var slot) ? slot.Idle.Count : 0;

    /// <summary>Most effects of <paramref name="template"/> out at once (pooled or not) since the pool began, to size <see cref="Capacity"/> by.</summary>
    public int PeakOutCount(Template template) => _slots.TryGetValue(template, out var slot) ? slot.PeakOut : 0;

    /// <summary>True when the pool keeps effects of <paramref name="template"/> (it has no physics).</summary>
    public bool Pools(Template template) => _slots.TryGetValue(template, out var slot) && slot.Poolable;

    /// <summary>Makes the pool's effects of <paramref name="template"/> ahead of need, up to <see cref="Capacity"/>.</summary>
    public void Prewarm(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var slot = SlotOf(template);
        while (slot.Poolable && slot.Owned < Capacity)
        {
            if (Build(template, slot) is { } effect)
                slot.Idle.Push(effect);
        }
    }

    /// <summary>
    /// A resting effect of <paramref name="template"/> placed as an instantiation would place a new
    /// one, or null when the template is not pooled or all its effects are out.
    /// </summary>
    public GameObject? Take(Template template, Transform? parent, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_slots.TryGetValue(template, out var slot) || !slot.Poolable)
            return null;
        PooledEffect? effect = null;
        while (slot.Idle.Count > 0 && effect is null)
        {
            var candidate = slot.Idle.Pop();
            if (candidate.IsAlive())
                effect = candidate;
            else
                slot.Owned--;
        }
        // One lost with what carried it is made again, so the pool keeps its size.
        if (effect is null && slot.Owned < Capacity)
            effect = Build(template, slot);
        slot.PeakOut = Math.Max(slot.PeakOut, slot.Out.Count + 1);
        if (effect is null)
            return null;
        effect.InUse = true;
        slot.Out.Add(effect);
        effect.Unpark(parent, position, rotation);
        return effect.GameObject;
    }

    /// <summary>Asks <paramref name="effect"/> back; it goes back at the end of the frame.</summary>
    public void Release(PooledEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (!effect.InUse || effect.ReleasePending)
            return;
        effect.ReleasePending = true;
        _returning.Add(effect);
    }

    /// <summary>Asks back every effect that is out: the level they play in is being taken down.</summary>
    public void ReleaseAll()
    {
        foreach (var slot in _slots.Values)
        {
            for (int i = 0; i < slot.Out.Count; i++)
                Release(slot.Out[i]);
        }
    }

    /// <summary>
    /// Puts back the effects asked back this frame. Runs after everything that could still see them
    /// this frame and before the frame's destructions, which would otherwise take those in a level
    /// being taken down.
    /// </summary>
    public void PutBack()
    {
        for (int i = 0; i < _returning.Count; i++)
        {
            var effect = _returning[i];
            effect.ReleasePending = false;
            var slot = _slots[effect.Template];
            slot.Out.Remove(effect);
            effect.InUse = false;
            if (!effect.IsAlive())
            {
                slot.Owned--;
                continue;
            }
            effect.Park(_container);
            slot.Idle.Push(effect);
        }
        _returning.Clear();
        // Effects destroyed with what carried them are no longer owned; new ones replace them.
        foreach (var slot in _slots.Values)
        {
            for (int i = slot.Out.Count - 1; i >= 0; i--)
            {
                if (!slot.Out[i].IsAlive())
                {
                    slot.Out.RemoveAt(i);
                    slot.Owned--;
                }
            }
        }
    }

    private Slot SlotOf(Template template)
    {
        if (!_slots.TryGetValue(template, out var slot))
            _slots[template] = slot = new Slot(Capacity);
        return slot;
    }

    private PooledEffect? Build(Template template, Slot slot)
    {
        // Built asleep: nothing of it wakes, registers or starts until it is known to be poolable.
        var go = _world.Instantiate(template, _staging);
        if (go.GetComponentInChildren<Collider>(includeInactive: true) is not null
            || go.GetComponentInChildren<Rigidbody>(includeInactive: true) is not null)
        {
            slot.Poolable = false;
            _world.Destroy(go);
            return null;
        }
        go.Transform.SetParent(_container, worldPositionStays: false);
        var effect = go.AddComponent<PooledEffect>();
        effect.Capture(this, template);
        effect.Park(_container);
        slot.Owned++;
        return effect;
    }

    // Sized for the template's whole share at once, so handing effects out never grows them.
    private sealed class Slot(int capacity)
    {
        public bool Poolable = true;
        public int Owned;
        public int PeakOut;
        public readonly Stack<PooledEffect> Idle = new(capacity);
        public readonly List<PooledEffect> Out = new(capacity);
    }
}
