/*
 * Checks how a level runs its fight: who gets the player fighter, when the barrier rises and
 * starts the opponent, and how a death becomes a win or a loss. Tests usually enter Playing, call
 * SpawnBarrier or Die, then advance the clock in frames of 1/60 s. The half-second delays are
 * therefore about 30 frames, and waits of 0.6 s end just after them. A pending outcome belongs to
 * its level: it is dropped when the level is destroyed but outlasts a state change that keeps the
 * level.
 */
namespace Popbot.Gameplay.Tests.Core;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

public class MapTests
{
    /// <summary>The first level is a boss level: its template replaces Maps/Map0 before the first frame.</summary>
    private static GameRun BossRun() => new(setUp: w =>
        w.Resources.RegisterTemplate("Maps/Map0", LevelBuilder.BossLevel(0, Boss.BossType.Spikes, Difficulty.Easy, null)));

    /// <summary>
    /// Reads how often the numbered custom event was sent; an event that was never sent has no
    /// entry and reads as 0.
    /// </summary>
    private static int CustomEvent(GameRun run, int key) =>
        run.Services.analyticsManager!.events.GetValueOrDefault("custom_event_" + key);

    [Fact]
    public void Start_up_hands_the_player_fighter_to_the_controls_and_the_home_selectors()
    {
        using var run = new GameRun();
        var map = run.Map;
        var game = run.Game;
        Assert.True(map.playerCharacter.isPlayer);
        Assert.Same(map.playerCharacter, game.combatController.playerCharacter);
        Assert.Same(map.playerCharacter, game.menuHome.vehicleSetter.playerCharacter);
        Assert.Same(map.playerCharacter.GetComponent<TalentScript>(), game.menuHome.talentSetter.playerTalentScript);
        Assert.False(game.combatController.combatButtons.ActiveSelf);

        // The win and the return home replace the level and its fighter, so the controls and the
        // selector have to be given the new one.
        run.WinLevel();
        Assert.Same(run.Map.playerCharacter, game.combatController.playerCharacter);
        Assert.Same(run.Map.playerCharacter.GetComponent<TalentScript>(), game.menuHome.talentSetter.playerTalentScript);
    }

    [Fact]
    public void The_barrier_rises_half_a_second_after_the_request_then_starts_the_enemy()
    {
        using var run = new GameRun();
        run.Go(Game.States.Playing);
        var map = run.Map;
        map.SpawnBarrier();
        int frames = run.Host.StepUntil(() => map.barrier.ActiveSelf, 60);
        // Half a second at 1/60 s is 30 frames; the range leaves room for one more.
        Assert.InRange(frames, 30, 31);
        Assert.True(map.enemyCharacter!.IsPatternRunning);
    }

    /// <summary>
    /// The second request comes once during the half-second wait (0.2 s) and once after the barrier
    /// has appeared (1.5 s), as each could go wrong in its own way.
    /// </summary>
    [Theory]
    [InlineData(0.2)]
    [InlineData(1.5)]
    public void Requesting_the_barrier_again_neither_replays_it_nor_restarts_the_enemy(double secondRequestAt)
    {
        using var run = new GameRun();
        run.Go(Game.States.Playing);
        var map = run.Map;
        var enemy = map.enemyCharacter!;
        double t0 = run.World.Time.Time;
        map.SpawnBarrier();
        bool asked = false;
        int starts = 0;
        float previous = 0f, largestDrop = 0f;
        // 180 frames are 3 s, long enough for the later request to have shown its effect as well.
        for (int i = 0; i < 180; i++)
        {
            run.Frames(1);
            if (!asked && run.World.Time.Time - t0 >= secondRequestAt)
            {
                map.SpawnBarrier();
                asked = true;
            }
            if (enemy.IsPatternRunning)
            {
                // Cancelling clears the pattern, so a second opponent start would show as a second run.
                starts++;
                enemy.CancelEnemyPattern();
            }
            if (map.barrier.ActiveSelf)
            {
                float scale = map.barrier.Transform.LocalScale.X;
                // Positive only when the barrier shrinks between two frames. A restarted animation
                // would fall from nearly full size in one step, while the limit of 0.5 below lets
                // small dips pass.
                largestDrop = Math.Max(largestDrop, previous - scale);
                previous = scale;
            }
        }
        Assert.Equal(1, starts);
        Assert.True(largestDrop < 0.5f, $"the barrier animation restarted (scale fell by {largestDrop})");
        Assert.Equal(1f, map.barrier.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(false, Game.States.Win, 0)]
    [InlineData(true, Game.States.Lose, 1)]
    public void A_fighter_death_ends_the_level_half_a_second_later(bool playerDies, Game.States outcome, int lossEvents)
    {
        using var run = new GameRun();
        run.Go(Game.States.Playing);
        var map = run.Map;
        var enemy = map.enemyCharacter!;
        // Sets the enemy moving first, so that the speed of zero at the end shows that the death
        // stopped it, whichever fighter died.
        enemy.StartCombatMove(1f);
        var dying = playerDies ? map.playerCharacter : enemy;
        dying.Die();
        int frames = run.Host.StepUntil(() => run.Game.state != Game.States.Playing, 60);
        Assert.InRange(frames, 30, 31);
        Assert.Equal(outcome, run.Game.state);
        // Event 0 is sent for the player's death only; a win leaves its count at 0.
        Assert.Equal(lossEvents, CustomEvent(run, 0));
        Assert.Equal(0f, enemy.speed);
    }

    [Fact]
    public void The_pending_outcome_is_dropped_with_its_level()
    {
        using var run = new GameRun();
        run.Go(Game.States.Playing);
        run.Map.playerCharacter.Die();
        // Half of the delay, so the outcome is still waiting when Home destroys the level. The
        // full second afterwards goes well past the time it was due.
        run.Seconds(0.25);
        run.Go(Game.States.Home);
        run.Seconds(1.0);
        Assert.Equal(Game.States.Home, run.Game.state);
        Assert.Equal(0, CustomEvent(run, 0));
        Assert.Equal(1, run.Data.GetLevel());
    }

    [Fact]
    public void A_delayed_outcome_applies_even_after_the_state_changed_meanwhile()
    {
        using var run = new GameRun();
        run.Go(Game.States.Playing);
        run.Map.enemyCharacter!.Die();
        // Lose keeps the level alive, so the waiting win still arrives. It takes effect outside
        // Playing, where a call to Game.Win would do nothing.
        run.Go(Game.States.Lose);
        run.Seconds(0.6);
        Assert.Equal(Game.States.Win, run.Game.state);
    }

    [Fact]
    public void A_boss_level_is_won_in_the_frame_the_boss_dies_and_its_barrier_starts_the_boss()
    {
        using var run = BossRun();
        var map = run.Map;
        // A boss level fills bossCharacter and leaves enemyCharacter null, so code that handles
        // opponents must allow for either.
        Assert.Null(map.enemyCharacter);
        var boss = map.bossCharacter!;
        run.Go(Game.States.Playing);
        map.SpawnBarrier();
        run.Seconds(0.6);
        Assert.True(boss.IsPatternRunning);

        boss.Die();
        // No frame is stepped after Die, unlike the half-second wait after an ordinary enemy's
        // death.
        Assert.Equal(Game.States.Win, run.Game.state);
        Assert.False(boss.IsPatternRunning);
        // A boss win does not count towards the next boss.
        Assert.Equal(0, run.Data.GetInt(DataManager.NEXT_BOSS, 0));
    }

    /// <summary>
    /// The player's death gives the same result and the same event 0 as on an ordinary level.
    /// </summary>
    [Fact]
    public void A_dying_player_on_a_boss_level_loses_it()
    {
        using var run = BossRun();
        run.Go(Game.States.Playing);
        run.Map.playerCharacter.Die();
        run.Seconds(0.6);
        Assert.Equal(Game.States.Lose, run.Game.state);
        Assert.Equal(1, CustomEvent(run, 0));
    }

    [Fact]
    public void Opponents_do_not_start_once_the_game_is_won()
    {
        using var run = new GameRun();
        run.Go(Game.States.Playing);
        var map = run.Map;
        map.SpawnBarrier();
        // The win comes within the half-second wait. The barrier still rises, but the state is
        // checked before the enemy is started.
        run.Go(Game.States.Win);
        run.Seconds(0.6);
        Assert.True(map.barrier.ActiveSelf);
        Assert.False(map.enemyCharacter!.IsPatternRunning);
    }
}
