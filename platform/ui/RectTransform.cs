using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle. It sits beside the object's
/// <see cref="Scene.Transform"/> and shares its hierarchy: the anchors pick a box inside the parent
/// rectangle (fractions of its size), <see cref="SizeDelta"/> is added to that box's size, and the
/// pivot lands at the box's pivot-weighted reference point plus <see cref="AnchoredPosition"/>.
/// The transform's local position is kept equal to the pivot's place relative to the parent's pivot,
/// so a tween of the transform's position moves the widget and <see cref="Scene.Transform.LocalScale"/>
/// scales the drawn rectangle about the pivot. Under a root <see cref="Canvas"/> world space is screen
/// pixels (origin bottom-left, Y up), so setting <c>Transform.Position</c> to a screen point places the pivot there.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The transform's local XY as this component last wrote or adopted it; a difference means
    // someone else (a tween, SetParent keeping world placement) moved the object.
    private bool _synced;
    private Vector2 _writtenLocal;
    // The last sync adopted a move instead of writing the layout's position.
    private bool _adopted;

    // The UI system's bookkeeping: the walk that last synced this rectangle and its place in that walk.
    internal int WalkedIn;
    internal int WalkSlot;

    // The rectangle as last worked out, while the UI's count of changes of structure stands. It
    // depends on this layout, the parent's rectangle and so on up the chain, and every change of
    // any of them is counted on the transform it happens to, so it holds only while this transform
    // and all above it share the UI's counter (they were walked). A row of markers asked for the
    // same chain of rectangles for every marker on every frame.
    private bool _rectKept;
    private int _rectStructure;
    private RectangleF _rect;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(ref _anchorMax, value);
    }

    /// <summary>The point of this rectangle (fractions of its size, (0, 0) bottom-left) that is placed, rotated and scaled about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(ref _pivot, value);
    }

    /// <summary>Size added to the anchor box; with both anchors equal it is the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            WriteLocalPosition();
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>
    /// The rectangle in its own local units, relative to the pivot: X and Y are the lower-left corner
    /// (−pivot × size), before the transform's scale.
    /// </summary>
    public RectangleF Rect
    {
        get
        {
            var t = Transform;
            if (_rectKept && t.ChangeCounter is { } counter && counter.Structure == _rectStructure)
                return _rect;
            var rect = RectIn(ParentLayout.Of(t));
            Keep(t, rect);
            return rect;
        }
    }

    /// <summary>The parent object's rectangle transform, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent is { } parent ? On(parent.GameObject) : null;

    /// <summary>
    /// The object's first live rectangle, as <c>GetComponent&lt;RectTransform&gt;()</c> finds it. Every
    /// layout question asks it once per level up to the canvas, and a test against this sealed type
    /// is a plain type compare where the shared generic lookup goes through the runtime's cast helper.
    /// </summary>
    internal static RectTransform? On(GameObject go)
    {
        foreach (var c in ComponentList.Of(go))
        {
            if (c is RectTransform rect && !rect.IsDestroyed)
                return rect;
        }
        return null;
    }

    /// <summary>Anchors, pivot and offsets in one call: the usual way to lay out a widget in code.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        SyncChildren(Transform);
        UiChange.Count(Transform);
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        WriteLocalPosition();
        RelayoutChildren();
    }

    /// <summary>Stretches over the whole parent rectangle, inset by nothing.</summary>
    public void Stretch() => Set(Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// The four corners in world space (screen pixels under a root canvas): bottom-left, top-left,
    /// top-right, bottom-right, after every scale and rotation above and on this object.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("four corners are needed", nameof(corners));
        Sync();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <inheritdoc cref="GetWorldCorners(Span{Vector3})"/>
    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The axis-aligned bounds of the world corners: window pixels, origin bottom-left, under a root canvas.</summary>
    public RectangleF GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new RectangleF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The centre of the rectangle in screen pixels: where a scripted finger presses this widget.</summary>
    public Vector2 GetScreenCenter()
    {
        var r = GetScreenRect();
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>Whether a world (screen) point falls inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => TryScreenToLocal(screenPoint, out var local) && Contains(Rect, local);

    /// <summary>
    /// The point in this rectangle's local units (relative to the pivot) under a world (screen) point;
    /// false when the rectangle is collapsed (scale zero) and no point maps.
    /// </summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        Sync();
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>
    /// Brings the transform's local position in line with the layout: adopts a move made through the
    /// transform, or re-places the pivot after the parent rectangle changed. The UI system calls it for
    /// every widget it lays out and again for every one that moved since; accessors call it too.
    /// </summary>
    internal void Sync() => Sync(ParentLayout.Of(Transform));

    /// <summary><see cref="Sync()"/> with the parent's rectangle known already: the walk lays parents out first.</summary>
    internal void Sync(in ParentLayout parent)
    {
        var lp = Transform.LocalPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (!_synced || xy != _writtenLocal)
        {
            _anchoredPosition = xy - AnchorReference(parent);
            _writtenLocal = xy;
            _synced = true;
            _adopted = true;
            return;
        }
        WriteLocalPosition(parent);
    }

    private void Keep(Transform t, RectangleF rect)
    {
        _rectKept = false;
        var counter = t.ChangeCounter;
        if (counter is null)
            return;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (!ReferenceEquals(p.ChangeCounter, counter))
                return;
        }
        _rect = rect;
        _rectStructure = counter.Structure;
        _rectKept = true;
    }

    /// <summary><see cref="Rect"/> inside a parent rectangle known already.</summary>
    internal RectangleF RectIn(in ParentLayout parent)
    {
        var size = parent.HasRect ? SizeIn(parent.Rect) : _sizeDelta;
        return new RectangleF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// The next <see cref="Sync()"/> writes the position back from an adopted move (which may round it)
    /// even if nothing moves again.
    /// </summary>
    internal bool AwaitsWriteBack => _adopted;

    /// <summary>
    /// <see cref="Sync(in ParentLayout)"/> for a caller that knows no layout this rectangle depends on (its own, its
    /// parents', its place in the hierarchy) changed since its last sync: that sync then only has work
    /// left if the transform moved or a move was adopted, and this skips it otherwise.
    /// </summary>
    internal void SyncIfMoved(in ParentLayout parent)
    {
        if (_synced && !_adopted)
        {
            var lp = Transform.LocalPosition;
            if (lp.X == _writtenLocal.X && lp.Y == _writtenLocal.Y)
                return;
        }
        Sync(parent);
    }

    // A rectangle added or removed changes the layout of the children below it.
    internal override void OnAttached() => UiChange.Count(Transform);

    internal override void OnRemoved() => UiChange.Count(Transform);

    internal static bool Contains(RectangleF r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            World.Log.Error("non-finite rectangle value ignored", Name);
            return;
        }
        Sync();
        SyncChildren(Transform);
        UiChange.Count(Transform);
        field = value;
        WriteLocalPosition();
        RelayoutChildren();
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        Sync();
        SyncChildren(Transform);
        UiChange.Count(Transform);
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        WriteLocalPosition();
        RelayoutChildren();
    }

    private Vector2 SizeIn(RectangleF p) =>
        new Vector2((_anchorMax.X - _anchorMin.X) * p.Width, (_anchorMax.Y - _anchorMin.Y) * p.Height) + _sizeDelta;

    // Where the pivot sits, relative to the parent's pivot, when the anchored position is zero.
    private Vector2 AnchorReference(in ParentLayout parent)
    {
        if (!parent.HasRect)
            return Vector2.Zero;
        var p = parent.Rect;
        var min = new Vector2(p.X + _anchorMin.X * p.Width, p.Y + _anchorMin.Y * p.Height);
        var max = new Vector2(p.X + _anchorMax.X * p.Width, p.Y + _anchorMax.Y * p.Height);
        return min + (max - min) * _pivot;
    }

    private void WriteLocalPosition() => WriteLocalPosition(ParentLayout.Of(Transform));

    private void WriteLocalPosition(in ParentLayout parent)
    {
        var xy = AnchorReference(parent) + _anchoredPosition;
        _writtenLocal = xy;
        _synced = true;
        _adopted = false;
        var lp = Transform.LocalPosition;
        if (lp.X != xy.X || lp.Y != xy.Y)
            Transform.LocalPosition = new Vector3(xy, lp.Z);
    }

    // Children moved through their transforms keep that move before this rectangle changes under them.
    private static void SyncChildren(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var rect = On(child.GameObject);
            if (rect is null)
                continue;
            rect.Sync();
            SyncChildren(child);
        }
    }

    // A change of size or pivot moves the children's anchor boxes with it.
    private void RelayoutChildren()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = On(t.GetChild(i).GameObject);
            if (child is null)
                continue;
            child.Sync();
            child.RelayoutChildren();
        }
    }
}
