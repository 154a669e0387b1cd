namespace Popbot.Gameplay.Tests.Combat;

using Korvane.Toolbelt;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Audio;
using Popbot.Platform.Routines;
using Popbot.Gameplay.Core;

/// <summary>
/// Calls that play makes at its first occasion in a level, or at every press, and that must not
/// allocate: only the calls are counted, the frames around them are not.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class PlayAllocationTests
{
    private static long Bytes(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // The silent output keeps a record of every request; capped small, it stops growing during the warm-up.
    private static void CapSoundRecord(GameRun run) => ((SilentAudioOutput)run.World.Audio.Output).MaxRecorded = 16;

    [Fact]
    public void A_press_of_any_console_button_allocates_nothing_once_each_has_been_pressed()
    {
        using var run = new GameRun();
        CapSoundRecord(run);
        run.Go(Game.States.Playing);
        var console = run.Game.combatController;
        console.playerCharacter!.vehicleType = VehicleType.Walker;
        console.SpawnController();
        run.Seconds(0.6);
        Action[] presses = [console.PressLeftButton, console.PressRightButton, console.PressSpecialButton];
        for (int round = 0; round < 20; round++)
        {
            foreach (var press in presses)
                press();
            run.Seconds(0.4);
        }

        var bytes = new List<long>();
        for (int round = 0; round < 3; round++)
        {
            foreach (var press in presses)
                bytes.Add(Bytes(press));
            run.Seconds(0.4);
        }

        Assert.All(bytes, b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_hands_level_up_on_the_hud_allocates_nothing_once_each_hand_has_levelled_up()
    {
        using var c = new CombatRun();
        CapSoundRecord(c.Run);
        var hud = c.Hud;
        for (int round = 0; round < 20; round++)
        {
            for (int hand = 0; hand < 4; hand++)
                hud.UpgradeWeapon(hand, 0f, 2, true);
            c.Seconds(0.6);
        }

        var bytes = new List<long>();
        for (int hand = 0; hand < 4; hand++)
            bytes.Add(Bytes(() => hud.UpgradeWeapon(hand, 0f, 2, true)));
        c.Seconds(0.6);

        Assert.All(bytes, b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(Game.States.Win)]
    [InlineData(Game.States.Lose)]
    public void The_end_of_a_level_allocates_nothing_once_that_end_has_been_seen(Game.States end)
    {
        // The moment stores progress (games played and won, the level, the steps to the boss), ends
        // the analytics game, brings the screen in and, on a win, showers the confetti. A player past
        // every milestone of games played and won: a milestone sends its attribution event, which
        // is made then (a handful in a player's life).
        using var run = new GameRun();
        CapSoundRecord(run);
        var counts = run.Services.dataManager!;
        counts.SetInt(KVDataManager.LEVEL_PLAYED, 100);
        counts.SetInt(KVDataManager.LEVEL_WON, 100);
        var bytes = new List<long>();
        for (int round = 0; round < 6; round++)
        {
            run.Go(Game.States.Playing);
            run.Seconds(0.5);
            long b = Bytes(() => run.Game.state = end);
            if (round >= 3)
                bytes.Add(b);
            // The screen plays out (the confetti lands) before the next level.
            run.Seconds(4);
            run.Go(Game.States.Home);
        }

        Assert.Equal(new long[bytes.Count], bytes);
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    [InlineData(Difficulty.VeryHard)]
    public void The_enemys_pattern_starts_at_the_gate_and_again_after_a_stun_without_allocating(Difficulty difficulty)
    {
        // A level played before this one: the rows are made once for the whole game.
        using (var earlier = ArenaRun.WithEnemy(difficulty))
        {
            earlier.Enemy.StartEnemyPattern();
            earlier.Seconds(0.5);
        }
        using var run = ArenaRun.WithEnemy(difficulty);
        CapSoundRecord(run.Run);
        var enemy = run.Enemy;
        // The scheduler has run more routines at once than this before, as it has by the arena of a level.
        for (int i = 0; i < 32; i++)
            run.World.Routines.Delay(run.Map, Wait.Frame, static _ => { }, i);
        run.Frames(2);
        // The first start is the one the barrier makes, counted as it is when a level is played.
        // Every row drives in at once; the vehicle's first move is left out (what it makes for its
        // move animation is made then).
        enemy.StartEnemyPattern();
        run.Seconds(3);
        enemy.CancelEnemyPattern();
        run.Seconds(1);
        var bytes = new List<long> { Bytes(enemy.StartEnemyPattern) };
        Assert.True(enemy.IsPatternRunning);
        for (int round = 0; round < 3; round++)
        {
            run.Seconds(2.5);
            bytes.Add(Bytes(() =>
            {
                enemy.CancelEnemyPattern();
                enemy.StartEnemyPattern();
            }));
            Assert.True(enemy.IsPatternRunning);
        }

        Assert.Equal(new long[bytes.Count], bytes);
    }
}
