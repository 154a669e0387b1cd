using System.Numerics;

namespace Popbot.Platform.Rendering;

/// <summary>
/// Immutable triangle geometry: positions, normals, texture coordinates, optional vertex colours
/// and an index list cut into sub-meshes (one material each). Being immutable, one mesh can be
/// shared by any number of renderers and worlds, and the window backend uploads it once.
/// Front faces wind clockwise as seen from outside in the scene's left-handed frame, that is
/// <c>(c − a) × (b − a)</c> points out of the surface.
/// </summary>
public sealed partial class Mesh
{
    /// <summary>Most vertices one mesh may have (the backend draws with 16-bit indices).</summary>
    public const int MaxVertices = 65535;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly Color[]? _colors;
    private readonly int[] _indices;
    private readonly SubMesh[] _subMeshes;

    /// <summary>
    /// Builds a mesh from copies of the given arrays. Missing normals are computed smooth from the
    /// triangles; missing texture coordinates are zero; no sub-meshes means one covering every index.
    /// </summary>
    public Mesh(string name, Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null,
        Color[]? colors = null, SubMesh[]? subMeshes = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"mesh {name} has {positions.Length} vertices; at most {MaxVertices}", nameof(positions));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh {name}: index count {indices.Length} is not a multiple of 3", nameof(indices));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"mesh {name}: index {i} outside 0..{positions.Length - 1}", nameof(indices));
        }
        CheckLength(normals, positions.Length, nameof(normals), name);
        CheckLength(uvs, positions.Length, nameof(uvs), name);
        CheckLength(colors, positions.Length, nameof(colors), name);

        Name = name;
        _positions = (Vector3[])positions.Clone();
        _indices = (int[])indices.Clone();
        _normals = normals is null ? ComputeNormals(_positions, _indices) : (Vector3[])normals.Clone();
        _uvs = uvs is null ? new Vector2[positions.Length] : (Vector2[])uvs.Clone();
        _colors = colors is null ? null : (Color[])colors.Clone();

        if (subMeshes is null || subMeshes.Length == 0)
        {
            _subMeshes = [new SubMesh(0, indices.Length)];
        }
        else
        {
            foreach (var s in subMeshes)
            {
                if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indices.Length || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
                    throw new ArgumentException($"mesh {name}: sub-mesh {s} does not fit whole triangles of the index list", nameof(subMeshes));
            }
            _subMeshes = (SubMesh[])subMeshes.Clone();
        }
        Bounds = ComputeBounds(_positions);
    }

    /// <summary>The mesh's name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>Number of vertices, at most <see cref="MaxVertices"/>.</summary>
    public int VertexCount => _positions.Length;

    /// <summary>Number of triangles over every sub-mesh.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Vertex positions in the mesh's own frame.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>Unit normals, one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Texture coordinates, (0, 0) at the bottom-left of the texture.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Per-vertex colours multiplied with the material colour; empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    /// <summary>Whether the mesh carries per-vertex colours.</summary>
    public bool HasColors => _colors is not null;

    /// <summary>Three vertex indices per triangle, sub-mesh after sub-mesh.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Number of sub-meshes, each drawn with its own material; at least 1.</summary>
    public int SubMeshCount => _subMeshes.Length;

    /// <summary>The run of <see cref="Indices"/> that sub-mesh <paramref name="index"/> covers.</summary>
    public SubMesh GetSubMesh(int index) => _subMeshes[index];

    /// <summary>Box around every vertex in the mesh's own frame.</summary>
    public Bounds Bounds { get; }

    /// <summary>"Mesh", the name and its vertex and triangle counts.</summary>
    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static void CheckLength<T>(T[]? array, int expected, string what, string name)
    {
        if (array is not null && array.Length != expected)
            throw new ArgumentException($"mesh {name}: {what} has {array.Length} entries for {expected} vertices", what);
    }

    private static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (int t = 0; t < indices.Length; t += 3)
        {
            var a = positions[indices[t]];
            var b = positions[indices[t + 1]];
            var c = positions[indices[t + 2]];
            // Outward for our winding; unnormalised, so big triangles weigh more.
            var n = Vector3.Cross(c - a, b - a);
            normals[indices[t]] += n;
            normals[indices[t + 1]] += n;
            normals[indices[t + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        return normals;
    }

    private static Bounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0)
            return default;
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
