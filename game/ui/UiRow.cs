namespace Popbot.Game.Ui;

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

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var t = Transform;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rect = Row(t.GetChild(i));
            if (rect is null)
                continue;
            total += rect.SizeDelta.X;
            count++;
        }
        if (count == 0)
            return;
        total += spacing * (count - 1);
        float x = -total / 2f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rect = Row(t.GetChild(i));
            if (rect is null)
                continue;
            float w = rect.SizeDelta.X;
            var target = new Vector2(x + w * rect.Pivot.X, 0f);
            if (rect.AnchorMin != new Vector2(0.5f) || rect.AnchorMax != new Vector2(0.5f) || rect.AnchoredPosition != target)
                rect.Set(new Vector2(0.5f), new Vector2(0.5f), rect.Pivot, target, rect.SizeDelta);
            x += w + spacing;
        }
    }

    private static RectTransform? Row(Transform child) =>
        child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;
}
