namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;

// What a weapon's trigger contact does: bursting or stunning through a balloon, and clashes with
// another weapon, which are handled once, from the player's side.
public sealed partial class WeaponScript : ITriggerReceiver
{
    public const string VFX_KAPOW = "KaPow";
    public const float KAPOW_SIZE = 0.5f;
    public const string SOUND_COLLISION = "Wea_Co_Collision";
    public const float STEP_BACK_FORCE = 15f;
    public const float STEP_BACK_FORCE_BOSS_SHIELD = 30f;

    /// <summary>The fighter or boss whose hand (or boss part) holds this weapon.</summary>
    public WeaponAbilities? Owner => GetComponentInParent<WeaponAbilities>(includeInactive: true);

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        var balloon = go.GetComponent<BalloonScript>();
        if (balloon is not null && weaponType != WeaponType.BossShield)
        {
            var character = go.GetComponentInParent<Character>(includeInactive: true);
            if (character is not null)
            {
                HitHead(character, balloon);
            }
            else
            {
                var boss = go.GetComponentInParent<Boss>(includeInactive: true);
                if (boss is not null)
                    HitBossHead(boss, balloon);
            }
        }
        // Only an opposing weapon clashes: the player's sword brushing its own shield is no clash.
        var weapon = go.GetComponent<WeaponScript>();
        if (weapon is not null && isPlayer && !weapon.isPlayer)
            CheckOtherWeapon(weapon);
    }

    /// <summary>A live weapon of the other side bursts the fighter's balloon, or stuns the fighter if it is a shield.</summary>
    public void HitHead(Character character, BalloonScript balloon)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (!activated || isPlayer == character.isPlayer)
            return;
        if (IsShield)
            character.weaponAbilities?.Stunned();
        else
            character.HeadExplode(balloon);
    }

    /// <summary>Any live weapon bursts a boss's balloon: bosses have no side and no shield test.</summary>
    public void HitBossHead(Boss boss, BalloonScript balloon)
    {
        ArgumentNullException.ThrowIfNull(boss);
        if (activated)
            boss.HeadExplode(balloon);
    }

    public void CheckOtherWeapon(WeaponScript other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.IsShield)
            HitShield(other);
        else
            HitWeapon(other);
    }

    /// <summary>This (the player's) weapon meets an opposing shield: both may be knocked back and the shields lose health.</summary>
    public void HitShield(WeaponScript other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!activated)
            return;
        PlayCollisionSound();
        if (!other.activated)
            return;
        if (IsShield)
        {
            other.Owner?.StepBack(STEP_BACK_FORCE);
            Owner?.StepBack(STEP_BACK_FORCE);
            LoseHealth();
        }
        else
        {
            Owner?.StepBack(other.weaponType == WeaponType.BossShield ? STEP_BACK_FORCE_BOSS_SHIELD : STEP_BACK_FORCE);
        }
        other.LoseHealth();
        PlayKaPow(Transform.Position);
        activated = false;
    }

    /// <summary>This (the player's) weapon meets an opposing blade: knock-backs, no health lost.</summary>
    public void HitWeapon(WeaponScript other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!activated || !other.activated)
            return;
        if (weaponType is WeaponType.SimpleShield or WeaponType.RoundShield)
        {
            other.Owner?.StepBack(STEP_BACK_FORCE);
        }
        else
        {
            other.Owner?.StepBack(STEP_BACK_FORCE);
            Owner?.StepBack(STEP_BACK_FORCE);
        }
        PlayCollisionSound();
        PlayKaPow(Transform.Position);
        activated = false;
    }

    /// <summary>One clash less to survive; at none left the weapon bursts apart and is gone for the level.</summary>
    public void LoseHealth()
    {
        HP--;
        if (HP > 0)
            return;
        PlayKaPow(Transform.Position);
        World.Destroy(GameObject);
    }

    private void PlayCollisionSound()
    {
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_COLLISION, 1f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
    }

    private void PlayKaPow(Vector3 position)
    {
        var vfx = GAME.vfxManager;
        vfx.PlayVfx(vfx.GetPrefab(VFX_KAPOW), position, Quaternion.Identity, KAPOW_SIZE);
    }
}
