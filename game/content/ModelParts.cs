namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>Helpers that build models from primitives: a named child with a mesh, placed, turned and scaled.</summary>
internal static class ModelParts
{
    /// <summary>Segment count of the round primitives: low-poly, cheap on software rendering.</summary>
    public const int SEGMENTS = 10;

    /// <summary>An empty child (a pivot or a mount point).</summary>
    public static Transform Node(World world, string name, Transform parent, Vector3 position, Vector3? euler = null)
    {
        var t = new GameObject(world, name, parent).Transform;
        t.LocalPosition = position;
        if (euler is { } e)
            t.LocalEulerAngles = e;
        return t;
    }

    /// <summary>A child drawing <paramref name="mesh"/> in <paramref name="material"/>.</summary>
    public static MeshRenderer Part(World world, string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var t = Node(world, name, parent, position, euler);
        t.LocalScale = scale;
        var renderer = t.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    public static Mesh Ball => Mesh.Sphere(SEGMENTS);

    public static Mesh Box => Mesh.Cube();

    public static Mesh Tube => Mesh.Cylinder(SEGMENTS);

    public static Mesh Pill => Mesh.Capsule(SEGMENTS);

    public static Mesh Point => Mesh.Cone(SEGMENTS);

    public static Mesh Ring => Mesh.Torus(12, 6, 0.12f);

    /// <summary>A slim ring for stripes round a ball: major radius 0.44, so scale by the ball's radius ÷ 0.44.</summary>
    public static Mesh StripeRing => Mesh.Torus(16, 6, 0.06f);

    /// <summary>A capsule from <paramref name="from"/> to <paramref name="to"/> (the primitive runs along Y, 2 units long).</summary>
    public static MeshRenderer Limb(World world, string name, Transform parent, Vector3 from, Vector3 to, float thickness, Material material)
    {
        var d = to - from;
        float length = d.Length();
        var rotation = FromTo(Vector3.UnitY, d / length);
        var t = Node(world, name, parent, (from + to) / 2f);
        t.LocalRotation = rotation;
        t.LocalScale = new Vector3(thickness, length / 2f, thickness);
        var renderer = t.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = Pill;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>The shortest rotation taking direction <paramref name="a"/> onto <paramref name="b"/> (both unit).</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b);
        if (dot > 0.99999f)
            return Quaternion.Identity;
        if (dot < -0.99999f)
            return Quaternion.CreateFromAxisAngle(MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
