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

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}
