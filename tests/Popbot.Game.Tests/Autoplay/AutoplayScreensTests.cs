namespace Popbot.Gameplay.Tests.Autoplay;

using Korvane.Toolbelt;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Core;
using Popbot.Platform.Ads;
using Popbot.Platform.Hosting;
using Popbot.Platform.Scene;

/// <summary>The built-in player on the screens around a level: the advertisements, a level given up.</summary>
public sealed class AutoplayScreensTests
{
    [Fact]
    public void It_closes_test_advertisements_with_their_close_button_and_plays_on()
    {
        string data = Path.Combine(Path.GetTempPath(), "popbot-autoplay-" + Guid.NewGuid().ToString("N"));
        // Advertisements that stay up until a finger closes them, as in a window nobody watches.
        using var host = new GameHost(
            new WorldOptions { RethrowExceptions = true, Seed = 3, DataDirectory = data, ResourcesRoot = GameAssembly.ResourcesRoot },
            w =>
            {
                w.Ads.Sdk = new DesktopAdMediation(w, new DesktopAdSettings { Seed = 3, AutoCloseSeconds = null, DisplayFailureRate = 0 });
                GameScene.Build(w);
                var config = KVManager.InstanceOf(w)!.kvConfig;
                config.ABSamples = [];
                // Interstitials paced closely, so that four levels meet several.
                config.InterstitialInterval = 20f;
            });
        try
        {
            var player = AutoPlayer.Attach(host.World, levels: null, output: null);
            var ads = (DesktopAdMediation)host.World.Ads.Sdk!;
            int shown = 0;
            bool wasUp = false;
            host.StepUntil(() =>
            {
                bool up = ads.Overlay is not null;
                if (up && !wasUp)
                    shown++;
                wasUp = up;
                return player.Finished >= 4 && !up;
            }, 60 * 600);

            Assert.True(shown > 0, "no advertisement showed in four levels");
            // Each one was closed by a tap on its close button, and the game went on.
            Assert.True(player.Taps >= shown);
            Assert.Null(ads.Overlay);
        }
        finally
        {
            host.Dispose();
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_new_player_meets_at_most_three_interstitials_in_the_first_ten_levels()
    {
        string data = Path.Combine(Path.GetTempPath(), "popbot-autoplay-" + Guid.NewGuid().ToString("N"));
        // The shipped configuration and test groups, and advertisements that close by themselves as
        // in a headless run: the run `--headless --autoplay --levels 10 --seed 1` plays.
        using var host = new GameHost(
            new WorldOptions { RethrowExceptions = true, Seed = 1, DataDirectory = data, ResourcesRoot = GameAssembly.ResourcesRoot },
            w =>
            {
                w.Ads.Sdk = new DesktopAdMediation(w, new DesktopAdSettings { Seed = 1, AutoCloseSeconds = 1f });
                GameScene.Build(w);
            });
        try
        {
            var player = AutoPlayer.Attach(host.World, levels: null, output: null);
            var ads = (DesktopAdMediation)host.World.Ads.Sdk!;
            var shown = new List<int>();
            ads.InterstitialEvents.Displayed.AddListener((_, _) => shown.Add(player.Finished));
            host.StepUntil(() => player.Finished >= 10, 60 * 60 * 20);

            int count = KVManager.InstanceOf(host.World)!.dataManager!.GetInterstitialsNb();
            Assert.Equal(shown.Count, count);
            Assert.True(count <= 3, $"{count} interstitials in ten levels, after levels {string.Join(", ", shown)}");
        }
        finally
        {
            host.Dispose();
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_fight_that_cannot_end_is_given_up_through_the_back_button_and_counts_as_lost()
    {
        using var run = new AutoplayRun();
        run.Player.FightLimit = 2f;

        var o = run.Level();

        Assert.Matches("^level 1 template Map0 boss no LOSE [0-9.]+s$", o.Line);
        Assert.True(o.ReachedArena);
        // Back home through the HUD's button, not through a loss in the arena.
        Assert.Equal(new[] { Game.States.Playing, Game.States.Home }, run.States.Take(2));
        Assert.DoesNotContain(Game.States.Lose, run.States);
    }
}
