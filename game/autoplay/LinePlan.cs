namespace Popbot.Gameplay.Autoplay;

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// The cheapest line through a grid of rows ahead, one column per row, moving at most
/// <see cref="MaxShift"/> columns between two rows at a cost per column moved. Each row takes, for
/// every column, the cheapest of the columns within reach of it in the row before, the leftmost
/// first when two cost the same; the line ends in the cheapest column of the last row (the
/// leftmost of equals) and is traced back from there. A whole vector of columns is worked at once,
/// in the same order and with the same float operations as one column at a time, so the line is
/// exactly the one the plain loop finds.
/// </summary>
internal sealed class LinePlan
{
    /// <summary>Lanes per row in the tables: room for the columns, padded to whole vectors of any width.</summary>
    public const int LANES = 32;

    // Unreachable entries in front of and after the previous row, where the shifted reads of its edge
    // columns land: the plain loop skipped those columns, and an infinite cost is never the cheaper.
    private const int GUARD = 8;

    private readonly float[] _cost;
    private readonly int[] _from;
    private readonly float[] _previous = new float[GUARD + LANES + GUARD];
    private readonly float[] _next = new float[GUARD + LANES + GUARD];
    private readonly float[] _shiftCost;

    public LinePlan(int rows, int columns, int maxShift, float costPerColumn)
    {
        if (rows < 1 || columns < 1 || columns > LANES || maxShift < 0 || maxShift > GUARD || LANES % Vector<float>.Count != 0)
            throw new ArgumentOutOfRangeException(nameof(columns), "the grid does not fit the plan's tables");
        Rows = rows;
        Columns = columns;
        MaxShift = maxShift;
        _cost = new float[rows * LANES];
        _from = new int[rows * LANES];
        _shiftCost = new float[2 * maxShift + 1];
        for (int d = -maxShift; d <= maxShift; d++)
            _shiftCost[d + maxShift] = costPerColumn * Math.Abs(d);
    }

    public int Rows { get; }

    public int Columns { get; }

    public int MaxShift { get; }

    /// <summary>
    /// Fills <paramref name="line"/> with the cheapest line from column <paramref name="start"/> (the
    /// first row may be reached from columns within a shift of it). Row r costs
    /// <c>cost[r][c] - reward[r * LANES + c]</c> in column c; every cost array holds <see cref="LANES"/> entries.
    /// </summary>
    public void Solve(int start, ReadOnlySpan<float[]> cost, float[] reward, Span<int> line)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (cost.Length < Rows || line.Length < Rows || reward.Length < Rows * LANES)
            throw new ArgumentException("a cost, a reward row and a place on the line are needed for every row");
        int width = Vector<float>.Count;
        int shifts = MaxShift;
        var infinity = new Vector<float>(float.PositiveInfinity);
        var previous = _previous;
        var next = _next;
        Array.Fill(previous, float.PositiveInfinity);
        Array.Fill(next, float.PositiveInfinity);
        for (int p = Math.Max(0, start - shifts); p <= Math.Min(Columns - 1, start + shifts); p++)
            previous[GUARD + p] = 0f;

        // Every read below stays inside the tables (the guards hold the shifted reads), so they are
        // made without bounds checks.
        ref float costRef = ref MemoryMarshal.GetArrayDataReference(_cost);
        ref int fromRef = ref MemoryMarshal.GetArrayDataReference(_from);
        ref float rewardRef = ref MemoryMarshal.GetArrayDataReference(reward);
        ref float shiftRef = ref MemoryMarshal.GetArrayDataReference(_shiftCost);
        for (int r = 0; r < Rows; r++)
        {
            var rowCost = cost[r];
            if (rowCost.Length < LANES)
                throw new ArgumentException("a row's cost needs an entry for every lane", nameof(cost));
            ref float rowRef = ref MemoryMarshal.GetArrayDataReference(rowCost);
            ref float previousRef = ref MemoryMarshal.GetArrayDataReference(previous);
            ref float nextRef = ref MemoryMarshal.GetArrayDataReference(next);
            nuint at = (nuint)(r * LANES);
            for (int b = 0; b < LANES; b += width)
            {
                var best = infinity;
                var from = Vector<int>.Zero;
                for (int d = -shifts; d <= shifts; d++)
                {
                    var total = Vector.LoadUnsafe(ref previousRef, (nuint)(GUARD + b + d)) + new Vector<float>(Unsafe.Add(ref shiftRef, d + shifts));
                    var cheaper = Vector.LessThan(total, best);
                    best = Vector.ConditionalSelect(cheaper, total, best);
                    from = Vector.ConditionalSelect(cheaper, new Vector<int>(d), from);
                }
                var sum = best + (Vector.LoadUnsafe(ref rowRef, (nuint)b) - Vector.LoadUnsafe(ref rewardRef, at + (nuint)b));
                sum.StoreUnsafe(ref costRef, at + (nuint)b);
                from.StoreUnsafe(ref fromRef, at + (nuint)b);
                sum.StoreUnsafe(ref nextRef, (nuint)(GUARD + b));
            }
            // Lanes past the last column are off the grid.
            for (int c = Columns; c < LANES; c++)
                next[GUARD + c] = float.PositiveInfinity;
            (previous, next) = (next, previous);
        }

        int last = (Rows - 1) * LANES;
        int end = 0;
        for (int c = 1; c < Columns; c++)
        {
            if (_cost[last + c] < _cost[last + end])
                end = c;
        }
        for (int r = Rows - 1; r >= 0; r--)
        {
            line[r] = end;
            if (r > 0)
                end += _from[r * LANES + end];
        }
    }
}
