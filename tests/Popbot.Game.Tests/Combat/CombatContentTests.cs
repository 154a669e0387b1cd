/*
 * Tests the combat content inside a real game scene: weapon templates are loaded by path and
 * number, and effects are fetched or played by name through the effects manager. Each test builds
 * its own CombatRun, whose constructor has already run the frames the fighters need to settle, and
 * disposes it at the end, so no state passes between tests. The weapon tests inspect the
 * components of fresh instances without stepping the game. The effect tests play something first,
 * then advance frames or seconds and look at what became of it.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

/// <summary>Every weapon and effect the game asks for by name or number exists and behaves as a template should.</summary>
public sealed class CombatContentTests
{
    /// <summary>
    /// Gives 31 rows: numbers 0 to 10 of the base family, and 1 to 10 of both upgrade families.
    /// Number 0 is asked for only from the base family.
    /// </summary>
    public static TheoryData<string, int> WeaponPaths()
    {
        var data = new TheoryData<string, int>();
        for (int n = 0; n <= 10; n++)
            data.Add(WeaponAbilities.PATH_WEAPONS, n);
        for (int n = 1; n <= 10; n++)
        {
            data.Add(WeaponAbilities.PATH_WEAPONS_UPGRADES, n);
            data.Add(WeaponAbilities.PATH_WEAPONS_UPGRADES_UPGRADES, n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WeaponPaths))]
    public void Every_weapon_template_is_its_number_on_a_kinematic_trigger(string family, int number)
    {
        using var c = new CombatRun();
        // The number is appended straight to the family path, so a template must be registered
        // under exactly that joined string.
        var template = c.World.Resources.Load<Template>(family + number);
        Assert.NotNull(template);

        var go = c.World.Instantiate(template!, new Vector3(0f, 5f, 30f), Quaternion.Identity);
        var weapon = go.GetComponent<WeaponScript>()!;
        // ID and weaponType must both equal the number in the path, because weapons are handed out
        // by casting a WeaponType to that number.
        Assert.Equal(number, weapon.ID);
        Assert.Equal(number, (int)weapon.weaponType);
        Assert.True(weapon.HP >= 1);
        var body = go.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        var collider = go.GetComponent<Collider>()!;
        Assert.True(collider.IsTrigger);
        Assert.NotEmpty(go.GetComponentsInChildren<MeshRenderer>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_level_of_a_weapon_is_bigger_and_carries_more_than_the_one_below(int number)
    {
        using var c = new CombatRun();
        var families = new[] { WeaponAbilities.PATH_WEAPONS, WeaponAbilities.PATH_WEAPONS_UPGRADES, WeaponAbilities.PATH_WEAPONS_UPGRADES_UPGRADES };
        // The order of the families gives each look its level, index 0 being the base weapon.
        // ToArray builds each weapon once, instead of again at every read.
        var looks = families.Select(f =>
        {
            var go = c.World.Instantiate(c.World.Resources.Load<Template>(f + number)!, new Vector3(0f, 5f, 30f), Quaternion.Identity);
            var renderers = go.GetComponentsInChildren<MeshRenderer>();
            // Reach is measured to the origin of the farthest renderer, not to the edge of its
            // mesh, so a part must sit further out to count.
            float reach = renderers.Max(r => Vector3.Distance(go.Transform.Position, r.Transform.Position));
            var weapon = go.GetComponent<WeaponScript>()!;
            // The collider's size is in local units, so it is multiplied by the scale; otherwise a
            // level that grows by scale alone would look no wider.
            return (Parts: renderers.Length, Reach: reach, weapon.HP, Box: go.GetComponent<BoxCollider>()!.Size * go.Transform.LocalScale);
        }).ToArray();

        // Compares neighbours only, 1 with 0 and then 2 with 1. Parts, reach and box diagonal must
        // strictly grow, while HP may stay equal.
        for (int level = 1; level < 3; level++)
        {
            Assert.True(looks[level].Parts > looks[level - 1].Parts, $"level {level + 1} has no more parts");
            Assert.True(looks[level].Reach > looks[level - 1].Reach, $"level {level + 1} reaches no further");
            Assert.True(looks[level].Box.Length() > looks[level - 1].Box.Length(), $"level {level + 1} hits no wider");
            Assert.True(looks[level].HP >= looks[level - 1].HP);
        }
    }

    [Fact]
    public void The_effects_manager_holds_all_thirteen_effects_and_the_side_skins_and_colours()
    {
        using var c = new CombatRun();
        var vfx = c.Vfx;

        // Distinct keeps a repeated name from standing in for a missing one: thirteen entries with
        // one duplicate count as twelve and fail.
        Assert.Equal(13, EffectTemplates.Names.Distinct().Count());
        Assert.All(EffectTemplates.Names, n => Assert.NotNull(vfx.GetPrefab(n)));
        Assert.NotNull(vfx.GetSkin(SideSkin.SKIN_PLAYER));
        Assert.NotNull(vfx.GetSkin(SideSkin.SKIN_ENEMY));
        Assert.NotEqual(vfx.GetColor(EffectTemplates.COLOR_PLAYER), vfx.GetColor(EffectTemplates.COLOR_ENEMY));
        foreach (var name in new[] { EffectArt.STAR, EffectArt.SHRED, EffectArt.PUFF, EffectArt.SPARK, EffectArt.RING, EffectArt.SWIRL, EffectArt.GLOW })
            Assert.NotNull(vfx.GetSprite(name));
    }

    [Theory]
    [InlineData(EffectTemplates.KAPOW, 0.5f)]
    [InlineData(EffectTemplates.PLAYER_EXPLODE, 3f)]
    [InlineData(EffectTemplates.ENEMY_EXPLODE, 3f)]
    [InlineData(EffectTemplates.NUKE_EXPLOSION, 1f)]
    [InlineData(EffectTemplates.SMOKE_EXPLOSION, 1f)]
    [InlineData(EffectTemplates.GROUND_SHATTER, 1f)]
    [InlineData(EffectTemplates.STUN, 1f)]
    public void An_effect_left_under_the_trash_ends_its_own_life(string name, float size)
    {
        using var c = new CombatRun();
        var effect = c.Vfx.GetNPlayVfx(name, new Vector3(0f, 2f, 30f), Quaternion.Identity, size)!;
        // Two frames give the particle systems time to emit before their particles are counted.
        c.Frames(2);
        Assert.True(effect.IsAlive());
        // Sprites are accepted in place of particles, since an effect may be drawn with either.
        Assert.True(effect.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) > 0
            || effect.GetComponentsInChildren<SpriteRenderer>().Length > 0);

        // Five seconds outlast the longest of these effects, the stun with its four seconds.
        c.Seconds(5);

        // IsOver accepts both endings, so one check serves pooled effects, which go back to the
        // pool, and the ground shatter, which is destroyed.
        Assert.True(c.IsOver(effect));
    }

    [Theory]
    [InlineData(EffectTemplates.SPEED_TRAIL)]
    [InlineData(EffectTemplates.SLOW_TRAIL)]
    [InlineData(EffectTemplates.SPEED_SMOKE_TRAIL)]
    public void A_trail_keeps_streaming_behind_its_moving_parent(string name)
    {
        using var c = new CombatRun();
        var holder = new GameObject(c.World, "Hand");
        var trail = c.Vfx.GetNPlayVfxCustomParent(name, Vector3.Zero, Quaternion.Identity, holder.Transform)!;
        for (int i = 0; i < 120; i++)
        {
            // The hand moves before each frame and ends at z = 119 * 0.05 = 5.95.
            holder.Transform.Position = new Vector3(0f, 2f, i * 0.05f);
            c.Frames(1);
        }

        Assert.True(trail.IsAlive());
        var particles = trail.GetComponentInChildren<ParticleSystem>()!;
        // This also guarantees that the search below finds a particle and does not leave minZ at
        // its starting value.
        Assert.True(particles.ParticleCount > 3);
        // Left behind in the world, not dragged along: the oldest particles lag the hand.
        float minZ = float.MaxValue;
        foreach (var p in particles.Particles)
            minZ = MathF.Min(minZ, p.Position.Z);
        // With the hand at 5.95, at least one particle must lie below z = 5.75.
        Assert.True(minZ < holder.Transform.Position.Z - 0.2f);
    }

    [Fact]
    public void A_ground_shatter_stuns_a_fighter_of_the_other_side_standing_in_it()
    {
        using var c = new CombatRun();
        var vfx = c.Vfx;

        // Both shatters belong to the player's side, one under the enemy and one under the player,
        // so the second shows that a side's own shatter spares its fighter.
        vfx.PlayVFXShatter(vfx.GetPrefab(EffectTemplates.GROUND_SHATTER), c.Enemy.Transform.Position, Quaternion.Identity, 1f, isPlayer: true);
        vfx.PlayVFXShatter(vfx.GetPrefab(EffectTemplates.GROUND_SHATTER), c.Player.Transform.Position, Quaternion.Identity, 1f, isPlayer: true);
        c.Frames(4);

        Assert.True(c.EnemyArms._isStunned);
        Assert.False(c.PlayerArms._isStunned);
    }
}
