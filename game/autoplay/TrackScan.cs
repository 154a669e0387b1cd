namespace Popbot.Gameplay.Autoplay;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;

/// <summary>
/// What the built-in player sees of the track ahead: a grid of rows across the steering range,
/// each cell floor, hole (water or nothing) or wall, found by looking straight down onto it. The
/// floors do not move, so each row is looked at once per level and kept.
/// </summary>
public sealed class TrackScan
{
    /// <summary>What a fighter would meet at one spot of the track.</summary>
    public enum Cell : byte
    {
        Floor = 0,
        Hole = 1,
        Wall = 2,
    }

    /// <summary>Distance between two rows along the track.</summary>
    public const float ROW_STEP = 0.5f;

    /// <summary>Distance between two columns across the track.</summary>
    public const float COLUMN_STEP = 0.25f;

    /// <summary>Farthest lateral position a fighter reaches (the runner's steering clamp).</summary>
    public const float HALF_WIDTH = 3f;

    /// <summary>Columns across the steering range, both edges included.</summary>
    public static readonly int Columns = (int)MathF.Round(2f * HALF_WIDTH / COLUMN_STEP) + 1;

    /// <summary>Highest top of something a rolling fighter still drives over.</summary>
    public const float STEP_HEIGHT = 0.45f;

    private const float EYE_HEIGHT = 6f;
    private const float LOOK_DEPTH = 9f;
    private const float PASS_DEPTH = 0.001f;

    private readonly World _world;
    private readonly Dictionary<int, Cell[]> _rows = new();
    private readonly Stack<Cell[]> _spare = new();
    private bool _hover;

    public TrackScan(World world)
    {
        _world = world;
    }

    /// <summary>Rows looked at since the last <see cref="Clear"/>.</summary>
    public int RowsSeen => _rows.Count;

    /// <summary>Lateral position of column <paramref name="column"/>.</summary>
    public static float X(int column) => -HALF_WIDTH + column * COLUMN_STEP;

    /// <summary>The column nearest to lateral position <paramref name="x"/>, inside the range.</summary>
    public static int Column(float x) => Math.Clamp((int)MathF.Round((x + HALF_WIDTH) / COLUMN_STEP), 0, Columns - 1);

    /// <summary>The row at track position <paramref name="z"/>.</summary>
    public static int Row(float z) => (int)MathF.Floor(z / ROW_STEP);

    /// <summary>Track position of the middle of row <paramref name="row"/>.</summary>
    public static float Z(int row) => (row + 0.5f) * ROW_STEP;

    /// <summary>
    /// Forgets every row (a new level), and whether hover lanes (the drone's) count as floor. The
    /// rows handed out so far are reused for the next level's.
    /// </summary>
    public void Clear(bool hoverLanesCarry)
    {
        foreach (var cells in _rows.Values)
            _spare.Push(cells);
        _rows.Clear();
        _hover = hoverLanesCarry;
    }

    /// <summary>Makes room for <paramref name="rows"/> rows up front, so that looking at them allocates nothing.</summary>
    public void Reserve(int rows)
    {
        _rows.EnsureCapacity(rows);
        for (int i = _rows.Count + _spare.Count; i < rows; i++)
            _spare.Push(new Cell[Columns]);
    }

    /// <summary>Row <paramref name="row"/>, looked at now if it has not been yet; valid until the next <see cref="Clear"/>.</summary>
    public Cell[] RowAt(int row)
    {
        if (_rows.TryGetValue(row, out var cells))
            return cells;
        cells = _spare.Count > 0 ? _spare.Pop() : new Cell[Columns];
        float z = Z(row);
        for (int c = 0; c < cells.Length; c++)
            cells[c] = Look(new Vector3(X(c), EYE_HEIGHT, z));
        _rows[row] = cells;
        return cells;
    }

    /// <summary>
    /// Row <paramref name="row"/> is not wanted (it lies past the track's end): it is not looked at.
    /// A look at the physics scene also brings in the colliders enabled since its last step, so one
    /// short ray still goes out where the row's first look would have, and the scene is brought up
    /// to date at the same moment as when every row was looked at.
    /// </summary>
    public void PassOver(int row)
    {
        _world.Physics.Raycast(new Vector3(X(0), EYE_HEIGHT, Z(row)), -Vector3.UnitY, PASS_DEPTH, out _, Mask(), hitTriggers: false);
    }

    private int Mask()
    {
        // Fighters are not the track; the hover lanes only carry the drone.
        int mask = ~(1 << Character.LAYER_FIGHTER);
        if (!_hover)
            mask &= ~(1 << Character.LAYER_HOVER);
        return mask;
    }

    private Cell Look(Vector3 eye)
    {
        if (!_world.Physics.Raycast(eye, -Vector3.UnitY, LOOK_DEPTH, out RaycastHit hit, Mask(), hitTriggers: false))
            return Cell.Hole;
        var what = hit.Collider!.GameObject;
        if (what.CompareTag(ColliderCharacter.TAG_WALL))
            return Cell.Wall;
        if (hit.Point.Y > STEP_HEIGHT)
            return Cell.Wall;
        // Anything lower than the floors is where a fighter falls to, not what carries it.
        return hit.Point.Y < -STEP_HEIGHT ? Cell.Hole : Cell.Floor;
    }
}
