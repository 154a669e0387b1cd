using System.Numerics;
using System.Reflection;
using Jitter2.Collision;

namespace Popbot.Platform.Physics;

/// <summary>
/// Keeps the broad phase's table of potential pairs at the size of our scenes. Jitter2 starts that
/// open-addressing table at 16,384 slots and walks every slot, used or not, in each step's narrow
/// phase: in a level of some fifty bodies the walk was most of the step (about 30 µs of 45, and as
/// much in an empty world). A level makes a few dozen pairs once triggers and ignored layers stay
/// out of the table (see <see cref="PhysicsFilter"/>), so <see cref="DefaultSlots"/> is small. Past
/// half full the library grows the table to its own size as usual, and it never shrinks it below
/// that size again: one crowded moment (a level built while the last one still stands) left every
/// later step of the session walking 16,384 slots, so the scene fits the table back once the crowd
/// has gone.
/// </summary>
internal static class PairTable
{
    /// <summary>Slots given to a new world's table (a power of two): room for 128 pairs.</summary>
    public const int DefaultSlots = 256;

    /// <summary>
    /// A grown table is fitted back only when the pairs fill at most this share of the smaller one
    /// (the library grows at one half), so a scene near the limit does not flip between sizes.
    /// </summary>
    private const int FitFactor = 4;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    // The library's own rehash, so every pair lands where its lookups will probe for it.
    private static readonly MethodInfo? ResizeMethod =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    /// <summary>True when the table is larger than <see cref="DefaultSlots"/> (cheap: read after every step).</summary>
    public static bool IsGrown(DynamicTree tree) => tree.HashSetInfo.TotalSize > DefaultSlots;

    /// <summary>
    /// Fits the tree's pair table to <paramref name="slots"/> slots, keeping its pairs. Does nothing,
    /// and returns false, when the table is no larger, its pairs would fill more than a quarter of
    /// the new size, or the library's layout is not the one this was written against.
    /// </summary>
    public static bool Fit(DynamicTree tree, int slots = DefaultSlots)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (ResizeMethod is null || !BitOperations.IsPow2(slots))
            return false;
        var (size, count) = tree.HashSetInfo;
        if (size <= slots || count * FitFactor > slots)
            return false;
        var set = PairsField!.GetValue(tree);
        if (set is null)
            return false;
        ResizeMethod.Invoke(set, [slots]);
        return tree.HashSetInfo.TotalSize == slots;
    }
}
