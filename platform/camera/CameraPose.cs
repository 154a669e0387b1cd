using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Camera;

/// <summary>
/// Where a camera is, where it looks and how wide it sees (vertical degrees). A camera aiming at a
/// target also gives the point it aims at, so a blend between two such cameras keeps the subject
/// in frame instead of swinging past it.
/// </summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView, Vector3? AimPoint = null)
{
    /// <summary>
    /// Field of view in a straight line. With two aim points the camera swings around the blended
    /// aim point (direction along the arc, distance in a straight line, so it never cuts the corner
    /// towards the subject) and looks at it, keeping the blended remainder of each rotation such as
    /// noise; otherwise position moves in a straight line and rotation along the shortest arc.
    /// </summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t)
    {
        float fov = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t;
        if (a.AimPoint is { } aimA && b.AimPoint is { } aimB)
        {
            var aim = Vector3.Lerp(aimA, aimB, t);
            var offsetA = a.Position - aimA;
            var offsetB = b.Position - aimB;
            float lengthA = offsetA.Length(), lengthB = offsetB.Length();
            var position = lengthA > 1e-4f && lengthB > 1e-4f
                ? aim + SlerpDirection(offsetA / lengthA, offsetB / lengthB, t) * (lengthA + (lengthB - lengthA) * t)
                : Vector3.Lerp(a.Position, b.Position, t);
            var dir = aim - position;
            var dirA = aimA - a.Position;
            var dirB = aimB - b.Position;
            if (dir.LengthSquared() > 1e-8f && dirA.LengthSquared() > 1e-8f && dirB.LengthSquared() > 1e-8f)
            {
                var restA = Quaternion.Inverse(EulerMath.LookRotation(dirA, Vector3.UnitY)) * a.Rotation;
                var restB = Quaternion.Inverse(EulerMath.LookRotation(dirB, Vector3.UnitY)) * b.Rotation;
                var rotation = EulerMath.LookRotation(dir, Vector3.UnitY) * Quaternion.Slerp(restA, restB, t);
                return new CameraPose(position, Quaternion.Normalize(rotation), fov, aim);
            }
        }
        return new CameraPose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), fov);
    }

    /// <summary>A unit direction <paramref name="t"/> of the way along the great circle from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static Vector3 SlerpDirection(Vector3 a, Vector3 b, float t)
    {
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-4f)
            return Vector3.Normalize(Vector3.Lerp(a, b, t));
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f)
        {
            // Opposite directions: swing over the top (or round the side when they are vertical).
            axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        }
        return Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
    }
}
