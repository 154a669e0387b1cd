namespace Popbot.Gameplay.Ui;

using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// Lays out the active children of its object side by side, in sibling order, centred on the
/// row's middle: markers added at run time then line up without placing each one by hand.
/// </summary>
public sealed class UiRow : Behaviour
{
    /// <summary>Gap between two children, in canvas units.</summary>
    public float spacing = 16f;

    // The rows found by the first pass, for the second: nothing between the two passes can change them.
    private readonly List<RectTransform> _rows = new();

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var t = Transform;
        var rows = _rows;
        rows.Clear();
        float total = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rect = Row(t.GetChild(i));
            if (rect is null)
                continue;
            total += rect.SizeDelta.X;
            rows.Add(rect);
        }
        int count = rows.Count;
        if (count == 0)
            return;
        total += spacing * (count - 1);
        float x = -total / 2f;
        var centre = new Vector2(0.5f);
        for (int i = 0; i < count; i++)
        {
            var rect = rows[i];
            float w = rect.SizeDelta.X;
            var target = new Vector2(x + w * rect.Pivot.X, 0f);
            if (rect.AnchorMin != centre || rect.AnchorMax != centre || rect.AnchoredPosition != target)
                rect.Set(centre, centre, rect.Pivot, target, rect.SizeDelta);
            x += w + spacing;
        }
        rows.Clear();
    }

    // GetComponent<RectTransform>() by hand: the generic lookup's shared code tests every component
    // through the runtime's cast helper, and the row asks for every child every frame.
    private static RectTransform? Row(Transform child)
    {
        var go = child.GameObject;
        if (!go.ActiveSelf)
            return null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform rect && !rect.IsDestroyed)
                return rect;
        }
        return null;
    }
}
