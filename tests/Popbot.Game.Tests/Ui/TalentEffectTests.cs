/*
 * Checks what each talent does to the player and the enemy once a level starts. A talent is set on
 * the home screen before play begins, and the fighters' values are then read and compared with a
 * baseline that has only that talent's changes applied. Backup's balloon arrives later and has a
 * timed test of its own, and boss levels are covered separately.
 */
namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Ui;

public sealed class TalentEffectTests
{
    /// <summary>What a talent may change on the two fighters, read just after play starts.</summary>
    private sealed record Reading(float Acceleration, float Gravity, float Attack, bool Multiplier, bool Spawn, bool Random,
        float EnemyAcceleration, float EnemyAttack, bool EnemySpawn, bool EnemyRandom);

    [Theory]
    [InlineData(Talent.Default)]
    [InlineData(Talent.Multiplier)]
    [InlineData(Talent.Backup)]
    [InlineData(Talent.SpeedBoost)]
    [InlineData(Talent.AttackBoost)]
    [InlineData(Talent.Slowdown)]
    [InlineData(Talent.LunarGravity)]
    [InlineData(Talent.Random)]
    [InlineData(Talent.Equalize)]
    public void Each_talent_changes_its_own_numbers_and_nothing_else(Talent talent)
    {
        using var run = new MenuRun();
        var enemy = run.Map.enemyCharacter!;
        // The enemy's baseline is read from the live fighter before the talent is set. The
        // player's comes from the vehicle's stats instead.
        float enemyAcceleration = enemy.acceleration;
        var stats = run.Player.VehicleScript!.GetVehicleStats(run.Player.vehicleType);

        run.Talents.SetPlayerTalent(talent);
        run.Play();
        var r = Read(run.Player, enemy);

        // This is the reading with no talent at work: plain vehicle stats, attack multipliers of 1
        // and all flags off.
        var expected = new Reading(stats.MOVE_SPEED, stats.GRAVITY, 1f, false, false, false, enemyAcceleration, 1f, false, false);
        // Each case changes only its own fields, so a MOVE_SPEED of 10 becomes 15 under
        // SpeedBoost. AttackBoost halves the player's attack multiplier, while Slowdown doubles
        // the enemy's. Default and Backup fall through to the unchanged baseline.
        expected = talent switch
        {
            Talent.Multiplier => expected with { Multiplier = true },
            Talent.SpeedBoost => expected with { Acceleration = stats.MOVE_SPEED * 1.5f },
            Talent.AttackBoost => expected with { Attack = 0.5f },
            Talent.Slowdown => expected with { EnemyAcceleration = enemyAcceleration * 0.5f, EnemyAttack = 2f },
            Talent.LunarGravity => expected with { Gravity = stats.GRAVITY * 0.5f },
            Talent.Random => expected with { Spawn = true, Random = true, EnemySpawn = true, EnemyRandom = true },
            Talent.Equalize => expected with { Spawn = true, EnemySpawn = true },
            _ => expected,
        };
        // Records compare by value over all their fields, so a side effect on either fighter fails
        // the test too.
        Assert.Equal(expected, r);
    }

    [Fact]
    public void Backup_adds_its_balloon_one_second_after_play_starts()
    {
        using var run = new MenuRun();
        var balloons = run.Player.balloonManager!;
        run.Talents.SetPlayerTalent(Talent.Backup);
        int before = balloons.balloonList.Count;
        run.Play();
        // The two waits bracket the one-second mark: nothing at 0.85 seconds, one balloon by 1.05.
        // The further two seconds show that the balloon is not added again.
        run.Seconds(0.85);
        Assert.Equal(before, balloons.balloonList.Count);
        run.Seconds(0.2);
        Assert.Equal(before + 1, balloons.balloonList.Count);
        run.Seconds(2.0);
        Assert.Equal(before + 1, balloons.balloonList.Count);
    }

    [Theory]
    [InlineData(Talent.Slowdown, false)]
    [InlineData(Talent.Random, true)]
    [InlineData(Talent.Equalize, true)]
    public void On_a_boss_level_only_the_players_own_arms_are_ordered(Talent talent, bool ordersOwnArms)
    {
        using var run = new MenuRun(bossLevel: true);
        float acceleration = run.Player.VehicleScript!.GetVehicleStats(run.Player.vehicleType).MOVE_SPEED;
        run.Talents.SetPlayerTalent(talent);
        run.Play();
        var arms = run.Player.weaponAbilities;
        // Equalize orders new weapons without the random flag, Random sets both, and Slowdown sets
        // neither.
        Assert.Equal(ordersOwnArms, arms._spawnNewWeapons);
        Assert.Equal(talent == Talent.Random, arms._spawnRandomWeapons);
        // None of the three talents may touch the player's own speed or attack, even with no
        // regular enemy to act on.
        Assert.Equal(acceleration, run.Player.acceleration);
        Assert.Equal(1f, arms._attackMultiplier);
    }

    /// <summary>
    /// Takes all values in one go, so both fighters are read in the same frame.
    /// </summary>
    private static Reading Read(Character player, Character enemy)
    {
        var arms = player.weaponAbilities;
        var enemyArms = enemy.weaponAbilities;
        return new Reading(player.acceleration, player.gravity, arms._attackMultiplier, arms._weaponMultiplier, arms._spawnNewWeapons, arms._spawnRandomWeapons,
            enemy.acceleration, enemyArms._attackMultiplier, enemyArms._spawnNewWeapons, enemyArms._spawnRandomWeapons);
    }
}
