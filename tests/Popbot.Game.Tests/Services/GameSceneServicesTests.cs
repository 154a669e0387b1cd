/*
 * Builds the full game scene in a `GameHost` and checks that the services root comes with it,
 * complete and reachable both through `KVManager.InstanceOf` and through the registry. The second
 * test follows the server addresses from `GameOptions` through `GameScene.Build` into the request
 * manager. Exceptions are rethrown by the world, so a manager that throws during start fails the
 * test.
 */
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Hosting;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Tests.Services;

public sealed class GameSceneServicesTests
{
    [Fact]
    public void The_scene_builds_the_services_root_first_with_every_manager_and_the_game_reaches_it()
    {
        using var host = new GameHost(
            new WorldOptions { RethrowExceptions = true, ResourcesRoot = GameAssembly.ResourcesRoot },
            w => GameScene.Build(w));
        host.StepFrames(2);
        var world = host.World;

        var root = KVManager.InstanceOf(world)!;
        Assert.Same(root.GameObject, world.Roots[0]);
        Assert.True(KVRegistry.Of(world).TryGet(out KVManager? registered));
        Assert.Same(root, registered);
        // The comparison covers order as well as names, so adding, renaming or moving a manager
        // under the root means changing this list too.
        Assert.Equal(
            [
                "KVDataManager", "ABTestingManager", "RequestManager", "MmpManager", "AdsManager", "AnalyticsManager",
                "SocialManager", "GdprManager", "I18nManager", "NoInternetManager", "PushNotificationManager", "RateManager",
                "SettingManager", "SoundManager", "VibrationManager", "CrossPromo",
            ],
            root.Transform.Children.Select(c => c.GameObject.Name));
        Assert.True(root.mmpManager!.IsInitialised);
        Assert.Equal(1, root.GetPlayerLaunchCount());
        Assert.True(root.soundManager!.resources!.effects.ContainsKey("Me_Common_Click"));
    }

    [Fact]
    public void The_command_lines_server_addresses_reach_the_request_manager()
    {
        var options = new GameOptions { AnalyticsUrl = "https://games.example/v", DevUrl = "http://127.0.0.1:7000/v" };
        using var host = new GameHost(
            new WorldOptions { RethrowExceptions = true, ResourcesRoot = GameAssembly.ResourcesRoot },
            w => GameScene.Build(w, options));

        var requests = KVManager.InstanceOf(host.World)!.requestManager!;
        Assert.Equal("https://games.example/v", requests.URL_PROD);
        Assert.Equal("http://127.0.0.1:7000/v", requests.URL_DEV);
        Assert.True(requests.DEV_MODE);
        // Development mode is on, so the URL starts from the development address. That address
        // ends in "v", and the manager adds "6" and a slash before the path, giving
        // "/v6/analytics/session".
        Assert.Equal("http://127.0.0.1:7000/v6/analytics/session", requests.GetUrlEmpty("analytics/session"));
    }
}
