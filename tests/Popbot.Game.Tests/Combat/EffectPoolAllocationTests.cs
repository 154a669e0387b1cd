namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Platform.Scene;

[Collection(AllocationCollection.Name)]
public sealed class EffectPoolAllocationTests
{
    [Fact]
    public void Playing_pooled_effects_over_and_over_allocates_nothing_once_each_has_played()
    {
        // The effects manager alone in a world: nothing else there allocates on its own.
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var vfx = EffectTemplates.Manager(world).GetComponent<VfxManager>()!;
        var holder = new GameObject(world, "Fighter").Transform;
        var at = new Vector3(0f, 2f, 30f);
        void Volley()
        {
            vfx.GetNPlayVfxCustomParent(EffectTemplates.KAPOW, at, Quaternion.Identity, holder, 0.5f);
            vfx.GetNPlayVfxCustomParent(EffectTemplates.PLAYER_EXPLODE, at, Quaternion.Identity, holder, 3f);
            vfx.GetNPlayVfxCustomParent(EffectTemplates.ENEMY_EXPLODE, at, Quaternion.Identity, holder, 3f);
            vfx.GetNPlayVfxCustomParent(EffectTemplates.SMOKE_EXPLOSION, at, Quaternion.Identity, holder);
            vfx.GetNPlayVfxCustomParent(EffectTemplates.STUN, at, Quaternion.Identity, holder);
            vfx.PlayVfxCooldown(vfx.GetPrefab(EffectTemplates.SPINNER_CHARGE), at, Quaternion.Identity, holder, 1f, 0.5f);
        }
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
                world.RunFrame(1.0 / 60.0);
        }
        // A volley every 0.8 s keeps fewer than the pool's size of each effect (the stun lasts 4 s)
        // out at once. Warm: every pooled effect plays once (its first play is a start) and every pool fills.
        Frames(1);
        for (int i = 0; i < 2 * VfxManager.POOL_SIZE; i++)
        {
            Volley();
            Frames(48);
        }

        long bytes = Measure(() =>
        {
            for (int i = 0; i < 15; i++)
            {
                Volley();
                Frames(48);
            }
        });

        Assert.Equal(0, bytes);
        Assert.Equal(VfxManager.POOL_SIZE, vfx.Pool.OwnedCount(vfx.GetPrefab(EffectTemplates.STUN)!));
    }

    private static long Measure(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
