using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Scenery;

/// <summary>Which way along a forward axis a movement points.</summary>
internal static class Direction
{
    /// <summary>+1 when <paramref name="movement"/> points forward (or sideways) in <paramref name="frame"/>, −1 when backwards.</summary>
    public static float Along(Transform frame, Vector3 movement) =>
        frame.InverseTransformDirection(movement).Z >= 0f ? 1f : -1f;
}
