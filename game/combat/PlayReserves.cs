namespace Popbot.Gameplay.Combat;

using Popbot.Gameplay.Content;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

/// <summary>
/// What the object pool keeps for play: the balloons the track's pickups and the talents add, the
/// weapons a hand can be given while a level runs (a pickup's, the sword every fighter can fall
/// back on, and their levelled-up models), and the effects that carry a stun zone (a walker's
/// landing, a spinner's rush), which the effect pool leaves out because of their physics. The
/// counts are a little over the most one level asked for in long autoplayed runs; a level that asks
/// for more builds the rest.
/// </summary>
public static class PlayReserves
{
    /// <summary>Balloons kept: the most a level added during play was 5.</summary>
    public const int BALLOONS = 8;

    /// <summary>Kept of each weapon a hand can be given during play: the most of one number a level asked for was 4.</summary>
    public const int WEAPONS = 5;

    /// <summary>Kept of each first levelled-up model: a level asked for 1 at most.</summary>
    public const int UPGRADES = 2;

    /// <summary>Kept of each strongest model.</summary>
    public const int TOP_UPGRADES = 1;

    /// <summary>Kept of each effect with a stun zone: a level had at most 1 of one out at once, and both sides may use an ability.</summary>
    public const int STUN_ZONES = 2;

    /// <summary>The effects with a stun zone, by their names in the effects manager.</summary>
    public static readonly string[] StunZoneEffects = [EffectTemplates.GROUND_SHATTER, EffectTemplates.SPINNER_RUSH];

    /// <summary>Makes the pool's reserves; the stun-zone effects only with the effects manager that names them.</summary>
    public static void Reserve(World world, ObjectPool pool, VfxManager? effects = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(pool);
        pool.Reserve(BalloonKit.Of(world).Balloon, BALLOONS);
        if (effects is not null)
        {
            foreach (var name in StunZoneEffects)
            {
                if (effects.GetPrefab(name) is { } template)
                    pool.Reserve(template, STUN_ZONES);
            }
        }
        for (int n = 1; n <= TrackKit.LAST_PICKUP_WEAPON; n++)
        {
            ReserveWeapon(world, pool, WeaponAbilities.PATH_WEAPONS, n, WEAPONS);
            ReserveWeapon(world, pool, WeaponAbilities.PATH_WEAPONS_UPGRADES, n, UPGRADES);
            ReserveWeapon(world, pool, WeaponAbilities.PATH_WEAPONS_UPGRADES_UPGRADES, n, TOP_UPGRADES);
        }
    }

    private static void ReserveWeapon(World world, ObjectPool pool, string family, int number, int count)
    {
        if (world.Resources.Load<Template>(WeaponAbilities.WeaponPath(family, number)) is { } template)
            pool.Reserve(template, count);
    }
}
