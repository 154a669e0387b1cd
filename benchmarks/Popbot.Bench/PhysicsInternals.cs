using System.Reflection;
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

    private static readonly Type PairTableType = typeof(PhysicsScene).Assembly.GetType("Popbot.Platform.Physics.PairTable")
        ?? throw new InvalidOperationException("the engine's pair-table sizing is gone");

    private static readonly MethodInfo FitMethod = PairTableType.GetMethod("Fit", BindingFlags.Static | BindingFlags.Public)!;

    private static readonly int PairSlots = (int)PairTableType.GetField("DefaultSlots")!.GetRawConstantValue()!;

    /// <summary>
    /// Gives a bare world the pair table the engine gives its own (Jitter2's default is far larger
    /// and costs every step a walk through it), so the comparison measures our layer, not a setting.
    /// </summary>
    public static void FitPairTable(JitterWorld world)
    {
        if (!(bool)FitMethod.Invoke(null, new object[] { world.DynamicTree, PairSlots })!)
            throw new InvalidOperationException("the bare world's pair table could not be sized like the engine's");
    }

    public static JitterWorld JitterWorldOf(PhysicsScene scene) => (JitterWorld)JitterWorldProperty.GetValue(scene)!;

    /// <summary>Whether the engine marked <paramref name="shape"/> a trigger (kept out of contacts).</summary>
    public static bool IsTrigger(RigidBodyShape shape) => ColliderShapeType.IsInstanceOfType(shape) && (bool)IsTriggerField.GetValue(shape)!;

    /// <summary>The physics layer the engine gave <paramref name="shape"/>; 0 for a shape it did not make.</summary>
    public static int Layer(RigidBodyShape shape) => ColliderShapeType.IsInstanceOfType(shape) ? (int)LayerField.GetValue(shape)! : 0;
}
