namespace Popbot.Platform.Scene;

/// <summary>
/// Lists lent out for the length of one walk over a snapshot (children, components, a batch of
/// starts or destructions) and taken back empty. Walks nest — a destruction step may activate,
/// an activation may instantiate — so each walk borrows its own list; once the deepest nesting
/// has been met, walking allocates nothing.
/// </summary>
internal sealed class ScratchLists<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Rent() => _free.Count > 0 ? _free.Pop() : new List<T>();

    /// <summary>Takes <paramref name="list"/> back, emptied so it holds on to nothing.</summary>
    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
