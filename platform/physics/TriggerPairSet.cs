using System.Numerics;

namespace Popbot.Platform.Physics;

/// <summary>
/// The trigger pairs overlapping at one step, by pair key, with both colliders kept so an exit needs
/// no lookup. An open-addressing table of its own: the tracker asks it two or three questions for
/// every overlapping pair every step (some thirty pairs in a level), which through the general hash
/// set was a good part of the tracking's cost. Keys are never 0 (collider ids start at 1). The table
/// only grows, so a running level never allocates here.
/// </summary>
internal sealed class TriggerPairSet
{
    // One array of structs: stores into it need none of the type checks an array of colliders does.
    private Slot[] _slots;
    private int _mask;

    // The slots in use, in the order they were filled: clearing and walking touch only those, not
    // the whole table, which is mostly empty.
    private int[] _filled;

    public TriggerPairSet(int capacity = 128)
    {
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(capacity, 8));
        _slots = new Slot[size];
        _mask = size - 1;
        _filled = new int[size];
    }

    public int Count { get; private set; }

    public bool Contains(long key)
    {
        var slots = _slots;
        for (int i = Home(key); ; i = (i + 1) & _mask)
        {
            long k = slots[i].Key;
            if (k == key)
                return true;
            if (k == 0)
                return false;
        }
    }

    /// <summary>Adds the pair; false when it was there already.</summary>
    public bool Add(long key, Collider first, Collider second)
    {
        if ((Count + 1) * 2 > _slots.Length)
            Grow();
        var slots = _slots;
        int i = Home(key);
        while (true)
        {
            long k = slots[i].Key;
            if (k == key)
                return false;
            if (k == 0)
                break;
            i = (i + 1) & _mask;
        }
        ref var slot = ref slots[i];
        slot.Key = key;
        slot.First = first;
        slot.Second = second;
        _filled[Count++] = i;
        return true;
    }

    /// <summary>The key of the <paramref name="n"/>th pair added (0 ≤ n &lt; <see cref="Count"/>).</summary>
    public long KeyAt(int n) => _slots[_filled[n]].Key;

    public Collider FirstAt(int n) => _slots[_filled[n]].First!;

    public Collider SecondAt(int n) => _slots[_filled[n]].Second!;

    public void Clear()
    {
        for (int n = 0; n < Count; n++)
            _slots[_filled[n]] = default;
        Count = 0;
    }

    // Fibonacci hashing: pair keys differ mostly in their low bits of each half.
    private int Home(long key) => (int)((ulong)(key * -7046029254386353131L) >> 40) & _mask;

    private void Grow()
    {
        var old = _slots;
        var filled = _filled;
        int count = Count;
        _slots = new Slot[old.Length * 2];
        _filled = new int[_slots.Length];
        _mask = _slots.Length - 1;
        Count = 0;
        for (int n = 0; n < count; n++)
        {
            ref var slot = ref old[filled[n]];
            Add(slot.Key, slot.First!, slot.Second!);
        }
    }

    private struct Slot
    {
        public long Key;
        public Collider? First;
        public Collider? Second;
    }
}
