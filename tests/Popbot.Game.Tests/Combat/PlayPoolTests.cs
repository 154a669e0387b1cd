/*
 * Follows balloons and weapons through the game's own pool as levels start and end. Each test
 * moves the game between Playing, Win and Home, has the managers or arms take objects, wears one
 * out, and checks that it returns to the pool and later serves the other side as if new. The idle
 * count of a template, compared with its PlayReserves figure, tells whether an object came from
 * the pool or was built.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using static Popbot.Gameplay.Tests.Combat.CombatRun;

/// <summary>The game's object pool as play uses it: balloons and weapons handed out during a level, back between levels.</summary>
public sealed class PlayPoolTests
{
    [Fact]
    public void A_balloon_burst_on_one_side_comes_back_as_a_new_balloon_of_the_other()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        run.Seconds(0.2);
        run.Run.Go(Game.States.Playing);
        var pool = run.Run.Game.objectPool!;
        var kit = BalloonKit.Of(run.World);
        var enemy = run.Enemy.balloonManager!;
        var player = run.Player.balloonManager!;
        // The balloons both sides already hold were made before play began and did not come out of
        // the reserve.
        Assert.Equal(PlayReserves.BALLOONS, pool.IdleCount(kit.Balloon));

        enemy.AddBalloon();
        enemy.AddBalloon();
        Assert.Equal(PlayReserves.BALLOONS - 2, pool.IdleCount(kit.Balloon));
        var used = enemy.balloonList[^1];
        // Longer than the second after which a balloon starts to bob, so the balloon is burst with
        // its own tween under way, besides the changed eyes and the scale tween added next.
        run.Seconds(1.5);
        used.SetDizzyEye();
        used.Transform.TweenScale(BalloonManager.INFLATE_SCALE, BalloonManager.INFLATE_TIME);
        run.Seconds(0.5);
        enemy.BreakBalloon(used);
        // Until the frame ends it is there as a balloon waiting for its destruction is.
        Assert.True(used.GetComponent<SphereCollider>()!.IsActiveAndEnabled);
        run.Frames(1);
        Assert.Same(pool.Container, used.Transform.Parent);

        player.AddBalloon();
        var back = player.balloonList[^1];
        run.Frames(1);

        // The balloon returned last is handed out first, although others are idle; the rest of the
        // test relies on getting this one.
        Assert.Same(used, back);
        // One of the player's own balloons, the measure for what the reused one should look like.
        var fresh = player.balloonList[0];
        Assert.True(back.IsPlayerSide);
        Assert.Same(player, back.balloonManager);
        Assert.Same(player.Transform, back.Transform.Parent);
        Assert.Same(kit.PlayerMaterial, back.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(fresh.Transform.LocalScale, back.Transform.LocalScale);
        Assert.Contains(back.leftEye!.Sprite, kit.PlayerEyes);
        // The dizzy eyes given on the enemy's side must leave no rotation behind.
        Assert.Equal(Vector3.Zero, back.leftEye.Transform.LocalEulerAngles);
        Assert.True(back.GetComponent<SphereCollider>()!.IsActiveAndEnabled);
        run.Seconds(1.2);
        // It bobs a second after it came, as a new one does.
        Assert.True(run.World.Tweens.IsTweening(back.Transform));
    }

    [Fact]
    public void Outside_play_balloons_are_built_and_a_level_taken_down_gives_every_balloon_back()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        run.Seconds(0.2);
        var pool = run.Run.Game.objectPool!;
        var balloon = BalloonKit.Of(run.World).Balloon;
        var enemy = run.Enemy.balloonManager!;
        // The game is not in Playing yet, so this balloon is built and the reserve stays full.
        enemy.AddBalloon();
        Assert.Equal(PlayReserves.BALLOONS, pool.IdleCount(balloon));

        run.Run.Go(Game.States.Playing);
        for (int i = 0; i < 3; i++)
            enemy.AddBalloon();
        run.Frames(2);
        Assert.Equal(PlayReserves.BALLOONS - 3, pool.IdleCount(balloon));
        run.Run.Go(Game.States.Win);
        run.Run.Go(Game.States.Home);

        // Owned and idle both equal the reserve: the three taken are back, and the one built
        // outside play was not added to the pool.
        Assert.Equal((PlayReserves.BALLOONS, PlayReserves.BALLOONS), (pool.OwnedCount(balloon), pool.IdleCount(balloon)));
        Assert.All(pool.Container.Children, t => Assert.False(t.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_weapon_thrown_away_in_one_level_comes_back_whole_to_the_other_side_in_the_next()
    {
        using var c = new CombatRun();
        var pool = c.Game.objectPool!;
        const int spear = (int)WeaponScript.WeaponType.Spear;
        var template = c.World.Resources.Load<Template>(WeaponAbilities.PATH_WEAPONS + spear)!;
        c.Run.Go(Game.States.Playing);
        // The idle count falls by one, which shows that the spear came from the pool.
        var used = c.Give(c.PlayerArms, 0, spear);
        Assert.Equal(PlayReserves.WEAPONS - 1, pool.IdleCount(template));
        Assert.True(used.isPlayer);
        // Leaves the spear used up, so that stale flags or health would show in the next level.
        used.activated = true;
        used.HP = 0;
        // Another weapon into that hand throws the spear away, tumbling, into the trash.
        c.Give(c.PlayerArms, 0, (int)WeaponScript.WeaponType.Katana);
        Assert.Same(c.Trash, used.Transform.Parent);
        // Thrown away, the body is moved by physics; the next use must find it kinematic again.
        Assert.False(used.GetComponent<Rigidbody>()!.IsKinematic);
        c.Run.Go(Game.States.Win);
        c.Run.Go(Game.States.Home);
        Assert.Same(pool.Container, used.Transform.Parent);
        Assert.Equal(PlayReserves.WEAPONS, pool.IdleCount(template));

        // Time passes with the spear at rest, so anything left running from the throw could still
        // disturb it before it is taken again.
        c.Frames(40);
        c.Run.Go(Game.States.Playing);
        var back = c.Give(c.EnemyArms, 0, spear);

        Assert.Same(used, back);
        Assert.Same(Hand(c.EnemyArms, ArmType.LeftArm), back.Transform.Parent);
        Assert.False(back.isPlayer);
        Assert.False(back.activated);
        // Health went from 0 back to the full value of a level 1 spear.
        Assert.Equal(WeaponTemplates.Health(WeaponScript.WeaponType.Spear, 1), back.HP);
        var body = back.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.True(body.IsInSimulation);
        // The size is compared to three decimals, as it is a computed float.
        Assert.Equal(WeaponTemplates.LevelSize(1), back.Transform.LocalScale.X, 3);
        var enemySkin = c.Vfx.GetSkin(SideSkin.SKIN_ENEMY);
        // Every renderer must carry the enemy's skin, since one missed would still show the
        // player's.
        Assert.All(back.GetComponent<SideSkin>()!.renderers, r => Assert.Same(enemySkin, r.Material));
    }
}
