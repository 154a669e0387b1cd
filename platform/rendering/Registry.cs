using System.Runtime.InteropServices;

namespace Popbot.Platform.Rendering;

/// <summary>
/// Enabled components of one kind, kept up to date by their enable and disable steps, so a frame
/// reads them as a span without walking the hierarchy or allocating. Removal swaps the last entry in.
/// </summary>
internal sealed class Registry<T> where T : class, IRegistryEntry
{
    private readonly List<T> _items = new();
    private T[] _snapshot = [];
    private int _snapshotCount;

    public int Count => _items.Count;

    public ReadOnlySpan<T> Items => CollectionsMarshal.AsSpan(_items);

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0)
            return;
        item.RegistryIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item))
            return;
        int last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].RegistryIndex = i;
        }
        _items.RemoveAt(last);
        item.RegistryIndex = -1;
    }

    /// <summary>
    /// A copy of the entries for a step whose callbacks may enable or disable others; the returned
    /// span stays valid until the next call.
    /// </summary>
    public ReadOnlySpan<T> Snapshot()
    {
        if (_snapshot.Length < _items.Count)
            _snapshot = new T[Math.Max(_items.Count, _snapshot.Length * 2)];
        _items.CopyTo(_snapshot);
        // Drop references left from a longer snapshot so removed objects can be collected.
        if (_snapshotCount > _items.Count)
            Array.Clear(_snapshot, _items.Count, _snapshotCount - _items.Count);
        _snapshotCount = _items.Count;
        return _snapshot.AsSpan(0, _items.Count);
    }
}
