namespace Popbot.Gameplay.Ui;

using Korvane.Toolbelt;
using Popbot.Gameplay.Core;

/// <summary>The screens' common step before they change the state: an interstitial first, the change in its callback.</summary>
internal static class Interstitial
{
    /// <summary>Asks the advertising manager for an interstitial and runs <paramref name="then"/> when it is over (at once when none shows).</summary>
    public static void Then(KVBehaviour screen, Action then)
    {
        var ads = screen.Registry.TryGet(out KVManager? services) ? services.adsManager : null;
        if (ads is null)
            then();
        else
            ads.ShowInterstitial(then, -1.0f, false);
    }
}
