using Popbot.Platform.Ui;

namespace Popbot.Platform.Scene;

public sealed partial class World
{
    /// <summary>The UI system: canvases, pointer routing to widgets, the on-screen keyboard and the draw list.</summary>
    public UiSystem Ui => GetSystem(static w => new UiSystem(w));
}
