/*
 * Checks the two ways of losing a level and what the lose screen says about each. A fall into the
 * water loses in the frame of contact but holds the panel back while the splash plays, whereas
 * losing the balloons shows the panel at once. The falls use a short track registered in place of
 * the first map, so the robot drives into the water with no input. Sounds are checked through the
 * silent audio output, which keeps a log of its requests for the whole run.
 */
namespace Popbot.Gameplay.Tests.Ui;

using System.Numerics;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Audio;
using Popbot.Platform.Camera;
using Popbot.Platform.Input;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

public class LoseScreenTests
{
    // A short track that ends in open water: driving straight on is driving off it.
    private const string TRACK_INTO_WATER = """
        {
          "segments": [ { "length": 14 }, { "length": 24, "gap": true }, { "length": 20 } ],
          "enemy": { "vehicle": 0, "weapons": [2, 1], "difficulty": 1 }
        }
        """;

    /// <summary>
    /// Both the track text and the level template are registered under the first map's path during
    /// set-up, before the level is played. The gap begins at 14 and ends at 38 along the track.
    /// </summary>
    private static GameRun Run() => new(setUp: w =>
    {
        w.Resources.Register("Maps/Map0", new TextAsset("Map0", TRACK_INTO_WATER));
        w.Resources.RegisterTemplate("Maps/Map0", LevelLibrary.Template("Maps/Map0"));
    });

    /// <summary>Notes the frame in which the player's robot first touches the water it is put on.</summary>
    private sealed class WaterWatch : Behaviour, ITriggerReceiver
    {
        /// <summary>
        /// Null until the first contact, and then fixed: later contacts do not overwrite the frame.
        /// </summary>
        public int? touched;

        void ITriggerReceiver.OnTriggerEnter(Collider other)
        {
            // The enemy can fall into the same water, so only a character marked as the player
            // counts.
            if (touched is null && other.GameObject.GetComponent<Character>() is { isPlayer: true })
                touched = World.Time.FrameCount;
        }
    }

    /// <summary>
    /// The list covers each clip started since the run began, so a test that wants only later
    /// sounds has to skip the earlier ones by count.
    /// </summary>
    private static List<string> Started(GameRun run) =>
        ((SilentAudioOutput)run.World.Audio.Output).Requests
            .Where(r => r.Kind == AudioRequestKind.Start).Select(r => r.Clip).ToList();

    // The hint's text in the player's language; the two hints are set in different ones.
    private static string Text(GameRun run, string key) => run.Services.i18nManager!.GetString(key);

    [Fact]
    public void A_fall_into_the_water_loses_at_once_and_shows_the_splash_for_a_second_before_the_water_hint()
    {
        using var run = Run();
        run.Services.i18nManager!.SetLanguage("DE");
        run.Go(Game.States.Playing);
        var player = run.Map.playerCharacter;
        // Single also asserts that the map has exactly one active water collider, so the watch
        // below cannot sit on the wrong one.
        var volume = run.Map.GetComponentsInChildren<BoxCollider>(includeInactive: false).Single(c => c.GameObject.CompareTag(Character.TAG_WATER));
        var surface = volume.Transform.Parent!.Position.Y;
        var watch = volume.GameObject.AddComponent<WaterWatch>();
        int? lostIn = null;
        // The listener notes the frame of the loss, which is later compared with the frame of
        // contact. Equal numbers prove that the fall loses without delay.
        run.Game.onStateChanged.AddListener(s =>
        {
            if (s == Game.States.Lose)
                lostIn = run.World.Time.FrameCount;
        });
        var lose = run.Game.menuLose;

        // Stepping stops as soon as the state leaves Playing, so the checks below see the moment
        // of the loss, with the panel still hidden and the jingle not yet started.
        run.Host.StepUntil(() => run.Game.state != Game.States.Playing, 60 * 12);
        Assert.Equal(Game.States.Lose, run.Game.state);
        Assert.NotNull(watch.touched);
        Assert.Equal(watch.touched, lostIn);
        Assert.True(lose.GameObject.ActiveSelf, "the lose screen itself is shown with the state");
        Assert.False(lose.PanelShown);
        Assert.Contains(Character.SOUND_WATER_SPLASH, Started(run));
        Assert.DoesNotContain(MenuLose.SOUND_LOSE_JINGLE, Started(run));

        var splash = run.Game.trash!.Children.Single(c => c.GameObject.Name == Character.VFX_WATER_SPLASH);
        Assert.Equal(surface, splash.Position.Y, 3);
        Assert.True(MathF.Abs(splash.Position.Z - player.sphere.Position.Z) < 1f, "the splash rises where the robot went in");
        var drops = splash.GetComponentsInChildren<ParticleSystem>(includeInactive: false);
        // The particles need a couple of frames to be emitted before they can be counted.
        run.Frames(2);
        Assert.True(drops.Sum(d => d.ParticleCount) > 10, "the splash throws up no water");

        // The robot goes under while the panel waits, and the camera no longer follows it down.
        float startY = player.sphere.Position.Y;
        // The camera's place is kept from here, to show later that it stayed while the robot sank.
        var view = run.World.CameraBrain.OutputCamera!.Transform.Position;
        double lostAt = run.World.Time.Time;
        // Enter presses the lose screen's retry, but not the retry nobody has seen yet.
        run.Host.PressKey(Key.Enter);
        Assert.Equal(Game.States.Lose, run.Game.state);
        run.Host.StepUntil(() => lose.PanelShown, 120);
        double waited = run.World.Time.Time - lostAt;
        // The clock was read two frames after the loss, so the measured wait is a little shorter
        // than the full delay. The range allows for that and for whole frames.
        Assert.InRange(waited, 0.8, 1.3);
        Assert.True(player.sphere.Position.Y < surface - 2f, $"the robot stayed at {player.sphere.Position.Y} (from {startY})");
        Assert.True(Vector3.Distance(view, run.World.CameraBrain.OutputCamera!.Transform.Position) < 0.5f, "the camera went down with the robot");
        Assert.Equal(Game.States.Lose, run.Game.state);

        Assert.Equal(Text(run, UiKeys.LOSE_HINT_WATER), lose.tHint.Text);
        Assert.Contains(MenuLose.SOUND_LOSE_JINGLE, Started(run));
        Assert.True(lose.bRetry.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Losing_the_balloons_shows_the_balloon_hint_at_once_also_after_a_fall()
    {
        using var run = Run();
        run.Go(Game.States.Playing);
        // The first loss is a real fall, so anything it leaves behind, such as the water hint, the
        // delay or the sinking, would show up in the second loss.
        run.Host.StepUntil(() => run.Game.state == Game.States.Lose, 60 * 12);
        run.Host.StepUntil(() => run.Game.menuLose.PanelShown, 120);
        run.Go(Game.States.Home);
        run.Services.i18nManager!.SetLanguage("FR");
        run.Go(Game.States.Playing);

        var player = run.Map.playerCharacter;
        // The first fall already logged a splash, so only sounds after this count are searched for
        // another one.
        int heard = Started(run).Count;
        player.Die();
        run.Host.StepUntil(() => run.Game.state == Game.States.Lose, 60);
        var lose = run.Game.menuLose;
        // No extra waiting comes before this check: the panel has to be up as soon as the state is
        // Lose.
        Assert.True(lose.PanelShown);
        Assert.Equal(Text(run, UiKeys.LOSE_HINT), lose.tHint.Text);
        Assert.False(player.IsSinking);
        Assert.DoesNotContain(Character.SOUND_WATER_SPLASH, Started(run).Skip(heard));
    }

    [Fact]
    public void Each_language_names_the_water_and_the_balloons_in_its_own_words()
    {
        using var run = new GameRun();
        var tables = run.Services.i18nManager!.i18NResourcesManager!;
        Assert.Equal(["DE", "EN", "ES", "FR", "ZH"], tables.Codes);
        foreach (var code in tables.Codes)
        {
            var water = tables.GetString(UiKeys.LOSE_HINT_WATER, code);
            var balloons = tables.GetString(UiKeys.LOSE_HINT, code);
            Assert.False(string.IsNullOrWhiteSpace(water), code);
            Assert.NotEqual(balloons, water);
            // A lookup that only hands back the key would fail here. EN is exempt from this
            // comparison.
            if (code != "EN")
                Assert.NotEqual(UiKeys.LOSE_HINT_WATER, water);
        }
    }
}
