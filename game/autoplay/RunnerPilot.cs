namespace Popbot.Gameplay.Autoplay;

using System.Numerics;
using System.Runtime.InteropServices;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Scene;

/// <summary>
/// The built-in player's driving on the track. Each frame it plans a line across the rows ahead
/// (<see cref="TrackScan"/>): the line keeps the robot on the floor, out of water and away from
/// walls, and passes each pickup with the part of the robot that takes it best — a balloon with
/// anything, a weapon with the hand that wants it (the same weapon levels up, a bare hand gets
/// armed, a good weapon is not swapped for a worse one). It steers for that line with a damped pull,
/// and asks for the balloon float, or the walker's jump, when the line cannot keep out of the water.
/// </summary>
public sealed class RunnerPilot
{
    /// <summary>Rows planned ahead of the robot.</summary>
    public const int HORIZON = 30;

    /// <summary>Columns the line may shift between two rows (a robot at full steering does at least this).</summary>
    public const int MAX_SHIFT = 2;

    /// <summary>Cost of a row spent over water or against a wall: avoided whenever any line can.</summary>
    public const float FALL = 1000f;

    /// <summary>Cost of a row with the floor's edge within reach of the sphere (it could roll off).</summary>
    public const float EDGE = 40f;

    /// <summary>Half the width the sphere needs under it to stay on a floor.</summary>
    public const float FOOTING = 0.5f;

    /// <summary>Value of one balloon taken (a hit point in the arena).</summary>
    public const float BALLOON_VALUE = 14f;

    /// <summary>Lateral reach within which the robot takes a balloon pickup.</summary>
    public const float BALLOON_REACH = 1.5f;

    /// <summary>Lateral reach within which a hand takes a weapon pickup (its sensor and the pickup's, less a margin).</summary>
    public const float HAND_REACH = 0.7f;

    /// <summary>Lateral distance a hand keeps from a weapon it must not take (the sensors touch at 0.85).</summary>
    public const float HAND_AVOID = 1.05f;

    /// <summary>Distance ahead, in rows, of the point of the line the steering pulls towards.</summary>
    public const int LEAD_ROWS = 2;

    public const float PULL = 0.9f;

    public const float DAMPING = 0.14f;

    /// <summary>Distance before the water at which the float is asked for (the tap itself takes a few frames).</summary>
    public const float FLOAT_LEAD = 2.2f;

    /// <summary>Distance before the water at which the walker jumps.</summary>
    public const float JUMP_LEAD = 1.2f;

    private const int LANES = LinePlan.LANES;

    // Rows made ready at a level's start at most (a track of 2 km).
    private const int MAX_RESERVED_ROWS = 4096;

    private readonly TrackScan _scan;
    private readonly List<Pickup> _pickups = new();
    private readonly List<BalloonCollect> _balloons = new();
    private readonly List<WeaponCollect> _weapons = new();
    private readonly LinePlan _plan = new(HORIZON, TrackScan.Columns, MAX_SHIFT, 0.4f);
    private readonly float[][] _rowCost = new float[HORIZON][];
    private readonly float[]?[] _danger = new float[]?[HORIZON];
    private readonly int[] _line = new int[HORIZON];
    private readonly RowCache _rows = new();

    // This frame's rewards and the last plan's: a frame that plans from the same row and column,
    // over the same rows in the air, for the same rewards, gets the same line without working it out.
    private float[] _reward = new float[HORIZON * LANES];
    private float[] _plannedReward = new float[HORIZON * LANES];
    private bool _planned;
    private int _plannedFirst;
    private int _plannedStart;
    private ulong _plannedAir;
    private Map? _map;
    private float _airUntilZ = float.NegativeInfinity;
    private float _trackEndZ = float.PositiveInfinity;

    // What a row crossed in the air costs: the slight pull to the middle alone.
    private static readonly float[] AirCost = MakeAirCost();

    public RunnerPilot(World world)
    {
        _scan = new TrackScan(world);
    }

    /// <summary>A pickup the player saw at the level's start: where it is, its row and what it gives.</summary>
    private readonly record struct Pickup(Component Source, Vector3 Position, int Row, int WeaponID, int Balloons);

    /// <summary>The planned line, one lateral position per row ahead, as of the last <see cref="Drive"/>.</summary>
    public IReadOnlyList<int> Line => _line;

    /// <summary>Where the planned line first meets water or a wall it cannot avoid (infinity when it meets none), as of the last <see cref="Drive"/>.</summary>
    public float FallZ { get; private set; } = float.PositiveInfinity;

    /// <summary>The robot leaves the floor on a float or a jump; rows up to here are crossed in the air.</summary>
    public float AirUntilZ => _airUntilZ;

    /// <summary>
    /// What the pilot asks of the controls this frame: the steering; the balloon float, taken if the
    /// HUD's balloon button can be pressed now; the walker's jump, taken if the float is not and the
    /// jump can be pressed.
    /// </summary>
    public readonly record struct Controls(float Steer, bool Float, bool Jump);

    /// <summary>Forgets the last level and looks at <paramref name="map"/>'s track from scratch.</summary>
    public void Begin(Map map)
    {
        _map = map;
        _scan.Clear(map.playerCharacter.vehicleType == VehicleType.Drone);
        _rows.Clear();
        _planned = false;
        _pickups.Clear();
        _airUntilZ = float.NegativeInfinity;
        // The run ends at the arena's gate: what lies beyond is the arena, not track to plan.
        _trackEndZ = float.PositiveInfinity;
        _balloons.Clear();
        _weapons.Clear();
        Survey(map.GameObject);
        // Room for the rows from here to the gate, and a horizon's worth more, is made now, so the
        // drive allocates nothing as they come into view.
        if (float.IsFinite(_trackEndZ))
        {
            int rows = Math.Clamp(TrackScan.Row(_trackEndZ) - TrackScan.Row(map.playerCharacter.sphere.Position.Z) + HORIZON, 0, MAX_RESERVED_ROWS);
            _scan.Reserve(rows);
            _rows.Reserve(rows);
        }
        foreach (var b in _balloons)
            _pickups.Add(new Pickup(b, b.Transform.Position, TrackScan.Row(b.Transform.Position.Z), 0, b.balloonID));
        foreach (var w in _weapons)
            _pickups.Add(new Pickup(w, w.Transform.Position, TrackScan.Row(w.Transform.Position.Z), w.weaponID, 0));
        _balloons.Clear();
        _weapons.Clear();
        // By row, and in the order they were seen within a row (a stable sort), so each frame reads
        // only the pickups of the rows ahead and adds their values up as it always did.
        for (int i = 1; i < _pickups.Count; i++)
        {
            var p = _pickups[i];
            int j = i - 1;
            for (; j >= 0 && _pickups[j].Row > p.Row; j--)
                _pickups[j + 1] = _pickups[j];
            _pickups[j + 1] = p;
        }
    }

    // One walk over the level's active objects, depth first as the component lookups go: the gate's
    // place, then the balloon pickups and the weapon pickups, each in the order the walk meets them.
    private void Survey(GameObject go)
    {
        if (!go.ActiveInHierarchy)
            return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            switch (c)
            {
                case Transform t when go.CompareTag(Character.TAG_BARRIER):
                    _trackEndZ = MathF.Min(_trackEndZ, t.Position.Z);
                    break;
                case BalloonCollect b:
                    _balloons.Add(b);
                    break;
                case WeaponCollect w:
                    _weapons.Add(w);
                    break;
            }
        }
        var transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            Survey(transform.GetChild(i).GameObject);
    }

    /// <summary>
    /// Plans and steers for one frame. The float and the jump it asks for are pressed only where the
    /// HUD shows them: the caller looks for the buttons only on a frame that asks.
    /// </summary>
    public Controls Drive(Character me)
    {
        ArgumentNullException.ThrowIfNull(me);
        var map = GameMap(me);
        if (!ReferenceEquals(_map, map))
            Begin(map!);

        var position = me.sphere.Position;
        var velocity = me.sphere.Velocity;
        UpdateAir(me, position, velocity);

        int first = TrackScan.Row(position.Z) + 1;
        FillRewards(me, first);
        float worst = Plan(first, position.X);

        int lead = Math.Min(LEAD_ROWS, HORIZON - 1);
        float target = TrackScan.X(_line[lead]);
        float steer = Math.Clamp(PULL * (target - position.X) - DAMPING * velocity.X, -1f, 1f);

        // The line cannot keep out of the water: leave the floor just before it.
        bool wantFloat = false, wantJump = false;
        FallZ = worst >= FALL ? FirstFall(first) : float.PositiveInfinity;
        if (worst >= FALL && !InAir(position))
        {
            float ahead = FallZ - position.Z;
            float speed = MathF.Max(velocity.Z, 1f);
            wantFloat = ahead <= FLOAT_LEAD + 0.1f * speed;
            wantJump = ahead <= JUMP_LEAD + 0.05f * speed;
        }
        return new Controls(steer, wantFloat, wantJump);
    }

    /// <summary>Tells the pilot that a float starts now: the robot rises for two seconds and then comes down.</summary>
    public void Floating(Character me)
    {
        ArgumentNullException.ThrowIfNull(me);
        float speed = MathF.Max(me.sphere.Velocity.Z, 0f);
        // Two seconds up, about a second down again, at the speed it has now.
        _airUntilZ = me.sphere.Position.Z + speed * 2.9f;
    }

    /// <summary>Tells the pilot that a jump starts now.</summary>
    public void Jumping(Character me)
    {
        ArgumentNullException.ThrowIfNull(me);
        float speed = MathF.Max(me.sphere.Velocity.Z, 0f);
        _airUntilZ = me.sphere.Position.Z + speed * 1.1f;
    }

    private static Map? GameMap(Character me) => Game.InstanceOf(me.World)?.map;

    private bool InAir(Vector3 position) => position.Z < _airUntilZ;

    // Off the floor the landing comes where the fall from this height ends at this speed.
    private void UpdateAir(Character me, Vector3 position, Vector3 velocity)
    {
        float height = position.Y - 1f;
        if (height < 0.3f || !me.IsUsingGravity)
            return;
        float g = MathF.Max(me.gravity, 1f);
        float fall = (velocity.Y + MathF.Sqrt(MathF.Max(0f, velocity.Y * velocity.Y + 2f * g * height))) / g;
        // The drag slows a long fall: the landing is a little later than free fall says.
        float landing = position.Z + MathF.Max(velocity.Z, 0f) * fall * 1.15f;
        _airUntilZ = MathF.Max(_airUntilZ, landing);
    }

    // Where the line first meets water or a wall it cannot go round.
    private float FirstFall(int first)
    {
        for (int r = 0; r < HORIZON; r++)
        {
            if (_danger[r] is { } danger && danger[_line[r]] >= FALL)
                return TrackScan.Z(first + r) - TrackScan.ROW_STEP * 0.5f;
        }
        return float.PositiveInfinity;
    }

    /// <summary>The cheapest line through the rows ahead; returns the worst row cost on it.</summary>
    private float Plan(int first, float x)
    {
        // One bit per row of the horizon (it is well under 64 rows).
        ulong air = 0;
        for (int r = 0; r < HORIZON; r++)
        {
            float z = TrackScan.Z(first + r);
            if (z > _trackEndZ)
            {
                // Past the gate every row is crossed as if in the air: what lies there is never asked.
                _rows.PassOver(_scan, first + r);
                _rowCost[r] = AirCost;
                _danger[r] = null;
                air |= 1ul << r;
                continue;
            }
            // A row is looked at the first time it comes within the horizon, in the air or not.
            var row = _rows.At(_scan, first + r);
            bool inAir = z < _airUntilZ;
            _rowCost[r] = inAir ? AirCost : row.Cost;
            _danger[r] = inAir ? null : row.Danger;
            if (inAir)
                air |= 1ul << r;
        }

        int start = TrackScan.Column(x);
        bool same = _planned && first == _plannedFirst && start == _plannedStart && air == _plannedAir
            && MemoryMarshal.Cast<float, int>(_reward.AsSpan()).SequenceEqual(MemoryMarshal.Cast<float, int>(_plannedReward.AsSpan()));
        if (!same)
        {
            _plan.Solve(start, _rowCost, _reward, _line);
            _planned = true;
            _plannedFirst = first;
            _plannedStart = start;
            _plannedAir = air;
            (_reward, _plannedReward) = (_plannedReward, _reward);
        }

        float worst = 0f;
        for (int r = HORIZON - 1; r >= 0; r--)
            worst = MathF.Max(worst, _danger[r] is { } danger ? danger[_line[r]] : 0f);
        return worst;
    }

    private static float CellCost(TrackScan.Cell[] row, int c)
    {
        if (row[c] != TrackScan.Cell.Floor)
            return FALL;
        // The sphere needs floor on both sides of its centre, and a row further on too.
        int reach = (int)MathF.Ceiling(FOOTING / TrackScan.COLUMN_STEP);
        for (int d = 1; d <= reach; d++)
        {
            if (c - d >= 0 && row[c - d] != TrackScan.Cell.Floor)
                return EDGE;
            if (c + d < row.Length && row[c + d] != TrackScan.Cell.Floor)
                return EDGE;
        }
        return 0f;
    }

    // A slight pull to the middle breaks ties and keeps clear of the clamp.
    private static float MiddlePull(int c) => 0.05f * MathF.Abs(TrackScan.X(c));

    private static float[] MakeAirCost()
    {
        var cost = new float[LANES];
        for (int c = 0; c < TrackScan.Columns; c++)
            cost[c] = 0f + MiddlePull(c);
        return cost;
    }

    private void FillRewards(Character me, int first)
    {
        int columns = TrackScan.Columns;
        var reward = _reward;
        Array.Clear(reward);
        int i = FirstPickupAt(first);
        if (i >= _pickups.Count || _pickups[i].Row >= first + HORIZON)
            return;

        var arms = me.weaponAbilities;
        var centre = me.sphere.Position;
        Span<(int Hand, float Offset)> hands = stackalloc (int, float)[2];
        int handCount = 0;
        int leftIndex = arms._switchedToNewArms ? 2 : 0;
        if (arms.currentLeftHand is { } lh)
            hands[handCount++] = (leftIndex, lh.Position.X - centre.X);
        if (arms.currentRightHand is { } rh)
            hands[handCount++] = (leftIndex + 1, rh.Position.X - centre.X);
        Span<float> wanted = stackalloc float[2];

        // A pickup taken or gone never comes back, so one that is not there now is simply passed over.
        for (; i < _pickups.Count && _pickups[i].Row < first + HORIZON; i++)
        {
            var p = _pickups[i];
            if (!p.Source.IsAlive() || p.Source is BalloonCollect { collected: true })
                continue;
            int at = (p.Row - first) * LANES;
            if (p.Balloons > 0)
            {
                float value = BALLOON_VALUE * p.Balloons;
                for (int c = 0; c < columns; c++)
                {
                    if (MathF.Abs(TrackScan.X(c) - p.Position.X) < BALLOON_REACH)
                        reward[at + c] += value;
                }
                continue;
            }
            for (int h = 0; h < handCount; h++)
                wanted[h] = WeaponValue(arms, hands[h].Hand, p.WeaponID);
            for (int c = 0; c < columns; c++)
            {
                float x = TrackScan.X(c);
                float value = 0f;
                bool reached = false;
                for (int h = 0; h < handCount; h++)
                {
                    // Taking is planned well inside the reach, keeping away well outside it.
                    if (MathF.Abs(x + hands[h].Offset - p.Position.X) < (wanted[h] > 0f ? HAND_REACH : HAND_AVOID))
                    {
                        value += wanted[h];
                        reached = true;
                    }
                }
                if (reached)
                    reward[at + c] += value;
            }
        }
    }

    // The first pickup (in row order) at or after row <paramref name="row"/>.
    private int FirstPickupAt(int row)
    {
        int lo = 0, hi = _pickups.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_pickups[mid].Row < row)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// What taking weapon <paramref name="weaponID"/> into hand <paramref name="hand"/> is worth
    /// (negative: keep that hand away). Shields are worth less than they look: two bare hands, or a
    /// shield beside one, are armed with a sword at the arena's gate anyway.
    /// </summary>
    public static float WeaponValue(WeaponAbilities arms, int hand, int weaponID)
    {
        ArgumentNullException.ThrowIfNull(arms);
        int rank = Rank(weaponID);
        if (rank == 0)
            return -20f;
        int held = arms.weaponIndex[hand];
        if (held == weaponID)
            return 8f;
        if (held == 0)
            return 10f + 2f * rank;
        return 3f * (rank - Rank(held)) - 5f * (arms.GetLevel(hand) - 1) - 1f;
    }

    /// <summary>The rank from which a weapon bursts balloons.</summary>
    public const int BLADE = 4;

    /// <summary>
    /// How much a weapon is worth in the arena: the blades that burst balloons from furthest first
    /// (the sword reaches a little further than the rest), then the shields, which turn swings away.
    /// </summary>
    public static int Rank(int weaponID) => (WeaponScript.WeaponType)weaponID switch
    {
        WeaponScript.WeaponType.Katana => 5,
        WeaponScript.WeaponType.Sword => 5,
        WeaponScript.WeaponType.Spear => 4,
        WeaponScript.WeaponType.RoundShield => 3,
        WeaponScript.WeaponType.SimpleShield => 2,
        WeaponScript.WeaponType.Driller => 4,
        _ => 0,
    };

    /// <summary>
    /// What a row costs the plan, worked out once per level from what the scan saw there: each
    /// column's danger, and that plus the pull to the middle.
    /// </summary>
    private sealed class RowPlan
    {
        public float[] Danger { get; } = new float[LANES];

        public float[] Cost { get; } = new float[LANES];

        public void Fill(TrackScan.Cell[] cells)
        {
            for (int c = 0; c < TrackScan.Columns; c++)
            {
                Danger[c] = CellCost(cells, c);
                Cost[c] = Danger[c] + MiddlePull(c);
            }
        }
    }

    /// <summary>
    /// The rows' plans of one level by row number, in one array from the lowest row asked for. A new
    /// level reuses the plans of the last one, so a level allocates only for rows past the longest yet.
    /// </summary>
    private sealed class RowCache
    {
        private const int ROLL_BACK = 64;

        // Stands in the slot of a row passed over.
        private readonly RowPlan _passed = new();

        private readonly Stack<RowPlan> _spare = new();
        private RowPlan?[] _plans = new RowPlan?[1024];
        private int _base;
        private bool _empty = true;

        public void Clear()
        {
            for (int i = 0; i < _plans.Length; i++)
            {
                if (_plans[i] is { } plan && !ReferenceEquals(plan, _passed))
                    _spare.Push(plan);
            }
            Array.Clear(_plans);
            _empty = true;
        }

        /// <summary>Makes room for <paramref name="rows"/> rows up front; only right after <see cref="Clear"/>.</summary>
        public void Reserve(int rows)
        {
            for (int i = _spare.Count; i < rows; i++)
                _spare.Push(new RowPlan());
            if (_plans.Length < rows + 2 * ROLL_BACK)
                _plans = new RowPlan?[rows + 2 * ROLL_BACK];
        }

        public RowPlan At(TrackScan scan, int row)
        {
            int i = Slot(row);
            if (_plans[i] is { } known)
                return known;
            var plan = _spare.Count > 0 ? _spare.Pop() : new RowPlan();
            plan.Fill(scan.RowAt(row));
            _plans[i] = plan;
            return plan;
        }

        private int Slot(int row)
        {
            if (_empty)
            {
                // Room for a little rolling back before the first row asked for.
                _base = row - ROLL_BACK;
                _empty = false;
            }
            if (row < _base)
            {
                int shift = Math.Max(_base - row, ROLL_BACK);
                var grown = new RowPlan?[_plans.Length + shift];
                Array.Copy(_plans, 0, grown, shift, _plans.Length);
                _plans = grown;
                _base -= shift;
            }
            int i = row - _base;
            if (i >= _plans.Length)
                Array.Resize(ref _plans, Math.Max(_plans.Length * 2, i + 1));
            return i;
        }

        /// <summary>Row <paramref name="row"/> is not wanted this level; the scan passes over it once.</summary>
        public void PassOver(TrackScan scan, int row)
        {
            int i = Slot(row);
            if (_plans[i] is not null)
                return;
            scan.PassOver(row);
            _plans[i] = _passed;
        }
    }
}
