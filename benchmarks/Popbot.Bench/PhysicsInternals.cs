using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Popbot.Platform.Physics;
using JitterWorld = Jitter2.World;

namespace Popbot.Bench;

/// <summary>
/// The Jitter2 world inside a scene's physics, which the engine keeps to itself; the benchmarks
/// read it to count and rebuild the level's bodies in a bare world of their own.
/// </summary>
internal static class PhysicsInternals
{
    private static readonly PropertyInfo JitterWorldProperty = typeof(PhysicsScene)
        .GetProperty("JitterWorld", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("PhysicsScene has no JitterWorld property any more");

    private static readonly Type ColliderShapeType = typeof(PhysicsScene).Assembly.GetType("Popbot.Platform.Physics.ColliderShape")
        ?? throw new InvalidOperationException("the engine's collider shape type is gone");

    private static readonly FieldInfo IsTriggerField = ColliderShapeType.GetField("IsTrigger")!;

    private static readonly FieldInfo LayerField = ColliderShapeType.GetField("Layer")!;

    private static readonly FieldInfo OnStaticBodyField = ColliderShapeType.GetField("OnStaticBody")
        ?? throw new InvalidOperationException("the engine's collider shape no longer says whether it has a rigidbody");

    private static readonly Type PairTableType = typeof(PhysicsScene).Assembly.GetType("Popbot.Platform.Physics.PairTable")
        ?? throw new InvalidOperationException("the engine's pair-table sizing is gone");

    private static readonly MethodInfo FitMethod = PairTableType.GetMethod("Fit", BindingFlags.Static | BindingFlags.Public)!;

    private static readonly int PairSlots = (int)PairTableType.GetField("DefaultSlots")!.GetRawConstantValue()!;

    /// <summary>
    /// Gives a bare world the broad phase the engine gives its own: <paramref name="pairs"/> as the
    /// tree's pair rule (so refused pairs stay out of the table, as the engine keeps triggers and
    /// ignored layers out, and two colliders without a rigidbody) and the engine's small pair table, kept small after a crowd by
    /// <see cref="RefitPairTable"/>. Jitter2's defaults are far costlier per step, so the comparison
    /// measures our layer, not a setting.
    /// </summary>
    public static void ConfigureBroadPhase(JitterWorld world, Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> pairs)
    {
        world.DynamicTree.Filter = (a, b) => JitterWorld.DefaultDynamicTreeFilter(a, b) && pairs(a, b);
        FitMethod.Invoke(null, new object[] { world.DynamicTree, PairSlots });
        if (world.DynamicTree.HashSetInfo.TotalSize > PairSlots && world.DynamicTree.HashSetInfo.Count * 4 <= PairSlots)
            throw new InvalidOperationException("the bare world's pair table could not be sized like the engine's");
    }

    /// <summary>After a step: the table back to the engine's size once a crowd has gone, as the engine does.</summary>
    public static void RefitPairTable(JitterWorld world)
    {
        if (world.DynamicTree.HashSetInfo.TotalSize > PairSlots)
            FitMethod.Invoke(null, new object[] { world.DynamicTree, PairSlots });
    }

    public static JitterWorld JitterWorldOf(PhysicsScene scene) => (JitterWorld)JitterWorldProperty.GetValue(scene)!;

    /// <summary>Whether the engine marked <paramref name="shape"/> a trigger (kept out of contacts).</summary>
    public static bool IsTrigger(RigidBodyShape shape) => ColliderShapeType.IsInstanceOfType(shape) && (bool)IsTriggerField.GetValue(shape)!;

    /// <summary>Whether <paramref name="shape"/> is a collider's own body (no rigidbody: static, or gliding after its object).</summary>
    public static bool OnStaticBody(RigidBodyShape shape) => ColliderShapeType.IsInstanceOfType(shape) && (bool)OnStaticBodyField.GetValue(shape)!;

    /// <summary>The physics layer the engine gave <paramref name="shape"/>; 0 for a shape it did not make.</summary>
    public static int Layer(RigidBodyShape shape) => ColliderShapeType.IsInstanceOfType(shape) ? (int)LayerField.GetValue(shape)! : 0;
}
