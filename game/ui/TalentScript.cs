namespace Popbot.Gameplay.Ui;

using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Scene;

/// <summary>
/// A fighter's talent holder. The home screen's play button writes the chosen talent here; the
/// talent is applied once, when the fighter's vehicle is set up at the start of play, on the
/// fighter beside it or, for the slowdown, on the level's enemy. Every factor multiplies what the
/// fighter has at that moment and nothing restores it: the fighters go with their level.
/// </summary>
public sealed class TalentScript : KVBehaviour
{
    /// <summary>The talent to apply; for an enemy fighter, whatever its template holds.</summary>
    public Talent playerTalent;

    private Character Own => GetComponent<Character>() ?? throw new InvalidOperationException($"{Name} holds a talent but no fighter");

    private static Character? Enemy(KVBehaviour from)
    {
        var enemy = from.GAME.map?.enemyCharacter;
        return enemy.IsAlive() ? enemy : null;
    }

    /// <summary>Applies <see cref="playerTalent"/>.</summary>
    public void SelectTalent()
    {
        switch (playerTalent)
        {
            case Talent.Multiplier:
                Multiplier();
                break;
            case Talent.Backup:
                Backup();
                break;
            case Talent.SpeedBoost:
                SpeedBoost();
                break;
            case Talent.AttackBoost:
                AttackBoost();
                break;
            case Talent.Slowdown:
                Slowdown();
                break;
            case Talent.LunarGravity:
                LunarGravity();
                break;
            case Talent.Random:
                Random();
                break;
            case Talent.Equalize:
                Equalize();
                break;
        }
    }

    /// <summary>Each weapon pickup counts double towards the hands' levels.</summary>
    public void Multiplier() => Own.weaponAbilities.WeaponMultiplier();

    /// <summary>One more balloon, a second after play starts.</summary>
    public void Backup() => InvokeCallback(1f, static t => t.Own.balloonManager?.AddBalloon(), this);

    /// <summary>Half as much again drive, with the speed trail, and the vehicle's motion sped up to match.</summary>
    public void SpeedBoost()
    {
        var own = Own;
        own.SetTalentSpeed(1.5f);
        own.VehicleScript?.SetAnimSpeed(1.5f);
    }

    /// <summary>Attacks take half their time.</summary>
    public void AttackBoost() => Own.weaponAbilities.MultiplyAttackSpeed(0.5f);

    /// <summary>The level's enemy fighter attacks half as fast and accelerates half as hard; a boss is not slowed.</summary>
    public void Slowdown()
    {
        var enemy = Enemy(this);
        if (enemy is null)
            return;
        enemy.weaponAbilities.MultiplyAttackSpeed(2f);
        enemy.SetTalentSpeed(0.5f);
    }

    /// <summary>Half the gravity.</summary>
    public void LunarGravity() => Own.gravity *= 0.5f;

    /// <summary>At the switch to combat both fighters receive random weapons.</summary>
    public void Random()
    {
        Own.weaponAbilities.SetWeaponSpawn(true);
        Enemy(this)?.weaponAbilities.SetWeaponSpawn(true);
    }

    /// <summary>At the switch to combat the enemy fighter receives the player's weapons.</summary>
    public void Equalize()
    {
        Own.weaponAbilities.SetWeaponSpawn(false);
        Enemy(this)?.weaponAbilities.SetWeaponSpawn(false);
    }
}
