using System.Globalization;
using Popbot.Platform.Ads;
using Popbot.Platform.Device;
using Popbot.Platform.Device.Services;

namespace Popbot.Bench;

/// <summary>
/// How often a new player meets an interstitial: a fresh install of seed 1 played for ten levels
/// by the built-in player, as `./play --headless --autoplay --levels 10 --seed 1` plays it, with the
/// shipped configuration. Prints the interstitials shown over those levels and, as a comment, the
/// real second and level at which each came.
/// </summary>
internal static class AdsReport
{
    private const int Levels = 10;

    /// <summary>Interstitials a player accepts over the first ten levels.</summary>
    private const int Goal = 3;

    /// <summary>Real seconds an advertisement stays up once it can be closed, as on an unattended desktop.</summary>
    private const float UnattendedCloseSeconds = 1f;

    public static void Run()
    {
        DesktopAdMediation? sdk = null;
        using var session = new GameSession(1, setUp: w =>
        {
            // What the desktop's headless host installs, so the run is the one `./play --headless` plays.
            w.Device.SystemLocale = SystemLocale.FromEnvironment();
            w.DeviceServices.Network = new SystemNetworkReachability(w);
            sdk = new DesktopAdMediation(w, new DesktopAdSettings { Seed = w.Options.Seed, AutoCloseSeconds = UnattendedCloseSeconds });
            w.Ads.Sdk = sdk;
        });
        var shown = new List<string>();
        sdk!.InterstitialEvents.Displayed.AddListener((_, _) => shown.Add(string.Create(CultureInfo.InvariantCulture,
            $"{session.World.Time.UnscaledTime:0}s (after level {session.Player.Finished})")));
        for (int i = 0; i < Levels; i++)
            session.FinishLevel();

        int count = session.Services.dataManager!.GetInterstitialsNb();
        string at = shown.Count == 0 ? "" : ": " + string.Join(", ", shown);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# ads: {count} interstitials in the first {Levels} levels ({session.World.Time.UnscaledTime:0} real seconds, interval {session.Services.kvConfig.InterstitialInterval:0} s){at}"));
        Measure.Report("ads.interstitials_first10", count, "interstitials", "<= " + Goal.ToString(CultureInfo.InvariantCulture));
    }
}
