using System.Numerics;

namespace Popbot.Platform.Ui;

/// <summary>
/// How one canvas of the draw list maps to the window: screen = <see cref="ScreenOffset"/> + canvas × <see cref="Scale"/>,
/// both with the origin at the bottom-left. A backend that draws top-down flips Y with <see cref="ReferenceSize"/>.
/// </summary>
public readonly record struct UiCanvasInfo(Vector2 ReferenceSize, float Scale, Vector2 ScreenOffset);
