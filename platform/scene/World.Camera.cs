using Popbot.Platform.Camera;

namespace Popbot.Platform.Scene;

public sealed partial class World
{
    /// <summary>Picks the live virtual camera, blends between cameras and drives the render camera.</summary>
    public CameraBrain CameraBrain => GetSystem(static w => new CameraBrain(w));
}
