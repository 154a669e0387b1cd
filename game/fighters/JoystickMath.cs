namespace Popbot.Gameplay.Fighters;

using System.Numerics;

/// <summary>Small vector helpers shared by the joystick and the touch controller.</summary>
internal static class JoystickMath
{
    /// <summary><paramref name="v"/> unchanged when its length is at most <paramref name="max"/>, otherwise scaled to that length.</summary>
    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= max * max)
            return v;
        if (max <= 0f)
            return Vector2.Zero;
        return v * (max / MathF.Sqrt(lengthSquared));
    }
}
