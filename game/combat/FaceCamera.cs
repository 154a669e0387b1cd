namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// Keeps its object's −Z towards the camera the scene is drawn through, upright with the camera.
/// A balloon's eyes sit on such a holder so they look at the player from any side, while each eye
/// stays free to spin in its own plane.
/// </summary>
public sealed class FaceCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var camera = World.Rendering.MainCamera;
        if (camera is null)
            return;
        var forward = Transform.Position - camera.Transform.Position;
        if (forward.LengthSquared() < 1e-8f)
            return;
        Transform.Rotation = EulerMath.LookRotation(forward, camera.Transform.Up);
    }
}
