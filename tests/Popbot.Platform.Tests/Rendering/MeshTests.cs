/*
 * Checks the built-in mesh shapes and the rules of the Mesh constructor. Primitive turns a case
 * name into a mesh, so the winding and size theories can run over plain strings. The remaining
 * tests cover the sharing of primitives, the copying of input arrays, the normals and submesh
 * filled in when none are given, and the inputs that must be refused.
 */
using System.Numerics;
using Popbot.Platform.Rendering;

namespace Popbot.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each name here needs an arm in Primitive, which throws on a name it doesn't know. A new
    /// shape gets the winding check only once it is listed here as well.
    /// </summary>
    public static TheoryData<string> PrimitiveNames => new() { "cube", "sphere8", "sphere12", "cylinder", "capsule", "cone", "plane", "plane4", "quad", "torus" };

    private static Mesh Primitive(string name) => name switch
    {
        "cube" => Mesh.Cube(),
        "sphere8" => Mesh.Sphere(8),
        "sphere12" => Mesh.Sphere(12),
        "cylinder" => Mesh.Cylinder(12),
        "capsule" => Mesh.Capsule(12),
        "cone" => Mesh.Cone(12),
        "plane" => Mesh.Plane(),
        "plane4" => Mesh.Plane(4),
        "quad" => Mesh.Quad(),
        "torus" => Mesh.Torus(12, 8),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Walks the index list three at a time and compares each triangle's geometric normal with the
    /// normals stored at its corners.
    /// </summary>
    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void EveryTriangleWindsClockwiseSeenFromOutside(string name)
    {
        var mesh = Primitive(name);
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            // The renderer mirrors Z to present the left-handed scene, so this is the front side.
            var outward = Vector3.Cross(p[c] - p[a], p[b] - p[a]);
            // The cross product is zero when two corners coincide or all three lie on a line, as
            // could happen where rings close to a point at a pole. Dividing t by 3 turns the index
            // offset into a triangle number.
            Assert.True(outward.LengthSquared() > 0f, $"{name}: degenerate triangle {t / 3}");
            // The summed corner normals stand for the outward side. A direction from the mesh
            // centre would not do, since the inner wall of a torus faces towards the centre.
            Assert.True(Vector3.Dot(outward, n[a] + n[b] + n[c]) > 0f, $"{name}: triangle {t / 3} faces inwards");
        }
        foreach (var normal in n.ToArray())
            Assert.Equal(1f, normal.Length(), 3);
    }

    [Theory]
    [InlineData("cube", 1f, 1f, 1f)]
    [InlineData("sphere12", 1f, 1f, 1f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("cone", 1f, 1f, 1f)]
    [InlineData("plane", 1f, 0f, 1f)]
    [InlineData("quad", 1f, 1f, 0f)]
    [InlineData("torus", 1f, 0.3f, 1f)]
    public void PrimitivesHaveTheirDocumentedSizeAroundTheOrigin(string name, float x, float y, float z)
    {
        // Sizes are compared to two decimals. The plane has no height and the quad no depth, so
        // one axis of each must come out as 0.
        var bounds = Primitive(name).Bounds;
        Assert.Equal(x, bounds.Size.X, 2);
        Assert.Equal(y, bounds.Size.Y, 2);
        Assert.Equal(z, bounds.Size.Z, 2);
        Assert.True(bounds.Center.Length() < 1e-3f, $"{name} is centred at {bounds.Center}");
    }

    [Fact]
    public void PrimitivesAreSharedPerParameterSetAndStayLowPoly()
    {
        // Equal parameters must give the very same instance, not merely an equal mesh, while
        // another segment count must give a separate one.
        Assert.Same(Mesh.Sphere(10), Mesh.Sphere(10));
        Assert.NotSame(Mesh.Sphere(10), Mesh.Sphere(12));
        Assert.Same(Mesh.Cube(), Mesh.Cube());
        // Vertex count is what a frame costs on software OpenGL: indexed, a 12-segment sphere stays small.
        Assert.InRange(Mesh.Sphere(12).VertexCount, 50, 150);
        Assert.InRange(Mesh.Capsule(12).VertexCount, 50, 150);
    }

    [Fact]
    public void AMeshKeepsItsOwnCopyOfTheData()
    {
        var positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var mesh = new Mesh("tri", positions, [0, 2, 1]);
        // Changes the caller's array after construction; the mesh must still report the old
        // corner.
        positions[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, mesh.Positions[0]);
        // Missing normals come from the winding: for indices 0, 2, 1, (c − a) × (b − a) = X × Y = +Z.
        Assert.Equal(Vector3.UnitZ, mesh.Normals[0]);
        // With no submeshes passed, a single one starting at 0 spans all three indices.
        Assert.Equal(new SubMesh(0, 3), mesh.GetSubMesh(0));
    }

    /// <summary>
    /// The three lists fail in turn on a count of two, on index 5 with only three positions, and on
    /// a negative index. The message must contain the given words, so rewording it breaks this
    /// test.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 5 }, "outside")]
    [InlineData(new[] { 0, 1, -1 }, "outside")]
    public void BadIndexListsAreRefusedWithAReason(int[] indices, string reason)
    {
        var positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var ex = Assert.Throws<ArgumentException>(() => new Mesh("bad", positions, indices));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SubMeshesMustCoverWholeTrianglesAndArraysMustMatch()
    {
        var positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One };
        int[] indices = [0, 1, 2, 1, 3, 2];
        // A submesh is a start and a count of indices. (0, 3) and (3, 3) split the six indices
        // into two triangles; (0, 4) cuts a triangle, and (3, 6) would end at 9, past the list.
        Assert.Equal(2, new Mesh("two", positions, indices, subMeshes: [new(0, 3), new(3, 3)]).SubMeshCount);
        Assert.Throws<ArgumentException>(() => new Mesh("two", positions, indices, subMeshes: [new(0, 4)]));
        Assert.Throws<ArgumentException>(() => new Mesh("two", positions, indices, subMeshes: [new(3, 6)]));
        // Three normals for four positions: an array given per vertex must match the positions in
        // length.
        Assert.Throws<ArgumentException>(() => new Mesh("n", positions, indices, normals: new Vector3[3]));
    }
}
