/*
 * Runs a developer-build services world with three log categories on and a recognisable value in
 * each configured identifier, then drives requests, a short game, a pause and a quit so that the
 * services log their work. The collected log is searched for those values, raw and, for two of
 * them, URL-escaped. The checks that the expected lines exist come before the search, because an
 * empty log would pass it without proving anything.
 */
using Korvane.Toolbelt;
using Popbot.Platform.Device;

namespace Popbot.Gameplay.Tests.Services;

/// <summary>Identifiers are settings: whatever the services log, in a development build with every log on, none of them appears.</summary>
public sealed class SecretsTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task No_identifier_reaches_the_log_in_any_form()
    {
        // Escaping turns & into %26 and = into %3D, so the raw and escaped forms are different
        // texts and the list below needs both.
        const string advertising = "adv-1d&ent=ifier";
        using var s = ServicesWorld.Start(
            mode: InstallMode.DeveloperBuild,
            configure: c =>
            {
                c.activeLogs = KVConfig.LogCategories.Requests | KVConfig.LogCategories.Resources | KVConfig.LogCategories.Ads;
                c.gameKvId = "game-kv-1d/7";
                c.socialAppId = "social-app-1d";
                c.socialClientToken = "social-t0ken";
                c.beaconAppToken = "beacon-t0ken";
                c.interstitialAdUnitAndroid = "unit-inter-1d";
                c.rewardedAdUnitAndroid = "unit-rew-1d";
                c.bannerAdUnitAndroid = "unit-ban-1d";
                c.adNetworkAppIdAndroid = "net-app-1d";
                c.secondNetworkAppIdAndroid = "net2-app-1d";
                c.sdkKey = "sdk-acc0unt-key_86";
            },
            before: w =>
            {
                ServerAddresses.Use(w, _server.BaseUrl + "v", null);
                w.Slots.Set<IAdvertisingIdSource>(new Fixed(advertising));
            });
        s.Root.analyticsManager!.showDebug = true;
        s.Frames(2);
        var requests = s.Root.requestManager!;

        var get = requests.SendGet(requests.GetUrl("promo", ""), _ => { });
        s.Root.OnGameStarted(1);
        // Puts a configured banner unit into the session before the game ends, so that session
        // lines logged later have an identifier to mask.
        s.Root.analyticsManager.GetSession().ads_banner.Add(new AdData { ad_unit_id = "unit-ban-1d" });
        s.Root.OnGameFinished(false);
        s.World.SetPaused(true);
        // The server answers in real time, not in frames; the limit turns a hang into a failure.
        await get.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        s.Frames(3);
        s.World.Quit();

        string[] secrets =
        [
            s.Config.deviceKey, advertising, Uri.EscapeDataString(advertising), "game-kv-1d/7", Uri.EscapeDataString("game-kv-1d/7"),
            "social-app-1d", "social-t0ken", "beacon-t0ken", "unit-inter-1d", "unit-rew-1d", "unit-ban-1d", "net-app-1d", "net2-app-1d", "sdk-acc0unt-key_86",
        ];
        Assert.True(s.Logged("[Toolbelt - Request][POST]") >= 1);
        Assert.True(s.Logged("[Toolbelt - Request][GET]") >= 1);
        Assert.True(s.Logged("DebugSession ") >= 1);
        // Logs a configured key on purpose: exactly one line must come out with the mask in its
        // place.
        KVLog.Info(s.World, "key " + s.Root.adsManager!.SDK_KEY);
        Assert.Equal(1, s.Logged("key " + KVLog.Mask));
        foreach (var line in s.Log.Entries)
        {
            foreach (var secret in secrets)
                Assert.DoesNotContain(secret, line.Message);
        }
        // Shows that the device key was written and masked, not merely left out.
        Assert.Contains(s.Log.Entries, e => e.Message.Contains("device_key=" + KVLog.Mask, StringComparison.Ordinal));
    }

    private sealed class Fixed(string id) : IAdvertisingIdSource
    {
        public void RequestAdvertisingId(Action<string> answer) => answer(id);
    }
}
