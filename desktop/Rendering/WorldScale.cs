using System.Numerics;

namespace Popbot.Desktop.Rendering;

/// <summary>
/// How much a world matrix enlarges what it places, as the renderer measures it for culling radii,
/// shadow and particle sizes (the window benchmarks' view capture culls with the same measure).
/// </summary>
public static class WorldScale
{
    /// <summary>Largest axis scale of a row-vector world matrix (its rows are the images of the axes).</summary>
    public static float Max(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
