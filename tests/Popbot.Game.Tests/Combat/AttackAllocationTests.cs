namespace Popbot.Gameplay.Tests.Combat;

using Popbot.Gameplay.Combat;
using Popbot.Platform.Audio;

[Collection(AllocationCollection.Name)]
public sealed class AttackAllocationTests
{
    [Fact]
    public void Attacks_and_the_reactions_that_cut_them_short_allocate_nothing_once_warm()
    {
        using var c = new CombatRun();
        var arms = c.PlayerArms;
        // The silent output keeps a record of every request; capped small, it stops growing during the warm-up.
        ((SilentAudioOutput)c.World.Audio.Output).MaxRecorded = 64;
        void Round()
        {
            arms.SelectAttack(true);
            c.Frames(3);
            // A knock-back early in the attack (its first turn still running), then a stun after a whole one.
            arms.StepBack(WeaponScript.STEP_BACK_FORCE);
            c.Seconds(WeaponAbilities.STEP_BACK_TIME + 0.1);
            arms.SelectAttack(false);
            c.Seconds(3);
            arms.Stunned();
            c.Seconds(WeaponAbilities.STUN_TIME + 0.1);
        }
        int[] weapons = { 1, 2, 3, 4, 5, 6 };
        foreach (int w in weapons)
        {
            c.Give(arms, 0, w);
            c.Give(arms, 1, w);
            Round();
            Round();
        }

        foreach (int w in weapons)
        {
            c.Give(arms, 0, w);
            c.Give(arms, 1, w);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated == 0, $"weapon {w}: {allocated} B");
        }
    }
}
