/*
 * Follows what a fighter's hands hold, from pickups, levels and thrown-out weapons to starting
 * sets, shield replacement, random or equalized weapons and the switch between two arm pairs. The
 * tests act on the arms component, mostly through Give and CollectWeapon, and then compare
 * weaponIndex, the number for each hand, with weaponList, the weapon object in it. The two change
 * at different moments: level and fill move at once, while a new model arrives or grows over the
 * next fractions of a second. That is why many tests wait before looking at objects or scales.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Gameplay.Tests.Combat.CombatRun;

public sealed class WeaponInventoryTests
{
    /// <summary>
    /// Higher levels take more pickups, and the multiplier halves the number, rounded up: 4 becomes
    /// 2, 7 becomes 4 and 10 becomes 5.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 4)]
    [InlineData(false, 2, 7)]
    [InlineData(false, 3, 10)]
    [InlineData(true, 1, 2)]
    [InlineData(true, 2, 4)]
    [InlineData(true, 3, 5)]
    public void Picking_up_the_held_weapon_levels_the_hand_after_the_right_number_of_pickups(bool multiplier, int fromLevel, int pickups)
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        var hand = Hand(arms, ArmType.LeftArm);
        if (multiplier)
            arms.WeaponMultiplier();
        c.Give(arms, 0, 2);
        // Climb to the level under test the ordinary way.
        while (arms.GetLevel(0) < fromLevel)
        {
            arms.CollectWeapon(0, hand, 2);
            c.Frames(1);
        }
        // The last climb may have a model swap pending, which takes 0.3 s. Waiting it out makes
        // sure that the weapon remembered below is the settled one.
        c.Seconds(0.5);

        // Counting from 1 makes one pickup fewer than needed. Each must raise the fill without
        // reaching the next level.
        for (int i = 1; i < pickups; i++)
        {
            arms.CollectWeapon(0, hand, 2);
            Assert.Equal(fromLevel, arms.GetLevel(0));
            Assert.InRange(arms.GetFill(0), 0.01f, 0.9999f);
        }
        var before = arms.weaponList[0];
        arms.CollectWeapon(0, hand, 2);

        Assert.Equal(fromLevel + 1, arms.GetLevel(0));
        // What goes beyond a full bar is dropped. At level one a pickup adds 0.3, so the fourth
        // would make 1.2, yet the fill restarts at 0 and not at 0.2.
        Assert.Equal(0f, arms.GetFill(0));
        Assert.Same(before, arms.weaponList[0]);
        c.Seconds(0.35);
        // 0.3 s later the hand holds a new, bigger model of the same number.
        Assert.False(before.IsAlive());
        var upgraded = arms.weaponList[0]!;
        Assert.NotSame(before, upgraded);
        Assert.Equal(2, upgraded.ID);
        Assert.Equal(2, arms.weaponIndex[0]);
        c.Seconds(0.4);
        // Model size stops growing at level three, so a hand that reaches level 4 is expected to
        // have the size of level 3.
        Assert.Equal(WeaponTemplates.LevelSize(Math.Min(fromLevel + 1, 3)), upgraded.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_hand_past_the_third_level_keeps_the_strongest_model()
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        var hand = Hand(arms, ArmType.LeftArm);
        c.Give(arms, 0, 4);
        while (arms.GetLevel(0) < 4)
        {
            arms.CollectWeapon(0, hand, 4);
            c.Frames(1);
        }
        c.Seconds(1);

        Assert.Equal(WeaponTemplates.LevelSize(3), arms.weaponList[0]!.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Only hand 0 throws towards negative X, between -10 and -3. The other three, including the
    /// second left hand, throw between 2 and 9.
    /// </summary>
    [Theory]
    [InlineData(0, -10, -3)]
    [InlineData(1, 2, 9)]
    [InlineData(2, 2, 9)]
    [InlineData(3, 2, 9)]
    public void A_different_weapon_throws_the_old_one_out_to_its_side_and_drops_the_hand_to_level_one(int h, int minX, int maxX)
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        // Hands are counted from 0 but the ArmType values used here start at 1, so hand 0 maps to
        // the left arm.
        var hand = Hand(arms, (ArmType)(h + 1));
        c.Give(arms, h, 2);
        // A single pickup leaves the bar partly filled, and the old weapon is made live below.
        // Without both, the later checks for zero fill and a resting weapon would pass even if
        // nothing were reset.
        arms.CollectWeapon(h, hand, 2);
        Assert.True(arms.GetFill(h) > 0f);
        var old = arms.weaponList[h]!;
        old.activated = true;

        arms.CollectWeapon(h, hand, 3);

        Assert.Same(c.Trash, old.Transform.Parent);
        Assert.False(old.activated);
        var body = old.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        var v = body.Velocity;
        Assert.InRange(v.X, minX - 0.05f, maxX + 0.05f);
        Assert.Equal(1, arms.GetLevel(h));
        Assert.Equal(0f, arms.GetFill(h));
        var fresh = arms.weaponList[h]!;
        Assert.Equal(3, fresh.ID);
        Assert.Same(hand, fresh.Transform.Parent);
        // The new weapon is in the hand at once but has no size yet; it grows to full scale within
        // the next 0.35 s.
        Assert.Equal(Vector3.Zero, fresh.Transform.LocalScale);
        c.Seconds(0.35);
        Assert.Equal(Vector3.One, fresh.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, fresh.Transform.LocalPosition);
    }

    [Fact]
    public void The_throw_away_draws_reach_both_bounds()
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        var xs = new HashSet<int>();
        var ys = new HashSet<int>();
        var spins = new HashSet<int>();
        for (int i = 0; i < 160; i++)
        {
            var weapon = arms.GetNormalWeapon(0, Hand(arms, ArmType.LeftArm), 2)!;
            c.Frames(2);
            weapon.DiscardWeapon(goingLeft: true);
            var body = weapon.GetComponent<Rigidbody>()!;
            xs.Add((int)MathF.Round(body.Velocity.X));
            ys.Add((int)MathF.Round(body.Velocity.Y));
            spins.Add((int)MathF.Round(body.AngularVelocity.Y));
            c.World.Destroy(weapon.GameObject);
        }

        // Range takes a start and a count, so these are -10 to -3 sideways, -10 to 9 upwards and 4
        // to 9 for the spin. Comparing whole sets shows both that each value turns up and that
        // none falls outside.
        Assert.Equal(Enumerable.Range(-10, 8), xs.Order());
        Assert.Equal(Enumerable.Range(-10, 20), ys.Order());
        Assert.Equal(Enumerable.Range(4, 6), spins.Order());
    }

    [Fact]
    public void The_enemy_receiving_the_number_it_holds_keeps_its_weapon_and_level()
    {
        using var c = new CombatRun();
        var arms = c.EnemyArms;
        var held = c.Give(arms, 1, 5);

        // Six repeats are more than the four that would lift a player's hand from level one, so an
        // enemy that did collect fill would be caught.
        for (int i = 0; i < 6; i++)
            arms.CollectWeapon(1, Hand(arms, ArmType.RightArm), 5);
        c.Seconds(0.5);

        Assert.Same(held, arms.weaponList[1]);
        Assert.Equal(1, arms.GetLevel(1));
        Assert.Equal(0f, arms.GetFill(1));
    }

    [Fact]
    public void The_first_real_weapon_in_a_bare_hand_brings_up_its_widget()
    {
        using var c = new CombatRun();
        var widget = c.Hud.rightHand!.Transform;
        Assert.Equal(Vector3.Zero, widget.LocalScale);

        c.Give(c.PlayerArms, 1, 2);

        Assert.Equal(1f, widget.LocalScale.X, 3);
        Assert.Equal(Vector3.Zero, c.Hud.leftHand!.Transform.LocalScale);
    }

    /// <summary>
    /// The second arm pair copies the first. An empty first hand leaves all four bare, even with a
    /// 3 asked for in the second, while an empty second hand does not affect the first.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, 0, 0, 0)]
    [InlineData(2, 6, 2, 6, 2, 6)]
    [InlineData(4, 0, 4, 0, 4, 0)]
    public void Starting_weapons_fill_both_arm_groups(int first, int second, int h0, int h1, int h2, int h3)
    {
        using var c = new CombatRun();
        var template = new Template("Fighter", w =>
            FighterTemplate.Build(w, "Extra", c.Map.Transform, isPlayer: false, new Vector3(0f, 1f, 20f)).Transform.Parent!.GameObject);
        var go = c.World.Instantiate(template, c.Map.Transform);
        var fighter = go.GetComponentInChildren<Character>(includeInactive: true)!;
        // Set on the scene object before the fighter's first frame, as a template would.
        fighter.weaponAbilities.weaponIndex[0] = first;
        fighter.weaponAbilities.weaponIndex[1] = second;
        c.Frames(2);

        var arms = fighter.weaponAbilities;
        Assert.Equal(new[] { h0, h1, h2, h3 }, arms.weaponIndex);
        for (int h = 0; h < 4; h++)
        {
            // A bare hand also has an entry in weaponList, with ID 0, so the list can be read
            // without a null check for each hand.
            Assert.Equal(arms.weaponIndex[h], arms.weaponList[h]!.ID);
            Assert.Same(Hand(arms, (ArmType)(h + 1)), arms.weaponList[h]!.Transform.Parent);
        }
    }

    /// <summary>
    /// Numbers 1 and 6 are the shields. Two of the same kind turn the left one into sword 2, and a
    /// shield beside a bare hand puts the sword in the bare one. Two different shields, or a shield
    /// with another weapon, stay as they are.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 1)]
    [InlineData(6, 6, 2, 6)]
    [InlineData(0, 1, 2, 1)]
    [InlineData(0, 6, 2, 6)]
    [InlineData(1, 0, 1, 2)]
    [InlineData(6, 0, 6, 2)]
    [InlineData(1, 6, 1, 6)]
    [InlineData(6, 1, 6, 1)]
    [InlineData(2, 0, 2, 0)]
    [InlineData(3, 1, 3, 1)]
    public void A_double_shield_or_a_lone_shield_becomes_a_sword(int a, int b, int left, int right)
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        c.Give(arms, 0, a);
        c.Give(arms, 1, b);

        arms.RemoveDoubleShield();

        Assert.Equal(left, arms.weaponList[0]!.ID);
        Assert.Equal(right, arms.weaponList[1]!.ID);
    }

    /// <summary>
    /// One weapon in either hand is enough to leave both alone, even when it is a shield; only 0
    /// and 0 brings the sword.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 0)]
    [InlineData(0, 3, 0, 3)]
    [InlineData(1, 0, 1, 0)]
    public void Two_bare_hands_enter_the_arena_with_a_sword_in_the_left(int a, int b, int left, int right)
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        if (a != 0)
            c.Give(arms, 0, a);
        if (b != 0)
            c.Give(arms, 1, b);

        arms.BackupWeapon();

        Assert.Equal(left, arms.weaponList[0]!.ID);
        Assert.Equal(right, arms.weaponList[1]!.ID);
    }

    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    [InlineData(3ul)]
    [InlineData(4ul)]
    [InlineData(5ul)]
    [InlineData(6ul)]
    public void Random_gives_both_fighters_weapons_from_one_to_six_with_a_puff_at_each_hand(ulong seed)
    {
        using var c = new CombatRun(seed: seed);
        var player = c.PlayerArms;
        var enemy = c.EnemyArms;
        var playerBefore = new[] { c.Give(player, 0, 3), c.Give(player, 1, 4) };
        var enemyBefore = new[] { c.Give(enemy, 0, 3), c.Give(enemy, 1, 4) };
        // The flag picks the kind of order: true for random weapons, false for equalizing. It is
        // only stored here, and CheckWeaponSpawn carries it out.
        player.SetWeaponSpawn(true);
        enemy.SetWeaponSpawn(true);

        // A single call on the player's arms serves both fighters, which is why four puffs are
        // counted below: two hands on each side.
        player.CheckWeaponSpawn();

        for (int h = 0; h < 2; h++)
        {
            Assert.InRange(player.weaponIndex[h], 1, 6);
            Assert.InRange(enemy.weaponIndex[h], 1, 6);
            // A draw of the number already held is a pickup of it: fill for the player, nothing for the enemy.
            bool playerKept = ReferenceEquals(player.weaponList[h], playerBefore[h]);
            Assert.Equal(playerKept, player.weaponIndex[h] == playerBefore[h].ID);
            Assert.Equal(playerKept ? 0.3f : 0f, player.GetFill(h), 4);
            bool enemyKept = ReferenceEquals(enemy.weaponList[h], enemyBefore[h]);
            Assert.Equal(enemyKept, enemy.weaponIndex[h] == enemyBefore[h].ID);
            Assert.Equal(0f, enemy.GetFill(h));
        }
        Assert.Equal(4, c.Effects(EffectTemplates.SMOKE_EXPLOSION).Count);
    }

    [Fact]
    public void Equalize_gives_the_enemy_the_players_weapons_and_nothing_happens_without_the_order()
    {
        using var c = new CombatRun();
        var player = c.PlayerArms;
        var enemy = c.EnemyArms;
        c.Give(player, 0, 2);
        c.Give(player, 1, 6);
        c.Give(enemy, 0, 4);
        c.Give(enemy, 1, 5);

        // Without a stored order the call leaves the enemy's 4 and 5 in place. After the order,
        // the same call gives the enemy the player's 2 and 6.
        player.CheckWeaponSpawn();
        Assert.Equal(new[] { 4, 5 }, enemy.weaponIndex.Take(2));

        player.SetWeaponSpawn(false);
        player.CheckWeaponSpawn();

        Assert.Equal(new[] { 2, 6 }, enemy.weaponIndex.Take(2));
        Assert.Equal(new[] { 2, 6 }, player.weaponIndex.Take(2));
    }

    [Fact]
    public void Equalize_on_a_boss_level_changes_nothing()
    {
        using var c = new CombatRun(bossLevel: true);
        var player = c.PlayerArms;
        var held = c.Give(player, 0, 2);
        player.SetWeaponSpawn(false);

        player.CheckWeaponSpawn();
        c.Frames(2);

        Assert.Same(held, player.weaponList[0]);
        Assert.Empty(c.Effects(EffectTemplates.SMOKE_EXPLOSION));
    }

    /// <summary>
    /// The factor works like a duration: 0.5 is faster and shows speed trails, 2 is slower and
    /// shows slow trails, and 1 shows none. Speed trails go on all four hands of a four-armed
    /// fighter, slow trails only on the two current ones.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, EffectTemplates.SPEED_TRAIL, 4)]
    [InlineData(0.5f, false, EffectTemplates.SPEED_TRAIL, 2)]
    [InlineData(2f, true, EffectTemplates.SLOW_TRAIL, 2)]
    [InlineData(1f, true, EffectTemplates.SPEED_TRAIL, 0)]
    public void Attack_speed_shows_trails_on_the_hands(float factor, bool fourArms, string trail, int count)
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        if (fourArms)
            arms.SetSpider();
        arms.MultiplyAttackSpeed(factor);

        arms.CheckAttackSpeed();

        var trails = arms.arms.SelectMany(a => a.hand!.Children).Where(t => t.Name == trail).ToList();
        Assert.Equal(count, trails.Count);
        // The opposite trail must be missing from all hands, so a wrong choice cannot hide behind
        // a right count.
        string other = trail == EffectTemplates.SPEED_TRAIL ? EffectTemplates.SLOW_TRAIL : EffectTemplates.SPEED_TRAIL;
        Assert.DoesNotContain(arms.arms.SelectMany(a => a.hand!.Children), t => t.Name == other);
        if (trail == EffectTemplates.SLOW_TRAIL)
            Assert.All(trails, t => Assert.True(t.Parent == arms.currentLeftHand || t.Parent == arms.currentRightHand));
    }

    [Fact]
    public void Two_arm_group_switches_leave_the_first_group_active_at_rest()
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        arms.SetSpider();
        arms.DisplayAdditionnalWeapons(true);
        var left = arms.GetArm(ArmType.LeftArm);
        var otherLeft = arms.GetArm(ArmType.OtherLeftArm);

        // The current arms and the colliders change over within the call, while the retired arm
        // takes time to shrink to 0.7. The collider checks therefore come before the wait and the
        // scale check after it.
        arms.SwitchArmGroup();
        Assert.Same(otherLeft.arm, arms.currentLeftArm);
        Assert.Same(arms.GetArm(ArmType.OtherRightArm).hand, arms.currentRightHand);
        Assert.False(left.colliderCharacter!.ColliderEnabled);
        Assert.True(otherLeft.colliderCharacter!.ColliderEnabled);
        c.Seconds(0.6);
        Assert.Equal(0.7f, left.arm!.LocalScale.X, 3);

        arms.SwitchArmGroup();
        c.Seconds(0.6);

        Assert.False(arms._switchedToNewArms);
        Assert.Same(left.arm, arms.currentLeftArm);
        Assert.Same(arms.GetArm(ArmType.RightArm).arm, arms.currentRightArm);
        Assert.True(left.colliderCharacter.ColliderEnabled);
        Assert.False(otherLeft.colliderCharacter.ColliderEnabled);
        // The first pair was shrunk by the first switch, so full scale and an unturned rotation
        // show that coming back restores the rest pose.
        foreach (var arm in new[] { left, arms.GetArm(ArmType.RightArm) })
        {
            Assert.True(Quaternion.Dot(Quaternion.Identity, arm.arm!.LocalRotation) > 0.9999f);
            Assert.Equal(Vector3.One, arm.arm.LocalScale);
        }
    }
}
