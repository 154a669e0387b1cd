/*
 * Steps a simulated fight and checks when a weapon turns live, when its attack ends, how the body
 * turns, and what a step back or a stun does to an attack under way. Each test builds its own
 * CombatRun, puts numbered weapons into hands, starts an attack or reaction on the arms and then
 * advances time. Flags and rotations are read between steps, so the waits are chosen to land
 * inside or just past a particular window. Those windows are tabled in Windows, and the other
 * tests lean on the same figures at factor 1 or 2.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Platform.Audio;
using Popbot.Platform.Scene;
using static Popbot.Gameplay.Tests.Combat.CombatRun;

public sealed class AttackMotionTests
{
    /// <summary>
    /// Slack for the timing checks: a change is noticed only after the frame it happens in, so it
    /// can read up to one frame late.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>Weapon, attack factor, when the strike turns live and when the attack ends (seconds from its start).</summary>
    public static TheoryData<int, float, double, double> Windows()
    {
        var data = new TheoryData<int, float, double, double>();
        foreach (float m in new[] { 0.5f, 1f, 2f })
        {
            data.Add(1, m, 0, m);
            // The sword: at factor 1 it is live from 0.5 s to 1.5 s, at factor 2 from 1 s to 3 s.
            // The waits in the tests below are picked from these times.
            data.Add(2, m, 0.5 * m, 1.5 * m);
            data.Add(3, m, 0.7 * m, 2 * m);
            data.Add(4, m, 0.6 * m, 2.6 * m);
            // The driller returns 1.5 s after its start whatever the factor, cutting a slow strike short.
            data.Add(5, m, 0.5 * m, 1.5);
            data.Add(6, m, 0, m);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_weapon_is_live_for_its_strike_and_returns_on_time(int weapon, float m, double liveAt, double endAt)
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        var held = c.Give(arms, 0, weapon);
        arms.MultiplyAttackSpeed(m);
        double start = c.Time;

        arms.SelectAttack(true);
        Assert.True(arms._isAttacking);
        Assert.True(c.Player.IsAttacking);

        // Weapons whose window opens at zero can be live before any frame has run, so the flag is
        // sampled once ahead of the loop.
        double? live = held.activated ? 0 : null;
        double? end = null;
        // The longest attack in the table is 2.6 * 2 = 5.2 s; the cap at six lets an attack that
        // never ends fail on the null checks instead of hanging.
        while (end is null && c.Time - start < 6)
        {
            c.Frames(1);
            if (live is null && held.activated)
                live = c.Time - start;
            if (!arms._isAttacking)
                end = c.Time - start;
        }

        Assert.NotNull(live);
        Assert.NotNull(end);
        // The small margin absorbs rounding in the summed time. Weapon 3 at factor 1, due at 0.7
        // s, may read from 0.6999 to about 0.7168.
        Assert.InRange(live!.Value, liveAt - 1e-4, liveAt + Frame + 1e-4);
        Assert.InRange(end!.Value, endAt - 1e-4, endAt + Frame + 1e-4);
        Assert.False(held.activated);
        // The body and the arm come back in fixed times, and the fighter may move again once the body is home.
        c.Seconds(0.55);
        Assert.False(c.Player.IsAttacking);
        Assert.True(AtRest(arms.body!));
        Assert.True(AtRest(arms.currentLeftArm!));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sword_winds_up_away_from_its_side_and_strikes_across(bool isLeft)
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        c.Give(arms, isLeft ? 0 : 1, 2);
        // Sign of the wind-up's yaw: the left hand winds up below -30 degrees and strikes past
        // +60, the right hand mirrors it.
        int d = isLeft ? -1 : 1;

        arms.SelectAttack(isLeft);
        // Just short of the 0.5 s at which the strike turns live, so the wind-up is read near its
        // end; the next reading, at 0.98 s, is still before the end at 1.5 s.
        c.Seconds(0.48);
        float windUp = SignedYaw(arms.body!);
        c.Seconds(0.5);
        float strike = SignedYaw(arms.body!);

        Assert.True(windUp * d > 30f, $"wind-up yaw {windUp}");
        Assert.True(strike * d < -60f, $"strike yaw {strike}");
    }

    [Fact]
    public void The_bare_hand_resets_at_once_and_moves_nothing()
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;

        arms.SelectAttack(true);

        Assert.False(arms._isAttacking);
        Assert.False(c.Player.IsAttacking);
        c.Seconds(1);
        Assert.True(AtRest(arms.body!));
        Assert.True(AtRest(arms.currentLeftArm!));
    }

    [Fact]
    public void A_new_attack_waits_for_the_running_one_and_numbers_past_the_motions_stay_marked()
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        var sword = c.Give(arms, 0, 2);
        c.Give(arms, 1, 7);

        arms.SelectAttack(false);
        Assert.True(arms._isAttacking);
        arms.SelectAttack(true);
        // Long enough for a whole sword attack, which would have gone live at 0.5 s and ended at
        // 1.5 s had the second request been accepted.
        c.Seconds(3);

        // The hookshot has no motion: nothing ended it, and the sword never moved.
        Assert.True(arms._isAttacking);
        Assert.False(sword.activated);
        Assert.True(AtRest(arms.body!));
        arms.AllReset();
        Assert.False(arms._isAttacking);
    }

    [Fact]
    public void The_second_arm_group_strikes_with_hands_two_and_three()
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        arms.SetSpider();
        arms.DisplayAdditionnalWeapons(true);
        var first = c.Give(arms, 0, 2);
        var second = c.Give(arms, 2, 2);
        arms.SwitchArmGroup();
        c.Seconds(0.6);

        arms.SelectAttack(true);
        // Inside the live window of 0.5 to 1.5 s. With the second group active, the left flag
        // picks hand 2 instead of hand 0, though both hold a sword.
        c.Seconds(0.6);

        Assert.True(second.activated);
        Assert.False(first.activated);
    }

    [Fact]
    public void A_step_back_during_the_wind_up_cancels_the_strike_and_all_is_at_rest_two_seconds_later()
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        var sword = c.Give(arms, 0, 2);
        double start = c.Time;
        arms.SelectAttack(true);
        c.Seconds(0.25);

        arms.StepBack(15f);
        Assert.True(CombatRun.BackwardSpeed(c.Player) > 14f);
        bool everLive = false;
        // Runs past both the live time at 0.5 s and the end at 1.5 s of the cancelled attack, so
        // either one still firing would show.
        while (c.Time - start < 1.6)
        {
            c.Frames(1);
            everLive |= sword.activated;
        }
        // The pending end at 1.5 s did nothing: the step back still holds the arms.
        Assert.True(arms._isAttacking);
        Assert.False(arms._canReset);
        c.Seconds(0.7 + 0.6);

        Assert.False(everLive);
        Assert.False(arms._isAttacking);
        Assert.True(arms._canReset);
        Assert.True(AtRest(arms.body!));
        Assert.True(AtRest(arms.currentLeftArm!));
        Assert.True(AtRest(arms.currentRightArm!));
    }

    [Fact]
    public void A_slow_attack_cut_short_by_a_step_back_does_not_end_the_next_attack()
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        var sword = c.Give(arms, 0, 2);
        arms.MultiplyAttackSpeed(2f);
        arms.SelectAttack(true);
        c.Seconds(0.2);
        arms.StepBack(15f);
        c.Seconds(2.1);
        Assert.False(arms._isAttacking);

        // The interrupted attack's end was due 3 s after it began, in the middle of this one.
        arms.SelectAttack(true);
        // The second attack began at 2.3 s, so this reads at 3.5 s: the old end at 3 s has passed,
        // while the new strike, live from 1 s to 3 s of its own time, is under way.
        c.Seconds(1.2);

        Assert.True(arms._isAttacking);
        Assert.True(sword.activated);
    }

    [Fact]
    public void A_knock_back_clears_a_live_weapon_in_the_second_arm_group_too()
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        arms.SetSpider();
        arms.DisplayAdditionnalWeapons(true);
        var second = c.Give(arms, 3, 6);
        arms.SwitchArmGroup();
        c.Seconds(0.6);
        // False picks hand 3 in this group. Weapon 6 is live from the start of its attack, so no
        // frame is needed before the step back.
        arms.SelectAttack(false);
        Assert.True(second.activated);

        arms.StepBack(15f);

        Assert.False(second.activated);
    }

    [Fact]
    public void A_stun_is_refused_while_stunned_and_restarts_the_enemy_pattern_four_seconds_later()
    {
        using var c = new CombatRun();
        var arms = c.EnemyArms;
        // The pattern has to be running first, or neither its stop nor its restart could be seen.
        c.Enemy.StartEnemyPattern();
        Assert.True(c.Enemy.IsPatternRunning);

        arms.Stunned();
        Assert.True(arms._isStunned);
        Assert.False(c.Enemy.IsPatternRunning);
        Assert.Single(c.Sounds(WeaponAbilities.SOUND_STEP_BACK));
        Assert.Single(c.Sounds(WeaponAbilities.SOUND_STUNNED));
        var stars = c.Enemy.Transform.Children.Where(t => t.Name == EffectTemplates.STUN).ToList();
        Assert.Single(stars);
        Assert.True(CombatRun.BackwardSpeed(c.Enemy) > 29f);
        c.Seconds(0.5);
        // No frame runs between this reading and the comparison, so a changed speed could only
        // come from the two calls in between.
        float speedBefore = CombatRun.BackwardSpeed(c.Enemy);

        arms.Stunned();
        arms.SelectAttack(true);

        Assert.Single(c.Sounds(WeaponAbilities.SOUND_STEP_BACK));
        Assert.Single(c.Enemy.Transform.Children, t => t.Name == EffectTemplates.STUN);
        Assert.Equal(speedBefore, CombatRun.BackwardSpeed(c.Enemy), 3);
        Assert.False(arms._isAttacking);

        // With the half second above this makes 4.1 s since the first stun, just past its four
        // seconds; a refused stun that still prolonged it would show here.
        c.Seconds(3.6);
        Assert.False(arms._isStunned);
        Assert.True(c.Enemy.IsPatternRunning);
    }

    [Fact]
    public void A_second_stun_cuts_off_and_replays_the_stunned_sound()
    {
        using var c = new CombatRun();
        var arms = c.EnemyArms;
        arms.Stunned();
        // Past the four seconds of the first stun, so the second is accepted rather than refused.
        c.Seconds(4.2);

        arms.Stunned();

        Assert.Equal(2, c.Sounds(WeaponAbilities.SOUND_STUNNED).Count);
        Assert.Contains(((Platform.Audio.SilentAudioOutput)c.World.Audio.Output).Requests,
            r => r.Kind == Platform.Audio.AudioRequestKind.Stop);
    }

    [Fact]
    public void A_stun_during_a_step_back_lasts_its_full_four_seconds()
    {
        using var c = new CombatRun();
        var arms = c.EnemyArms;
        arms.StepBack(15f);
        c.Seconds(1);

        arms.Stunned();
        // The step back lets go after about two seconds, one second into the stun. Reading two
        // seconds in shows that this release did not end the stun early.
        c.Seconds(2);
        Assert.True(arms._isStunned);
        c.Seconds(2.1);

        Assert.False(arms._isStunned);
    }

    /// <summary>
    /// The dot product is the cosine of half the angle between the rotations, so the limit allows
    /// about 1.6 degrees. The absolute value is needed because a quaternion and its negative are
    /// the same rotation.
    /// </summary>
    private static bool AtRest(Transform t) => MathF.Abs(Quaternion.Dot(Quaternion.Identity, t.LocalRotation)) > 0.9999f;

    private static float SignedYaw(Transform t)
    {
        // Angles above 180 become negative so that left and right turns differ in sign: 300 gives
        // -60.
        float y = t.LocalEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }
}
