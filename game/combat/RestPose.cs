using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Combat;

/// <summary>Where a pooled object's part sat, and whether it was on, as its template built it.</summary>
public readonly record struct RestPose(Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active)
{
    public static RestPose Of(Transform t) => new(t.LocalPosition, t.LocalRotation, t.LocalScale, t.GameObject.ActiveSelf);

    /// <summary>Puts the part back; its on/off switch too when <paramref name="activity"/>.</summary>
    public void RestoreTo(Transform t, bool activity)
    {
        t.LocalPosition = Position;
        t.LocalRotation = Rotation;
        t.LocalScale = Scale;
        if (activity && t.GameObject.ActiveSelf != Active)
            t.GameObject.SetActive(Active);
    }
}
