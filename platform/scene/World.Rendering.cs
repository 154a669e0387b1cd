using Popbot.Platform.Rendering;

namespace Popbot.Platform.Scene;

public sealed partial class World
{
    /// <summary>What the window draws: renderers, camera, light and sky; also runs the particle systems.</summary>
    public RenderScene Rendering => GetSystem(static w => new RenderScene(w));

    internal AnimatorEngine AnimatorEngine => GetSystem(static w => new AnimatorEngine(w));
}
