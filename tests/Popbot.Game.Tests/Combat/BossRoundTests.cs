namespace Popbot.Gameplay.Tests.Combat;

using Popbot.Gameplay.Core;
using Popbot.Gameplay.Tests.Core;
using Popbot.Gameplay.Ui;

public sealed class BossRoundTests
{
    /// <summary>What one round of the first boss level looked like from its start to a few seconds into the fight.</summary>
    private sealed record Round(int Level, string Title, bool BannerAtStart, bool BannerLater, int Balloons, double FirstSwing, bool Rematch);

    private static Round Fight(GameRun run)
    {
        run.Go(Game.States.Playing);
        var map = run.Map;
        var boss = map.bossCharacter!;
        var hud = run.Game.menuGame;
        string title = hud.bossTitle!.key;
        int balloons = boss.GetComponentsInChildren<Popbot.Gameplay.Combat.BossPart>().Sum(p => p.partBalloonManager!.balloonList.Count);
        map.SpawnBarrier();
        run.Seconds(Map.OUTCOME_DELAY + 0.5);
        bool bannerAtStart = hud.rematchBanner!.ActiveInHierarchy;
        double start = run.World.Time.Time;
        while (!boss.weaponAbilities._isAttacking && run.World.Time.Time - start < 10)
            run.Frames(1);
        double swing = run.World.Time.Time - start;
        run.Seconds(MenuGame.REMATCH_BANNER_TIME);
        return new Round(run.Data.GetLevel(), title, bannerAtStart, hud.rematchBanner.ActiveInHierarchy, balloons, swing, boss.IsRematch);
    }

    [Fact]
    public void The_boss_level_played_twice_names_its_rounds_announces_the_second_and_fights_it_stronger()
    {
        using var run = new GameRun();
        for (int i = 1; i < 8; i++)
        {
            run.WinLevel();
            Assert.False(run.Game.menuGame.rematchBanner!.ActiveSelf);
        }

        var first = Fight(run);
        run.Go(Game.States.Win);
        run.Go(Game.States.Home);
        var second = Fight(run);
        run.Go(Game.States.Win);
        run.Go(Game.States.Home);

        Assert.Equal((8, UiKeys.BOSS_ROUND_ONE, false, false, false), (first.Level, first.Title, first.BannerAtStart, first.BannerLater, first.Rematch));
        Assert.Equal((8, UiKeys.BOSS_ROUND_TWO, true, false, true), (second.Level, second.Title, second.BannerAtStart, second.BannerLater, second.Rematch));
        Assert.Equal(first.Balloons + 1, second.Balloons);
        Assert.True(second.FirstSwing < first.FirstSwing - 0.3, $"first swing at {first.FirstSwing:0.00} s, then {second.FirstSwing:0.00} s");
        // The second win moves on: the next level is a regular one again.
        Assert.Equal(9, run.Data.GetLevel());
        Assert.Equal(0, run.Game.BossRound());
    }

    [Theory]
    // Ready boss: the first round. No regular win since the rule took one: the second. A boss met
    // with regular wins behind it since: a fight of its own.
    [InlineData(true, 0, 0, 1)]
    [InlineData(false, 0, 1, 2)]
    [InlineData(false, 3, 1, 0)]
    public void A_boss_level_reads_its_round_from_the_stored_progress(bool ready, int nextBoss, int consumed, int round)
    {
        using var run = new GameRun();
        run.Data.SetInt(DataManager.LEVEL, 8);
        run.Data.SetBool(DataManager.BOSS_READY, ready);
        run.Data.SetInt(DataManager.NEXT_BOSS, nextBoss);
        run.Data.SetInt(DataManager.LEVEL_BOSS, consumed);
        // The home screen builds the level of the stored number, drawn afresh.
        run.Go(Game.States.Playing);
        run.Catalogue.mapLast = null;
        run.Go(Game.States.Home);
        run.Go(Game.States.Playing);
        Assert.True(run.Map.bossCharacter is not null);
        Assert.Equal(round, run.Game.BossRound());
        string expected = round switch { 1 => UiKeys.BOSS_ROUND_ONE, 2 => UiKeys.BOSS_ROUND_TWO, _ => UiKeys.BOSS_FIGHT };
        Assert.Equal(expected, run.Game.menuGame.bossTitle!.key);
        Assert.Equal(round == 2, run.Map.bossCharacter!.IsRematch);
    }
}
