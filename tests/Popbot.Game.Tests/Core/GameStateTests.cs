/*
 * Drives the game through its states in a headless GameRun and checks what each change does to the
 * menus, the level, the stored level number and the services' counters. Each test builds its own
 * run, which has already stepped one frame and so starts on Home with a level built. States are
 * then reached with run.Go, which also steps a frame, or by assigning game.state directly where
 * the result must be seen before the frame ends.
 */
namespace Popbot.Gameplay.Tests.Core;

using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;
using Popbot.Platform.Ui;

public class GameStateTests
{
    /// <summary>
    /// A menu left out of this array is invisible to the tests below, so a new one has to be added
    /// here; the order also fixes the order of names in ShownMenus.
    /// </summary>
    private static KVBehaviour[] Menus(Game game) => new KVBehaviour[] { game.menuHome, game.menuGame, game.menuLose, game.menuWin };

    /// <summary>
    /// Joins the type names of the active menus, so two shown together would read
    /// "MenuHome,MenuGame" and fail a comparison with a single name. That is how the tests prove
    /// that the other menus are hidden too.
    /// </summary>
    private static string ShownMenus(Game game) =>
        string.Join(",", Menus(game).Where(m => m.GameObject.ActiveSelf).Select(m => m.GetType().Name));

    /// <summary>From Home, the states to pass through before the one under test.</summary>
    public static TheoryData<Game.States[], Game.States, string> Transitions => new()
    {
        { Array.Empty<Game.States>(), Game.States.Playing, "MenuGame" },
        { new[] { Game.States.Playing }, Game.States.Lose, "MenuLose" },
        { new[] { Game.States.Playing }, Game.States.Win, "MenuWin" },
        { new[] { Game.States.Playing }, Game.States.Home, "MenuHome" },
        { new[] { Game.States.Playing, Game.States.Win }, Game.States.Home, "MenuHome" },
        { new[] { Game.States.Playing, Game.States.Lose }, Game.States.Home, "MenuHome" },
    };

    [Fact]
    public void The_first_frame_shows_home_with_the_stored_level_built_behind_it()
    {
        using var run = new GameRun();
        Assert.Equal(Game.States.Home, run.Game.state);
        Assert.Equal("MenuHome", ShownMenus(run.Game));
        Assert.Equal("Map0", run.Map.Name);
        // The level and the trash holder both hang directly under the game, where the test of the
        // return home later counts them.
        Assert.Same(run.Game.Transform, run.Map.Transform.Parent);
        Assert.NotNull(run.Game.trash);
        Assert.Same(run.Game.Transform, run.Game.trash!.Parent);
    }

    /// <summary>
    /// The listener notes the menus, the level object and the level number at the moment it is
    /// called. The single expected entry carries the old values, so effects applied before the
    /// listeners ran would change its text and a second event would add an entry. For Playing to
    /// Win at level 1 it is "Win shown=MenuGame sameMap=True level=1", and the level reads 2 once
    /// the assignment returns.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transitions))]
    public void Listeners_hear_the_new_state_before_its_effects(Game.States[] before, Game.States target, string shownAfter)
    {
        using var run = new GameRun();
        // These steps come before the listener is added, so only the change under test is heard.
        foreach (var s in before)
            run.Go(s);
        var game = run.Game;
        var heard = new List<string>();
        var oldMap = game.map;
        int levelBefore = run.Data.GetLevel();
        game.onStateChanged.AddListener(s => heard.Add(
            $"{s} shown={ShownMenus(game)} sameMap={ReferenceEquals(oldMap, game.map)} level={run.Data.GetLevel()}"));
        string shownBefore = ShownMenus(game);

        // No frame is stepped after this, so the asserts below also show that the effects are
        // complete when the setter returns.
        game.state = target;

        Assert.Equal(new[] { $"{target} shown={shownBefore} sameMap=True level={levelBefore}" }, heard);
        Assert.Equal(shownAfter, ShownMenus(game));
        // Only Home swaps the level object. A win raises the level number at once but keeps the
        // played level until the return home.
        Assert.Equal(target == Game.States.Home, !ReferenceEquals(oldMap, game.map));
        Assert.Equal(target == Game.States.Win ? levelBefore + 1 : levelBefore, run.Data.GetLevel());
    }

    [Theory]
    [InlineData(Game.States.Home)]
    [InlineData(Game.States.Playing)]
    [InlineData(Game.States.Lose)]
    [InlineData(Game.States.Win)]
    public void Setting_the_current_state_again_does_nothing(Game.States state)
    {
        using var run = new GameRun();
        // A new run is already on Home; Lose and Win are reached through Playing so that a real
        // game has been started and finished.
        if (state != Game.States.Home)
            run.Go(Game.States.Playing);
        if (state is Game.States.Lose or Game.States.Win)
            run.Go(state);
        var game = run.Game;
        int events = 0;
        game.onStateChanged.AddListener(_ => events++);
        var map = game.map;
        int level = run.Data.GetLevel();
        int games = run.World.Preferences.GetInt(KVManager.PLAYER_GAME_COUNT, 0);
        int played = run.Services.dataManager!.GetLevelPlayed();
        string shown = ShownMenus(game);

        game.state = state;
        // Destroyed objects go at the end of a frame, so an unwanted rebuild could stay hidden
        // without this step.
        run.Frames(1);

        Assert.Equal(0, events);
        Assert.Same(map, game.map);
        // The reference alone would still match if the level had been destroyed and not replaced.
        Assert.True(map.IsAlive());
        Assert.Equal(level, run.Data.GetLevel());
        Assert.Equal(games, run.World.Preferences.GetInt(KVManager.PLAYER_GAME_COUNT, 0));
        Assert.Equal(played, run.Services.dataManager!.GetLevelPlayed());
        Assert.Equal(shown, ShownMenus(game));
    }

    /// <summary>
    /// Each call is tried from each state other than Playing. The level check matters most for a
    /// second Win: the level is already 2 there and must not become 3.
    /// </summary>
    [Theory]
    [InlineData(Game.States.Home, true)]
    [InlineData(Game.States.Home, false)]
    [InlineData(Game.States.Win, true)]
    [InlineData(Game.States.Win, false)]
    [InlineData(Game.States.Lose, true)]
    [InlineData(Game.States.Lose, false)]
    public void Win_and_Lose_act_only_while_playing(Game.States state, bool callWin)
    {
        using var run = new GameRun();
        if (state != Game.States.Home)
        {
            run.Go(Game.States.Playing);
            run.Go(state);
        }
        int level = run.Data.GetLevel();

        if (callWin)
            run.Game.Win();
        else
            run.Game.Lose();

        Assert.Equal(state, run.Game.state);
        Assert.Equal(level, run.Data.GetLevel());
    }

    /// <summary>
    /// The counterpart of the test above: from Playing the same calls take effect before they
    /// return, with no frame stepped.
    /// </summary>
    [Theory]
    [InlineData(true, Game.States.Win)]
    [InlineData(false, Game.States.Lose)]
    public void Win_and_Lose_end_a_level_being_played(bool callWin, Game.States expected)
    {
        using var run = new GameRun();
        run.Go(Game.States.Playing);
        if (callWin)
            run.Game.Win();
        else
            run.Game.Lose();
        Assert.Equal(expected, run.Game.state);
    }

    [Fact]
    public void Returning_home_rebuilds_a_level_that_was_never_played()
    {
        using var run = new GameRun();
        var first = run.Map;
        // A child of the trash holder, to show that leftovers of a level go with it.
        var effect = new GameObject(run.World, "Spark", run.Game.trash);
        run.Go(Game.States.Playing);
        run.Go(Game.States.Home);

        // Go has stepped a frame, so the old level and its effect are really destroyed here and
        // not just marked.
        Assert.False(first.IsAlive());
        Assert.False(effect.IsAlive());
        Assert.True(run.Map.IsAlive());
        Assert.NotSame(first, run.Map);
        // No win came between, so the level number and with it the template stay the same although
        // the object is new.
        Assert.Equal(first.Name, run.Map.Name);
        Assert.Single(run.Game.Transform.Children, t => t.GetComponent<Map>() is not null);
        Assert.Single(run.Game.Transform.Children, t => t.Name == "Trash");
    }

    /// <summary>
    /// The template number is one less than the level: level 1 plays Map0 and, after the win, level
    /// 2 plays Map1.
    /// </summary>
    [Fact]
    public void A_loss_keeps_the_level_and_the_template_a_win_moves_on()
    {
        using var run = new GameRun();
        run.Go(Game.States.Playing);
        run.Go(Game.States.Lose);
        run.Go(Game.States.Home);
        Assert.Equal(1, run.Data.GetLevel());
        Assert.Equal("Map0", run.Map.Name);

        run.WinLevel();
        Assert.Equal(2, run.Data.GetLevel());
        Assert.Equal("Map1", run.Map.Name);
    }

    [Fact]
    public void Play_and_its_end_are_reported_to_the_services_once_each()
    {
        using var run = new GameRun();
        var services = run.Services;
        run.Go(Game.States.Playing);
        Assert.True(services.HasGameStarted);
        Assert.Equal(1, run.World.Preferences.GetInt(KVManager.PLAYER_GAME_COUNT, 0));

        run.Go(Game.States.Win);
        Assert.False(services.HasGameStarted);
        Assert.Equal(1, services.dataManager!.GetLevelPlayed());
        Assert.Equal(1, services.dataManager.GetLevelWon());

        // Home straight to Lose is not a game: the finish without a start is not counted.
        run.Go(Game.States.Home);
        // Go assigns the state directly and so bypasses the check for Playing that Game.Lose
        // makes.
        run.Go(Game.States.Lose);
        Assert.Equal(1, services.dataManager.GetLevelPlayed());
    }

    [Fact]
    public void Tapping_each_screens_button_moves_the_game_round_its_states()
    {
        using var run = new GameRun();
        var game = run.Game;

        void Tap(Button button)
        {
            // The tap goes to screen coordinates, so the button has to be laid out and reachable
            // there; calling its handler would not show that.
            var centre = button.GetComponent<RectTransform>()!.GetScreenCenter();
            run.Host.Tap(centre.X, centre.Y);
        }

        Tap(game.menuHome.bPlay);
        Assert.Equal(Game.States.Playing, game.state);
        Tap(game.menuGame.bBack);
        Assert.Equal(Game.States.Home, game.state);

        Tap(game.menuHome.bPlay);
        run.Go(Game.States.Lose);
        Tap(game.menuLose.bRetry);
        Assert.Equal(Game.States.Home, game.state);
        Assert.Equal(1, run.Data.GetLevel());

        Tap(game.menuHome.bPlay);
        run.Map.enemyCharacter!.Die();
        // The win follows the enemy's death by half a second, so 0.6 s is just enough to pass it.
        run.Seconds(0.6);
        Assert.Equal(Game.States.Win, game.state);
        // The win screen's buttons come in only once its vehicle bar has filled (1 s, then 2 s).
        run.Seconds(3.5);
        Tap(game.menuWin.bNext);
        Assert.Equal(Game.States.Home, game.state);
        Assert.Equal(2, run.Data.GetLevel());
        Assert.Equal("Map1", run.Map.Name);
    }
}
