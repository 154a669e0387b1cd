namespace Popbot.Gameplay.Autoplay;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Scene;

/// <summary>
/// The built-in player's fighting in the arena, where both sides keep to the centre line and only
/// the distance between them counts. It waits just out of reach until the opponent has swung (every
/// pattern rests after a strike), then closes in and strikes with whichever arm holds a blade
/// (taking turns when both do), backs off while the opponent swings again, and uses the vehicle's
/// ability where it pays: the walker jumps
/// in close so its landing stuns, the spinner rushes from a few steps away, the spider brings out
/// its other pair of arms when they hold the better weapons.
/// </summary>
public sealed class ArenaPilot
{
    /// <summary>
    /// The band of distances, along the track from the robot to the opponent's nearest balloon, in
    /// which a swing bursts it (measured for every blade against one to four balloons: the sword
    /// from 0.8 to 1.35, the spear, the katana and the driller from 0.7 to 1.45). Two robots
    /// touching are 0.7 to 1.1 apart, depending on how many balloons the opponent has: the sword
    /// reaches an opponent it touches unless it still has four, whose front balloon is then too near.
    /// </summary>
    public const float STRIKE_NEAR = 0.8f;

    public const float STRIKE_FAR = 1.35f;

    /// <summary>How near the katana, the spear and the driller still strike.</summary>
    public const float CLOSE_STRIKE_NEAR = 0.6f;

    /// <summary>Game seconds of the robot's closing speed it still covers between the tap and the blade's sweep (measured at the plain attack speed).</summary>
    public const float GLIDE = 0.6f;

    /// <summary>The distance the robot closes to before it holds still: the middle of every blade's band.</summary>
    public const float CLOSE = 1.2f;

    /// <summary>Half the band around <see cref="CLOSE"/> in which the robot holds still.</summary>
    public const float HOLD_BAND = 0.2f;

    /// <summary>Distance kept while the opponent swings and the robot cannot answer: out of a blade's reach.</summary>
    public const float GIVE_WAY = 2.3f;

    /// <summary>
    /// The walker jumps when the opponent's nearest balloon is this close, and drives on in the air,
    /// so its landing's stun zone (2.2 round it) reaches the opponent.
    /// </summary>
    public const float JUMP_RANGE = 2.6f;

    /// <summary>The spinner rushes from this far (nearer, the rush has no room to build up).</summary>
    public const float RUSH_FROM = 3.5f;

    public const float RUSH_TO = 7f;

    /// <summary>Game seconds the ability is left alone after a use.</summary>
    public const float ABILITY_REST = 2.5f;

    /// <summary>Game seconds after the opponent's swing ends in which the robot closes in and strikes.</summary>
    public const float OPENING = 1.6f;

    /// <summary>The rest after a swing, in game seconds, that a strike needs to land first (closing in, then the swing's wind-up).</summary>
    public const float MIN_REST = 1.2f;

    /// <summary>Game seconds an opponent may stand without swinging before the robot goes in anyway.</summary>
    public const float PATIENCE = 4f;

    /// <summary>Game seconds ahead the robot judges the distance at, for its glide.</summary>
    public const float LOOK_AHEAD = 0.25f;

    private Style _style;
    private bool _leftNext = true;
    private double _abilityAt = double.NegativeInfinity;
    private bool _wasSwinging;
    private double _swingEnded = double.NegativeInfinity;
    private double? _calmSince;
    // The opponent's last two rests between swings, the latest last; only the one before the
    // latest is ever asked for, so a long fight keeps no list of them.
    private double _restBefore;
    private double _lastRest;
    private int _restsSeen;
    private readonly List<BalloonManager> _bossBunches = new();
    private Boss? _boss;

    /// <summary>How the robot picks its moment. A player beaten one way tries another on the retry.</summary>
    public enum Style
    {
        /// <summary>Waits out of reach for the opponent's swing, then strikes in the rest after it.</summary>
        Patient = 0,

        /// <summary>Goes in whenever the opponent is not swinging.</summary>
        Bold = 1,

        /// <summary>Stays close and strikes whenever its arms are free.</summary>
        Relentless = 2,
    }

    /// <summary>The style of the fight in progress.</summary>
    public Style CurrentStyle => _style;

    /// <summary>What the pilot asks of the controls this frame: a push (−1 back, 0, 1 forward), a punch, the ability.</summary>
    public readonly record struct Controls(int Move, bool PunchLeft, bool PunchRight, bool Special);

    /// <summary>Forgets the last fight.</summary>
    public void Begin(Style style = Style.Patient)
    {
        _style = style;
        _leftNext = true;
        _abilityAt = double.NegativeInfinity;
        _wasSwinging = false;
        _swingEnded = double.NegativeInfinity;
        _calmSince = null;
        _restBefore = 0;
        _lastRest = 0;
        _restsSeen = 0;
        _boss = null;
        _bossBunches.Clear();
    }

    // The rest the opponent is likely to take now, learnt from its rhythm: the patterns repeat every
    // two strikes (a left, then a right), so the rest two swings back is the best guess; until
    // there is one, any rest is worth a try.
    private double RestAhead() => _restsSeen >= 2 ? _restBefore : double.PositiveInfinity;

    /// <summary>One frame of the fight of <paramref name="me"/> in <paramref name="map"/> at game time <paramref name="now"/>.</summary>
    public Controls Fight(Character me, Map map, double now)
    {
        ArgumentNullException.ThrowIfNull(me);
        ArgumentNullException.ThrowIfNull(map);
        var target = NearestBalloonZ(map);
        if (target is not { } targetZ)
            return default;
        float gap = targetZ - me.sphere.Position.Z;
        var arms = me.weaponAbilities;
        bool busy = arms._isAttacking || arms._isStunned || me.IsAttacking;
        var theirs = OpponentArms(map);
        bool swinging = theirs is { _isAttacking: true };
        bool dazed = theirs is { _isStunned: true };
        _calmSince ??= now;
        if (swinging)
        {
            if (!_wasSwinging && _swingEnded > double.NegativeInfinity)
            {
                _restBefore = _lastRest;
                _lastRest = now - _swingEnded;
                _restsSeen++;
            }
            _calmSince = null;
            _wasSwinging = true;
        }
        else if (_wasSwinging)
        {
            _wasSwinging = false;
            _swingEnded = now;
            _calmSince = now;
        }
        // The opening: the opponent has just swung (every pattern rests a good while after a strike),
        // is dazed, or has stood idle so long that it is not going to swing first.
        // A boss's raised shield throws a blade back: wait until it swings away.
        if (map.bossCharacter is { } boss && boss.IsAlive() && boss.currentBossPart?.bossShieldWeapon is { activated: true } shield && shield.IsAlive())
            return Hold(me, gap, GIVE_WAY, map);
        bool opening = _style switch
        {
            Style.Bold => !swinging,
            Style.Relentless => true,
            _ => dazed || (!swinging && ((now - _swingEnded < OPENING && RestAhead() >= MIN_REST) || now - (_calmSince ?? now) > PATIENCE)),
        };

        int move = 0;
        float want = busy || opening ? CLOSE : GIVE_WAY;
        // A released key leaves the robot gliding on: it brakes for where it will be a moment on.
        float coming = gap - (me.sphere.Velocity.Z - OpponentSpeed(map)) * LOOK_AHEAD;
        if (coming > want + HOLD_BAND)
            move = 1;
        else if (coming < want - HOLD_BAND)
            move = -1;

        bool left = false, right = false;
        // In the air the walker keeps driving at the opponent, to land on top of it.
        if (me.vehicleType == VehicleType.Walker && me.VehicleScript is { IsUsingAbility: true })
            move = gap > CLOSE ? 1 : 0;

        // A swing locks the drive, and the robot rolls on a while on its sphere: judge the distance
        // it will have come to when the blade strikes.
        float closing = me.sphere.Velocity.Z - OpponentSpeed(map);
        // Every swing's timing scales with the arms' attack factor (a talent makes it quicker).
        float atStrike = gap - MathF.Max(closing, 0f) * GLIDE * arms._attackMultiplier;
        if (!busy && opening && atStrike <= STRIKE_FAR && atStrike >= Near(arms))
        {
            int leftHand = arms._switchedToNewArms ? 2 : 0;
            int leftRank = RunnerPilot.Rank(arms.weaponIndex[leftHand]);
            int rightRank = RunnerPilot.Rank(arms.weaponIndex[leftHand + 1]);
            // Blades swing first; with no blade, whatever the hands hold.
            int floor = Math.Max(leftRank, rightRank) >= RunnerPilot.BLADE ? RunnerPilot.BLADE : 1;
            bool leftArmed = leftRank >= floor;
            bool rightArmed = rightRank >= floor;
            if (leftArmed && (!rightArmed || _leftNext))
                left = true;
            else if (rightArmed)
                right = true;
            if (left || right)
                _leftNext = !left;
        }

        // The ability comes first: a walker's landing or a spinner's rush stuns, and the blades
        // follow into the daze.
        bool special = !busy && !dazed && now - _abilityAt >= ABILITY_REST && WantsAbility(me, gap);
        if (special)
        {
            _abilityAt = now;
            left = right = false;
        }
        return new Controls(move, left, right, special);
    }

    // Keeps the robot at a distance and does nothing else.
    private static Controls Hold(Character me, float gap, float want, Map map)
    {
        float coming = gap - (me.sphere.Velocity.Z - OpponentSpeed(map)) * LOOK_AHEAD;
        int move = coming > want + HOLD_BAND ? 1 : coming < want - HOLD_BAND ? -1 : 0;
        return new Controls(move, false, false, false);
    }

    /// <summary>How near the opponent's nearest balloon may be for the robot's blades to still strike it.</summary>
    public static float Near(WeaponAbilities arms)
    {
        ArgumentNullException.ThrowIfNull(arms);
        int first = arms._switchedToNewArms ? 2 : 0;
        bool sword = arms.weaponIndex[first] == (int)WeaponScript.WeaponType.Sword || arms.weaponIndex[first + 1] == (int)WeaponScript.WeaponType.Sword;
        return sword ? STRIKE_NEAR : CLOSE_STRIKE_NEAR;
    }

    private static bool WantsAbility(Character me, float gap) => me.vehicleType switch
    {
        VehicleType.Walker => gap <= JUMP_RANGE,
        VehicleType.Spinner => gap >= RUSH_FROM && gap <= RUSH_TO,
        VehicleType.Spider => OtherGroupIsBetter(me.weaponAbilities),
        _ => false,
    };

    private static bool OtherGroupIsBetter(WeaponAbilities arms)
    {
        int current = arms._switchedToNewArms ? 2 : 0, other = 2 - current;
        int Best(int first) => Math.Max(RunnerPilot.Rank(arms.weaponIndex[first]), RunnerPilot.Rank(arms.weaponIndex[first + 1]));
        return Best(other) > Best(current);
    }

    private static float OpponentSpeed(Map map) =>
        map.enemyCharacter is { } enemy && enemy.IsAlive() ? enemy.sphere.Velocity.Z : 0f;

    private static WeaponAbilities? OpponentArms(Map map) =>
        map.enemyCharacter is { } enemy && enemy.IsAlive() ? enemy.weaponAbilities
        : map.bossCharacter is { } boss && boss.IsAlive() ? boss.weaponAbilities
        : null;

    /// <summary>Track position of the opponent's nearest balloon, or null when it has none left.</summary>
    public static float? NearestOpponentBalloonZ(Map map)
    {
        ArgumentNullException.ThrowIfNull(map);
        float? best = null;
        if (map.enemyCharacter is { } enemy && enemy.IsAlive() && !enemy.IsDead)
        {
            Consider(enemy.balloonManager, ref best);
        }
        else if (map.bossCharacter is { } boss && boss.IsAlive() && !boss.IsDead)
        {
            foreach (var manager in boss.GetComponentsInChildren<BalloonManager>())
                Consider(manager, ref best);
        }
        return best;
    }

    // The same as the static lookup, without walking the boss every frame: a boss's balloon bunches
    // (one per part) are all built with it, and its parts are only shown or destroyed later, so the
    // bunches found under it at its first sight are checked each frame for still being there.
    internal float? NearestBalloonZ(Map map)
    {
        float? best = null;
        if (map.enemyCharacter is { } enemy && enemy.IsAlive() && !enemy.IsDead)
        {
            Consider(enemy.balloonManager, ref best);
        }
        else if (map.bossCharacter is { } boss && boss.IsAlive() && !boss.IsDead)
        {
            if (!ReferenceEquals(boss, _boss))
            {
                _boss = boss;
                _bossBunches.Clear();
                boss.GameObject.GetComponentsInChildren(_bossBunches, includeInactive: true);
            }
            foreach (var manager in _bossBunches)
            {
                // What a walk of the boss's active objects would find now.
                if (!manager.IsDestroyed && manager.GameObject.ActiveInHierarchy && manager.Transform.IsChildOf(boss.Transform))
                    Consider(manager, ref best);
            }
        }
        return best;
    }

    private static void Consider(BalloonManager? manager, ref float? best)
    {
        if (manager is null || !manager.IsAlive())
            return;
        foreach (var balloon in manager.balloonList)
        {
            if (balloon.IsAlive() && (best is null || balloon.Transform.Position.Z < best))
                best = balloon.Transform.Position.Z;
        }
    }
}
