/*
 * Places weapons and balloons so that they overlap, makes weapons live through their activated
 * flag, and steps a few frames so that the physics world reports the contacts. The outcome is read
 * from what the contact leaves behind: balloons alive or gone, explosion and star effects, sounds,
 * health, knock-back and stun. Which outcome follows depends on the weapon numbers, on whether a
 * weapon is live and on which side holds it. Setup comes before activation, so a contact counts
 * only once the test wants it.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

/// <summary>Weapons and balloons meeting through their trigger colliders in the physics world.</summary>
public sealed class WeaponHitTests
{
    private static readonly Vector3 ClashSpot = new(0f, 1.5f, 20f);

    [Fact]
    public void A_live_sword_sweeping_through_three_enemy_balloons_bursts_all_three()
    {
        using var c = new CombatRun();
        var sword = c.Give(c.PlayerArms, 0, 2);
        var manager = c.Enemy.balloonManager!;
        // The enemy's own balloons float out of the blade's reach at this distance.
        var own = manager.balloonList.ToList();
        // This spare hangs 3 units above the enemy, out of the sword's way. It must survive
        // together with the enemy's own balloons, and in list order.
        var spare = c.Balloon(manager, c.Enemy.Transform.Position + new Vector3(0f, 3f, 0f));
        var hit = CombatRun.AlongBlade(sword, 3).Select(p => c.Balloon(manager, p, 0.12f)).ToList();

        sword.activated = true;
        c.Frames(3);

        Assert.All(hit, b => Assert.False(b.IsAlive()));
        Assert.Equal(own.Append(spare), manager.balloonList);
        Assert.Equal(3, c.Effects(EffectTemplates.ENEMY_EXPLODE).Count);
        // Bursting does not use the blade up: one swing takes all three balloons and the sword is
        // still live afterwards.
        Assert.True(sword.activated);
    }

    /// <summary>
    /// The first row is a resting player's sword on an enemy balloon; the second is a live enemy
    /// sword on the enemy's own balloon. Each breaks just one of the two conditions for a burst.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_weapon_that_is_not_live_or_touches_its_own_side_bursts_nothing(bool live, bool ownSide)
    {
        using var c = new CombatRun();
        var arms = ownSide ? c.EnemyArms : c.PlayerArms;
        var sword = c.Give(arms, 0, 2);
        var manager = c.Enemy.balloonManager!;
        var balloon = c.Balloon(manager, CombatRun.AlongBlade(sword, 1)[0], 0.12f);

        sword.activated = live;
        c.Frames(3);

        Assert.True(balloon.IsAlive());
        Assert.Contains(balloon, manager.balloonList);
        Assert.Empty(c.Effects(EffectTemplates.ENEMY_EXPLODE));
    }

    [Fact]
    public void A_live_shield_on_an_enemy_balloon_stuns_the_enemy_and_bursts_nothing()
    {
        using var c = new CombatRun();
        // Number 6 in the right hand is a shield. Its touch stuns the balloon's owner where a
        // sword's would burst the balloon.
        var shield = c.Give(c.PlayerArms, 1, 6);
        var balloon = c.Balloon(c.Enemy.balloonManager!, CombatRun.AlongBlade(shield, 1)[0], 0.12f);

        shield.activated = true;
        c.Frames(3);

        Assert.True(c.EnemyArms._isStunned);
        Assert.True(balloon.IsAlive());
    }

    /// <summary>
    /// The side makes no difference here: number 2 bursts the balloon for the player and for the
    /// boss alike. Number 10 is the exception and leaves it whole.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(6, true)]
    [InlineData(2, false)]
    [InlineData(10, false)]
    public void Any_live_weapon_but_the_boss_shield_bursts_a_boss_balloon(int number, bool players)
    {
        using var c = new CombatRun(bossLevel: true);
        var boss = c.Map.bossCharacter!;
        var manager = new GameObject(c.World, "BossBalloons", boss.Transform).AddComponent<BalloonManager>();
        // The spare keeps the list from running empty, so a burst takes it from two balloons to
        // one.
        var spare = c.Balloon(manager, boss.Transform.Position + new Vector3(0f, 4f, 0f));
        var weapon = c.World.Instantiate(c.World.Resources.Load<Template>("Weapons/Weapon" + number)!, ClashSpot, Quaternion.Identity).GetComponent<WeaponScript>()!;
        weapon.isPlayer = players;
        // The loose weapon gets two frames in the scene before its blade is measured and the
        // balloon is put on it.
        c.Frames(2);
        var balloon = c.Balloon(manager, CombatRun.AlongBlade(weapon, 1)[0], 0.12f);

        weapon.activated = true;
        c.Frames(3);

        bool bursts = number != 10;
        Assert.Equal(!bursts, balloon.IsAlive());
        Assert.Equal(bursts ? 1 : 2, manager.balloonList.Count);
        Assert.True(spare.IsAlive());
    }

    /// <summary>
    /// The player's weapon, whether it is live, the enemy's weapon and whether it is live; then what
    /// follows: the collision sound, the knock-back of each fighter, the health each loses, how many
    /// hit stars appear, and whether the player's weapon is still live.
    /// </summary>
    [Theory]
    [InlineData(2, true, 1, true, true, 15f, 0f, 0, 1, 1, false)]
    [InlineData(2, true, 10, true, true, 30f, 0f, 0, 1, 1, false)]
    [InlineData(6, true, 1, true, true, 15f, 15f, 1, 1, 1, false)]
    [InlineData(2, true, 4, true, true, 15f, 15f, 0, 0, 1, false)]
    [InlineData(1, true, 2, true, true, 0f, 15f, 0, 0, 1, false)]
    [InlineData(2, true, 6, false, true, 0f, 0f, 0, 0, 0, true)]
    [InlineData(2, true, 3, false, false, 0f, 0f, 0, 0, 0, true)]
    [InlineData(2, false, 6, true, false, 0f, 0f, 0, 0, 0, false)]
    public void A_clash_plays_out_by_the_two_weapons_kinds(
        int mine, bool mineLive, int theirs, bool theirsLive,
        bool sound, float playerPush, float enemyPush, int myLoss, int theirLoss, int stars, bool stillLive)
    {
        using var c = new CombatRun();
        var my = c.Give(c.PlayerArms, 0, mine);
        var their = c.Give(c.EnemyArms, 0, theirs);
        // Three health each leaves room for the largest loss in the table, which is 1, so no
        // weapon breaks and the loss can be read as a difference.
        my.HP = 3;
        their.HP = 3;
        // Both weapons, still held in their hands, meet in the middle of the track, clear of anyone's balloons.
        my.Transform.Position = ClashSpot;
        their.Transform.Position = ClashSpot;
        // The same place and the same rotation lay the two weapons over each other, whatever pose
        // the two fighters' hands had given them.
        their.Transform.Rotation = my.Transform.Rotation;
        my.activated = mineLive;
        their.activated = theirsLive;

        int frames = 0;
        // Stepping stops at the frame of the first collision sound, so that the push is read while
        // it is fresh. The silent rows run all four frames, which gives a wrong contact time to
        // show up.
        while (frames++ < 4 && c.Sounds(WeaponScript.SOUND_COLLISION).Count == 0)
            c.Frames(1);

        Assert.Equal(sound ? 1 : 0, c.Sounds(WeaponScript.SOUND_COLLISION).Count);
        // Forward motion is clipped to zero, and the speed is compared to the nearest whole
        // number, which absorbs small changes within the frame.
        Assert.Equal(playerPush, Math.Max(0f, CombatRun.BackwardSpeed(c.Player)), 0);
        Assert.Equal(enemyPush, Math.Max(0f, CombatRun.BackwardSpeed(c.Enemy)), 0);
        // A fighter who is knocked back has _canReset switched off; one who is not pushed keeps it
        // on.
        Assert.Equal(playerPush > 0f, !c.PlayerArms._canReset);
        Assert.Equal(enemyPush > 0f, !c.EnemyArms._canReset);
        Assert.Equal(3 - myLoss, my.HP);
        Assert.Equal(3 - theirLoss, their.HP);
        Assert.Equal(stars, c.Effects(EffectTemplates.KAPOW).Count);
        Assert.Equal(stillLive, my.activated);
    }

    [Fact]
    public void A_shield_with_one_health_breaks_at_its_first_clash_with_a_star_at_each_weapon()
    {
        using var c = new CombatRun();
        var sword = c.Give(c.PlayerArms, 0, 2);
        var shield = c.Give(c.EnemyArms, 0, 1);
        shield.HP = 1;
        sword.Transform.Position = ClashSpot;
        // The 0.3 offset still lets the two touch, but sets the two star positions far enough
        // apart to be told apart within the 0.05 tolerance used below.
        shield.Transform.Position = ClashSpot + new Vector3(0f, 0f, 0.3f);
        sword.activated = true;
        shield.activated = true;

        c.Frames(3);

        Assert.False(shield.IsAlive());
        var stars = c.Effects(EffectTemplates.KAPOW);
        Assert.Equal(2, stars.Count);
        // One where the sword met it, one where the shield burst.
        Assert.Contains(stars, s => Vector3.Distance(s.Transform.Position, ClashSpot) < 0.05f);
        Assert.Contains(stars, s => Vector3.Distance(s.Transform.Position, ClashSpot + new Vector3(0f, 0f, 0.3f)) < 0.05f);
        Assert.All(stars, s => Assert.Equal(new Vector3(WeaponScript.KAPOW_SIZE), s.Transform.LocalScale));
        // The hand keeps its number; its attacks still run with nothing to make live.
        Assert.Equal(1, c.EnemyArms.weaponIndex[0]);
        c.EnemyArms.SelectAttack(true);
        Assert.True(c.EnemyArms._isAttacking);
    }

    [Fact]
    public void The_players_sword_brushing_its_own_shield_is_no_clash()
    {
        using var c = new CombatRun();
        var sword = c.Give(c.PlayerArms, 0, 2);
        var shield = c.Give(c.PlayerArms, 1, 1);
        // The shield is laid right on the sword, so the missing sound comes from both being on one
        // side and not from a lack of contact.
        shield.Transform.Position = sword.Transform.Position;
        sword.activated = true;

        c.Frames(3);

        Assert.Empty(c.Sounds(WeaponScript.SOUND_COLLISION));
        Assert.True(sword.activated);
    }

    [Fact]
    public void A_weapon_pickup_shows_the_look_of_its_number()
    {
        using var c = new CombatRun();
        var go = new GameObject(c.World, "Pickup");
        var pickup = go.AddComponent<WeaponCollect>();
        // Seven inactive looks take indices 0 to 6, so the weapon number serves directly as the
        // list index. The final check collects the indices of active looks and expects 4 alone.
        for (int i = 0; i < 7; i++)
        {
            var look = new GameObject(c.World, "Look" + i, go.Transform);
            look.SetActive(false);
            pickup.weaponObjects.Add(look);
        }
        pickup.weaponID = 4;

        c.Frames(1);

        Assert.Equal(new[] { 4 }, pickup.weaponObjects.Select((o, i) => (o, i)).Where(x => x.o.ActiveSelf).Select(x => x.i));
    }
}
