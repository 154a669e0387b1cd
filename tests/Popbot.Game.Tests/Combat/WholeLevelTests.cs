namespace Popbot.Gameplay.Tests.Combat;

using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

/// <summary>
/// Whole levels played headless by the built-in player through the real scene: the home screen's
/// play button, the runner with its pickups, the barrier, the arena and the fight, ending in Win or
/// Lose through the state machine, then the screen's button back to Home.
/// </summary>
public sealed class WholeLevelTests
{
    /// <summary>Frames a level may take at most: four minutes of play.</summary>
    private const int MaxFrames = 60 * 240;

    private sealed record Outcome(List<Game.States> States, string Line, bool ReachedArena, int PickupsTaken, double Seconds);

    private static Outcome Play(Template level, ulong seed = 1)
    {
        using var run = new GameRun(seed: seed, setUp: w => w.Resources.RegisterTemplate("Maps/Map0", level));
        var states = new List<Game.States>();
        run.Game.onStateChanged.AddListener(states.Add);
        var player = AutoPlayer.Attach(run.World, levels: null, output: null);
        var map = run.Map;
        int pickups = map.GetComponentsInChildren<BalloonCollect>().Length + map.GetComponentsInChildren<WeaponCollect>().Length;
        bool arena = false;
        int left = pickups;
        run.Host.StepUntil(() =>
        {
            if (run.Game.state == Game.States.Playing && ReferenceEquals(run.Map, map))
            {
                arena |= !map.playerCharacter.RunnerMode;
                left = map.GetComponentsInChildren<BalloonCollect>().Length + map.GetComponentsInChildren<WeaponCollect>().Length;
            }
            return player.Finished == 1;
        }, MaxFrames);
        // The screen's button takes the game back home for the next level.
        run.Host.StepUntil(() => run.Game.state == Game.States.Home, 60 * 10);
        double seconds = double.Parse(player.Lines[0].Split(' ')[^1].TrimEnd('s'), System.Globalization.CultureInfo.InvariantCulture);
        return new Outcome(states, player.Lines[0], arena, pickups - left, seconds);
    }

    private static void AssertEnded(Outcome o, string template, bool boss)
    {
        Assert.True(o.ReachedArena, "the player never reached the arena");
        Assert.True(o.PickupsTaken > 0, "the player took no pickup on the way");
        // The first Home came before the player arrived: play, an outcome, home again.
        Assert.Equal(3, o.States.Count);
        Assert.Equal(Game.States.Playing, o.States[0]);
        Assert.Contains(o.States[1], new[] { Game.States.Win, Game.States.Lose });
        Assert.Equal(Game.States.Home, o.States[2]);
        Assert.StartsWith($"level 1 template {template} boss {(boss ? "yes" : "no")} {(o.States[1] == Game.States.Win ? "WIN" : "LOSE")} ", o.Line);
        Assert.InRange(o.Seconds, 3, 240);
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    [InlineData(Difficulty.VeryHard)]
    public void A_level_against_an_enemy_of_each_difficulty_ends_in_a_win_or_a_loss(Difficulty difficulty)
    {
        var o = Play(LevelBuilder.Regular(0, difficulty, VehicleType.Default));
        AssertEnded(o, "Map0", boss: false);
    }

    [Theory]
    [InlineData(Boss.BossType.Totem, Difficulty.Easy)]
    [InlineData(Boss.BossType.Shield, Difficulty.Easy)]
    [InlineData(Boss.BossType.Spikes, Difficulty.Easy)]
    public void A_level_against_each_boss_ends_in_a_win_or_a_loss(Boss.BossType type, Difficulty difficulty)
    {
        var o = Play(LevelBuilder.BossLevel(0, type, difficulty, null));
        AssertEnded(o, "MapBoss0", boss: true);
    }

    [Fact]
    public void The_same_seed_plays_the_same_level_the_same_way()
    {
        var a = Play(LevelBuilder.Regular(1, Difficulty.Normal, VehicleType.Default), seed: 7);
        var b = Play(LevelBuilder.Regular(1, Difficulty.Normal, VehicleType.Default), seed: 7);
        Assert.Equal(a.Line, b.Line);
        Assert.Equal(a.States, b.States);
        Assert.Equal(a.PickupsTaken, b.PickupsTaken);
    }
}
