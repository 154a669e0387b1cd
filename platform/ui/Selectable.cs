using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>
/// Base of the widgets a touch can press (buttons, toggles). A touch belongs to the nearest enabled
/// selectable above the topmost graphic under the finger; a press and a release on the same widget
/// click it. While held the widget shows its pressed look (a tint of its target graphic and a slight
/// shrink of its subtree about its pivot); when not interactable, itself or through a canvas group,
/// it shows the disabled tint, still stops touches, and never clicks. The looks are drawn on top of
/// the game's own colour and scale, so tweens on those are left alone.
/// </summary>
public abstract class Selectable : Behaviour
{
    private Graphic? _targetGraphic;
    private Graphic? _tinted;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _scaleFrom = 1f;
    private float _scaleTo = 1f;
    private float _progress = 1f;
    private bool _interactable = true;
    private float _visualScale = 1f;

    /// <summary>Whether the widget can be pressed; false shows the disabled look and still stops touches.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            UiChange.Count(this);
        }
    }

    /// <summary>The graphic tinted by the pressed and disabled looks; the graphic on this object when unset.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic.IsAlive() ? _targetGraphic : GameObject.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>Tint the target graphic with the state colours.</summary>
    public bool TintTransition { get; set; } = true;

    /// <summary>Tint of the target graphic at rest.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint of the target graphic while held.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint of the target graphic while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale of the widget's drawing while pressed; 1 turns the shrink off.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Real seconds a change of look takes; 0 is instant.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    /// <summary>Held down by the touch that began on it, with the finger still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and through every canvas group above it (as of the last UI pass).</summary>
    public bool IsInteractableInHierarchy { get; internal set; } = true;

    /// <summary>The drawing scale applied to this widget's subtree right now.</summary>
    internal float VisualScale
    {
        get => _visualScale;
        private set
        {
            // The shrink moves the subtree's graphics: the walk places them by it.
            if (UiChange.Same(_visualScale, value))
                return;
            _visualScale = value;
            UiChange.Count(this);
        }
    }

    internal Color VisualTint { get; private set; } = Color.White;

    /// <summary>The click, once a press and release landed on this widget.</summary>
    internal abstract void Click();

    internal void UpdateLook(float realDelta)
    {
        Color tint;
        float scale;
        if (!IsInteractableInHierarchy)
        {
            tint = DisabledColor;
            scale = 1f;
        }
        else if (IsPressed)
        {
            tint = PressedColor;
            scale = PressedScale;
        }
        else
        {
            tint = NormalColor;
            scale = 1f;
        }
        if (tint != _tintTo || scale != _scaleTo)
        {
            _tintFrom = VisualTint;
            _scaleFrom = VisualScale;
            _tintTo = tint;
            _scaleTo = scale;
            _progress = 0f;
        }
        _progress = FadeDuration > 0f ? Math.Min(1f, _progress + realDelta / FadeDuration) : 1f;
        VisualTint = Color.Lerp(_tintFrom, _tintTo, _progress);
        VisualScale = _scaleFrom + (_scaleTo - _scaleFrom) * _progress;
        ApplyTint(TintTransition ? VisualTint : Color.White);
    }

    /// <summary>Takes touches from the next UI pass.</summary>
    protected internal override void OnEnable() => UiChange.Count(this);

    /// <summary>Drops a press in progress (no click) and clears its look at once.</summary>
    protected internal override void OnDisable()
    {
        UiChange.Count(this);
        IsPressed = false;
        _progress = 1f;
        _tintFrom = _tintTo = VisualTint = Color.White;
        _scaleFrom = _scaleTo = VisualScale = 1f;
        ApplyTint(Color.White);
    }

    internal override void OnRemoved() => UiChange.Count(this);

    private void ApplyTint(Color tint)
    {
        var target = TargetGraphic;
        if (!ReferenceEquals(target, _tinted) && _tinted.IsAlive())
            _tinted!.StateTint = Color.White;
        _tinted = target;
        if (target is not null)
            target.StateTint = tint;
    }
}
