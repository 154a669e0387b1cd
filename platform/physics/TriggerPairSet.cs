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

    public TriggerPairSet(int capacity = 128)
    {
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(capacity, 8));
        _slots = new Slot[size];
        _mask = size - 1;
    }

    public int Count { get; private set; }

    /// <summary>Slots in the table (for walking it with <see cref="KeyAt"/>).</summary>
    public int Capacity => _slots.Length;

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
        Count++;
        return true;
    }

    /// <summary>The key in slot <paramref name="slot"/>, 0 when the slot is empty.</summary>
    public long KeyAt(int slot) => _slots[slot].Key;

    public Collider FirstAt(int slot) => _slots[slot].First!;

    public Collider SecondAt(int slot) => _slots[slot].Second!;

    public void Clear()
    {
        if (Count == 0)
            return;
        Array.Clear(_slots);
        Count = 0;
    }

    // Fibonacci hashing: pair keys differ mostly in their low bits of each half.
    private int Home(long key) => (int)((ulong)(key * -7046029254386353131L) >> 40) & _mask;

    private void Grow()
    {
        var old = _slots;
        _slots = new Slot[old.Length * 2];
        _mask = _slots.Length - 1;
        Count = 0;
        foreach (var slot in old)
        {
            if (slot.Key != 0)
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
