namespace Popbot.Gameplay.Tests.Combat;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Gameplay.Tests.Fighters;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

public sealed class EnemyPatternTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>An enemy of <paramref name="difficulty"/> holding swords (or <paramref name="weapon"/>), so that every punch is a real attack with its lock.</summary>
    private static ArenaRun Armed(Difficulty difficulty, WeaponScript.WeaponType weapon = WeaponScript.WeaponType.Sword)
    {
        var run = ArenaRun.WithEnemy(difficulty);
        var arms = run.Enemy.weaponAbilities;
        arms.CollectWeapon(0, arms.GetArm(ArmType.LeftArm).hand, (int)weapon);
        arms.CollectWeapon(1, arms.GetArm(ArmType.RightArm).hand, (int)weapon);
        run.Seconds(0.5);
        return run;
    }

    /// <summary>The enemy's drive demand each frame from the opponent's start for <paramref name="seconds"/>.</summary>
    private static List<(double At, float Speed, bool Attacking, bool Live)> Drive(ArenaRun run, double t0, double seconds)
    {
        var list = new List<(double, float, bool, bool)>();
        var arms = run.Enemy.weaponAbilities;
        while (run.Time - t0 < seconds)
        {
            run.Frames(1);
            bool live = arms.weaponList.Take(2).Any(w => w.IsAlive() && w!.activated);
            list.Add((run.Time - t0, run.Enemy.speed, run.Enemy.IsAttacking, live));
        }
        return list;
    }

    [Theory]
    [InlineData(Difficulty.Easy, new[] { 2.0, 6.0, 10.0 }, new[] { 0, 1, 0 })]
    [InlineData(Difficulty.Normal, new[] { 3.0, 7.0, 14.0 }, new[] { 0, 1, 0 })]
    [InlineData(Difficulty.Hard, new[] { 1.0, 5.0, 8.0 }, new[] { 1, 0, 1 })]
    [InlineData(Difficulty.VeryHard, new[] { 1.0, 3.0, 7.0, 9.0 }, new[] { 1, 0, 0, 1 })]
    public void Each_row_punches_on_its_beats_with_its_hands(Difficulty difficulty, double[] beats, int[] hands)
    {
        using var run = Armed(difficulty);
        double t0 = run.StartOpponent();
        var attacks = run.Attacks(run.Enemy.weaponAbilities, t0, beats[^1] + 0.8);
        Assert.Equal(beats.Length, attacks.Count);
        for (int i = 0; i < beats.Length; i++)
        {
            Assert.InRange(attacks[i].At, beats[i] - Frame, beats[i] + 2 * Frame);
            Assert.Equal(hands[i], attacks[i].Hand);
        }
    }

    [Fact]
    public void In_normal_the_enemy_drives_in_and_backs_off_once_its_second_punch_is_over()
    {
        using var run = Armed(Difficulty.Normal);
        double t0 = run.StartOpponent();
        var enemy = run.Enemy;
        var drive = Drive(run, t0, 11.5);

        // The pass opens by driving at the player at once.
        Assert.All(drive.Where(d => d.At > 0.1 && d.At < 0.9), d => Assert.Equal(enemy.acceleration, d.Speed));
        // The right punch at 7 s holds the enemy where it is while the sword swings; at 9 s it
        // backs off for half a second, stops, and the next pass drives in again at 11 s.
        var swing = drive.Where(d => d.At > 7.05 && d.At < 8.9).ToList();
        Assert.NotEmpty(swing);
        Assert.All(swing, d => Assert.Equal(0f, d.Speed));
        Assert.True(drive.First(d => d.At > 7.0).Attacking);
        Assert.All(drive.Where(d => d.At > 9.05 && d.At < 9.45), d => Assert.Equal(-enemy.acceleration, d.Speed));
        Assert.All(drive.Where(d => d.At > 9.55 && d.At < 10.95), d => Assert.Equal(0f, d.Speed));
        Assert.Equal(enemy.acceleration, drive[^1].Speed);
    }

    // A move of the row that comes while a slow weapon still strikes waits for the attack's end, and
    // the rest of the pass with it, so it keeps its length. Hard with spears: the right thrust at 1 s
    // ends at 3.5 s, after the move back of 3 s, which then runs for its second until 4.5 s.
    [Theory]
    [InlineData(Difficulty.Hard, WeaponScript.WeaponType.Spear, 3.5, 4.5)]
    [InlineData(Difficulty.Normal, WeaponScript.WeaponType.Sword, 9.0, 9.5)]
    public void A_move_that_comes_during_an_attack_waits_for_its_end_and_keeps_its_length(Difficulty difficulty, WeaponScript.WeaponType weapon, double from, double until)
    {
        using var run = Armed(difficulty, weapon);
        double t0 = run.StartOpponent();
        var enemy = run.Enemy;
        var drive = Drive(run, t0, until + 0.5);

        var before = drive.Where(d => d.At > from - 0.45 && d.At < from - 0.05).ToList();
        Assert.NotEmpty(before);
        Assert.All(before, d => Assert.True(d.Attacking && d.Speed == 0f));
        var back = drive.Where(d => d.At > from + 0.05 && d.At < until - 0.05).ToList();
        Assert.NotEmpty(back);
        Assert.All(back, d => Assert.Equal(-enemy.acceleration, d.Speed));
        Assert.All(drive.Where(d => d.At > until + 0.05), d => Assert.NotEqual(-enemy.acceleration, d.Speed));
    }

    // With or without a slow weapon, each pass drives in for at least as long as it backs off, so
    // that pass after pass the enemy does not walk away to its end wall.
    [Theory]
    [InlineData(Difficulty.Normal, WeaponScript.WeaponType.Sword, 11.0)]
    [InlineData(Difficulty.Hard, WeaponScript.WeaponType.Sword, 7.0)]
    [InlineData(Difficulty.Hard, WeaponScript.WeaponType.Spear, 7.0)]
    [InlineData(Difficulty.VeryHard, WeaponScript.WeaponType.Sword, 11.0)]
    [InlineData(Difficulty.VeryHard, WeaponScript.WeaponType.Spear, 11.0)]
    public void A_pass_drives_in_for_at_least_as_long_as_it_backs_off(Difficulty difficulty, WeaponScript.WeaponType weapon, double pass)
    {
        using var run = Armed(difficulty, weapon);
        double t0 = run.StartOpponent();
        var enemy = run.Enemy;
        // The second pass, which starts with the first one's last attack still under way.
        var second = Drive(run, t0, 2 * pass).Where(d => d.At >= pass).ToList();
        double forward = second.Count(d => d.Speed > 0f) * Frame;
        double back = second.Count(d => d.Speed < 0f) * Frame;
        Assert.True(back > 0.2, $"no move back in the pass ({back:0.00} s)");
        Assert.True(forward >= back, $"in {forward:0.00} s, back {back:0.00} s");
    }

    // A robot holding only swords, backed against the entry barrier, with a four-balloon Normal
    // enemy pressed against it: the front balloon sits too near for a sword, so only the enemy's
    // move back can open the fight again. Its sword swings and its row goes on; within one pass it
    // has driven well clear of the robot.
    [Fact]
    public void A_normal_enemy_pinning_a_robot_with_swords_at_the_barrier_backs_off_within_a_pass()
    {
        using var run = new GameRun(setUp: w => w.Resources.RegisterTemplate("Maps/Map0", LevelBuilder.Regular(0, Difficulty.Normal, VehicleType.Default)));
        var me = run.PlayOn();
        run.Host.StepUntil(() => !me.RunnerMode && me.canMove, 60 * 20);
        var enemy = run.Enemy();
        var mine = me.weaponAbilities;
        mine.CollectWeapon(0, mine.currentLeftHand, (int)WeaponScript.WeaponType.Sword);
        mine.CollectWeapon(1, mine.currentRightHand, (int)WeaponScript.WeaponType.Sword);
        while (enemy.balloonManager!.balloonList.Count < 4)
            enemy.balloonManager.AddBalloon();
        while (me.balloonManager!.balloonList.Count < 6)
            me.balloonManager.AddBalloon();
        // Backed up against the barrier, where it stays.
        me.StartCombatMove(-1f);
        run.Host.StepUntil(() => enemy.IsPatternRunning, 120);
        double t0 = run.World.Time.Time;
        run.Seconds(1.5);
        Assert.InRange(me.sphere.Position.Z - run.Map.barrier.Transform.Position.Z, 0f, 1.5f);
        // The two spheres (radius 1) touching.
        enemy.sphere.Position = enemy.sphere.Position with { Z = me.sphere.Position.Z + 2f };

        double? clear = null;
        while (clear is null && run.World.Time.Time - t0 < 12)
        {
            run.Frames(1);
            if (enemy.sphere.Position.Z - me.sphere.Position.Z > 5f)
                clear = run.World.Time.Time - t0;
        }
        Assert.True(clear is not null, $"the enemy still pressed the robot at the barrier 12 s in: gap {enemy.sphere.Position.Z - me.sphere.Position.Z:0.0}");
        Assert.Equal(Game.States.Playing, run.Game.state);
    }

    // From level 17 on the enemy's attacks take 0.8 of their time (the player's stay as they are), on
    // the authored levels and on the drawn ones past them alike.
    [Theory]
    [InlineData(16, 1f)]
    [InlineData(17, 0.8f)]
    [InlineData(40, 0.8f)]
    public void From_level_seventeen_the_enemy_strikes_quicker(int level, float factor)
    {
        using var run = new GameRun(setUp: w =>
        {
            for (int n = 0; n < 24; n++)
                w.Resources.RegisterTemplate("Maps/Map" + n, LevelBuilder.Regular(n, Difficulty.Hard, VehicleType.Default));
        });
        run.Data.SetInt(DataManager.LEVEL, level);
        run.Go(Game.States.Playing);
        run.Catalogue.mapLast = null;
        run.Go(Game.States.Home);
        run.Frames(2);
        Assert.Equal(level, run.Data.GetLevel());
        Assert.Equal(factor, run.Enemy().weaponAbilities._attackMultiplier, 4);
        Assert.Equal(1f, run.Player().weaponAbilities._attackMultiplier, 4);
    }

    [Fact]
    public void A_stunned_enemy_starts_its_row_again_from_the_first_step_when_the_stun_ends()
    {
        using var run = Armed(Difficulty.Hard);
        double t0 = run.StartOpponent();
        var enemy = run.Enemy;
        // Hard: forward at 0, stop and punch at 1, back at 3, stop at 4, punch at 5. Stun it at 2.
        run.Seconds(2 - (run.Time - t0));
        enemy.weaponAbilities.Stunned();
        Assert.False(enemy.IsPatternRunning);
        Assert.Equal(0f, enemy.speed);

        var drive = Drive(run, t0, 6.4);
        // Cut off mid-row, it does not back off at 3 s nor punch at 5 s.
        Assert.All(drive.Where(d => d.At < 5.95), d => Assert.False(d.Speed != 0f));
        Assert.DoesNotContain(drive.Where(d => d.At > 2.05 && d.At < 5.9), d => d.Live);
        // Four seconds after the stun the row starts over: driving in first, the first punch 1 s later.
        var restart = drive.First(d => d.Speed > 0f && d.At > 5.5);
        Assert.InRange(restart.At, 6 - Frame, 6 + 2 * Frame);
        Assert.True(enemy.IsPatternRunning);
        var attacks = run.Attacks(enemy.weaponAbilities, t0, 1.5);
        Assert.Single(attacks);
        Assert.InRange(attacks[0].At, 7 - Frame, 7 + 2 * Frame);
        Assert.Equal(1, attacks[0].Hand);
    }

    [Fact]
    public void After_its_last_balloon_the_enemy_never_starts_its_pattern_again()
    {
        using var run = Armed(Difficulty.Hard);
        run.Run.Go(Game.States.Playing);
        double t0 = run.StartOpponent();
        var enemy = run.Enemy;
        run.Seconds(2.2);
        Assert.True(enemy.IsAttacking);
        foreach (var balloon in enemy.balloonManager!.balloonList.ToList())
            enemy.HeadExplode(balloon);
        Assert.True(enemy.IsDead);
        // Its arms reset at once (which restarts a living enemy's pattern), yet nothing starts.
        Assert.False(enemy.weaponAbilities._isAttacking);
        var drive = Drive(run, t0, 12);
        Assert.All(drive, d => Assert.False(d.Attacking || d.Live));
        Assert.False(enemy.IsPatternRunning);
        enemy.StartEnemyPattern();
        Assert.False(enemy.IsPatternRunning);
        Assert.Equal(Game.States.Win, run.Run.Game.state);
    }

    [Fact]
    public void An_enemy_whose_difficulty_has_no_row_waits_out_its_passes_without_moving_or_punching()
    {
        using var run = Armed(Difficulty.Default);
        double t0 = run.StartOpponent();
        Assert.True(run.Enemy.IsPatternRunning);
        var drive = Drive(run, t0, 8);
        Assert.All(drive, d => Assert.Equal(0f, d.Speed));
        Assert.All(drive, d => Assert.False(d.Attacking || d.Live));
        Assert.True(run.Enemy.IsPatternRunning);
    }

    [Fact]
    public void Cancelling_the_pattern_of_the_player_only_stops_its_drive()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        var player = run.Player;
        player.speed = 12f;
        player.CancelEnemyPattern();
        Assert.Equal(0f, player.speed);
        player.StartEnemyPattern();
        Assert.False(player.IsPatternRunning);
    }
}
