using System.Numerics;
using Popbot.Platform.Input;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>
/// The world's UI: it keeps the root canvases, routes the pointer to widgets during
/// <see cref="FramePhase.Input"/> (before the gesture dispatcher), runs the on-screen keyboard
/// stand-in and builds the draw list for the window backend.
/// A press hits the topmost graphic under the finger that is a raycast target and not below a canvas
/// group that lets touches through; the touch then belongs to the nearest enabled button or toggle
/// above that graphic (if any), which clicks when the release lands on it too. A touch that begins on
/// such a widget — interactable or not — is <see cref="IsPointerCaptured">captured</see> until it ends,
/// and the gesture recognisers never see it.
/// </summary>
public sealed partial class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Entry> _entries = new();
    private readonly List<Selectable> _selectables = new();
    // The rectangles the last walk synced, with the parent rectangle each was laid out in and its
    // own (both hold until a change of structure) and the last round of moved syncs that synced it.
    private readonly List<RectTransform> _walkedRects = new();
    private ParentLayout[] _walkedParents = Array.Empty<ParentLayout>();
    private RectangleF[] _walkedBounds = Array.Empty<RectangleF>();
    private int[] _walkedRounds = Array.Empty<int>();
    private List<RectTransform> _writeBacks = new();
    private List<RectTransform> _writeBacksNext = new();
    private Selectable? _pressed;
    private bool _touchCaptured;

    // The walk's results are kept until something they depend on changes. Every transform the walk
    // visits, the inactive children it skips and every canvas's ancestors share this counter; the
    // widgets count their own settings on it as changes of structure. Most frames the UI's structure
    // stands still while a few widgets move, and the walk was most of every frame's input pass and of
    // every raycast the built-in player makes.
    private readonly TransformChangeCounter _changes = new();
    private int _walks;
    private int _syncRounds;
    private bool _walkSettled;
    private int _walkedStructure;
    private int _walkedWidth;
    private int _walkedHeight;
    private bool _shrinking;

    // Hit-test data per entry, made the first time a hit test after a walk reaches the entry.
    private HitShape[] _hitShapes = Array.Empty<HitShape>();

    internal UiSystem(World world)
    {
        _world = world;
        world.Hook(FramePhase.Input, Dispatch);
        world.ApplicationPaused += paused =>
        {
            if (paused)
                ActiveKeyboard?.LoseFocus();
        };
    }

    /// <summary>Every character the texts use; the window backend builds its glyph atlas from it.</summary>
    public UiCharacterSet Characters { get; } = new();

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The pointer is over a raycast-target graphic (of any kind), as of this frame's input pass.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The pointer is over an interactable button or toggle, or the keyboard modal is open.</summary>
    public bool PointerOverInteractive { get; private set; }

    /// <summary>
    /// The current touch began on a widget (or on the keyboard modal) and belongs to the UI until it
    /// ends, the frame of its release included. Gesture recognisers skip captured touches.
    /// </summary>
    public bool IsPointerCaptured => _touchCaptured;

    /// <summary>
    /// Also capture touches that begin on plain raycast-target graphics (panels, backgrounds), not only
    /// on widgets: for a modal screen whose backdrop must not steer the game beneath it.
    /// </summary>
    public bool CaptureOverAnyGraphic { get; set; }

    /// <summary>The widget the current touch pressed, while it is held.</summary>
    public Selectable? PressedSelectable => _pressed;

    /// <summary>Adds characters to the glyph set ahead of the texts that will show them.</summary>
    public void RegisterCharacters(string characters) => Characters.Add(characters);

    /// <summary>The topmost raycast-target graphic under a screen point (window pixels, origin bottom-left), as laid out now.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Collect();
        int hit = HitTest(screenPoint);
        return hit < 0 ? null : _entries[hit].Graphic;
    }

    internal void AddCanvas(Canvas canvas)
    {
        _changes.Structure++;
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _changes.Structure++;
        _canvases.Remove(canvas);
    }

    private void Dispatch()
    {
        var input = _world.Input;
        if (!input.PointerHeld && !input.PointerReleased)
        {
            _touchCaptured = false;
            ReleasePressed();
        }

        Collect();
        var pointer = input.PointerPosition;
        int hit = HitTest(pointer);
        var hitOwner = hit < 0 ? null : _entries[hit].Owner;
        PointerOverUi = hit >= 0;
        PointerOverInteractive = hitOwner is { IsInteractableInHierarchy: true };

        if (ActiveKeyboard is { Active: false })
            ActiveKeyboard = null;
        bool keyboardOpen = ActiveKeyboard is not null;
        if (keyboardOpen)
        {
            PointerOverInteractive = true;
            if (input.PointerHeld || input.PointerReleased)
                _touchCaptured = true;
            ReleasePressed();
            UpdateKeyboard(input);
        }
        else if (input.PointerPressed)
        {
            _touchCaptured = hitOwner is not null || (CaptureOverAnyGraphic && hit >= 0);
            _pressed = hitOwner is { IsInteractableInHierarchy: true } ? hitOwner : null;
        }

        if (_pressed is not null)
        {
            bool alive = _pressed.IsAlive() && _pressed.IsActiveAndEnabled && _pressed.IsInteractableInHierarchy;
            if (!alive)
            {
                ReleasePressed();
            }
            else if (input.PointerReleased)
            {
                var clicked = ReferenceEquals(hitOwner, _pressed) ? _pressed : null;
                ReleasePressed();
                UpdateLooks();
                clicked?.Click();
                return;
            }
            else
            {
                _pressed.IsPressed = ReferenceEquals(hitOwner, _pressed);
            }
        }
        UpdateLooks();
    }

    private void ReleasePressed()
    {
        if (_pressed.IsAlive())
            _pressed!.IsPressed = false;
        _pressed = null;
    }

    private void UpdateLooks()
    {
        float dt = _world.Time.UnscaledDeltaTime;
        for (int i = 0; i < _selectables.Count; i++)
            _selectables[i].UpdateLook(dt);
    }

    private int HitTest(Vector2 screenPoint)
    {
        if (_hitShapes.Length < _entries.Count)
            _hitShapes = new HitShape[Math.Max(_entries.Count, _hitShapes.Length * 2)];
        var point = new Vector3(screenPoint, 0f);
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            ref var shape = ref _hitShapes[i];
            if (shape.Walk != _walks)
                shape = NewHitShape(_entries[i]);
            if (shape.Rect is not { } rect)
                continue;
            // RectTransform.ContainsScreenPoint, with the inverse kept while the matrix stays.
            if (shape.Slot >= 0)
                rect.SyncIfMoved(_walkedParents[shape.Slot]);
            else
                rect.Sync();
            // The transform's world version says whether the matrix can have changed at all, without
            // reading it: most frames most widgets stand still.
            var t = rect.Transform;
            int version = t.WorldVersion;
            if (!shape.HasInverse || version != shape.WorldVersion)
            {
                var m = t.LocalToWorldMatrix;
                if (!shape.HasInverse || m != shape.Matrix)
                {
                    shape.Matrix = m;
                    shape.Invertible = Matrix4x4.Invert(m, out shape.Inverse);
                    shape.HasInverse = true;
                }
                shape.WorldVersion = version;
            }
            if (!shape.Invertible)
                continue;
            var p = Vector3.Transform(point, shape.Inverse);
            var local = new Vector2(p.X, p.Y);
            if (float.IsFinite(local.X) && float.IsFinite(local.Y) && RectTransform.Contains(shape.Bounds, local))
                return i;
        }
        return -1;
    }

    private HitShape NewHitShape(in Entry e)
    {
        var shape = new HitShape { Walk = _walks };
        if (e.BlocksRaycasts && e.Graphic.RaycastTarget)
        {
            var rect = e.Graphic.RectTransform;
            shape.Rect = rect;
            // A rectangle the lookup had to add was not walked: it is laid out from scratch.
            shape.Slot = rect.WalkedIn == _walks ? rect.WalkSlot : -1;
            shape.Bounds = shape.Slot >= 0 ? _walkedBounds[shape.Slot] : rect.Rect;
        }
        return shape;
    }

    /// <summary>
    /// Lays out every active root canvas and lists its visible graphics in drawing order. While the
    /// structure stands (no change counted since a walk that counted none itself) the list is kept
    /// and only the rectangles that moved, or that adopted a move at the last sync, are synced: the
    /// walk's sync of any other is a no-op.
    /// </summary>
    private void Collect()
    {
        var screen = _world.Screen;
        bool moved = _changes.AnyMoved || _writeBacks.Count > 0;
        if (!_walkSettled || _changes.Structure != _walkedStructure || screen.Width != _walkedWidth
            || screen.Height != _walkedHeight || (moved && _shrinking))
        {
            WalkCanvases(screen.Width, screen.Height);
            return;
        }
        if (!moved)
            return;
        int round = ++_syncRounds;
        (_writeBacks, _writeBacksNext) = (_writeBacksNext, _writeBacks);
        if (_changes.MovedOverflow)
        {
            for (int i = 0; i < _walkedRects.Count; i++)
                SyncWalked(i, round);
        }
        else
        {
            // A sync that writes a position back lists its transform again; that rectangle is synced
            // already, and the listing is dropped with the rest.
            var movedList = _changes.Moved;
            for (int i = 0; i < movedList.Count; i++)
            {
                int slot = WalkSlot(movedList[i]);
                if (slot >= 0)
                    SyncWalked(slot, round);
            }
            for (int i = 0; i < _writeBacksNext.Count; i++)
                SyncWalked(_writeBacksNext[i].WalkSlot, round);
        }
        _writeBacksNext.Clear();
        _changes.ClearMoved();
    }

    private void SyncWalked(int slot, int round)
    {
        if (_walkedRounds[slot] == round)
            return;
        _walkedRounds[slot] = round;
        var rect = _walkedRects[slot];
        rect.SyncIfMoved(_walkedParents[slot]);
        if (rect.AwaitsWriteBack)
            _writeBacks.Add(rect);
    }

    // Where the last walk listed the rectangle it synced on this transform's object; -1 if it did not walk it.
    private int WalkSlot(Transform t) =>
        RectTransform.On(t.GameObject) is { } rect && rect.WalkedIn == _walks ? rect.WalkSlot : -1;

    private void WalkCanvases(int screenWidth, int screenHeight)
    {
        int structure = _changes.Structure;
        _changes.ClearMoved();
        _shrinking = false;
        _walks++;
        _entries.Clear();
        _selectables.Clear();
        _walkedRects.Clear();
        _writeBacks.Clear();
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            for (var t = c.Transform; t is not null; t = t.Parent)
                t.ChangeCounter = _changes;
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas)
                continue;
            c.UpdatePlacement();
            // Stable by enable order within one sort order.
            int j = _sorted.Count;
            _sorted.Add(c);
            while (j > 0 && _sorted[j - 1].SortOrder > c.SortOrder)
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }
            _sorted[j] = c;
        }
        for (int i = 0; i < _sorted.Count; i++)
        {
            var root = _sorted[i];
            Walk(root.Transform, ParentLayout.Of(root.Transform), i, 1f, true, true, null, 1f, Vector2.Zero);
        }
        _walkedWidth = screenWidth;
        _walkedHeight = screenHeight;
        _walkedStructure = _changes.Structure;
        // A walk that changed the structure itself (a canvas refitted to the window) is walked again
        // before it is trusted.
        _walkSettled = _walkedStructure == structure;
    }

    private void Walk(Transform t, in ParentLayout parent, int canvas, float alpha, bool blocks, bool interactable, Selectable? owner, float scale, Vector2 offset)
    {
        // Inactive children share the counter too: their activation changes what the walk finds.
        t.ChangeCounter = _changes;
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed)
            return;
        // One pass over the object's components finds the first live one of each UI kind: four
        // lookups by type cost several times more.
        RectTransform? rect = null;
        CanvasGroup? group = null;
        Selectable? selectable = null;
        Graphic? graphic = null;
        foreach (var c in ComponentList.Of(go))
        {
            if (c.IsDestroyed)
                continue;
            switch (c)
            {
                case RectTransform r:
                    rect ??= r;
                    break;
                case CanvasGroup g:
                    group ??= g;
                    break;
                case Selectable sel:
                    selectable ??= sel;
                    break;
                case Graphic gr:
                    graphic ??= gr;
                    break;
            }
        }
        var layout = default(ParentLayout);
        if (rect is not null)
        {
            rect.Sync(parent);
            layout = new ParentLayout(true, rect.RectIn(parent));
            AddWalked(rect, parent, layout.Rect);
            if (rect.AwaitsWriteBack)
                _writeBacks.Add(rect);
        }

        if (group is { IsActiveAndEnabled: true })
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                blocks = group.BlocksRaycasts;
                interactable = group.Interactable;
            }
            else
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
                interactable &= group.Interactable;
            }
        }

        if (selectable is { IsActiveAndEnabled: true })
        {
            owner = selectable;
            selectable.IsInteractableInHierarchy = selectable.Interactable && interactable;
            _selectables.Add(selectable);
            float k = selectable.VisualScale;
            if (k != 1f)
            {
                // The shrink's pivot is a world position: while it lasts, any move is walked again.
                _shrinking = true;
                // Shrink about the widget's pivot as already placed by any outer shrink.
                var p = t.Position;
                var pivot = new Vector2(p.X, p.Y) * scale + offset;
                offset = offset * k + pivot * (1f - k);
                scale *= k;
            }
        }

        if (graphic is { IsActiveAndEnabled: true })
            _entries.Add(new Entry(graphic, canvas, alpha, blocks, owner, scale, offset));

        for (int i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i), layout, canvas, alpha, blocks, interactable, owner, scale, offset);
    }

    private void AddWalked(RectTransform rect, in ParentLayout parent, RectangleF bounds)
    {
        int slot = _walkedRects.Count;
        if (slot == _walkedParents.Length)
        {
            int size = Math.Max(64, slot * 2);
            Array.Resize(ref _walkedParents, size);
            Array.Resize(ref _walkedBounds, size);
            Array.Resize(ref _walkedRounds, size);
        }
        _walkedRects.Add(rect);
        _walkedParents[slot] = parent;
        _walkedBounds[slot] = bounds;
        _walkedRounds[slot] = 0;
        rect.WalkedIn = _walks;
        rect.WalkSlot = slot;
    }

    private struct HitShape
    {
        public int Walk;
        // The transform's world version when the matrix was last read (beside Walk, where the
        // reference's alignment left room).
        public int WorldVersion;
        public RectTransform? Rect;
        // Where the walk listed the rectangle; -1 for one it did not walk.
        public int Slot;
        public RectangleF Bounds;
        public bool HasInverse;
        public bool Invertible;
        public Matrix4x4 Matrix;
        public Matrix4x4 Inverse;
    }

    private readonly record struct Entry(Graphic Graphic, int Canvas, float Alpha, bool BlocksRaycasts, Selectable? Owner, float VisualScale, Vector2 VisualOffset);
}
