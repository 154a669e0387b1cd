/*
 * Checks how VfxManager finds effects by name, places them under a parent, tints their particles
 * and removes them after a set time. Most tests play effects through the manager that CombatRun
 * supplies and inspect the returned objects; the lookup test fills a manager of its own. Timed
 * removal runs on the world's routines and shrinking on its tweens, so those tests step the
 * simulation and rely on the order in which timers were started.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Rendering;
using Popbot.Platform.Routines;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

public sealed class VfxManagerTests
{
    [Fact]
    public void The_first_record_of_a_name_wins_in_every_lookup()
    {
        using var c = new CombatRun();
        var go = new GameObject(c.World, "Lookups");
        var vfx = go.AddComponent<VfxManager>();
        Template first = new("First", w => new GameObject(w)), second = new("Second", w => new GameObject(w));
        var (s1, s2) = (new Sprite("s1", new Texture("t", 1, 1)), new Sprite("s2", new Texture("t", 1, 1)));
        var (m1, m2) = (new Material("m1", Color.Red), new Material("m2", Color.Blue));
        // The unrelated record comes first so that a lookup which ignored names would return the
        // wrong template. The two records named A then show that the earlier one is taken.
        vfx.prefabs = [new Dictionary { name = "Other", prefab = second }, new Dictionary { name = "A", prefab = first }, new Dictionary { name = "A", prefab = second }];
        vfx.sprites = [new SpriteDictionary { name = "A", sprite = s1 }, new SpriteDictionary { name = "A", sprite = s2 }];
        vfx.colors = [new ColorDictionary { name = "A", color = Color.Red }, new ColorDictionary { name = "A", color = Color.Blue }];
        vfx.skins = [new SkinDictionary { name = "A", mat = m1 }, new SkinDictionary { name = "A", mat = m2 }];

        Assert.Same(first, vfx.GetPrefab("A"));
        Assert.Same(s1, vfx.GetSprite("A"));
        Assert.Equal(Color.Red, vfx.GetColor("A"));
        Assert.Same(m1, vfx.GetSkin("A"));
        // Names are matched by case, and a name without a record gives null instead of throwing.
        Assert.Null(vfx.GetPrefab("a"));
    }

    [Fact]
    public void Effects_go_under_the_trash_or_their_parent_at_the_given_place_and_size()
    {
        using var c = new CombatRun();
        var vfx = c.Vfx;
        var at = new Vector3(1f, 2f, 3f);
        var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);

        var burst = vfx.GetNPlayVfx(EffectTemplates.PLAYER_EXPLODE, at, turn, 3f)!;
        var trail = vfx.GetNPlayVfxCustomParent(EffectTemplates.SPEED_TRAIL, at, Quaternion.Identity, c.Player.Transform)!;
        // Decor is handed a place of (1, 2, 3) and a size of 4, but the checks below expect
        // neither: it hangs under the map at local (0, 0, 50) with scale one.
        var decor = vfx.SpwanDecor(new Template("Decor", w => new GameObject(w, "Decor")), at, turn, 4f)!;

        Assert.Same(c.Trash, burst.Transform.Parent);
        Assert.Equal(new Vector3(3f), burst.Transform.LocalScale);
        Assert.True(Vector3.Distance(at, burst.Transform.Position) < 1e-4f);
        // A quaternion and its negative describe the same turn, so the absolute value of the dot
        // product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, burst.Transform.Rotation)) > 0.9999f);
        Assert.Same(c.Player.Transform, trail.Transform.Parent);
        Assert.Equal(Vector3.One, trail.Transform.LocalScale);
        Assert.Same(c.Map.Transform, decor.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 50f), decor.Transform.LocalPosition);
        Assert.Equal(Vector3.One, decor.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shatter_and_a_rush_carry_the_side_that_spawned_them(bool isPlayer)
    {
        using var c = new CombatRun();
        var vfx = c.Vfx;

        // The shatter and the rush both carry a GroundShatter component, which is where the side
        // is stored. Running both sides shows that the flag is passed through and is not just a
        // default.
        var shatter = vfx.PlayVFXShatter(vfx.GetPrefab(EffectTemplates.GROUND_SHATTER), Vector3.Zero, Quaternion.Identity, 1f, isPlayer)!;
        var rush = vfx.PlayVfxSpinnerRush(vfx.GetPrefab(EffectTemplates.SPINNER_RUSH), Vector3.Zero, Quaternion.Identity, c.Player.Transform, 1f, 1f, isPlayer)!;

        Assert.Same(c.Trash, shatter.Transform.Parent);
        Assert.Equal(isPlayer, shatter.GetComponent<GroundShatter>()!.IsPlayerSide);
        Assert.Equal(isPlayer, rush.GetComponent<GroundShatter>()!.IsPlayerSide);
    }

    [Fact]
    public void Timed_removals_wait_for_game_time_while_the_clock_is_frozen()
    {
        using var c = new CombatRun();
        var vfx = c.Vfx;
        var charge = vfx.PlayVfxCooldown(vfx.GetPrefab(EffectTemplates.SPINNER_CHARGE), Vector3.Zero, Quaternion.Identity, c.Player.Transform, 1f, 1f)!;
        var rush = vfx.PlayVfxSpinnerRush(vfx.GetPrefab(EffectTemplates.SPINNER_RUSH), Vector3.Zero, Quaternion.Identity, c.Player.Transform, 1f, 1f, true)!;
        // Both effects last 1 s of game time. Half a second passes here, the frozen 10 s add
        // nothing, and the later 0.6 s bring the total to 1.1 s: the charge is over and the rush
        // is partway through its shrink. Another 0.3 s finishes the shrink.
        c.Seconds(0.5);

        c.World.Time.TimeScale = 0f;
        c.Seconds(10);
        Assert.False(c.IsOver(charge));
        Assert.True(rush.IsAlive());
        Assert.Equal(Vector3.One, rush.Transform.LocalScale);

        c.World.Time.TimeScale = 1f;
        c.Seconds(0.6);
        Assert.True(c.IsOver(charge));
        Assert.True(rush.IsAlive());
        Assert.True(rush.Transform.LocalScale.X < 1f);
        c.Seconds(0.3);
        Assert.False(rush.IsAlive());
    }

    [Fact]
    public void A_rush_whose_vehicle_is_gone_finds_nothing_to_remove()
    {
        using var c = new CombatRun();
        var vfx = c.Vfx;
        var template = vfx.GetPrefab(EffectTemplates.SPINNER_RUSH);
        var holder = new GameObject(c.World, "Vehicle");
        var gone = vfx.PlayVfxSpinnerRush(template, Vector3.Zero, Quaternion.Identity, holder.Transform, 1f, 1f, false)!;
        var kept = vfx.PlayVfxSpinnerRush(template, Vector3.Zero, Quaternion.Identity, c.Player.Transform, 1f, 1f, false)!;
        // The tween pass drops a tween of a destroyed target at once, so the shrinks are counted in
        // between: a delayed call of the same length made after the rushes' runs right after theirs.
        int? goneShrinks = null, keptShrinks = null;
        // The same 1 s length and a later start put this callback behind both rush timers, when
        // the kept rush's shrink has started but not ended. The counts are nullable so that a
        // callback which did not run cannot pass for a count of zero.
        c.World.Routines.Delay(vfx, Wait.Seconds(1f), () =>
        {
            goneShrinks = c.World.Tweens.CountWhere(t => ReferenceEquals(t, gone.Transform));
            keptShrinks = c.World.Tweens.CountWhere(t => ReferenceEquals(t, kept.Transform));
        });

        // The first rush is a child of this holder and goes down with it, before its own timer
        // fires. The other hangs from the player and lives on, which gives the count of one to
        // compare with.
        c.World.Destroy(holder);
        c.Seconds(1.5);

        Assert.False(gone.IsAlive());
        Assert.Equal((0, 1), (goneShrinks, keptShrinks));
    }

    [Fact]
    public void Tinting_keeps_each_systems_alpha_and_leaves_white_starts_white()
    {
        using var c = new CombatRun();
        var vfx = c.Vfx;
        // The root system has a coloured start at alpha 0.5 and a gradient with three different
        // alphas; its child starts white at alpha 0.25. The distinct alphas make it visible if one
        // is overwritten or mixed up with another.
        var effect = new Template("Tints", w =>
        {
            var root = new GameObject(w, "Tints");
            var plain = root.AddComponent<ParticleSystem>();
            plain.StartColor = new Color(0.2f, 0.4f, 0.6f, 0.5f);
            plain.ColorOverLifetime = new Gradient((0f, new Color(1f, 1f, 1f, 1f)), (0.4f, new Color(0.5f, 0.5f, 0.5f, 0.7f)), (1f, new Color(1f, 1f, 1f, 0f)));
            var white = new GameObject(w, "White", root.Transform).AddComponent<ParticleSystem>();
            white.StartColor = new Color(1f, 1f, 1f, 0.25f);
            return root;
        });
        var tint = new Color(0.9f, 0.1f, 0.3f, 1f);

        var played = vfx.PlayVfxWithColor(effect, Vector3.Zero, Quaternion.Identity, 1f, tint, c.Trash)!;
        var systems = played.GetComponentsInChildren<ParticleSystem>();
        // PlayVfxWithColor tints the white child as well; only SetColorAll, checked on a fresh
        // copy below, passes over a white start.
        Assert.Equal(tint.WithAlpha(0.5f), systems[0].StartColor);
        Assert.Equal(tint.WithAlpha(0.25f), systems[1].StartColor);

        var again = vfx.PlayVfxWithColorGM(effect, Vector3.Zero, Quaternion.Identity, 1f, tint, c.Trash)!;
        vfx.SetColorAll(again, Color.Green);
        var all = again.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(Color.Green.WithAlpha(0.5f), all[0].StartColor);
        var g = all[0].ColorOverLifetime!;
        Assert.Equal(3, g.KeyCount);
        // The gradient keeps its key times and alphas and only its colours change: the grey key at
        // 0.4 with alpha 0.7 becomes green at 0.4 with alpha 0.7.
        Assert.Equal((0f, Color.Green.WithAlpha(1f)), g.GetKey(0));
        Assert.Equal((0.4f, Color.Green.WithAlpha(0.7f)), g.GetKey(1));
        Assert.Equal((1f, Color.Green.WithAlpha(0f)), g.GetKey(2));

        // A new copy is needed because the earlier one has already been through a tinting call, so
        // its child can no longer stand for an untouched white start.
        var fresh = c.World.Instantiate(effect);
        vfx.SetColorAll(fresh, Color.Green);
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), fresh.GetComponentsInChildren<ParticleSystem>()[1].StartColor);
        // SetColorMain works on a single particle system and keeps that system's own alpha, here
        // 0.25.
        vfx.SetColorMain(all[1], Color.Blue);
        Assert.Equal(Color.Blue.WithAlpha(0.25f), all[1].StartColor);
    }
}
