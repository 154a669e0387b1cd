namespace Popbot.Gameplay.Autoplay;

using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Scene;

/// <summary>
/// One level's fight as seen from the stands, frame by frame in game time: when the player's
/// fighter entered the arena, when the opponent first engaged, and when the fight ended. An enemy
/// fighter engages when it drives towards the player, or swings while the player's nearest balloon
/// is within <see cref="REACH"/> of it (a swing at the air from its end of the arena does not
/// count). A boss never moves: it engages with its first swing.
/// </summary>
public sealed class FightWatch
{
    /// <summary>
    /// How far from an enemy's body the player's nearest balloon may be for its swing to count: a
    /// blade's band ends at 1.45 from the balloon it bursts, and the strike carries it on a little.
    /// </summary>
    public const float REACH = 2f;

    private Map? _map;

    /// <summary>Game time at which the player's fighter left the runner phase, or null before.</summary>
    public double? EnteredAt { get; private set; }

    /// <summary>Game time of the opponent's first engagement, or null while it has not engaged.</summary>
    public double? EngagedAt { get; private set; }

    /// <summary>Game time at which the level stopped being played after the fight began, or null.</summary>
    public double? EndedAt { get; private set; }

    /// <summary>Seconds from the arena's entry to the opponent's engagement, or null.</summary>
    public double? TimeToEngage => EnteredAt is { } a && EngagedAt is { } b ? b - a : null;

    /// <summary>Seconds from the arena's entry to the end of the level, or null while it goes on.</summary>
    public double? FightLength => EnteredAt is { } a && EndedAt is { } b ? b - a : null;

    /// <summary>Notes one frame of <paramref name="game"/>. A watch sees one fight: the first entry into an arena after it was made.</summary>
    public void Observe(Game game, World world)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(world);
        if (EndedAt is not null)
            return;
        var map = game.map;
        double now = world.Time.Time;
        // Another level in place of the one fought in ends the fight (a level left through the
        // back button is rebuilt on the home screen); before the fight, the watch follows it.
        if (!ReferenceEquals(map, _map))
        {
            if (EnteredAt is not null)
            {
                EndedAt = now;
                return;
            }
            _map = map;
        }
        if (map is null)
            return;
        if (game.state != Game.States.Playing)
        {
            if (EnteredAt is not null)
                EndedAt = now;
            return;
        }
        var me = map.playerCharacter;
        if (EnteredAt is null)
        {
            if (me.RunnerMode)
                return;
            EnteredAt = now;
        }
        if (EngagedAt is null && Engages(map, me))
            EngagedAt = now;
    }

    private static bool Engages(Map map, Character me)
    {
        if (map.enemyCharacter is { } enemy && enemy.IsAlive())
        {
            if (enemy.speed > 0f)
                return true;
            return (enemy.IsAttacking || enemy.weaponAbilities._isAttacking) && NearestBalloonGap(me, enemy.sphere.Position.Z) <= REACH;
        }
        return map.bossCharacter is { } boss && boss.IsAlive() && boss.weaponAbilities._isAttacking;
    }

    // Along the track, from the opponent at z to the player's nearest balloon (or the player's
    // body when it has none left).
    private static float NearestBalloonGap(Character me, float z)
    {
        float best = MathF.Abs(z - me.sphere.Position.Z);
        if (me.balloonManager is { } manager)
        {
            foreach (var balloon in manager.balloonList)
            {
                if (balloon.IsAlive())
                    best = MathF.Min(best, MathF.Abs(z - balloon.Transform.Position.Z));
            }
        }
        return best;
    }
}
