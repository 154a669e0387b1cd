using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>A pressable widget; <see cref="OnClick"/> runs when a touch presses and releases on it.</summary>
public sealed class Button : Selectable
{
    /// <summary>Raised on each click, during the frame's input dispatch.</summary>
    public GameEvent OnClick { get; } = new();

    internal override void Click() => OnClick.Invoke();
}
