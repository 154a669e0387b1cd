using System.Numerics;
using Popbot.Platform.Input;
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
    private Selectable? _pressed;
    private bool _touchCaptured;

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
        Collect(forInput: false);
        int hit = HitTest(screenPoint);
        return hit < 0 ? null : _entries[hit].Graphic;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    private void Dispatch()
    {
        var input = _world.Input;
        if (!input.PointerHeld && !input.PointerReleased)
        {
            _touchCaptured = false;
            ReleasePressed();
        }

        Collect(forInput: true);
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
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.BlocksRaycasts || !e.Graphic.RaycastTarget)
                continue;
            var rect = e.Graphic.RectTransform;
            if (rect.TryScreenToLocal(screenPoint, out var local) && RectTransform.Contains(rect.Rect, local))
                return i;
        }
        return -1;
    }

    /// <summary>Lays out every active root canvas and lists its visible graphics in drawing order.</summary>
    private void Collect(bool forInput)
    {
        _entries.Clear();
        if (forInput)
            _selectables.Clear();
        _sorted.Clear();
        foreach (var c in _canvases)
        {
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
            Walk(_sorted[i].Transform, i, 1f, true, true, null, 1f, Vector2.Zero, forInput);
    }

    private void Walk(Transform t, int canvas, float alpha, bool blocks, bool interactable, Selectable? owner, float scale, Vector2 offset, bool forInput)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed)
            return;
        // One pass over the object's components finds the first live one of each UI kind: the walk
        // runs every frame (and again for each raycast), and four lookups by type cost several times more.
        RectTransform? rect = null;
        CanvasGroup? group = null;
        Selectable? selectable = null;
        Graphic? graphic = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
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
        rect?.Sync();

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
            if (forInput)
                _selectables.Add(selectable);
            float k = selectable.VisualScale;
            if (k != 1f)
            {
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
            Walk(t.GetChild(i), canvas, alpha, blocks, interactable, owner, scale, offset, forInput);
    }

    private readonly record struct Entry(Graphic Graphic, int Canvas, float Alpha, bool BlocksRaycasts, Selectable? Owner, float VisualScale, Vector2 VisualOffset);
}
