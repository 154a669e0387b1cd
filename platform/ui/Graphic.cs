using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>
/// Something drawn on a canvas: an image or a text. Graphics draw in hierarchy order (parents first,
/// then children in sibling order) and the topmost one under the finger with <see cref="RaycastTarget"/>
/// receives the touch. Disabling the component hides it.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint multiplied into the drawn colour.</summary>
    public Color Color { get; set; } = Color.White;

    private bool _raycastTarget = true;

    /// <summary>Whether touches stop at this graphic (and go to the button or toggle it belongs to).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value)
                return;
            _raycastTarget = value;
            UiChange.Count(this);
        }
    }

    /// <summary>The rectangle the graphic fills; added with the graphic if the object had none.</summary>
    public RectTransform RectTransform => RectTransform.On(GameObject) ?? GameObject.AddComponent(new RectTransform());

    /// <summary>The root canvas this graphic draws on, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                    found = c;
            }
            return found;
        }
    }

    /// <summary>A button's or toggle's state colour (pressed, disabled), kept apart from <see cref="Color"/> so game tints survive.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>A toggle's checkmark visibility, kept apart from <see cref="Color"/> for the same reason.</summary>
    internal float ToggleAlpha { get; set; } = 1f;

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
            GameObject.AddComponent(new RectTransform());
    }

    /// <summary>Shown (and hit-testable) from the next UI pass.</summary>
    protected internal override void OnEnable() => UiChange.Count(this);

    /// <summary>Hidden (and no longer hit) from the next UI pass.</summary>
    protected internal override void OnDisable() => UiChange.Count(this);

    internal override void OnRemoved() => UiChange.Count(this);
}
