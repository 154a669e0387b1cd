namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Audio;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;

/// <summary>
/// The effects with a stun zone (a walker's landing, a spinner's rush) as play takes them from the
/// game's object pool: a use after another stuns as a new effect would and leaves the next use alone.
/// </summary>
public sealed class StunZonePoolTests
{
    /// <summary>Far above the arena, where a zone touches nobody.</summary>
    internal static readonly Vector3 Away = new(0f, 50f, 0f);

    /// <summary>The scene in play with the player held on the track, so only what a test does happens.</summary>
    internal static CombatRun InPlay(ulong seed = 1)
    {
        var c = new CombatRun(seed: seed);
        c.Run.Go(Game.States.Playing);
        c.Player.canMove = false;
        return c;
    }

    /// <summary>Plays the zone's effect the way the game does: a landing under the trash, a rush carried by <paramref name="holder"/>.</summary>
    internal static GameObject Play(CombatRun c, string name, Vector3 at, Transform holder, bool isPlayer)
    {
        var vfx = c.Vfx;
        var template = vfx.GetPrefab(name);
        return name == EffectTemplates.GROUND_SHATTER
            ? vfx.PlayVFXShatter(template, at, Quaternion.Identity, 1f, isPlayer)!
            : vfx.PlayVfxSpinnerRush(template, at, Quaternion.Identity, holder, 1f, VehicleScript.SPINNER_PHASE, isPlayer)!;
    }

    [Theory]
    [InlineData(EffectTemplates.GROUND_SHATTER)]
    [InlineData(EffectTemplates.SPINNER_RUSH)]
    public void A_stun_zone_used_again_stuns_frame_by_frame_exactly_as_a_new_one(string name)
    {
        // Two copies of one game: both play the effect once far away, to its end (a rush shrinks to
        // nothing first), then once more sweeping over the enemy: one takes the used effect back from
        // the pool, the other builds a new one. The zones, the fighters and the world's random source
        // must stay alike frame by frame.
        using var pooled = InPlay();
        using var built = InPlay();
        GameObject firstUse = null!;
        foreach (var c in new[] { pooled, built })
        {
            var far = new GameObject(c.World, "FarHolder");
            far.Transform.Position = Away;
            var first = Play(c, name, Away, far.Transform, isPlayer: true);
            c.Seconds(2);
            Assert.Same(c.Game.objectPool!.Container, first.Transform.Parent);
            if (c == pooled)
                firstUse = first;
        }

        // A landing spreads beside the enemy; a rush's carrier comes at it from the side, so the zone
        // enters it during a step.
        (Transform Holder, GameObject Zone) Sweep(CombatRun c, bool fromPool)
        {
            var holder = new GameObject(c.World, "Vehicle").Transform;
            float side = name == EffectTemplates.GROUND_SHATTER ? 1.5f : 4f;
            holder.Position = c.Enemy.Transform.Position + new Vector3(side, 0f, 0f);
            if (fromPool)
                return (holder, Play(c, name, holder.Position, holder, isPlayer: true));
            var template = c.Vfx.GetPrefab(name)!;
            var parent = name == EffectTemplates.GROUND_SHATTER ? c.Trash : holder;
            var zone = c.World.Instantiate(template, holder.Position, Quaternion.Identity, parent);
            zone.Transform.LocalScale = Vector3.One;
            zone.GetComponent<GroundShatter>()!.SetPlayer(true);
            return (holder, zone);
        }
        var (pooledHolder, reused) = Sweep(pooled, fromPool: true);
        var (builtHolder, fresh) = Sweep(built, fromPool: false);

        Assert.Same(firstUse, reused);
        Assert.Null(built.Game.objectPool!.Find(fresh));
        var zones = (reused.GetComponent<GroundShatter>()!, fresh.GetComponent<GroundShatter>()!);
        var bodies = (reused.GetComponent<Rigidbody>()!, fresh.GetComponent<Rigidbody>()!);
        double stunnedAt = -1;
        // A rush's own shrink timer runs only on the reused one: the frames compared end before it.
        for (int frame = 0; frame < 55; frame++)
        {
            Assert.Equal(zones.Item2.IsEnabled, zones.Item1.IsEnabled);
            Assert.Equal(zones.Item2.IsPlayerSide, zones.Item1.IsPlayerSide);
            Assert.Equal(bodies.Item2.Position, bodies.Item1.Position);
            Assert.Equal(fresh.Transform.LossyScale, reused.Transform.LossyScale);
            Assert.Equal(built.EnemyArms._isStunned, pooled.EnemyArms._isStunned);
            Assert.Equal(built.Enemy.Transform.Position, pooled.Enemy.Transform.Position);
            Assert.Equal(built.Enemy.sphere.Velocity, pooled.Enemy.sphere.Velocity);
            if (stunnedAt < 0 && pooled.EnemyArms._isStunned)
                stunnedAt = pooled.Time;
            foreach (var (c, holder) in new[] { (pooled, pooledHolder), (built, builtHolder) })
            {
                if (name == EffectTemplates.SPINNER_RUSH)
                    holder.Position -= new Vector3(0.15f, 0f, 0f);
                c.Frames(1);
            }
        }
        Assert.True(stunnedAt > 0, "the zone never stunned the enemy");
        Assert.Equal(built.World.Random.NextUInt(), pooled.World.Random.NextUInt());
    }

    [Fact]
    public void A_landing_zone_goes_back_to_the_pool_in_the_frame_a_new_one_would_be_destroyed()
    {
        using var c = InPlay();
        var pool = c.Game.objectPool!;
        var template = c.Vfx.GetPrefab(EffectTemplates.GROUND_SHATTER)!;
        var zone = Play(c, EffectTemplates.GROUND_SHATTER, Away, c.Trash, isPlayer: false);
        var built = c.World.Instantiate(template, Away, Quaternion.Identity, c.Trash);
        Assert.Equal(PlayReserves.STUN_ZONES - 1, pool.IdleCount(template));

        int frames = 0;
        while (built.IsAlive())
        {
            Assert.Same(c.Trash, zone.Transform.Parent);
            Assert.True(zone.GetComponent<SphereCollider>()!.IsActiveAndEnabled);
            c.Frames(1);
            Assert.True(++frames < 200, "the new zone never ended");
        }

        Assert.Same(pool.Container, zone.Transform.Parent);
        Assert.False(zone.ActiveSelf);
        Assert.Equal(PlayReserves.STUN_ZONES, pool.IdleCount(template));
    }

    [Fact]
    public void A_rush_taken_down_with_its_level_comes_back_whole_and_the_old_shrink_leaves_the_new_use_alone()
    {
        using var c = InPlay();
        var pool = c.Game.objectPool!;
        var template = c.Vfx.GetPrefab(EffectTemplates.SPINNER_RUSH)!;
        var rush = Play(c, EffectTemplates.SPINNER_RUSH, c.Player.Transform.Position, c.Player.Transform, isPlayer: true);
        c.Seconds(0.3);

        // The level goes within the rush's second: its shrink timer is still armed.
        c.Run.Go(Game.States.Lose);
        c.Run.Go(Game.States.Home);
        Assert.Same(pool.Container, rush.Transform.Parent);
        Assert.Equal(PlayReserves.STUN_ZONES, pool.IdleCount(template));
        c.Run.Go(Game.States.Playing);
        c.Player.canMove = false;
        var again = Play(c, EffectTemplates.SPINNER_RUSH, c.Enemy.Transform.Position, c.Enemy.Transform, isPlayer: false);

        Assert.Same(rush, again);
        Assert.Same(c.Enemy.Transform, again.Transform.Parent);
        Assert.False(again.GetComponent<GroundShatter>()!.IsPlayerSide);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.True(again.GetComponent<Rigidbody>()!.IsInSimulation);
        // Past the first use's time the second use keeps its size; it shrinks away after its own second.
        c.Seconds(0.8);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        c.Seconds(0.5);
        Assert.True(again.Transform.LocalScale.X < 1f);
        c.Seconds(0.4);
        Assert.Same(pool.Container, again.Transform.Parent);
        Assert.Equal(PlayReserves.STUN_ZONES, pool.IdleCount(template));
    }
}

/// <summary>The stun-zone effects from the pool, counted byte by byte over whole frames of play.</summary>
[Collection(AllocationCollection.Name)]
public sealed class StunZoneAllocationTests
{
    [Fact]
    public void Stun_zones_used_again_and_again_allocate_nothing_through_their_whole_lives()
    {
        using var c = StunZonePoolTests.InPlay();
        ((SilentAudioOutput)c.World.Audio.Output).MaxRecorded = 16;
        var holder = new GameObject(c.World, "Vehicle").Transform;
        holder.Position = StunZonePoolTests.Away;
        void Round()
        {
            StunZonePoolTests.Play(c, EffectTemplates.GROUND_SHATTER, StunZonePoolTests.Away, c.Trash, isPlayer: true);
            StunZonePoolTests.Play(c, EffectTemplates.SPINNER_RUSH, StunZonePoolTests.Away, holder, isPlayer: false);
            // Both ended and back in the pool: the landing after 1.6 s, the rush after 1 s and its shrink.
            c.Frames(120);
        }
        // Warm: each of the pool's zones has been out and back (its particles have played).
        for (int i = 0; i < 2 * PlayReserves.STUN_ZONES; i++)
            Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
            Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        var pool = c.Game.objectPool!;
        foreach (var name in PlayReserves.StunZoneEffects)
            Assert.Equal((PlayReserves.STUN_ZONES, PlayReserves.STUN_ZONES), (pool.OwnedCount(c.Vfx.GetPrefab(name)!), pool.IdleCount(c.Vfx.GetPrefab(name)!)));
    }
}
