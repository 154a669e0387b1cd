/*
 * Turns engine meshes into window-library meshes on first use and hands back the same copies
 * afterwards. Get looks the mesh up and, on a miss, splits it by sub-mesh; each part then goes
 * through the public Upload, which fills the CPU buffers and sends them to the GPU. Unload frees
 * them all and empties the cache, so a later Get uploads again.
 */
using System.Numerics;
using RMesh = Raylib_cs.Mesh;
using PMesh = Popbot.Platform.Rendering.Mesh;

namespace Popbot.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes, one per sub-mesh, uploaded once (meshes are immutable).
/// Sub-meshes are compacted to the vertices they use, so each draws on its own.
/// </summary>
public sealed class GpuMeshCache
{
    /// <summary>
    /// Keyed by object identity: two separate meshes with equal contents get separate uploads.
    /// </summary>
    private readonly Dictionary<PMesh, RMesh[]> _meshes = new(ReferenceEqualityComparer.Instance);

    public int Count => _meshes.Count;

    /// <summary>
    /// The array is indexed by sub-mesh number. It belongs to the cache, and its meshes are invalid
    /// after Unload.
    /// </summary>
    public RMesh[] Get(PMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = Upload(mesh);
            _meshes[mesh] = gpu;
        }
        return gpu;
    }

    public void Unload()
    {
        foreach (var parts in _meshes.Values)
        {
            foreach (var m in parts)
                Raylib_cs.Raylib.UnloadMesh(m);
        }
        _meshes.Clear();
    }

    /// <summary>Builds and uploads a window-library mesh; the CPU copy is kept because instanced drawing reads its index pointer.</summary>
    public static RMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Popbot.Platform.Rendering.Color> colors, ReadOnlySpan<int> indices)
    {
        // Three indices make one triangle; the buffers allocated below take their sizes from these
        // two counts.
        var m = new RMesh(positions.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        positions.CopyTo(m.VerticesAs<Vector3>());
        normals.CopyTo(m.NormalsAs<Vector3>());
        uvs.CopyTo(m.TexCoordsAs<Vector2>());
        // Indices are stored in 16 bits, so one uploaded part can address vertices 0 to 65535
        // only.
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < indices.Length; i++)
            idx[i] = (ushort)indices[i];
        // Colours are used only when there is exactly one per vertex; an empty span leaves the
        // colour buffer unallocated.
        if (colors.Length == positions.Length && colors.Length > 0)
        {
            m.AllocColors();
            var c = m.ColorsAs<byte>();
            for (int i = 0; i < colors.Length; i++)
            {
                c[i * 4] = RaylibConvert.ToByte(colors[i].R);
                c[i * 4 + 1] = RaylibConvert.ToByte(colors[i].G);
                c[i * 4 + 2] = RaylibConvert.ToByte(colors[i].B);
                c[i * 4 + 3] = RaylibConvert.ToByte(colors[i].A);
            }
        }
        // Passed by ref because the upload writes the GPU buffer ids into the struct; false asks
        // for static buffers.
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static RMesh[] Upload(PMesh mesh)
    {
        var parts = new RMesh[mesh.SubMeshCount];
        // A lone sub-mesh skips the remapping and takes the mesh's arrays whole.
        if (mesh.SubMeshCount == 1)
        {
            parts[0] = Upload(mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Colors, mesh.Indices);
            return parts;
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var sub = mesh.GetSubMesh(s);
            var remap = new Dictionary<int, int>();
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var colors = new List<Popbot.Platform.Rendering.Color>();
            var indices = new int[sub.IndexCount];
            for (int i = 0; i < sub.IndexCount; i++)
            {
                int v = mesh.Indices[sub.IndexStart + i];
                // Vertices are renumbered in order of first use: indices 7, 9, 7 become 0, 1, 0,
                // and only vertices 7 and 9 are copied.
                if (!remap.TryGetValue(v, out int nv))
                {
                    nv = positions.Count;
                    remap[v] = nv;
                    positions.Add(mesh.Positions[v]);
                    normals.Add(mesh.Normals[v]);
                    uvs.Add(mesh.Uvs[v]);
                    if (mesh.HasColors)
                        colors.Add(mesh.Colors[v]);
                }
                indices[i] = nv;
            }
            parts[s] = Upload(positions.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), indices);
        }
        return parts;
    }
}
