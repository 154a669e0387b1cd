using System.Numerics;
using System.Reflection;
using Jitter2.Collision;

namespace Popbot.Platform.Physics;

/// <summary>
/// Sizes the broad phase's table of potential pairs for scenes of our size. Jitter2 starts that
/// open-addressing table at 16,384 slots and walks every slot, used or not, in each step's narrow
/// phase: in a level of some fifty bodies the walk was most of the step (about 30 µs of 45, and as
/// much in an empty world). A table of <see cref="DefaultSlots"/> holds the few hundred pairs a level
/// makes at a tenth of the cost; past half full the library grows it to its own size as usual, so a
/// crowded scene only loses the saving.
/// </summary>
internal static class PairTable
{
    /// <summary>Slots given to a new world's table (a power of two): room for 1,024 pairs.</summary>
    public const int DefaultSlots = 2048;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? SlotsField =
        PairsField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    /// <summary>
    /// Replaces the tree's empty pair table by one of <paramref name="slots"/> slots. Does nothing,
    /// and returns false, when the table already holds pairs, is no larger, or the library's layout
    /// is not the one this was written against.
    /// </summary>
    public static bool Fit(DynamicTree tree, int slots = DefaultSlots)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (PairsField is null || SlotsField is null || !BitOperations.IsPow2(slots))
            return false;
        var (size, count) = tree.HashSetInfo;
        if (count != 0 || size <= slots)
            return false;
        var set = PairsField.GetValue(tree);
        var element = SlotsField.FieldType.GetElementType();
        if (set is null || element is null)
            return false;
        SlotsField.SetValue(set, Array.CreateInstance(element, slots));
        return true;
    }
}
