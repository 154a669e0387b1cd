namespace Popbot.Gameplay.Tests.Autoplay;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Gameplay.Tests.Fighters;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using WeaponType = Popbot.Gameplay.Combat.WeaponScript.WeaponType;

/// <summary>The built-in player in the arena: both arms, the boss's shield, the vehicle's ability.</summary>
public sealed class ArenaPilotTests
{
    // A short straight track with a row of swords for both hands, then the opponent.
    private static LevelData Armed(EnemyData? enemy = null, BossData? boss = null)
    {
        // Enemy and boss are both optional and passed straight through; each test supplies one of
        // them and leaves the other null.
        var level = new LevelData { segments = { new SegmentData { length = 30f } }, enemy = enemy, boss = boss };
        level.lines.Add(new PickupLineData { z = 6f, toZ = 14f, x = 0f, count = 3, weapon = (int)WeaponType.Sword });
        return level;
    }

    [Fact]
    public void It_strikes_with_both_arms_and_bursts_every_balloon_of_the_enemy()
    {
        using var run = new AutoplayRun(Armed(new EnemyData { difficulty = Difficulty.Easy, balloons = 4, weapons = { 2, 6 } }));

        var o = run.Level();

        Assert.EndsWith("s", o.Line);
        Assert.Contains(" WIN ", o.Line);
        Assert.True(run.Player.LeftPunches > 0, "no punch with the left arm");
        Assert.True(run.Player.RightPunches > 0, "no punch with the right arm");
    }

    [Fact]
    public void It_never_strikes_at_the_shield_boss_while_its_shield_is_raised()
    {
        using var run = new AutoplayRun(Armed(boss: new BossData { type = Boss.BossType.Shield, difficulty = Difficulty.Easy }));
        int into = 0, strikes = 0;
        int seen = 0;

        var o = run.Level(map =>
        {
            int punches = run.Player.LeftPunches + run.Player.RightPunches;
            // A strike is recognised by the punch total having grown since the previous callback,
            // say from 5 to 6. Two punches landing between callbacks count as one strike.
            if (punches > seen && map.bossCharacter is { } boss && boss.IsAlive())
            {
                strikes++;
                if (boss.currentBossPart?.bossShieldWeapon is { activated: true })
                    into++;
            }
            // Updated even when no living boss is present, so punches thrown earlier aren't
            // counted against the boss once it appears.
            seen = punches;
        });

        Assert.Contains(" boss yes WIN ", o.Line);
        // Without this check, a player that never struck the boss would pass the shield check
        // below.
        Assert.True(strikes > 0);
        Assert.Equal(0, into);
    }

    [Fact]
    public void On_the_walker_it_jumps_at_the_enemy_so_the_landing_stuns_it()
    {
        // Two vehicles earned: the newest, the walker, is the one it takes.
        using var run = new AutoplayRun(
            Armed(new EnemyData { difficulty = Difficulty.Easy, balloons = 3 }),
            setUp: w => Popbot.Gameplay.Tests.Ui.MenuRun.DataOf(w).SetVehicleIndex(2));
        VehicleType ridden = VehicleType.Default;
        bool stunned = false;

        var o = run.Level(map =>
        {
            ridden = map.playerCharacter.vehicleType;
            stunned |= map.enemyCharacter is { } e && e.weaponAbilities._isStunned;
        });

        Assert.Equal(VehicleType.Walker, ridden);
        Assert.True(run.Player.Specials > 0, "the walker never jumped");
        Assert.True(stunned, "no landing stunned the enemy");
        Assert.Contains(" WIN ", o.Line);
    }

    // An enemy that presses in until the robots touch leaves no room to back off into the sword's
    // band: a robot that never swings there can neither win nor lose while its last balloon is out
    // of the enemy's reach. With four balloons the front one sits too near for a sword.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void With_swords_it_strikes_an_enemy_it_touches_and_bursts_a_balloon(int balloons, bool reaches)
    {
        using var run = FighterKit.EmptyHandedFight(out var me, out var enemy);
        while (enemy.balloonManager!.balloonList.Count < balloons)
            enemy.balloonManager.AddBalloon();
        var mine = me.weaponAbilities;
        mine.CollectWeapon(0, mine.currentLeftHand, (int)WeaponType.Sword);
        mine.CollectWeapon(1, mine.currentRightHand, (int)WeaponType.Sword);
        // The two spheres (radius 1) touching.
        enemy.sphere.Position = enemy.sphere.Position with { Z = me.sphere.Position.Z + 2f };
        run.Seconds(1.5);
        var pilot = new ArenaPilot();
        pilot.Begin(ArenaPilot.Style.Relentless);

        var controls = pilot.Fight(me, run.Map, run.World.Time.Time);

        Assert.Equal(reaches, controls.PunchLeft || controls.PunchRight);
        if (!reaches)
            return;
        int before = enemy.balloonManager.balloonList.Count;
        if (controls.PunchLeft)
            run.Game.combatController.PressLeftButton();
        else
            run.Game.combatController.PressRightButton();
        run.Seconds(3.0);
        Assert.True(enemy.balloonManager.balloonList.Count < before, $"the swing at {balloons} balloons burst nothing");
    }
}
