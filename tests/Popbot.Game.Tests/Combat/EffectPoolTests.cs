/*
 * Tests the effects manager's pool: a reused effect must match a new one, finished or interrupted
 * effects must return, and the pool must not grow beyond VfxManager.POOL_SIZE per template.
 * Effects are played through the manager, the game is stepped, and CombatRun.IsOver tells whether
 * an effect has ended. IsOver holds for a destroyed effect as well as one resting in the pool, so
 * IsAlive is checked beside it where the difference matters. A PooledEffect component marks the
 * instances that belong to the pool.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

public sealed class EffectPoolTests
{
    /// <summary>The effects a level plays over and over, at the sizes the game plays them.</summary>
    public static TheoryData<string, float> Repeated => new()
    {
        { EffectTemplates.KAPOW, 0.5f },
        { EffectTemplates.PLAYER_EXPLODE, 3f },
        { EffectTemplates.ENEMY_EXPLODE, 3f },
        { EffectTemplates.NUKE_EXPLOSION, 1f },
        { EffectTemplates.SMOKE_EXPLOSION, 1f },
        { EffectTemplates.STUN, 1f },
    };

    [Theory]
    [MemberData(nameof(Repeated))]
    public void An_effect_used_again_plays_frame_by_frame_exactly_as_a_new_one(string name, float size)
    {
        // Two copies of one game: both play the effect once (tinted, so that what a use changes would
        // show later), then again, one from the pool and the other as a newly built effect. The world's
        // random source feeds the particles, so the two stay alike only if the reused effect draws
        // what a new one draws, when a new one draws it.
        using var pooled = new CombatRun();
        using var built = new CombatRun();
        var at = new Vector3(0.5f, 2f, 30f);
        var turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        GameObject firstUse = null!;
        foreach (var c in new[] { pooled, built })
        {
            var vfx = c.Vfx;
            var first = vfx.PlayVfxWithColor(vfx.GetPrefab(name), at, turn, size, Color.Green, c.Trash)!;
            // The first use must be over before the second begins, or the pool could not hand out
            // the same instance; six seconds outlast even the four-second stun.
            c.Seconds(6);
            Assert.True(c.IsOver(first));
            if (c == pooled)
                firstUse = first;
        }

        var reused = pooled.Vfx.GetNPlayVfx(name, at, turn, size)!;
        // Instantiating the template directly bypasses the pool. The manager applies the size
        // itself, so here the scale has to be set by hand.
        var fresh = built.World.Instantiate(built.Vfx.GetPrefab(name)!, at, turn, built.Trash);
        fresh.Transform.LocalScale = new Vector3(size);

        // Without this the comparison could pass on an instance that was never played and so
        // carries nothing over from an earlier use.
        Assert.Same(firstUse, reused);
        Assert.Null(fresh.GetComponent<PooledEffect>());
        // In each pair Item1 is the reused effect and Item2 the new one. Inactive children are
        // included and parts are matched by index, so both hierarchies must list them in the same
        // order.
        var parts = (reused.GetComponentsInChildren<Transform>(includeInactive: true), fresh.GetComponentsInChildren<Transform>(includeInactive: true));
        var systems = (reused.GetComponentsInChildren<ParticleSystem>(includeInactive: true), fresh.GetComponentsInChildren<ParticleSystem>(includeInactive: true));
        var sprites = (reused.GetComponentsInChildren<SpriteRenderer>(includeInactive: true), fresh.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        Assert.Equal(parts.Item2.Length, parts.Item1.Length);
        int frames = 0;
        // The comparison comes before the step, so the state right after the play call is checked
        // too. Both games then advance by one frame each, which keeps their random sources in
        // step.
        while (fresh.IsAlive())
        {
            Assert.Equal(parts.Item2.Select(t => (t.Name, t.Position, t.Rotation, t.LossyScale)), parts.Item1.Select(t => (t.Name, t.Position, t.Rotation, t.LossyScale)));
            for (int i = 0; i < systems.Item2.Length; i++)
            {
                var (r, f) = (systems.Item1[i], systems.Item2[i]);
                Assert.Equal((f.StartColor, f.StartColorMax, f.IsEmitting, f.Time), (r.StartColor, r.StartColorMax, r.IsEmitting, r.Time));
                Assert.Equal(f.Particles.ToArray(), r.Particles.ToArray());
            }
            Assert.Equal(sprites.Item2.Select(x => (x.Color, x.IsActiveAndEnabled)), sprites.Item1.Select(x => (x.Color, x.IsActiveAndEnabled)));
            // The reused effect must not end while the new one still lives; the check after the
            // loop covers the opposite case of ending late.
            Assert.False(pooled.IsOver(reused));
            pooled.Frames(1);
            built.Frames(1);
            // Keeps an effect that never ends from hanging the test: the assertion fails when the
            // count reaches 600.
            Assert.True(++frames < 600, "the new effect never ended");
        }
        // It goes back in the very frame the new one is destroyed, and both games drew the same numbers.
        Assert.True(pooled.IsOver(reused));
        // Over yet still alive means that it rests in the pool and was not destroyed.
        Assert.True(reused.IsAlive());
        // A single extra or missing draw during the run would shift one random sequence against
        // the other, and the next numbers would differ.
        Assert.Equal(built.World.Random.NextUInt(), pooled.World.Random.NextUInt());
    }

    [Fact]
    public void Effects_still_playing_when_the_level_is_taken_down_go_back_to_the_pool_and_not_into_the_next_level()
    {
        using var c = new CombatRun();
        var vfx = c.Vfx;
        // Three kinds of ownership meet the reset: a pooled burst under the trash, a pooled stun
        // under the player, and a shatter that is not pooled.
        var burst = vfx.GetNPlayVfx(EffectTemplates.PLAYER_EXPLODE, new Vector3(0f, 2f, 30f), Quaternion.Identity, 3f)!;
        var stun = vfx.GetNPlayVfxCustomParent(EffectTemplates.STUN, c.Player.Transform.Position, Quaternion.Identity, c.Player.Transform)!;
        var shatter = vfx.PlayVFXShatter(vfx.GetPrefab(EffectTemplates.GROUND_SHATTER), Vector3.Zero, Quaternion.Identity, 1f, true)!;
        var stunTemplate = vfx.GetPrefab(EffectTemplates.STUN)!;
        int owned = vfx.Pool.OwnedCount(stunTemplate);
        c.Frames(3);
        // Trash and Player are looked up in the current game at each read, so the old ones must be
        // kept before Reset replaces them.
        var oldTrash = c.Trash;
        var oldPlayer = c.Player;

        c.Game.Reset();
        c.Frames(1);

        Assert.False(oldTrash.IsAlive());
        Assert.False(oldPlayer.IsAlive());
        Assert.False(shatter.IsAlive());
        // The pooled effects outlive the parents they were playing under, while the shatter is
        // destroyed with the old level.
        foreach (var effect in new[] { burst, stun })
        {
            Assert.True(effect.IsAlive());
            Assert.True(c.IsOver(effect));
        }
        // An instance lost with the old level would show here as a lower count.
        Assert.Equal(owned, vfx.Pool.OwnedCount(stunTemplate));
        Assert.Empty(c.Effects(EffectTemplates.PLAYER_EXPLODE));

        // Nothing of the old level's use carries on: the next use plays from its start in the new level.
        c.Seconds(5);
        Assert.True(c.IsOver(stun));
        var again = vfx.GetNPlayVfxCustomParent(EffectTemplates.STUN, c.Player.Transform.Position, Quaternion.Identity, c.Player.Transform)!;
        Assert.Same(c.Player.Transform, again.Transform.Parent);
        // Brackets the end of the stun: for four seconds it must still play at 3.8 and be over at
        // 4.2. Time left over from the interrupted use would end it too early.
        c.Seconds(WeaponAbilities.STUN_TIME - 0.2);
        Assert.False(c.IsOver(again));
        c.Seconds(0.4);
        Assert.True(c.IsOver(again));
    }

    [Fact]
    public void The_pool_owns_a_bounded_number_of_each_effect_and_a_rush_beyond_it_is_built_and_destroyed()
    {
        using var c = new CombatRun();
        var vfx = c.Vfx;
        var template = vfx.GetPrefab(EffectTemplates.KAPOW)!;
        // The pool is already full before this test plays anything.
        Assert.Equal(VfxManager.POOL_SIZE, vfx.Pool.OwnedCount(template));
        int objects = 0;
        for (int round = 0; round < 3; round++)
        {
            // Asks for four more than the pool owns, all at once. ToList matters because the query
            // is lazy, and each further enumeration would play the effects again.
            var played = Enumerable.Range(0, VfxManager.POOL_SIZE + 4)
                .Select(i => vfx.GetNPlayVfx(EffectTemplates.KAPOW, new Vector3(i, 2f, 30f), Quaternion.Identity, 0.5f)!)
                .ToList();
            // The pool serves what it owns and the other four are built without the marker,
            // leaving nothing idle.
            Assert.Equal(VfxManager.POOL_SIZE, played.Count(p => p.GetComponent<PooledEffect>() is not null));
            Assert.Equal(VfxManager.POOL_SIZE, vfx.Pool.OwnedCount(template));
            Assert.Equal(0, vfx.Pool.IdleCount(template));
            c.Seconds(3);
            // The extra four must be truly destroyed; IsOver alone would also accept them if they
            // had slipped into the pool.
            Assert.All(played.Where(p => p.GetComponent<PooledEffect>() is null), p => Assert.False(p.IsAlive()));
            Assert.All(played, p => Assert.True(c.IsOver(p)));
            Assert.Equal(VfxManager.POOL_SIZE, vfx.Pool.IdleCount(template));
            // The world's object count after the first round is the baseline. Later rounds must
            // come back to it exactly, so even one object left behind per round fails.
            if (round == 0)
                objects = c.World.ObjectCount;
            else
                Assert.Equal(objects, c.World.ObjectCount);
        }
    }

    [Fact]
    public void An_effect_with_physics_is_never_pooled_and_is_built_for_each_use()
    {
        using var c = new CombatRun();
        var vfx = c.Vfx;
        var template = vfx.GetPrefab(EffectTemplates.GROUND_SHATTER)!;
        var one = vfx.PlayVFXShatter(template, Vector3.Zero, Quaternion.Identity, 1f, true)!;
        var two = vfx.PlayVFXShatter(template, Vector3.Zero, Quaternion.Identity, 1f, false)!;

        // Checked after two plays, so it also shows that playing the template does not make the
        // pool take it on.
        Assert.False(vfx.Pool.Pools(template));
        Assert.Equal(0, vfx.Pool.OwnedCount(template));
        Assert.NotSame(one, two);
        Assert.Null(one.GetComponent<PooledEffect>());
        c.Seconds(3);
        // Checks IsAlive and not IsOver, because each shatter must be destroyed when it ends.
        Assert.False(one.IsAlive());
        Assert.False(two.IsAlive());
    }
}
