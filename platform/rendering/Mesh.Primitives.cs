using System.Collections.Concurrent;
using System.Numerics;

namespace Popbot.Platform.Rendering;

// Generated primitives. Segment counts stay low (8–12): on software OpenGL the vertex count is
// what a frame costs. Each shape is built once per parameter set and shared: a mesh is immutable,
// so the memo below never changes what any caller sees, and renderers sharing one mesh instance
// are what lets the backend draw them in one instanced call.
public sealed partial class Mesh
{
    private static readonly ConcurrentDictionary<(string Kind, int A, int B, float C), Mesh> Shared = new();

    /// <summary>A unit cube centred on the origin, flat-shaded, each face mapping the whole texture.</summary>
    public static Mesh Cube() => Shared.GetOrAdd(("cube", 0, 0, 0f), static _ => BuildCube());

    /// <summary>A sphere of diameter 1 with <paramref name="segments"/> slices around the vertical axis.</summary>
    public static Mesh Sphere(int segments = 10) =>
        Shared.GetOrAdd(("sphere", ClampSegments(segments), 0, 0f), static k => BuildSphere(k.A));

    /// <summary>A capped cylinder of diameter 1 and height 2 along Y.</summary>
    public static Mesh Cylinder(int segments = 10) =>
        Shared.GetOrAdd(("cylinder", ClampSegments(segments), 0, 0f), static k => BuildCylinder(k.A));

    /// <summary>A capsule of diameter 1 and total height 2 along Y (hemispheres included).</summary>
    public static Mesh Capsule(int segments = 10) =>
        Shared.GetOrAdd(("capsule", ClampSegments(segments), 0, 0f), static k => BuildCapsule(k.A));

    /// <summary>A cone of base diameter 1 and height 1: base at y = −0.5, apex at y = +0.5.</summary>
    public static Mesh Cone(int segments = 10) =>
        Shared.GetOrAdd(("cone", ClampSegments(segments), 0, 0f), static k => BuildCone(k.A));

    /// <summary>A 1×1 square in the XZ plane facing +Y, split into <paramref name="subdivisions"/>² cells; U runs along +X, V along +Z.</summary>
    public static Mesh Plane(int subdivisions = 1) =>
        Shared.GetOrAdd(("plane", Math.Clamp(subdivisions, 1, 64), 0, 0f), static k => BuildPlane(k.A));

    /// <summary>A 1×1 square in the XY plane facing −Z, towards a camera looking along +Z.</summary>
    public static Mesh Quad() => Shared.GetOrAdd(("quad", 0, 0, 0f), static _ => BuildQuad());

    /// <summary>
    /// A ring in the XZ plane of outer diameter 1, its tube <paramref name="tubeRadius"/> thick,
    /// with <paramref name="segments"/> steps around the ring and <paramref name="tubeSegments"/> around the tube.
    /// </summary>
    public static Mesh Torus(int segments = 12, int tubeSegments = 8, float tubeRadius = 0.15f) =>
        Shared.GetOrAdd(("torus", ClampSegments(segments), ClampSegments(tubeSegments), Math.Clamp(tubeRadius, 0.01f, 0.25f)),
            static k => BuildTorus(k.A, k.B, k.C));

    private static int ClampSegments(int segments) => Math.Clamp(segments, 3, 64);

    private static Mesh BuildCube()
    {
        var b = new Builder();
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two tangents spanning the face; the winding is fixed by the builder.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Cube");
    }

    private static Mesh BuildSphere(int slices)
    {
        var b = new Builder();
        int stacks = Math.Max(3, (slices * 2 + 2) / 3);
        b.LatheGrid(slices, stacks, (s, t) =>
        {
            float phi = MathF.PI * t;
            float theta = 2f * MathF.PI * s;
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return (n * 0.5f, n);
        });
        return b.Build($"Sphere{slices}");
    }

    private static Mesh BuildCylinder(int slices)
    {
        var b = new Builder();
        b.LatheGrid(slices, 1, (s, t) =>
        {
            float theta = 2f * MathF.PI * s;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            return (n * 0.5f + new Vector3(0, t * 2f - 1f, 0), n);
        });
        b.Cap(slices, 1f, 0.5f, up: true);
        b.Cap(slices, -1f, 0.5f, up: false);
        return b.Build($"Cylinder{slices}");
    }

    private static Mesh BuildCapsule(int slices)
    {
        var b = new Builder();
        int half = Math.Max(2, slices / 4);
        // Rows 0..half run over the lower hemisphere, half+1..2·half+1 over the upper one;
        // the band between the two equators is the straight part.
        int rows = half * 2 + 1;
        b.LatheGrid(slices, rows, (s, t) =>
        {
            int row = (int)MathF.Round(t * rows);
            float theta = 2f * MathF.PI * s;
            float phi;
            float centreY;
            if (row <= half)
            {
                phi = MathF.PI * 0.5f * row / half;
                centreY = -0.5f;
            }
            else
            {
                phi = MathF.PI * 0.5f + MathF.PI * 0.5f * (row - half - 1) / half;
                centreY = 0.5f;
            }
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return (n * 0.5f + new Vector3(0, centreY, 0), n);
        });
        return b.Build($"Capsule{slices}");
    }

    private static Mesh BuildCone(int slices)
    {
        var b = new Builder();
        // Slope normals: the side rises 1 over a run of 0.5.
        float ny = 0.5f / MathF.Sqrt(1.25f);
        float nr = 1f / MathF.Sqrt(1.25f);
        b.LatheGrid(slices, 1, (s, t) =>
        {
            float theta = 2f * MathF.PI * s;
            var radial = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = radial * nr + new Vector3(0, ny, 0);
            float r = 0.5f * (1f - t);
            return (radial * r + new Vector3(0, t - 0.5f, 0), n);
        });
        b.Cap(slices, -0.5f, 0.5f, up: false);
        return b.Build($"Cone{slices}");
    }

    private static Mesh BuildPlane(int cells)
    {
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                b.Vertex(new Vector3(u - 0.5f, 0, v - 0.5f), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int i0 = z * (cells + 1) + x;
                b.Quad(i0, i0 + 1, i0 + cells + 2, i0 + cells + 1);
            }
        }
        return b.Build(cells == 1 ? "Plane" : $"Plane{cells}");
    }

    private static Mesh BuildQuad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int i2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int i3 = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build("Quad");
    }

    private static Mesh BuildTorus(int segments, int tubeSegments, float tubeRadius)
    {
        var b = new Builder();
        float major = 0.5f - tubeRadius;
        b.LatheGrid(segments, tubeSegments, (s, t) =>
        {
            float theta = 2f * MathF.PI * s;
            float phi = 2f * MathF.PI * t;
            var radial = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = radial * MathF.Cos(phi) + new Vector3(0, MathF.Sin(phi), 0);
            return (radial * major + n * tubeRadius, n);
        });
        return b.Build($"Torus{segments}x{tubeSegments}");
    }

    /// <summary>Collects vertices and triangles, orienting every triangle to its vertex normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(Vector3.Normalize(normal));
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// Adds a triangle wound so <c>(c − a) × (b − a)</c> agrees with its normals; degenerate
        /// triangles (at the poles of a lathe) are dropped.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var geometric = Vector3.Cross(_positions[c] - pa, _positions[b] - pa);
            if (geometric.LengthSquared() < 1e-12f)
                return;
            var normal = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(geometric, normal) < 0f)
                (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>
        /// A (slices + 1) × (rows + 1) grid of vertices from a surface function of (s, t) in [0, 1]²;
        /// the seam column is duplicated so the texture wraps once around.
        /// </summary>
        public void LatheGrid(int slices, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> surface)
        {
            int start = _positions.Count;
            for (int r = 0; r <= rows; r++)
            {
                for (int s = 0; s <= slices; s++)
                {
                    float u = s / (float)slices, v = r / (float)rows;
                    var (p, n) = surface(u, v);
                    Vertex(p, n, new Vector2(u, v));
                }
            }
            for (int r = 0; r < rows; r++)
            {
                for (int s = 0; s < slices; s++)
                {
                    int i0 = start + r * (slices + 1) + s;
                    Quad(i0, i0 + 1, i0 + slices + 2, i0 + slices + 1);
                }
            }
        }

        /// <summary>A flat disc at height <paramref name="y"/> facing up or down.</summary>
        public void Cap(int slices, float y, float radius, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = _positions.Count;
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
                Vertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
            }
            for (int s = 0; s < slices; s++)
                Triangle(centre, first + s, first + s + 1);
        }

        public Mesh Build(string name) =>
            new(name, _positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _uvs.ToArray());
    }
}
