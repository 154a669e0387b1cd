/*
 * Builds the complete game scene in a host and steps it frame by frame to check the no-internet
 * overlay, then walks the same kind of scene to check its translations. The overlay test changes
 * the network, the game state and a scripted ad SDK by hand and reads the overlay after stepping,
 * since the change shows only once a frame has run. The translation test gathers keys from scene
 * elements, constants and game content and looks them up in each language. The last test compares
 * the JSON tables directly and needs no scene.
 */
using System.Reflection;
using Korvane.Toolbelt;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Ads;
using Popbot.Platform.Device;
using Popbot.Platform.Device.Services;
using Popbot.Platform.Hosting;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Tests.Services;

/// <summary>The library inside the whole scene: the home screen's connectivity check and the translations every screen needs.</summary>
public sealed class ServicesInTheGameTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Exceptions are rethrown, so a failure
    /// inside scene code fails the test that stepped the frame.
    /// </summary>
    private static (GameHost Host, ScriptedAdMediation Sdk) Game()
    {
        var sdk = new ScriptedAdMediation();
        var host = new GameHost(
            new WorldOptions { RethrowExceptions = true, ResourcesRoot = GameAssembly.ResourcesRoot },
            w =>
            {
                // Set before the scene is built, so that the services created by the build find
                // the scripted SDK.
                w.Ads.Sdk = sdk;
                GameScene.Build(w);
            });
        host.StepFrames(2);
        return (host, sdk);
    }

    [Fact]
    public void On_the_home_screen_the_overlay_follows_the_network_every_frame_except_under_an_advertisement_and_outside_home()
    {
        var (host, sdk) = Game();
        using var _ = host;
        var world = host.World;
        var root = KVManager.InstanceOf(world)!;
        var overlay = root.noInternetManager!.canvas!;
        var network = (FixedNetworkReachability)world.DeviceServices.Network;
        Assert.Equal(Popbot.Gameplay.Core.Game.States.Home, Popbot.Gameplay.Core.Game.InstanceOf(world)!.state);

        // One frame is enough in each direction: lost network shows the overlay, regained network
        // hides it.
        network.Reachability = NetworkReachability.NotReachable;
        host.StepFrame();
        Assert.True(overlay.ActiveSelf);
        network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.StepFrame();
        Assert.False(overlay.ActiveSelf);

        // An interstitial on screen: the check is skipped, the overlay keeps its state.
        var ads = root.adsManager!;
        string unit = root.kvConfig.interstitialAdUnitAndroid;
        // The SDK must be initialised and hold a loaded interstitial before the second show call
        // can return true; Display then puts the advertisement on screen.
        sdk.CompleteInitialization();
        sdk.Load(AdFormat.Interstitial, unit);
        ads.ShowInterstitial(null);
        Assert.True(ads.ShowInterstitial(null, -1f, true));
        sdk.Display(AdFormat.Interstitial, unit);
        network.Reachability = NetworkReachability.NotReachable;
        // Five frames without network would have shown the overlay five times over on a free home
        // screen; it stays hidden until the advertisement closes.
        host.StepFrames(5);
        Assert.False(overlay.ActiveSelf);
        sdk.Close(AdFormat.Interstitial, unit);
        host.StepFrame();
        Assert.True(overlay.ActiveSelf);

        // During a game nothing changes until the home screen is back.
        Popbot.Gameplay.Core.Game.InstanceOf(world)!.state = Popbot.Gameplay.Core.Game.States.Playing;
        // The overlay is still active here from the step before. Leaving home freezes it in that
        // state, so it stays visible although the network returns.
        host.StepFrame();
        network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.StepFrames(5);
        Assert.True(overlay.ActiveSelf);
    }

    [Fact]
    public void Every_text_the_screens_translate_has_a_translation_in_every_language()
    {
        var (host, _) = Game();
        using var __ = host;
        var world = host.World;
        var tables = KVManager.InstanceOf(world)!.i18nManager!.i18NResourcesManager!;

        // A set, because several screens share texts; the ordinal order keeps the failure message
        // stable.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var root in world.Roots)
        {
            // Hidden panels are included. An element still in the Created state is read through
            // the text beside it, the others through their key.
            foreach (var element in root.GetComponentsInChildren<I18nElement>(includeInactive: true))
                keys.Add(element.State == LifecycleState.Created ? element.GameObject.GetComponent<Platform.Ui.UiText>()!.Text : element.key);
        }
        // IsLiteral picks the constants, whose values can be read by reflection without an
        // instance.
        foreach (var field in typeof(UiKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral))
            keys.Add((string)field.GetRawConstantValue()!);
        keys.Add(TalentButton.LOCKED_TEXT);
        var content = new ContentIndex();
        foreach (var v in content.unlockableVehicles)
        {
            keys.Add(v.skillName);
            keys.Add(v.skillDescription);
        }
        foreach (var t in content.unlockableTalents)
        {
            keys.Add(t.talentName);
            keys.Add(t.talentDescription);
        }
        // Elements or content without a text contribute an empty key, which has nothing to
        // translate.
        keys.Remove("");
        foreach (var gdprText in KVManager.InstanceOf(world)!.gdprManager!.texts)
            Assert.DoesNotContain("GDPR_", gdprText.Text, StringComparison.Ordinal);

        // Guards against a scan that finds almost nothing, which would make the language loop pass
        // trivially.
        Assert.True(keys.Count > 40, "the scene's translated texts were not found");
        Assert.Equal(["DE", "EN", "ES", "FR", "ZH"], tables.Codes);
        foreach (var code in tables.Codes)
        {
            // Collects all the gaps of one language first, so that a failure names them together
            // instead of stopping at the first.
            var missing = keys.Where(k => string.IsNullOrEmpty(tables.GetString(k, code))).ToList();
            Assert.True(missing.Count == 0, code + " lacks " + string.Join(", ", missing));
        }
    }

    [Fact]
    public void Every_language_and_base_table_holds_the_same_keys_as_the_English_one()
    {
        foreach (var folder in new[] { "I18n", "I18nBase" })
        {
            // English is the reference. The sets are compared whole, so a key missing from a
            // language and a key only that language has both fail.
            var english = Keys(folder, "EN");
            foreach (var code in new[] { "DE", "ES", "FR", "ZH" })
                Assert.Equal(english, Keys(folder, code));
        }
    }

    private static SortedSet<string> Keys(string folder, string code)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(ToolbeltHost.GameFile(folder + "/" + code + ".json"));
        return new SortedSet<string>(doc.RootElement.EnumerateObject().Select(p => p.Name), StringComparer.Ordinal);
    }
}
