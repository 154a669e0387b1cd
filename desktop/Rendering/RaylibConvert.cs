using System.Numerics;
using RColor = Raylib_cs.Color;
using PColor = Popbot.Platform.Rendering.Color;

namespace Popbot.Desktop.Rendering;

/// <summary>Conversions between the engine's types and the window library's.</summary>
public static class RaylibConvert
{
    public static RColor ToRaylib(this PColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// System.Numerics matrices are row-vector (translation in M41–M43); the window library reads
    /// its Matrix4x4 as column-vector (translation in M14–M34). Same transform, transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);
}
