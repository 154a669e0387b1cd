using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>The rectangle a <see cref="RectTransform"/> is laid out in: its parent object's, when that has one.</summary>
internal readonly record struct ParentLayout(bool HasRect, RectangleF Rect)
{
    public static ParentLayout Of(Transform child) =>
        child.Parent is { } p && RectTransform.On(p.GameObject) is { } parent ? new(true, parent.Rect) : default;
}
