namespace Popbot.Platform.Ui;

/// <summary>
/// The UI of one frame in drawing order (first entry at the bottom): the visible graphics of every
/// active root canvas by sort order, then the on-screen keyboard's modal. Rebuilt in place by
/// <see cref="UiSystem.BuildDrawList"/>; its storage is reused, so a steady UI allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawItem[] _items = new UiDrawItem[64];
    private readonly List<UiCanvasInfo> _canvases = new();

    /// <summary>Entries in this frame's list.</summary>
    public int Count { get; private set; }

    /// <summary>Entry <paramref name="index"/> in drawing order, by reference (no copy); valid until the next build.</summary>
    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>The root canvases drawn this frame, which <see cref="UiDrawItem.Canvas"/> indexes.</summary>
    public IReadOnlyList<UiCanvasInfo> Canvases => _canvases;

    internal void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        _canvases.Clear();
    }

    internal int AddCanvas(UiCanvasInfo info)
    {
        _canvases.Add(info);
        return _canvases.Count - 1;
    }

    internal ref UiDrawItem Add()
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }
}
