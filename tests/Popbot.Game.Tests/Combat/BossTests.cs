/*
 * Checks the boss fight: how a boss is set up from its type and difficulty, when it strikes or
 * opens its shield, and what losing balloons and totem parts does. Each test builds an ArenaRun
 * with a chosen boss. For timed behaviour StartOpponent returns the moment the pattern began, and
 * times are measured from it, either through Attacks or by stepping frames. Balloon losses go
 * through HeadExplode, after which the boss's current part, balloon manager and weapons may belong
 * to another part.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Scene;

public sealed class BossTests
{
    /// <summary>
    /// One simulated step in seconds, used as the unit of tolerance for timed events.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Easy, Normal and Hard keep three, five and seven parts; the other two difficulties are left
    /// with a single one.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Easy, 3)]
    [InlineData(Difficulty.Normal, 5)]
    [InlineData(Difficulty.Hard, 7)]
    [InlineData(Difficulty.VeryHard, 1)]
    [InlineData(Difficulty.Default, 1)]
    public void The_totem_keeps_as_many_parts_as_its_difficulty_allows_and_destroys_the_rest(Difficulty difficulty, int parts)
    {
        using var run = ArenaRun.WithBoss(Boss.BossType.Totem, difficulty);
        var boss = run.Boss;
        Assert.Equal(parts, boss.totemBossPartsList.Count);
        // Reads the parts from the scene itself, so a surplus part that merely left the list but
        // not the hierarchy would be caught. OfType drops children without a BossPart.
        var all = boss.totemObject!.Transform.Children.Select(c => c.GetComponent<BossPart>()).OfType<BossPart>().ToList();
        Assert.Equal(parts, all.Count);
        // Order counts too: the list must follow the order of the children, since its first entry
        // becomes the current part.
        Assert.Equal(all, boss.totemBossPartsList);
        Assert.Same(boss.totemBossPartsList[0], boss.currentBossPart);
        // The boss has no cluster of its own here; it exposes the manager of its current part.
        Assert.Same(boss.currentBossPart!.partBalloonManager, boss.balloonManager);
    }

    [Theory]
    [InlineData(Boss.BossType.Totem)]
    [InlineData(Boss.BossType.Shield)]
    [InlineData(Boss.BossType.Spikes)]
    public void Set_up_shows_the_body_of_the_type_and_arms_the_boss_from_its_part(Boss.BossType type)
    {
        using var run = ArenaRun.WithBoss(type, Difficulty.Easy);
        run.Seconds(0.5);
        var boss = run.Boss;
        Assert.Equal(type == Boss.BossType.Totem, boss.totemObject!.ActiveSelf);
        Assert.Equal(type == Boss.BossType.Shield, boss.shieldObject!.ActiveSelf);
        Assert.Equal(type == Boss.BossType.Spikes, boss.spikesObject!.ActiveSelf);
        var part = boss.currentBossPart!;
        var arms = boss.weaponAbilities;
        Assert.Same(part.commonBody, arms.body);
        Assert.Same(part.leftArm, arms.currentLeftArm);
        Assert.Same(part.rightHand, arms.currentRightHand);
        // Index 0 is the left hand and 1 the right, in weaponsToSpawn, weaponIndex and weaponList
        // alike.
        for (int h = 0; h < 2; h++)
        {
            Assert.Equal(part.weaponsToSpawn[h], arms.weaponIndex[h]);
            Assert.True(arms.weaponList[h]!.Transform.IsChildOf(h == 0 ? part.leftHand! : part.rightHand!));
            Assert.False(arms.weaponList[h]!.isPlayer);
        }
        Assert.NotEmpty(boss.balloonManager!.balloonList);
        Assert.NotNull(boss.bossIconSprite);
    }

    [Fact]
    public void A_hard_totem_strikes_left_at_one_second_then_right_right_left_at_three_five_and_seven()
    {
        using var run = ArenaRun.WithBoss(Boss.BossType.Totem, Difficulty.Hard);
        double t0 = run.StartOpponent();
        // Watches half a second past the last beat, so the strike at 7 s is included.
        var attacks = run.Attacks(run.Boss.weaponAbilities, t0, 7.5);
        Assert.Equal(4, attacks.Count);
        double[] at = { 1, 3, 5, 7 };
        int[] hand = { 0, 1, 1, 0 };
        for (int i = 0; i < 4; i++)
        {
            // Accepts one frame early to two frames late, so a beat at 3 s may land between about
            // 2.983 and 3.033 s.
            Assert.InRange(attacks[i].At, at[i] - Frame, at[i] + 2 * Frame);
            Assert.Equal(hand[i], attacks[i].Hand);
        }
    }

    /// <summary>
    /// Beats are seconds from the start. The easy totem and both spikes rows strike every four
    /// seconds after the first; the normal totem's gaps are three, three and two.
    /// </summary>
    [Theory]
    [InlineData(Boss.BossType.Totem, Difficulty.Easy, new[] { 2.0, 6.0, 10.0 })]
    [InlineData(Boss.BossType.Totem, Difficulty.Normal, new[] { 1.0, 4.0, 7.0, 9.0 })]
    [InlineData(Boss.BossType.Spikes, Difficulty.Easy, new[] { 2.0, 6.0, 10.0 })]
    [InlineData(Boss.BossType.Spikes, Difficulty.Normal, new[] { 2.0, 6.0, 10.0 })]
    public void Each_rhythm_strikes_on_its_beats(Boss.BossType type, Difficulty difficulty, double[] beats)
    {
        using var run = ArenaRun.WithBoss(type, difficulty);
        double t0 = run.StartOpponent();
        var attacks = run.Attacks(run.Boss.weaponAbilities, t0, beats[^1] + 0.5);
        Assert.Equal(beats.Length, attacks.Count);
        for (int i = 0; i < beats.Length; i++)
            Assert.InRange(attacks[i].At, beats[i] - Frame, beats[i] + 2 * Frame);
    }

    [Fact]
    public void An_easy_shield_boss_opens_at_nine_seconds_and_guards_again_at_fifteen()
    {
        using var run = ArenaRun.WithBoss(Boss.BossType.Shield, Difficulty.Easy);
        var part = run.Boss.currentBossPart!;
        var shield = part.bossShieldWeapon!;
        Assert.True(shield.activated);
        double t0 = run.StartOpponent();
        var flips = new List<(double At, bool Live)>();
        // Starts from the guarded state, so the first recorded flip has to be the opening.
        bool live = shield.activated;
        Quaternion openBody = default, openArms = default;
        while (run.Time - t0 < 16.5)
        {
            run.Frames(1);
            // Compares once a frame and stores changes only, so a state that merely persists adds
            // nothing to the list.
            if (shield.activated != live)
            {
                live = shield.activated;
                flips.Add((run.Time - t0, live));
            }
            // Half a frame either way picks the step nearest 10.5 s, inside the open stretch from
            // 9 to 15 s. Were no step to match, the default quaternions would give a dot product
            // of 0 and the pose checks would fail.
            if (Math.Abs(run.Time - t0 - 10.5) < Frame / 2)
            {
                openBody = part.rotationBody!.LocalRotation;
                openArms = part.armParent!.LocalRotation;
            }
        }
        Assert.Equal(2, flips.Count);
        Assert.False(flips[0].Live);
        Assert.InRange(flips[0].At, 9 - Frame, 9 + 2 * Frame);
        Assert.True(flips[1].Live);
        Assert.InRange(flips[1].At, 15 - Frame, 15 + 2 * Frame);
        // Open means the body half turned about Y and the arms half turned about Z.
        Assert.True(Same(EulerMath.FromEuler(0f, 180f, 0f), openBody));
        Assert.True(Same(EulerMath.FromEuler(0f, 0f, -180f), openArms));
        // Read at 16.5 s, after guarding again, when both must be back at their unturned pose.
        Assert.True(Same(Quaternion.Identity, part.rotationBody!.LocalRotation));
        Assert.True(Same(Quaternion.Identity, part.armParent!.LocalRotation));
    }

    [Fact]
    public void A_normal_shield_boss_opens_and_guards_in_one_frame_at_the_loop_and_ends_it_not_live()
    {
        using var run = ArenaRun.WithBoss(Boss.BossType.Shield, Difficulty.Normal);
        var shield = run.Boss.currentBossPart!.bossShieldWeapon!;
        double t0 = run.StartOpponent();
        Assert.False(shield.activated);
        // Subtracts the time already run, so the clock stands at 17.9 s, just before the pattern
        // loops at 18.
        run.Seconds(18 - (run.Time - t0) - 0.1);
        Assert.False(shield.activated);
        // Steps across the loop to about 18.05 s.
        run.Seconds(0.15);
        // Guard and the next loop's Open came together; Open, the later one, decides.
        Assert.False(shield.activated);
    }

    /// <summary>
    /// Type and difficulty pairs for which the boss has no attack pattern to follow.
    /// </summary>
    public static TheoryData<Boss.BossType, Difficulty> RowlessBosses() => new()
    {
        { Boss.BossType.Totem, Difficulty.VeryHard },
        { Boss.BossType.Totem, Difficulty.Default },
        { Boss.BossType.Shield, Difficulty.Hard },
        { Boss.BossType.Spikes, Difficulty.VeryHard },
    };

    [Theory]
    [MemberData(nameof(RowlessBosses))]
    public void A_boss_of_a_difficulty_without_a_row_waits_its_passes_out_and_never_strikes(Boss.BossType type, Difficulty difficulty)
    {
        using var run = ArenaRun.WithBoss(type, difficulty);
        double t0 = run.StartOpponent();
        Assert.True(run.Boss.IsPatternRunning);
        // Six seconds is long enough for an easy totem to have struck twice, at 2 and 6 s, so an
        // empty list is telling.
        var attacks = run.Attacks(run.Boss.weaponAbilities, t0, 6);
        Assert.Empty(attacks);
        // Having nothing to do must not end the pattern: it is still running after the wait.
        Assert.True(run.Boss.IsPatternRunning);
    }

    [Fact]
    public void Losing_a_totem_part_restacks_the_rest_pushes_the_player_back_and_keeps_the_first_part_current()
    {
        using var run = ArenaRun.WithBoss(Boss.BossType.Totem, Difficulty.Normal);
        run.Seconds(0.5);
        var boss = run.Boss;
        var first = boss.totemBossPartsList[0];
        var second = boss.totemBossPartsList[1];
        var player = run.Player;
        // Iterates over a copy, because bursting removes balloons from the list being walked.
        foreach (var balloon in second.partBalloonManager!.balloonList.ToList())
            boss.HeadExplode(balloon);

        Assert.Equal(4, boss.totemBossPartsList.Count);
        Assert.DoesNotContain(second, boss.totemBossPartsList);
        Assert.Same(first, boss.currentBossPart);
        // The part of the velocity along the player's negative right axis, read before time
        // advances so nothing has slowed it yet.
        float back = Vector3.Dot(player.sphere.Velocity, -player.Transform.Right);
        Assert.InRange(back, 29f, 31f);
        run.Seconds(0.6);
        Assert.False(second.IsAlive());
        // The remaining four close the gap: the part at index 2 must sit at two steps, not at the
        // three it had before the loss.
        for (int i = 0; i < boss.totemBossPartsList.Count; i++)
            Assert.Equal(i * Boss.TOTEM_STEP, boss.totemBossPartsList[i].Transform.LocalPosition.Y, 3);
        Assert.False(boss.IsDead);
        Assert.Equal(Game.States.Home, run.Run.Game.state);
    }

    [Fact]
    public void A_next_totem_part_naming_the_weapons_the_lost_part_held_still_gets_its_own()
    {
        using var run = ArenaRun.WithBoss(Boss.BossType.Totem, Difficulty.Easy);
        run.Seconds(0.5);
        var boss = run.Boss;
        var arms = boss.weaponAbilities;
        var first = boss.totemBossPartsList[0];
        var next = boss.totemBossPartsList[1];
        // Gives the next part the same weapon numbers, which is the case under test: equal numbers
        // must not make the boss skip arming the new hands. A new list keeps the two parts from
        // sharing one.
        next.weaponsToSpawn = new List<int>(first.weaponsToSpawn);
        // Remembers the weapon objects themselves, because the numbers alone cannot tell a new
        // weapon from the old one.
        var lost = arms.weaponList.Take(2).ToList();

        foreach (var balloon in first.partBalloonManager!.balloonList.ToList())
            boss.HeadExplode(balloon);
        run.Seconds(0.5);

        Assert.Same(next, boss.currentBossPart);
        for (int h = 0; h < 2; h++)
        {
            var held = arms.weaponList[h];
            Assert.True(held.IsAlive(), $"hand {h} is empty");
            Assert.NotSame(lost[h], held);
            // Being alive and new is not enough; the weapon must also hang from the new part's
            // hand.
            Assert.True(held!.Transform.IsChildOf(h == 0 ? next.leftHand! : next.rightHand!));
            Assert.Equal(next.weaponsToSpawn[h], arms.weaponIndex[h]);
        }
    }

    [Theory]
    [InlineData(Boss.BossType.Totem)]
    [InlineData(Boss.BossType.Shield)]
    [InlineData(Boss.BossType.Spikes)]
    public void The_last_balloon_of_the_boss_wins_the_level_in_the_same_frame(Boss.BossType type)
    {
        using var run = ArenaRun.WithBoss(type, Difficulty.Easy);
        run.Run.Go(Game.States.Playing);
        run.StartOpponent();
        var boss = run.Boss;
        // A totem loses several parts on the way, so the manager is read anew each turn: the
        // current one changes when a part is lost. One balloon bursts per frame until the boss
        // dies.
        while (!boss.IsDead)
        {
            var manager = boss.balloonManager!;
            Assert.NotEmpty(manager.balloonList);
            boss.HeadExplode(manager.balloonList[0]);
            // Until the last balloon goes, losing a whole part must leave the level in play.
            if (!boss.IsDead)
                Assert.Equal(Game.States.Playing, run.Run.Game.state);
            run.Frames(1);
        }
        Assert.Equal(Game.States.Win, run.Run.Game.state);
        Assert.False(boss.IsPatternRunning);
        // Waits past the two seconds at which easy totem and spikes bosses first strike, to show
        // that no attack follows the death.
        run.Seconds(3);
        Assert.False(boss.weaponAbilities._isAttacking);
    }

    [Theory]
    [InlineData(Boss.BossType.Totem, Difficulty.Hard)]
    [InlineData(Boss.BossType.Shield, Difficulty.Normal)]
    [InlineData(Boss.BossType.Spikes, Difficulty.Normal)]
    public void A_boss_striking_by_its_rhythm_never_bursts_its_own_balloons(Boss.BossType type, Difficulty difficulty)
    {
        using var run = ArenaRun.WithBoss(type, difficulty);
        run.Seconds(0.5);
        int before = run.Boss.balloonManager!.balloonList.Count;
        double t0 = run.StartOpponent();
        var attacks = run.Attacks(run.Boss.weaponAbilities, t0, 20);
        // Without a strike the balloon count would prove nothing, so the test insists that some
        // took place.
        Assert.NotEmpty(attacks);
        Assert.Equal(before, run.Boss.balloonManager!.balloonList.Count);
    }

    /// <summary>
    /// Treats a quaternion and its negative as equal, since both describe one rotation. The limit
    /// of 0.9995 lets the two differ by about 3.6 degrees.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9995f;
}
