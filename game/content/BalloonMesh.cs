namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Platform.Rendering;

/// <summary>
/// Lathed shapes for the balloons: a teardrop body round its local +Z with a small knot at the
/// bottom, the texture wrapping once round it (U) and running from the knot to the top (V).
/// </summary>
public static class BalloonMesh
{
    /// <summary>Widest radius of the balloon body.</summary>
    public const float RADIUS = 0.31f;

    /// <summary>Half the body's height, knot excluded.</summary>
    public const float HALF_HEIGHT = 0.36f;

    /// <summary>Where the knot ends, below the body's centre.</summary>
    public const float KNOT_BOTTOM = -0.45f;

    /// <summary>A teardrop balloon of <paramref name="slices"/> steps round, its top at +Z.</summary>
    public static Mesh Balloon(int slices = 12)
    {
        var profile = new List<(float Z, float R)>
        {
            (KNOT_BOTTOM, 0.001f),
            (KNOT_BOTTOM + 0.02f, 0.055f),
            (KNOT_BOTTOM + 0.06f, 0.04f),
            (-HALF_HEIGHT - 0.005f, 0.025f),
        };
        const int rows = 9;
        for (int k = 1; k <= rows; k++)
        {
            float phi = MathF.PI * k / rows;
            float t = (1f - MathF.Cos(phi)) / 2f;
            // Narrower towards the knot, full at the top: the shape reads as a balloon, not a ball.
            float r = RADIUS * MathF.Sin(phi) * (0.72f + 0.28f * MathF.Sqrt(t));
            profile.Add((-HALF_HEIGHT * MathF.Cos(phi), k == rows ? 0.001f : r));
        }
        return Lathe("Balloon", profile, slices);
    }

    /// <summary>A surface of revolution round +Z through the (z, radius) points, in order from bottom to top.</summary>
    public static Mesh Lathe(string name, IReadOnlyList<(float Z, float R)> profile, int slices)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int row = 0; row < profile.Count; row++)
        {
            var (z, r) = profile[row];
            for (int s = 0; s <= slices; s++)
            {
                float u = s / (float)slices;
                float theta = 2f * MathF.PI * u;
                positions.Add(new Vector3(r * MathF.Cos(theta), r * MathF.Sin(theta), z));
                uvs.Add(new Vector2(u, row / (float)(profile.Count - 1)));
            }
        }
        var indices = new List<int>();
        for (int row = 0; row < profile.Count - 1; row++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = row * (slices + 1) + s;
                int b = a + 1;
                int c = a + slices + 2;
                int d = a + slices + 1;
                AddOutward(positions, indices, a, b, c);
                AddOutward(positions, indices, a, c, d);
            }
        }
        return new Mesh(name, positions.ToArray(), indices.ToArray(), uvs: uvs.ToArray());
    }

    // Our meshes wind so that (c − a) × (b − a) points out of the surface, here away from the axis.
    private static void AddOutward(List<Vector3> p, List<int> indices, int a, int b, int c)
    {
        var geometric = Vector3.Cross(p[c] - p[a], p[b] - p[a]);
        if (geometric.LengthSquared() < 1e-12f)
            return;
        var centre = (p[a] + p[b] + p[c]) / 3f;
        var outward = new Vector3(centre.X, centre.Y, 0f);
        if (Vector3.Dot(geometric, outward) < 0f)
            (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
