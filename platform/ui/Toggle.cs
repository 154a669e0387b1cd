using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; its <see cref="Graphic"/> (the checkmark) shows exactly while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;
    private Graphic? _graphic;

    /// <summary>Raised with the new value whenever <see cref="IsOn"/> changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public GameEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The switch's state; setting a new value shows or hides the checkmark and raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            _isOn = value;
            ApplyGraphic();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            if (_graphic.IsAlive() && !ReferenceEquals(_graphic, value))
                _graphic!.ToggleAlpha = 1f;
            _graphic = value;
            ApplyGraphic();
        }
    }

    /// <summary>Sets the value (and the checkmark) without raising <see cref="OnValueChanged"/>: for restoring saved settings.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ApplyGraphic();
    }

    internal override void Click() => IsOn = !IsOn;

    private void ApplyGraphic()
    {
        if (_graphic.IsAlive())
            _graphic!.ToggleAlpha = _isOn ? 1f : 0f;
    }
}
