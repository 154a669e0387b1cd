using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>
/// Settings for a whole subtree: <see cref="Alpha"/> multiplies every graphic below, <see cref="Interactable"/>
/// false makes every widget below non-interactable, and <see cref="BlocksRaycasts"/> false lets touches pass
/// through everything below to what lies underneath. Nested groups multiply and combine unless
/// <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>Opacity multiplied into every graphic below, clamped to 0–1 (NaN reads as 0); 0 hides them but they still catch touches.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            float alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (UiChange.Same(_alpha, alpha))
                return;
            _alpha = alpha;
            UiChange.Count(this);
        }
    }

    /// <summary>False makes every widget below non-interactable (they show their disabled look and never click).</summary>
    public bool Interactable
    {
        get => _interactable;
        set => Change(ref _interactable, value);
    }

    /// <summary>False lets touches pass through every graphic below to what lies underneath.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => Change(ref _blocksRaycasts, value);
    }

    /// <summary>Starts afresh here: the groups above no longer multiply or combine into this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => Change(ref _ignoreParentGroups, value);
    }

    /// <summary>Its settings apply from the next UI pass.</summary>
    protected internal override void OnEnable() => UiChange.Count(this);

    /// <summary>Its settings stop applying from the next UI pass.</summary>
    protected internal override void OnDisable() => UiChange.Count(this);

    internal override void OnRemoved() => UiChange.Count(this);

    private void Change(ref bool field, bool value)
    {
        if (field == value)
            return;
        field = value;
        UiChange.Count(this);
    }
}
