namespace Popbot.Platform.Scene;

/// <summary>
/// Counts the changes of the transforms that share it, for a system that keeps results derived from
/// them and redoes its work only after a change (the UI keeps its laid-out graphics this way), and
/// lists the transforms that moved so that the work for a move can be done for those alone.
/// </summary>
internal sealed class TransformChangeCounter
{
    // A frame of a running level moves a few widgets; past this many the list is dropped for a
    // flag, and the owner treats every transform as moved.
    private const int MovedCapacity = 256;

    private readonly List<Transform> _moved = new();

    /// <summary>
    /// Changes of parent, children, sibling order or activation, and whatever else the owner counts
    /// as a change of structure.
    /// </summary>
    public int Structure;

    /// <summary>
    /// Transforms whose local position, rotation or scale changed since the last <see cref="ClearMoved"/>;
    /// one moved again straight away is listed once, one moved again later may be listed twice.
    /// </summary>
    public IReadOnlyList<Transform> Moved => _moved;

    /// <summary>More transforms moved than <see cref="Moved"/> lists.</summary>
    public bool MovedOverflow { get; private set; }

    /// <summary>Anything moved since the last <see cref="ClearMoved"/>.</summary>
    public bool AnyMoved => _moved.Count > 0 || MovedOverflow;

    public void CountMove(Transform transform)
    {
        int n = _moved.Count;
        if (n > 0 && ReferenceEquals(_moved[n - 1], transform))
            return;
        if (n < MovedCapacity)
            _moved.Add(transform);
        else
            MovedOverflow = true;
    }

    public void ClearMoved()
    {
        _moved.Clear();
        MovedOverflow = false;
    }
}
