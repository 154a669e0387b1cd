using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Physics;

/// <summary>
/// A collider's shape keeps its placement's turn instead of rebuilding it for every box: the boxes
/// must stay exactly the library's, for every kind of placement and after the placement changes,
/// or the broad phase (and with it the whole simulation) would drift from what it was.
/// </summary>
public class ColliderShapeTests
{
    public static TheoryData<string, string> Placements => new()
    {
        { "sphere", "plain" },
        { "sphere", "moved" },
        { "box", "plain" },
        { "box", "moved" },
        { "box", "turned" },
        { "box", "moved and turned" },
        { "box", "stretched" },
        { "capsule", "plain" },
        { "capsule", "moved and turned" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Boxes_are_the_librarys_bit_for_bit_on_any_body_pose(string kind, string placement)
    {
        using var world = new World(new WorldOptions { Seed = 3 });
        var collider = NewCollider(world, kind);
        var (translation, transformation) = Placement(placement);
        var shape = new ColliderShape(collider, translation, transformation);
        var reference = new TransformedShape(collider.InnerShape, translation, transformation);
        AssertSameBoxes(shape, reference, seed: 11);

        // New placements on the same shape, one part at a time: the kept turn follows each.
        var moved = new JVector(0.3f, 0f, -0.2f);
        shape.Translation = moved;
        AssertSameBoxes(shape, new TransformedShape(collider.InnerShape, moved, transformation), seed: 12);
        var (_, turned) = Placement("turned");
        shape.Transformation = turned;
        AssertSameBoxes(shape, new TransformedShape(collider.InnerShape, moved, turned), seed: 13);
        shape.Transformation = JMatrix.Identity;
        shape.Translation = JVector.Zero;
        AssertSameBoxes(shape, new TransformedShape(collider.InnerShape, JVector.Zero, JMatrix.Identity), seed: 14);
    }

    private static void AssertSameBoxes(ColliderShape shape, TransformedShape reference, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < 200; i++)
        {
            var axis = Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random)) + new Vector3(0.01f));
            var turn = Quaternion.CreateFromAxisAngle(axis, Next(random) * 4f);
            var orientation = i == 0 ? JQuaternion.Identity : new JQuaternion(turn.X, turn.Y, turn.Z, turn.W);
            var position = new JVector(Next(random) * 40f, Next(random) * 5f, Next(random) * 300f);
            shape.CalculateBoundingBox(orientation, position, out var ours);
            reference.CalculateBoundingBox(orientation, position, out var theirs);
            Assert.True(Same(ours.Min, theirs.Min) && Same(ours.Max, theirs.Max),
                $"pose {i}: ours {ours.Min}..{ours.Max}, library {theirs.Min}..{theirs.Max}");
        }
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);

    // Equal as numbers: a zero may come out with either sign, which no comparison of boxes can tell.
    private static bool Same(JVector a, JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static Collider NewCollider(World world, string kind)
    {
        var go = new GameObject(world, kind);
        Collider collider = kind switch
        {
            "sphere" => go.AddComponent(new SphereCollider { Radius = 0.45f }),
            "box" => go.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 0.6f, 1f) }),
            _ => go.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.4f, Direction = 2 }),
        };
        return collider;
    }

    private static (JVector Translation, JMatrix Transformation) Placement(string name)
    {
        var turn = JMatrix.CreateFromQuaternion(JQuaternion.CreateFromMatrix(JMatrix.CreateRotationY(0.7f) * JMatrix.CreateRotationX(-0.3f)));
        return name switch
        {
            "plain" => (JVector.Zero, JMatrix.Identity),
            "moved" => (new JVector(0.1f, -0.4f, 0.25f), JMatrix.Identity),
            "turned" => (JVector.Zero, turn),
            "moved and turned" => (new JVector(-0.3f, 0.2f, 0.6f), turn),
            _ => (new JVector(0.2f, 0f, 0f), JMatrix.CreateScale(1.5f, 0.5f, 1f)),
        };
    }
}
