namespace Popbot.Game.Autoplay;

using System.Numerics;
using Popbot.Game.Combat;
using Popbot.Game.Core;
using Popbot.Game.Fighters;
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

    private readonly TrackScan _scan;
    private readonly List<Pickup> _pickups = new();
    private readonly float[] _cost = new float[HORIZON * 64];
    private readonly sbyte[] _from = new sbyte[HORIZON * 64];
    private readonly float[] _reward = new float[HORIZON * 64];
    private readonly float[] _rowCost = new float[HORIZON * 64];
    private readonly int[] _line = new int[HORIZON];
    private Map? _map;
    private float _airUntilZ = float.NegativeInfinity;
    private float _trackEndZ = float.PositiveInfinity;

    public RunnerPilot(World world)
    {
        _scan = new TrackScan(world);
    }

    /// <summary>A pickup the player saw at the level's start: where it is and what it gives.</summary>
    private readonly record struct Pickup(Component Source, Vector3 Position, int WeaponID, int Balloons);

    /// <summary>The planned line, one lateral position per row ahead, as of the last <see cref="Drive"/>.</summary>
    public IReadOnlyList<int> Line => _line;

    /// <summary>Where the planned line first meets water or a wall it cannot avoid (infinity when it meets none), as of the last <see cref="Drive"/>.</summary>
    public float FallZ { get; private set; } = float.PositiveInfinity;

    /// <summary>The robot leaves the floor on a float or a jump; rows up to here are crossed in the air.</summary>
    public float AirUntilZ => _airUntilZ;

    /// <summary>What the pilot asks of the controls this frame.</summary>
    public readonly record struct Controls(float Steer, bool Float, bool Jump);

    /// <summary>Forgets the last level and looks at <paramref name="map"/>'s track from scratch.</summary>
    public void Begin(Map map)
    {
        _map = map;
        _scan.Clear(map.playerCharacter.vehicleType == VehicleType.Drone);
        _pickups.Clear();
        _airUntilZ = float.NegativeInfinity;
        // The run ends at the arena's gate: what lies beyond is the arena, not track to plan.
        _trackEndZ = float.PositiveInfinity;
        foreach (var t in map.GetComponentsInChildren<Transform>())
        {
            if (t.GameObject.CompareTag(Character.TAG_BARRIER))
                _trackEndZ = MathF.Min(_trackEndZ, t.Position.Z);
        }
        foreach (var b in map.GetComponentsInChildren<BalloonCollect>())
            _pickups.Add(new Pickup(b, b.Transform.Position, 0, b.balloonID));
        foreach (var w in map.GetComponentsInChildren<WeaponCollect>())
            _pickups.Add(new Pickup(w, w.Transform.Position, w.weaponID, 0));
    }

    /// <summary>
    /// Plans and steers for one frame. <paramref name="canFloat"/> and <paramref name="canJump"/>
    /// say whether the HUD's balloon button and the walker's jump are there to be pressed.
    /// </summary>
    public Controls Drive(Character me, bool canFloat, bool canJump)
    {
        ArgumentNullException.ThrowIfNull(me);
        if (!ReferenceEquals(_map, GameMap(me)))
            Begin(GameMap(me)!);
        _pickups.RemoveAll(p => !p.Source.IsAlive() || p.Source is BalloonCollect { collected: true });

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
            wantFloat = canFloat && ahead <= FLOAT_LEAD + 0.1f * speed;
            wantJump = !wantFloat && canJump && ahead <= JUMP_LEAD + 0.05f * speed;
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
            if (_rowCost[r * TrackScan.Columns + _line[r]] >= FALL)
                return TrackScan.Z(first + r) - TrackScan.ROW_STEP * 0.5f;
        }
        return float.PositiveInfinity;
    }

    /// <summary>The cheapest line through the rows ahead; returns the worst row cost on it.</summary>
    private float Plan(int first, float x)
    {
        int columns = TrackScan.Columns;
        int start = TrackScan.Column(x);
        for (int r = 0; r < HORIZON; r++)
        {
            var row = _scan.RowAt(first + r);
            float z = TrackScan.Z(first + r);
            bool air = z < _airUntilZ || z > _trackEndZ;
            for (int c = 0; c < columns; c++)
            {
                float danger = air ? 0f : CellCost(row, c);
                _rowCost[r * columns + c] = danger;
                // A slight pull to the middle breaks ties and keeps clear of the clamp.
                float cost = danger + 0.05f * MathF.Abs(TrackScan.X(c)) - _reward[r * columns + c];
                float best = float.PositiveInfinity;
                int bestFrom = 0;
                for (int d = -MAX_SHIFT; d <= MAX_SHIFT; d++)
                {
                    int p = c + d;
                    if (p < 0 || p >= columns)
                        continue;
                    float before = r == 0 ? (Math.Abs(p - start) <= MAX_SHIFT ? 0f : float.PositiveInfinity) : _cost[(r - 1) * columns + p];
                    float total = before + 0.4f * Math.Abs(d);
                    if (total < best)
                    {
                        best = total;
                        bestFrom = d;
                    }
                }
                _cost[r * columns + c] = best + cost;
                _from[r * columns + c] = (sbyte)bestFrom;
            }
        }
        int end = 0;
        for (int c = 1; c < columns; c++)
        {
            if (_cost[(HORIZON - 1) * columns + c] < _cost[(HORIZON - 1) * columns + end])
                end = c;
        }
        float worst = 0f;
        for (int r = HORIZON - 1; r >= 0; r--)
        {
            _line[r] = end;
            worst = MathF.Max(worst, _rowCost[r * columns + end]);
            if (r > 0)
                end += _from[r * columns + end];
        }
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

    private void FillRewards(Character me, int first)
    {
        int columns = TrackScan.Columns;
        Array.Clear(_reward, 0, HORIZON * columns);
        var arms = me.weaponAbilities;
        var centre = me.sphere.Position;
        Span<(int Hand, float Offset)> hands = stackalloc (int, float)[2];
        int handCount = 0;
        int leftIndex = arms._switchedToNewArms ? 2 : 0;
        if (arms.currentLeftHand is { } lh)
            hands[handCount++] = (leftIndex, lh.Position.X - centre.X);
        if (arms.currentRightHand is { } rh)
            hands[handCount++] = (leftIndex + 1, rh.Position.X - centre.X);

        foreach (var p in _pickups)
        {
            int r = TrackScan.Row(p.Position.Z) - first;
            if (r < 0 || r >= HORIZON)
                continue;
            for (int c = 0; c < columns; c++)
            {
                float x = TrackScan.X(c);
                float value = 0f;
                if (p.Balloons > 0)
                {
                    if (MathF.Abs(x - p.Position.X) < BALLOON_REACH)
                        value = BALLOON_VALUE * p.Balloons;
                }
                else
                {
                    for (int h = 0; h < handCount; h++)
                    {
                        float wanted = WeaponValue(arms, hands[h].Hand, p.WeaponID);
                        // Taking is planned well inside the reach, keeping away well outside it.
                        if (MathF.Abs(x + hands[h].Offset - p.Position.X) < (wanted > 0f ? HAND_REACH : HAND_AVOID))
                            value += wanted;
                    }
                }
                _reward[r * columns + c] += value;
            }
        }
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
}
